using System.Text;
using Platform.Diagnostics;

namespace Platform.Attribution;

/// <summary>
/// A log file of one line per call, written on a pool thread so the caller never waits for the disk.
/// It is bounded: when the file would pass <see cref="MaxBytes"/> it becomes the one older file
/// (".1", replacing the one before) and a new file starts, so at most twice the bound is kept.
/// </summary>
public sealed class AttributionCallLog
{
    public const long DefaultMaxBytes = 256 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Lock gate = new();
    private readonly Queue<string> pending = new();
    private Task drain = Task.CompletedTask;
    private bool draining;
    private bool failureReported;

    public AttributionCallLog(string path, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        FilePath = Path.GetFullPath(path);
        MaxBytes = maxBytes;
    }

    public string FilePath { get; }

    public string OlderFilePath => FilePath + ".1";

    public long MaxBytes { get; }

    public void Append(string line)
    {
        ArgumentNullException.ThrowIfNull(line);
        lock (gate)
        {
            pending.Enqueue(line);
            if (draining)
            {
                return;
            }

            draining = true;
            drain = Task.Run(Drain);
        }
    }

    /// <summary>Waits until every line appended so far is on disk (or given up after a failed write).</summary>
    public void Flush()
    {
        Task current;
        lock (gate)
            current = drain;
        current.Wait();
    }

    private void Drain()
    {
        while (true)
        {
            string[] lines;
            lock (gate)
            {
                if (pending.Count == 0)
                {
                    draining = false;
                    return;
                }

                lines = [.. pending];
                pending.Clear();
            }

            Write(lines);
        }
    }

    private void Write(string[] lines)
    {
        var text = new StringBuilder();
        foreach (var line in lines)
        {
            text.Append(line).Append('\n');
        }

        var bytes = Utf8.GetBytes(text.ToString());
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var existing = new FileInfo(FilePath);
            if (existing.Exists && existing.Length > 0 && existing.Length + bytes.Length > MaxBytes)
            {
                File.Move(FilePath, OlderFilePath, overwrite: true);
            }

            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The log only helps inspection; a full or read-only disk must not reach the game.
            if (!failureReported)
            {
                failureReported = true;
                EngineLog.Warning($"Attribution call log: could not write {FilePath}: {e.Message}");
            }
        }
    }
}
