using System.Globalization;
using System.Text;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;
using Quorvel.Core.Util.Storage.Profiling;
using Quorvel.Core.YelmLogger;

namespace Quorvel.Drak.Services.Common;

// The replay of earlier runs. Each batch file found is first renamed aside (fileName + "-replay-" + n +
// ".txt"), so this run's batches can use every id without emptying a file whose jobs have not been
// stored again yet. A replayed file is deleted only once its jobs were delivered and the writes the
// subscribers made meanwhile are on the disk; until then a crash replays it once more.
public partial class FileJobStorage<TJob>
{
    private const string ReplayMark = "-replay-";

    // Earlier runs' batch files that could not be set aside: never read, opened or deleted by this run.
    private readonly HashSet<string> heldFiles = new(StringComparer.Ordinal);

    // Replayed files kept for their subscriber, by the (negative) batch id their jobs carry; I/O thread only.
    private readonly Dictionary<int, string> keptReplays = [];
    private int lastReplayId;

    private void LoadJobs()
    {
        if (!Preconditions.True(path.EndsWith(jobPath, StringComparison.Ordinal), "path.EndsWith(jobPath)"))
        {
            return;
        }

        if (!fileSystem.Directory.Exists(path))
        {
            return;
        }

        lock (lockWriterObj)
        {
            if (ioClosed || !fileSystem.Directory.Exists(path))
            {
                return;
            }

            string[] files;
            try
            {
                files = fileSystem.Directory.GetFiles(path);
            }
            catch (Exception e)
            {
                LogException(e, "Error while getting a file list from the directory " + path, "Directory " + path + " is inaccessible to get a file list");
                files = [];
            }

            var names = new HashSet<string>(files.Select(Path.GetFileName).OfType<string>(), StringComparer.Ordinal);
            foreach (var file in files)
            {
                // Matched on the name alone: a directory named like fileName must not make every file ours.
                var name = Path.GetFileName(file);
                if (name.StartsWith(fileName, StringComparison.Ordinal))
                {
                    ReplayFile(name, names);
                }
            }
        }
    }

    private void ReplayFile(string name, HashSet<string> names)
    {
        var source = Path.Join(path, name);
        if (!name.StartsWith(fileName + ReplayMark, StringComparison.Ordinal))
        {
            var aside = ReplayName(names);
            try
            {
                fileSystem.File.Move(source, Path.Join(path, aside));
            }
            catch (Exception e)
            {
                heldFiles.Add(source);
                LogException(e, "Could not set " + source + " aside for replay; it is kept unread", null);
                return;
            }

            names.Add(aside);
            source = Path.Join(path, aside);
        }

        var limit = batcherSettings.MaxQueuedJobs;
        var kept = new Queue<string>();
        var lineCount = 0;
        var torn = false;
        try
        {
            using var wrapper = fileSystem.FileStream(source, FileMode.Open, FileAccess.Read, FileShare.None);
            torn = EndsWithoutLineEnd(wrapper.Stream);
            using var reader = new StreamReader(wrapper.Stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true, bufferSize: 4096, leaveOpen: true);

            // One line behind the reader: the last line is kept only when the file ends with a line end,
            // since a line cut off by the end of the process could still look like a job.
            string? previous = null;
            while (reader.ReadLine() is { } line)
            {
                if (previous is not null)
                {
                    Keep(kept, previous, limit, source);
                }

                previous = line;
                lineCount++;
            }

            if (previous is not null && !torn)
            {
                Keep(kept, previous, limit, source);
            }
        }
        catch (Exception e)
        {
            LogException(
                e,
                string.Format(CultureInfo.InvariantCulture, "Error while loading track calls from file: {0} -- skipping remainder of file after line #{1}", source, lineCount),
                "Access denied while loading track calls from file: " + source);
            return;
        }

        if (torn && lineCount > 0)
        {
            JobStorageReport.Warn<FileJobStorageLog>($"{source}: the last line ends without a line end (cut off when a run ended) and is skipped");
        }

        var jobs = ParseKept(kept, lineCount - (torn ? 1 : 0) - kept.Count, source);
        if (jobs.Count == 0)
        {
            DeleteReplayed(source);
            return;
        }

        var replayed = new ReplayedFile(source);
        if (keepReplayed)
        {
            replayed.Id = --lastReplayId;
            keptReplays[replayed.Id.Value] = source;
        }

        mainThreadDispatcher.Invoke(() => Deliver(jobs, replayed));
    }

