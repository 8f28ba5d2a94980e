namespace Tavrin.Utilities.Logging;

/// <summary>Called after every change to the log files, for platforms that must persist file changes explicitly.</summary>
public interface IFileSystemSyncer
{
    void Sync();
}
