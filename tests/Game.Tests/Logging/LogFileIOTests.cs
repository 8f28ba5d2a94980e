/*
 * Runs LogFileIO against real files in a temporary folder to pin down when it starts a new file,
 * which old files it deletes and what it reads back. Start builds the object under test, and
 * constructing it is enough to trigger the cleanup, so the cleanup tests add their files first and
 * call Start afterwards. Time comes from the folder's manual clock, and a file's age and order
 * come from the time in its name.
 */
using Tavrin.Utilities.Logging;

namespace Game.Tests.Logging;

/// <summary>
/// LogFolder replaces the engine's sink and the current scene for the whole process; tests in one
/// collection do not run in parallel with each other.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class LogFileIOTests : IDisposable
{
    private readonly LogFolder folder = new();
    private LogFileIO? io;

    /// <summary>
    /// The writer is closed before the folder is deleted, as an open file can block the deletion.
    /// </summary>
    public void Dispose()
    {
        io?.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// The caller's settings are applied last, so they can override the seven days and hundred
    /// files given here.
    /// </summary>
    private LogFileIO Start(Func<LoggerConfig.Builder, LoggerConfig.Builder>? configure = null) =>
        io = new LogFileIO((configure ?? (b => b))(folder.Builder().RotationDays(7).MaxArchiveFiles(100)).Build(), new EmptyFileSystemSyncer());

    /// <summary>
    /// The first write leaves ten characters and a newline, which is past the limit of 10, so the
    /// second opens a new file. The clock must move in between, or both files would get the same
    /// name.
    /// </summary>
    [Fact]
    public async Task A_write_that_finds_the_file_at_its_size_limit_goes_to_a_new_file_named_with_the_current_time()
    {
        Start(b => b.MaxFileSize(10));
        Assert.True(await io!.WriteToFile("0123456789"));
        folder.Now = folder.Now.AddSeconds(1);

        Assert.True(await io.WriteToFile("next"));

        Assert.Equal(["tavrin-20240305-14.07.09.123.log", "tavrin-20240305-14.07.10.123.log"], folder.FileNames());
        Assert.Equal("next\n", File.ReadAllText(io.CurrentFile));
    }

    /// <summary>
    /// One day is enough to rotate even with RotationDays(7). With RotationDays(0), neither three
    /// days nor a limit of one byte starts a new file.
    /// </summary>
    [Fact]
    public async Task A_day_old_file_is_rotated_but_never_with_rotation_off()
    {
        Start();
        folder.Now = folder.Now.AddDays(1);
        await io!.WriteToFile("a");
        Assert.Equal(2, folder.FileNames().Length);

        // The first object must be closed here, since Start overwrites the field and Dispose would
        // miss it.
        io.Dispose();
        Directory.Delete(folder.Path, true);
        Start(b => b.RotationDays(0).MaxFileSize(1));
        await io!.WriteToFile("a");
        folder.Now = folder.Now.AddDays(3);
        await io.WriteToFile("b");
        Assert.Single(folder.FileNames());
    }

    /// <summary>
    /// Files 0 to 5 go; files 6 to 104 make 99, and the new current file makes 100. The oldest is
    /// just over four days old, so age plays no part.
    /// </summary>
    [Fact]
    public void Beyond_the_file_count_the_oldest_by_name_are_deleted_first()
    {
        var oldest = folder.Now.AddHours(-100);
        for (var i = 0; i < 105; i++) folder.AddFile(oldest.AddMinutes(i));

        Start();

        var names = folder.FileNames();
        Assert.Equal(100, names.Length);
        Assert.Equal(Path.GetFileName(folder.AddFile(oldest.AddMinutes(6))), names[0]);
    }

    /// <summary>
    /// The limit is inclusive: exactly seven days is deleted, six days and 23 hours is kept.
    /// </summary>
    [Fact]
    public void Files_seven_days_old_are_deleted_and_younger_ones_kept()
    {
        var sevenDays = folder.AddFile(folder.Now.AddDays(-7));
        var almost = folder.AddFile(folder.Now.AddDays(-7).AddHours(1));

        Start();

        Assert.False(File.Exists(sevenDays));
        Assert.True(File.Exists(almost));
    }

    /// <summary>
    /// Counted from the newest, 1,000,000 plus 600,000 bytes passes the default total of 1,572,864.
    /// The 10-byte file goes too, although it would still have fitted beside the big one.
    /// </summary>
    [Fact]
    public void The_file_that_brings_the_total_to_the_limit_goes_with_every_older_one()
    {
        var big = folder.AddFile(folder.Now.AddMinutes(-1), 1_000_000);
        var second = folder.AddFile(folder.Now.AddMinutes(-2), 600_000);
        var older = folder.AddFile(folder.Now.AddMinutes(-3), 10);

        Start();

        Assert.True(File.Exists(big));
        Assert.False(File.Exists(second));
        Assert.False(File.Exists(older));
    }

    [Fact]
    public void A_name_whose_time_does_not_parse_is_reported_and_kept()
    {
        var odd = Path.Combine(folder.Path, "tavrin-notatime.log");
        File.WriteAllText(odd, "x");

        Start();

        Assert.True(File.Exists(odd));
        Assert.Contains(folder.Console, e => e.Message.StartsWith("Error occured while checking a log file: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The newer file is created first, so the order read back has to come from the names.
    /// </summary>
    [Fact]
    public async Task Read_logs_joins_every_kept_file_oldest_first()
    {
        folder.AddFile(folder.Now.AddMinutes(-1), text: "second\n");
        folder.AddFile(folder.Now.AddMinutes(-2), text: "first\n");
        Start();
        await io!.WriteToFile("third");

        Assert.Equal("first\nsecond\nthird\n", await io.ReadLogs());
    }

    [Fact]
    public async Task Read_logs_of_an_empty_folder_is_empty_and_an_empty_message_is_not_written()
    {
        Start();
        Assert.False(await io!.WriteToFile(""));
        Assert.Equal("", await io.ReadLogs());
    }

    /// <summary>
    /// A plain file stands where the log directory should be, so no log can be opened. The
    /// constructor reports this without throwing, and the write reports its own failure and returns
    /// false.
    /// </summary>
    [Fact]
    public async Task Without_a_writer_each_write_fails_and_is_reported()
    {
        var blocker = Path.Combine(folder.Path, "file");
        File.WriteAllText(blocker, "");
        io = new LogFileIO(new LoggerConfig.Builder().Path(blocker).Prefix("tavrin-").TimeProvider(folder).Build(), new EmptyFileSystemSyncer());

        Assert.False(await io.WriteToFile("lost"));

        Assert.Contains(folder.Console, e => e.Message.StartsWith("Cannot create streamWriter: ", StringComparison.Ordinal));
        Assert.Contains(folder.Console, e => e.Message.StartsWith("Cannot flush streamWriter: ", StringComparison.Ordinal));
    }
}