    private List<TJob> ParseKept(Queue<string> kept, int firstLineIndex, string source)
    {
        var jobs = new List<TJob>(kept.Count);
        var skipped = 0;
        string? firstSkip = null;
        var index = firstLineIndex;
        foreach (var line in kept)
        {
            index++;
            string? problem;
            if (!JobLineRule.Validate(line, out problem))
            {
                // A bad line costs only itself; the lines after it are still replayed.
            }
            else
            {
                try
                {
                    var (data, additional) = JobLineRule.Split(line);
                    var job = serializer.Deserialize(data, additional);
                    if (job is not null && !EqualityComparer<TJob>.Default.Equals(job, default!))
                    {
                        jobs.Add(job);
                        continue;
                    }

                    problem = "Deserialized job is empty";
                }
                catch (Exception e)
                {
                    problem = "Could not deserialize: " + e.Message;
                }
            }

            skipped++;
            firstSkip ??= string.Format(CultureInfo.InvariantCulture, "line #{0}: {1}", index, problem);
        }

        if (skipped > 0)
        {
            JobStorageReport.Warn<FileJobStorageLog>($"{source}: {skipped} of {kept.Count} lines skipped, the first at {firstSkip}");
        }

        return jobs;
    }

    // On the main thread: one action per file, so a dispatcher that refuses it loses no job (the file
    // stays and the next start replays it).
    private void Deliver(List<TJob> jobs, ReplayedFile replayed)
    {
        replayed.DroppedBefore = DroppedCount;
        foreach (var job in jobs)
        {
            var handlers = OnJobLoaded;
            if (handlers is not null)
            {
                EventsUtil.SafeInvoke(handlers, Log<FileJobStorageLog>.Instance, this, new JobEventArgs<TJob>(job) { ReplayedBatch = replayed.Id });
            }
        }

        // A kept file goes when its subscriber ends it. Disposed meanwhile: the jobs were not stored again,
        // so their file stays for the next start.
        if (replayed.Id is null && !disposed)
        {
            Enqueue(new IoWork(IoKind.ReleaseReplayed, default, 0, replayed));
        }
    }

    // Queued behind the writes the delivery caused.
    private void ReleaseReplayed(ReplayedFile replayed)
    {
        lock (lockWriterObj)
        {
            if (ioClosed)
            {
                return;
            }

            if (DroppedCount != replayed.DroppedBefore || disableCallsForBatch)
            {
                JobStorageReport.Warn<FileJobStorageLog>($"{replayed.File}: kept for the next start; not every job it held could be stored again");
                return;
            }

            try
            {
                currentStreamWriter?.Flush();
                currentFileStream?.Flush(true);
            }
            catch (Exception e)
            {
                LogException(e, replayed.File + ": kept for the next start; the jobs stored again could not be flushed", null);
                return;
            }

            DeleteReplayed(replayed.File);
        }
    }

    private void DeleteReplayed(string file)
    {
        try
        {
            fileSystem.File.SetAttributes(file, FileAttributes.Normal);
            fileSystem.File.Delete(file);
        }
        catch (Exception e)
        {
            LogException(e, "Could not delete the replayed file " + file, null);
        }
    }

    private string ReplayName(HashSet<string> names)
    {
        for (var n = 0; ; n++)
        {
            var name = fileName + ReplayMark + n.ToString(CultureInfo.InvariantCulture) + ".txt";
            if (!names.Contains(name))
            {
                return name;
            }
        }
    }

    private static void Keep(Queue<string> kept, string line, int limit, string source)
    {
        if (limit <= 0)
        {
            return;
        }

        if (kept.Count >= limit)
        {
            kept.Dequeue();
        }

        kept.Enqueue(line);
        if (StorageProfiler.IsEnabled)
        {
            StorageProfiler.RegisterStorageInputTransfer(source, 2L * line.Length);
        }
    }

    private static bool EndsWithoutLineEnd(Stream stream)
    {
        if (!stream.CanSeek || stream.Length == 0)
        {
            return false;
        }

        stream.Seek(-1, SeekOrigin.End);
        var last = stream.ReadByte();
        stream.Seek(0, SeekOrigin.Begin);
        return last != '\n';
    }

    // A kept replayed file the subscriber ended: deleted as any ended batch, behind the writes queued before.
    private bool TryDeleteKeptReplay(int batchId)
    {
        if (batchId >= 0 || !keptReplays.Remove(batchId, out var file))
        {
            return false;
        }

        DeleteReplayed(file);
        return true;
    }

    private sealed class ReplayedFile(string file)
    {
        public string File { get; } = file;

        /// <summary>The batch id of a file kept for its subscriber; null when the store lets it go itself.</summary>
        public int? Id { get; set; }

        public int DroppedBefore { get; set; }
    }
}
