namespace Quorvel.Core;

/// <summary>Which kit packages the app holds, at which versions, found by scanning the loaded modules.</summary>
public static class DrakReleaseInfo
{
    public const string DrakAssemblyPrefix = "Quorvel.Module.";
    public const string DrakAssemblySuffix = ".Source";

    public static readonly Version CurrentDrakVersion = new(2023, 3, 2);

    /// <summary>A new scan on every call.</summary>
    public static ReleaseInfo GetInfo() => ReleaseScan.ForLoadedModules().Run();
}
