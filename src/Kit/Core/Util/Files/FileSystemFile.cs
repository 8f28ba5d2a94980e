using System.Text;
using Quorvel.Core.Util.Storage.Profiling;

namespace Quorvel.Core.Util;

/// <summary>Platform files as UTF-8 text or bytes; successful transfers are reported to the storage profiler.</summary>
public class FileSystemFile : IFileSystemFile
{
    /// <summary>A null text writes an empty file.</summary>
    public void WriteAllText(string path, string? contents)
    {
        // UTF-8 without a byte-order mark, as the in-memory files hold it.
        File.WriteAllText(path, contents);
        ReportOutput(path, 2L * (contents?.Length ?? 0));
    }

    public void WriteAllBytes(string path, byte[] bytes) => FileUtil.WriteAllBytes(path, bytes);

    public string ReadAllText(string path)
    {
        var text = File.ReadAllText(path, Encoding.UTF8);
        ReportInput(path, 2L * text.Length);
        return text;
    }

    public string[] ReadAllLines(string path)
    {
        var lines = File.ReadAllLines(path, Encoding.UTF8);
        ReportInput(path, 2L * lines.Sum(line => (long)line.Length));
        return lines;
    }

    public byte[] ReadAllBytes(string path) => FileUtil.ReadAllBytes(path);

    public bool Exists(string path) => File.Exists(path);

    public void Move(string sourceFileName, string destFileName) => File.Move(sourceFileName, destFileName);

    public void Delete(string path) => File.Delete(path);

    public void SetAttributes(string path, FileAttributes fileAttributes) => File.SetAttributes(path, fileAttributes);

    // Sizes are never negative here: lengths and counts of what was moved.
    internal static void ReportInput(string path, long size)
    {
        if (StorageProfiler.IsEnabled)
        {
            StorageProfiler.RegisterStorageInputTransfer(path, (ulong)size);
        }
    }

    internal static void ReportOutput(string path, long size)
    {
        if (StorageProfiler.IsEnabled)
        {
            StorageProfiler.RegisterStorageOutputTransfer(path, (ulong)size);
        }
    }
}
