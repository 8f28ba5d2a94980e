namespace Quorvel.Core.Platform;

/// <summary>The store platform a build runs on.</summary>
public enum Platform
{
    iOS = 0,
    Android = 1,
    Amazon = 2,
    Windows = 3,
    macOS = 4,
    Web = 5,
    Editor = 6,
    Unknown = 7,
    NoValue = 8,
}
