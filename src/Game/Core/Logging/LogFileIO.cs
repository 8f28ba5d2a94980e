/*
 * Keeps one log file open for appending and moves to a new one when the old is full or a day old.
 * The constructor opens the first file; after that each write checks for rotation, appends,
 * flushes and syncs. Opening a file also runs the clean-up, so old files are deleted only at start
 * and at rotation. The path, writer and start time change together in StartNewFile, which runs in
 * the constructor or under the task lock. Failed file work is reported to the engine log, and
 * callers see false or empty text.
 */
using System.Globalization;
using System.Text;
using Platform.Diagnostics;
using Quorvel.Core.Tasks;

namespace Tavrin.Utilities.Logging;

/// <summary>
/// The log files: writes lines to the current file, starts a new one by size or age, deletes old
/// files by count, age and total size, and reads every kept file back. Writes, rotations, clean-ups
/// and reads go through one task lock, so a read never sees half a write.
/// </summary>
public sealed class LogFileIO : IDisposable
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    private readonly LoggerConfig _config;
    private readonly ITimeProvider _timeProvider;
    private readonly TaskLock _taskLock = new();
    private readonly IFileSystemSyncer _fileSystemSyncer;
    private string _logFile = string.Empty;
    private StreamWriter? _streamWriter;
    /// <summary>
    /// Taken from the time provider when the current file was opened; the age check for rotation
    /// counts from here.
    /// </summary>
    private DateTime _currentLogFileDate;

    public LogFileIO(LoggerConfig config, IFileSystemSyncer fileSystemSyncer)
    {
        _config = config ?? throw new ArgumentNullException(nameof(config));
        _fileSystemSyncer = fileSystemSyncer ?? throw new ArgumentNullException(nameof(fileSystemSyncer));
        _timeProvider = config.TimeProvider;
        // Runs without the task lock: no other caller can hold this object yet.
        StartNewFile();
    }

    /// <summary>Full path of the file being written.</summary>
    public string CurrentFile => _logFile;

    /// <summary>Appends one line; false when the message is empty or the write failed.</summary>
    public Task<bool> WriteToFile(string? message) => _taskLock.Lock(() => Task.FromResult(Write(message)));

    /// <summary>Every kept file's text, oldest first, joined without separators; empty on any error.</summary>
    public Task<string> ReadLogs() => _taskLock.Lock(() => Task.FromResult(ReadAll()));

    /// <summary>
    /// Waits its turn in the task lock, so the writer is not closed in the middle of a write, and
    /// blocks until it is closed.
    /// </summary>
    public void Dispose()
    {
        _taskLock.Lock(() =>
        {
            CloseWriter();
            return Task.CompletedTask;
        }).GetAwaiter().GetResult();
    }

    private bool Write(string? message)
    {
        if (string.IsNullOrEmpty(message)) return false;
        try
        {
            // Checked before the line is written, so a line is never split over two files and a
            // file may pass the limit by its last line: with a limit of 131072 bytes, a file of
            // 131071 still takes one more.
            if (IsRotationDue()) StartNewFile();
            // The throw is caught below, so a writer that could not be opened gives the caller
            // false.
            var writer = _streamWriter ?? throw new InvalidOperationException($"No open writer for log file {_logFile}");
            writer.Write(message);
            writer.Write('\n');
            // Empties the writer's buffer into the stream; otherwise the length read by the next
            // rotation check would lag behind.
            writer.Flush();
            _fileSystemSyncer.Sync();
            return true;
        }
        catch (Exception e)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Cannot flush streamWriter: {0}", e));
            return false;
        }
    }

    private bool IsRotationDue()
    {
        if (_config.RotationThreshold == 0) return false;
        var length = _streamWriter?.BaseStream.Length ?? (File.Exists(_logFile) ? new FileInfo(_logFile).Length : 0);
        // The age limit is a fixed 24 hours from opening, not a change of calendar date, and is
        // noticed only by the next write. The configured days decide deletion, not this.
        return length >= _config.MaxFileSize || (_timeProvider.GetTime() - _currentLogFileDate).TotalDays >= 1;
    }

    private void StartNewFile()
    {
        // Also clears the field, so if the open below fails, writes report failure and do not go
        // on into the old file.
        CloseWriter();
        var t = _timeProvider.GetTime();
        _currentLogFileDate = t;
        _logFile = _config.Path + _config.LogPrefix + t.ToString(LoggerConfig.LogFileNameDateFormat, CultureInfo.InvariantCulture) + ".log";
        try
        {
            Directory.CreateDirectory(_config.Path);
            // Sharing must allow other handles, because ReadAll opens this file while the writer
            // still holds it.
            var stream = new FileStream(_logFile, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _streamWriter = new StreamWriter(stream, Utf8NoBom);
        }
        catch (Exception e)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Cannot create streamWriter: {0}", e));
        }

        // Runs after the open, so the new file counts towards the limits.
        CleanUp();
        _fileSystemSyncer.Sync();
    }

    private void CloseWriter()
    {
        try
        {
            _streamWriter?.Dispose();
        }
        catch (IOException e)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Cannot flush streamWriter: {0}", e));
        }

        _streamWriter = null;
    }

    private void CleanUp()
    {
        var files = ListLogFiles();
        if (files is null) return;
        // Swapped arguments sort newest first: names share the prefix, so the time stamp decides.
        // Both loops below rely on this to spend the limits on the newest files.
        Array.Sort(files, (a, b) => string.CompareOrdinal(b, a));
        // With a limit of 5, indexes 0 to 4 stay and the rest go. The configuration demands at
        // least 1, so this loop spares the newest.
        for (var i = _config.MaxArchiveFiles; i < files.Length; i++) Delete(files[i]);

        long total = 0;
        var now = _timeProvider.GetTime();
        for (var i = 0; i < files.Length; i++)
        {
            var file = files[i];
            try
            {
                // Files removed by the count loop are still in the array.
                if (!File.Exists(file)) continue;
                // Cut to whole days: at a threshold of 7, a file 6.9 days old counts as 6 and
                // stays. A name without a valid stamp throws to the catch below, so that file is
                // neither aged nor added to the total.
                var age = (int)(now - StartTimeOf(file)).TotalDays;
                if (_config.RotationThreshold != 0 && age >= _config.RotationThreshold)
                {
                    Delete(file);
                    continue;
                }

                total += new FileInfo(file).Length;
                if (total < _config.MaxTotalLogSize) continue;
                // Reaching the total drops this file and all older ones: with a limit of 100 and
                // sizes 60, 30 and 20, the sums are 60, 90 and 110, so the third goes.
                for (var j = i; j < files.Length; j++) Delete(files[j]);
                return;
            }
            catch (Exception e)
            {
                EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Error occured while checking a log file: {0}", e));
            }
        }
    }

    /// <summary>
    /// Age comes from the name, not from file system dates: the prefix is removed and the first 21
    /// characters are parsed, leaving out the extension.
    /// </summary>
    private DateTime StartTimeOf(string file)
    {
        var stamp = System.IO.Path.GetFileName(file).Replace(_config.LogPrefix, string.Empty, StringComparison.Ordinal);
        if (stamp.Length < LoggerConfig.LogFileNameDateFormat.Length)
            throw new FormatException($"Log file name \"{file}\" carries no start time.");
        return ParseStamp(stamp.AsSpan(0, LoggerConfig.LogFileNameDateFormat.Length));
    }

    // "yyyyMMdd-HH.mm.ss.fff" read by hand: the framework's exact parse of that format loads a culture's
    // collation (milliseconds at start-up) only to match the separators.
    private static DateTime ParseStamp(ReadOnlySpan<char> stamp)
    {
        // The caller passes exactly 21 characters, so these indexes exist.
        if (stamp[8] != '-' || stamp[11] != '.' || stamp[14] != '.' || stamp[17] != '.')
            throw new FormatException($"\"{stamp}\" is not a log file's start time.");
        try
        {
            return new DateTime(Digits(stamp, 0, 4), Digits(stamp, 4, 2), Digits(stamp, 6, 2), Digits(stamp, 9, 2), Digits(stamp, 12, 2), Digits(stamp, 15, 2), Digits(stamp, 18, 3));
        }
        catch (ArgumentOutOfRangeException)
        {
            // Digits can still form an impossible date, such as month 13; it is reported like any
            // other bad stamp.
            throw new FormatException($"\"{stamp}\" is not a log file's start time.");
        }

        static int Digits(ReadOnlySpan<char> text, int start, int count)
        {
            var value = 0;
            foreach (var c in text.Slice(start, count))
            {
                if (!char.IsAsciiDigit(c)) throw new FormatException($"\"{text}\" is not a log file's start time.");
                // "120" builds up as 1, 12, 120.
                value = value * 10 + (c - '0');
            }

            return value;
        }
    }

    /// <summary>
    /// Handles its own errors, so one file that cannot be deleted does not stop the clean-up of the
    /// others.
    /// </summary>
    private void Delete(string file)
    {
        try
        {
            if (!File.Exists(file)) return;
            File.Delete(file);
            _fileSystemSyncer.Sync();
        }
        catch (Exception e)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Error occured while checking a log file: {0}", e));
        }
    }

    /// <summary>
    /// Null means the listing failed and the clean-up is skipped; a missing folder gives an empty
    /// array.
    /// </summary>
    private string[]? ListLogFiles()
    {
        try
        {
            return Directory.Exists(_config.Path) ? Directory.GetFiles(_config.Path, _config.LogPrefix + "*") : [];
        }
        catch (Exception e)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Error occured while checking a log file: {0}", e));
            return null;
        }
    }

    private string ReadAll()
    {
        try
        {
            var files = Directory.Exists(_config.Path) ? Directory.GetFiles(_config.Path, _config.LogPrefix + "*") : [];
            Array.Sort(files, string.CompareOrdinal);
            var text = new StringBuilder();
            foreach (var file in files)
            {
                // Must share writing, since the current file is among these and its writer is
                // open.
                using var stream = new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
                using var reader = new StreamReader(stream, Utf8NoBom);
                text.Append(reader.ReadToEnd());
            }

            return text.ToString();
        }
        catch (Exception e)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "Cannot read stream: {0}", e));
            return string.Empty;
        }
    }
}
