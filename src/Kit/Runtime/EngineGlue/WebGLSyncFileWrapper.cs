using Platform.Diagnostics;

namespace Quorvel.Core.EngineUtil;

/// <summary>File synchronisation of the web build; on every other platform it only reports that it does not apply.</summary>
public static class WebGLSyncFileWrapper
{
    private static TaskCompletionSource<string>? _taskCompletionSource;

    public static Task<string> SyncFilesWithDb()
    {
        var source = new TaskCompletionSource<string>();
        _taskCompletionSource = source;
        EngineLog.Error("This method should only be called on WebGL platform, and not on Engine Editor.");
        source.SetResult("Invalid Platform");
        return source.Task;
    }
}
