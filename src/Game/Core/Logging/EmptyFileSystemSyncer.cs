namespace Tavrin.Utilities.Logging;

/// <summary>The desktop file system keeps changes by itself.</summary>
public sealed class EmptyFileSystemSyncer : IFileSystemSyncer
{
    public void Sync()
    {
    }
}
