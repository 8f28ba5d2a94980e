/*
 * Puts jobs as text lines into one open batch file at a time, and switches, deletes and finally
 * closes those files. Work arrives in queue order: LoadJobs runs before the first OpenStream,
 * because it moves earlier files aside and fills heldFiles, and OpenStream empties whatever file
 * bears the batch's name. SwitchToNewBatch then flushes one file and opens the next, while
 * WriteCall appends to whichever is open. A failed open or write sets disableCallsForBatch, so
 * jobs are skipped until a later OpenStream succeeds. Once CloseForGood sets ioClosed, the queued
 * operations leave the files alone.
 */
using System.Globalization;
using System.Text;
using Quorvel.Core.Util;
using Quorvel.Core.Util.Storage.Profiling;
using Quorvel.Core.YelmLogger;

namespace Quorvel.Drak.Services.Common;

// The writing side, run only on the I/O queue (or by Dispose once the queue is done), always under the
// job type's writer lock.
public partial class FileJobStorage<TJob>
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private IFileStreamWrapper? currentFileStream;
    private StreamWriter? currentStreamWriter;
    private bool disableCallsForBatch;
    /// <summary>
    /// Stays -1 until the first OpenStream. It still names the old batch while SwitchToNewBatch
    /// flushes, so a full disk at that point drops the old batch's file, not the new one's.
    /// </summary>
    private int openBatchId = -1;
    /// <summary>
    /// Set after a line was written without an exception; CloseForGood deletes the open batch's
    /// file while this is false.
    /// </summary>
    private bool openBatchHasLines;
    private bool ioClosed;

    private void OpenStream(int batchId)
    {
        lock (lockWriterObj)
        {
            if (ioClosed)
            {
                return;
            }

            var file = BatchFile(batchId);
            openBatchId = batchId;
            openBatchHasLines = false;
            if (heldFiles.Contains(file))
            {
                // An earlier run's file that could not be moved aside for replay: opening it would empty it.
                disableCallsForBatch = true;
                JobStorageReport.Warn<FileJobStorageLog>($"{path}: batch {batchId} is not written: {file} still holds an earlier run's jobs");
                return;
            }

            try
            {
                fileSystem.Directory.CreateDirectory(path);
                // Create truncates an existing file, which is why held files are turned away
                // above.
                currentFileStream = fileSystem.FileStream(file, FileMode.Create, FileAccess.Write, FileShare.None);
                // AutoFlush hands each line to the stream at once; forcing it onto the disk is
                // left to Flush(true) when the batch is switched or closed.
                currentStreamWriter = new StreamWriter(currentFileStream.Stream, Utf8NoBom) { AutoFlush = true };
                disableCallsForBatch = false;
            }
            catch (Exception e)
            {
                disableCallsForBatch = true;
                OnOutputException(e, string.Format(CultureInfo.InvariantCulture, "Error while opening stream for new batch: {0}", batchId), default);
                CloseCurrentStream();
            }
        }
    }

    /// <summary>
    /// A job that can't be written is skipped rather than thrown back: a bad job costs only itself,
    /// while a failed write stops the whole batch.
    /// </summary>
    private void WriteCall(TJob jobCall)
    {
        try
        {
            lock (lockWriterObj)
            {
                if (ioClosed || disableCallsForBatch || currentStreamWriter is null)
                {
                    return;
                }

                string line;
                try
                {
                    line = serializer.Serialize(jobCall);
                }
                catch (Exception e)
                {
                    // The serializer's fault is this job's alone; the batch goes on being written.
                    JobStorageReport.Warn<FileJobStorageLog>($"{path}: a job could not be serialized and is not stored", e);
                    return;
                }

                // ParseKept applies the same Validate on replay, so a line it would skip is not
                // written at all. A line break inside a job must be refused too, since ReadLine
                // would return the job as two lines. The second test runs only when the first
                // passes, and its null result means the line is good.
                if (!JobLineRule.Validate(line, out var error) || (error = JobLineRule.LineBreakError(line)) is not null)
                {
                    JobStorageReport.Warn<FileJobStorageLog>($"{path}: a job is not stored: {error}");
                    return;
                }

                try
                {
                    currentStreamWriter.WriteLine(line);
                    openBatchHasLines = true;
                    if (StorageProfiler.IsEnabled && currentStreamWriter.BaseStream is FileStream fileStream)
                    {
                        StorageProfiler.RegisterStorageOutputTransfer(fileStream.Name, 2L * line.Length);
                    }
                }
                catch (Exception e)
                {
                    // The failed write may have left part of a line, and a further job would be
                    // appended to that fragment.
                    disableCallsForBatch = true;
                    OnOutputException(e, "Could not write job to a file for backup, disabling future writes for the remainder of the batch.", jobCall);
                }
            }
        }
        finally
        {
            // In the finally so that skipped and failed jobs are counted down as well; otherwise
            // QueuedCount would never return to zero.
            Interlocked.Decrement(ref queued);
        }
    }

    /// <summary>
    /// With batch 0 open, BeginBatch returns 0 and queues a switch to 1: batch 0's file is flushed
    /// and closed but stays on disk until EndBatch(0), and later jobs go to batch 1's file.
    /// </summary>
    private void SwitchToNewBatch(int newBatchId)
    {
        lock (lockWriterObj)
        {
            if (ioClosed)
            {
                disableCallsForBatch = true;
                return;
            }

            try
            {
                currentStreamWriter?.Flush();
                currentFileStream?.Flush(true);
            }
            catch (Exception e)
            {
                OnOutputException(e, string.Format(CultureInfo.InvariantCulture, "Error closing current stream while switching to new batch: {0}", newBatchId), default);
            }

            CloseCurrentStream();
        }

        // Runs even when the flush failed, so one bad batch does not stop the next. OpenStream
        // takes the lock again and rechecks ioClosed.
        OpenStream(newBatchId);
    }

    /// <summary>
    /// Negative ids belong to replayed files kept for the subscriber and are tried first; other ids
    /// map to a batch file of this run.
    /// </summary>
    private void DeleteBatch(int batchId)
    {
        lock (lockWriterObj)
        {
            if (ioClosed || TryDeleteKeptReplay(batchId))
            {
                return;
            }

            var file = BatchFile(batchId);
            if (heldFiles.Contains(file))
            {
                return;
            }

            try
            {
                if (fileSystem.File.Exists(file))
                {
                    // The stream was opened with FileShare.None, so it is closed before its file
                    // is deleted. Later writes find no writer and are skipped until the next
                    // switch.
                    if (openBatchId == batchId)
                    {
                        CloseCurrentStream();
                    }

                    // Clears a read-only attribute, which could make the delete fail.
                    fileSystem.File.SetAttributes(file, FileAttributes.Normal);
                    fileSystem.File.Delete(file);
                }
            }
            catch (Exception e)
            {
                LogException(e, string.Format(CultureInfo.InvariantCulture, "Could not delete batchId {0}: {1}", batchId, file), null);
            }
        }
    }

    // Dispose's file part, once the queue has run dry.
    private void CloseForGood()
    {
        lock (lockWriterObj)
        {
            // Set before the flush, so work that gets the lock later does nothing even if the
            // flush throws. Such an exception passes through the finally to Dispose and skips the
            // clean-up of empty files below.
            ioClosed = true;
            try
            {
                if (currentStreamWriter is not null)
                {
                    currentStreamWriter.Flush();
                    currentFileStream?.Flush(true);
                }
            }
            finally
            {
                CloseCurrentStream();
                disableCallsForBatch = true;
            }

            if (openBatchId >= 0 && !openBatchHasLines)
            {
                var file = BatchFile(openBatchId);
                if (!heldFiles.Contains(file) && fileSystem.File.Exists(file))
                {
                    fileSystem.File.Delete(file);
                }

                // The directory goes only when nothing is left in it, so batches awaiting replay
                // and files of others keep it alive.
                if (fileSystem.Directory.Exists(path) && fileSystem.Directory.GetFiles(path).Length == 0 && fileSystem.Directory.GetDirectories(path).Length == 0)
                {
                    fileSystem.Directory.Delete(path);
                }
            }
        }
    }

    /// <summary>
    /// Disposing the writer also closes the stream beneath it; the other branch covers a stream
    /// whose writer could not be created. Both fields end up null, so a second call does nothing.
    /// </summary>
    private void CloseCurrentStream()
    {
        try
        {
            if (currentStreamWriter is not null)
            {
                currentStreamWriter.Dispose();
            }
            else
            {
                currentFileStream?.Stream.Close();
                currentFileStream?.Dispose();
            }
        }
        catch (Exception)
        {
            // Closing after a failure may fail again; the handles are let go either way.
        }

        currentStreamWriter = null;
        currentFileStream = null;
    }

    /// <summary>
    /// Errors other than a full disk are only logged, leaving disableCallsForBatch to the caller. A
    /// full disk gives up the whole open batch: its file is deleted, including lines already
    /// written. jobCall is the default when opening or flushing failed, as no single job is to
    /// blame.
    /// </summary>
    private void OnOutputException(Exception e, string errorText, TJob? jobCall)
    {
        if (!DiskFull.IsDiskFull(e))
        {
            LogException(e, errorText, "Access denied. " + errorText);
            return;
        }

        JobStorageReport.Warn<FileJobStorageLog>($"{path}: disk full; batch {openBatchId} is dropped from storage and not written until the next batch. {errorText}", e);
        if (OnInsufficientJobStorage is not null)
        {
            mainThreadDispatcher.Invoke(() =>
            {
                // Read again on the main thread, since the last subscriber may have left after the
                // check above.
                var handlers = OnInsufficientJobStorage;
                if (handlers is not null)
                {
                    EventsUtil.SafeInvoke(handlers, Log<FileJobStorageLog>.Instance, this, new InsufficientJobStorageEventArgs<TJob>(jobCall!));
                }
            });
        }

        disableCallsForBatch = true;
        CloseCurrentStream();
        try
        {
            var file = BatchFile(openBatchId);
            if (!heldFiles.Contains(file) && fileSystem.File.Exists(file))
            {
                fileSystem.File.Delete(file);
            }
        }
        catch (Exception)
        {
            // A full disk may refuse even this; the jobs are still in the batcher's memory.
        }
    }

    /// <summary>
    /// The access message is used for a missing directory or denied access; when it is null, the
    /// general message stands in.
    /// </summary>
    private void LogException(Exception e, string exceptionMessage, string? accessExceptionMessage)
    {
        try
        {
            var access = e is DirectoryNotFoundException or UnauthorizedAccessException;
            JobStorageReport.Warn<FileJobStorageLog>($"{path}: {(access ? accessExceptionMessage ?? exceptionMessage : exceptionMessage)}", e);
        }
        catch (Exception)
        {
            // Reporting must never take the I/O queue down.
        }
    }
}
