namespace Quorvel.Core.YelmLogger;

public enum YelmLoggerLoadError
{
    None = 1,

    /// <summary>The file could not be read.</summary>
    Unknown = -1,

    /// <summary>No file at the path.</summary>
    NotFound = -2,

    /// <summary>A rule line could not be turned into a rule.</summary>
    InvalidFormat = -3,
}
