using System.Text;
using Platform.Diagnostics;

namespace Platform.Attribution;

/// <summary>
/// A log file of one line per call, written on a pool thread so the caller never waits for the disk.
/// It is bounded: when the file would pass <see cref="MaxBytes"/> it becomes the one older file
/// (".1", replacing the one before) and a new file starts, so at most twice the bound is kept. A line
/// longer than the bound is cut to it, ending in <see cref="CutMarker"/>.
/// </summary>
public sealed class AttributionCallLog
{
    public const long DefaultMaxBytes = 256 * 1024;

    public const string CutMarker = " [line cut]";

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

    // Lines go out in runs that fit the file; the file moves aside first when the next line would not fit.
    private void Write(string[] lines)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var length = File.Exists(FilePath) ? new FileInfo(FilePath).Length : 0;
            var run = new MemoryStream();
            foreach (var line in lines)
            {
                var bytes = LineBytes(line);
                if (length + run.Length + bytes.Length > MaxBytes && length + run.Length > 0)
                {
                    Append(run);
                    File.Move(FilePath, OlderFilePath, overwrite: true);
                    length = 0;
                }

                run.Write(bytes);
            }

            Append(run);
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

    // The line and its line break, cut at a whole character so that it fits the bound with the marker.
    private byte[] LineBytes(string line)
    {
        var bytes = Utf8.GetBytes(line + "\n");
        if (bytes.Length <= MaxBytes)
        {
            return bytes;
        }

        var tail = CutMarker + "\n";
        var room = MaxBytes - Utf8.GetByteCount(tail);
        if (room < 0)
        {
            return Utf8.GetBytes(tail[^(int)MaxBytes..]);
        }

        var used = 0L;
        var chars = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            if (used + rune.Utf8SequenceLength > room)
            {
                break;
            }

            used += rune.Utf8SequenceLength;
            chars += rune.Utf16SequenceLength;
        }

        return Utf8.GetBytes(string.Concat(line.AsSpan(0, chars), tail));
    }

    private void Append(MemoryStream run)
    {
        if (run.Length == 0)
        {
            return;
        }

        using (var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read))
        {
            run.Position = 0;
            run.CopyTo(stream);
        }

        run.SetLength(0);
    }
}
