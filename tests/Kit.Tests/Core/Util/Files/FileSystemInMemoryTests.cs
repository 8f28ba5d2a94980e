/*
 * Exercises an in-memory file system through its File, Directory and FileStream members, pinning
 * the exception types and messages it answers with as well as the stored content. xUnit builds a
 * new instance of the class for each test, so every test starts from its own empty store and sets
 * up what it needs first. Writes go to a path directly or through a stream that holds its bytes
 * until a flush. Setting StorageIsFull makes later writes fail, so content a test wants to keep
 * must be written before the flag goes up.
 */
using System.Runtime.InteropServices;
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util.Files;

public class FileSystemInMemoryTests
{
    private readonly FileSystemInMemory fs = new();

    /// <summary>
    /// Assert.Throws accepts the exact type only, so an exception derived from ExternalException
    /// would fail here too.
    /// </summary>
    private static void AssertDiskFull(Action action)
    {
        var error = Assert.Throws<ExternalException>(action);
        Assert.Equal("Disk Full", error.Message);
        Assert.Equal(39, error.ErrorCode);
    }

    [Fact]
    public void Writing_needs_the_parent_directory()
    {
        // The root needs no creation, but "/a" does: a write never makes the missing parent
        // itself.
        Assert.Throws<DirectoryNotFoundException>(() => fs.File.WriteAllBytes("/a/b.txt", [1]));

        fs.Directory.CreateDirectory("/a");
        fs.File.WriteAllBytes("/a/b.txt", [1]);

        Assert.Equal(new[] { "/a/b.txt" }, fs.Directory.GetFiles("/a"));
    }

    [Fact]
    public void Relative_paths_resolve_against_the_working_directory()
    {
        // The test never creates "/home" itself. "x" has to become "/home/x", and a listing asked
        // for by relative path still returns absolute paths.
        var home = new FileSystemInMemory(cwd: "/home");

        home.Directory.CreateDirectory("x");
        home.File.WriteAllText("x/f", "1");

        Assert.True(home.Directory.Exists("/home/x"));
        Assert.Equal(new[] { "/home/x/f" }, home.Directory.GetFiles("x"));
    }

    [Fact]
    public void A_file_in_the_middle_of_a_path_is_reported()
    {
        fs.Directory.CreateDirectory("/a");
        fs.File.WriteAllText("/a/b.txt", "x");

        var error = Assert.Throws<IOException>(() => fs.Directory.CreateDirectory("/a/b.txt/c"));

        Assert.Equal("The directory specified by path is a file", error.Message);
        // Deleting a file through Directory gives a different message from meeting a file halfway
        // along a path.
        Assert.Equal("A file with the same name and location specified by path exists.",
            Assert.Throws<IOException>(() => fs.Directory.Delete("/a/b.txt")).Message);
    }

    [Fact]
    public void Deleting_a_directory_with_entries_needs_recursive()
    {
        // One call creates both levels, so "/a" already has the entry "b" when the plain delete is
        // tried.
        fs.Directory.CreateDirectory("/a/b");

        Assert.Equal("The directory specified by path is not empty.", Assert.Throws<IOException>(() => fs.Directory.Delete("/a")).Message);
        fs.Directory.Delete("/a", true);
        Assert.False(fs.Directory.Exists("/a"));
        Assert.Throws<DirectoryNotFoundException>(() => fs.Directory.Delete("/a"));
    }

    [Fact]
    public void A_full_disk_fails_writes_and_stream_flushes_and_leaves_the_old_content()
    {
        fs.File.WriteAllText("/f", "old");
        fs.StorageIsFull = true;

        AssertDiskFull(() => fs.File.WriteAllBytes("/f", [1]));
        // Opening and writing succeed on the full disk because the bytes wait in the stream; the
        // flush is what fails. Dispose flushes again with the bytes still pending, so it throws as
        // well, and for that reason the stream is not in a using statement.
        var stream = fs.FileStream("/f", FileMode.Create);
        stream.Stream.Write([1, 2]);
        AssertDiskFull(() => stream.Flush(false));
        AssertDiskFull(stream.Dispose);

        // Neither the failed write nor opening with FileMode.Create may have emptied the file.
        Assert.Equal("old", fs.File.ReadAllText("/f"));
    }

    [Fact]
    public void A_move_onto_a_full_disk_keeps_the_source()
    {
        fs.File.WriteAllBytes("/src", [4, 5]);
        fs.StorageIsFull = true;

        AssertDiskFull(() => fs.File.Move("/src", "/dest"));

        // The source may go only once the destination is stored; removing it first would lose both
        // copies here.
        Assert.Equal(new byte[] { 4, 5 }, fs.File.ReadAllBytes("/src"));
        Assert.False(fs.File.Exists("/dest"));
    }

    [Fact]
    public void File_moves_check_source_and_destination_first()
    {
        fs.File.WriteAllText("/a", "1");
        fs.File.WriteAllText("/b", "2");

        // FileLoadException derives from IOException, but the exact match keeps a missing source
        // distinct from an occupied destination.
        Assert.Equal("sourceFileName was not found.", Assert.Throws<FileLoadException>(() => fs.File.Move("/none", "/c")).Message);
        Assert.Equal("destFileName already exists.", Assert.Throws<IOException>(() => fs.File.Move("/a", "/b")).Message);
    }

    [Fact]
    public void Directory_moves_report_each_bad_path()
    {
        fs.Directory.CreateDirectory("/a/inner");
        fs.Directory.CreateDirectory("/b");

        // This message ends with a full stop and the one for a missing destination parent does
        // not, so the two texts tell the cases apart.
        Assert.Equal("The path specified by sourceDirName is invalid (for example, it is on an unmapped drive).",
            Assert.Throws<DirectoryNotFoundException>(() => fs.Directory.Move("/none", "/c")).Message);
        Assert.Equal("destDirName already exists. See the Note in the Remarks section.",
            Assert.Throws<IOException>(() => fs.Directory.Move("/a", "/b")).Message);
        Assert.Equal("The path specified by sourceDirName is invalid (for example, it is on an unmapped drive)",
            Assert.Throws<DirectoryNotFoundException>(() => fs.Directory.Move("/a", "/x/y")).Message);
        // A directory can't move below itself, as its subtree would no longer hang from the root.
        // The second call shows that trailing slashes don't hide the overlap.
        Assert.Throws<IOException>(() => fs.Directory.Move("/a", "/a/inner/deeper"));
        Assert.Throws<IOException>(() => fs.Directory.Move("/a/", "/a/inner/deeper/"));
        // The root can be neither the source nor the destination of a move.
        Assert.Throws<IOException>(() => fs.Directory.Move("/", "/moved"));
        Assert.Throws<IOException>(() => fs.Directory.Move("/b", "/"));
        Assert.True(fs.Directory.Exists("/a/inner"));
        Assert.True(fs.Directory.Exists("/b"));
    }

    [Fact]
    public void Directories_are_no_files()
    {
        fs.Directory.CreateDirectory("/d");

        Assert.Equal("path specified a directory.", Assert.Throws<UnauthorizedAccessException>(() => fs.File.ReadAllBytes("/d")).Message);
        Assert.Throws<UnauthorizedAccessException>(() => fs.File.WriteAllBytes("/d", [1]));
        Assert.Throws<UnauthorizedAccessException>(() => fs.File.Delete("/d"));
        // Exists answers false for a directory, where reading, writing and deleting throw.
        Assert.False(fs.File.Exists("/d"));
    }

    [Fact]
    public void ReadAllLines_refuses_to_drop_more_than_one_empty_line()
    {
        var nl = Environment.NewLine;
        // The line break that ends "b" leaves one empty piece after it, which is dropped: "/two"
        // reads as a, b. "/extra" ends in two breaks, and dropping both pieces would lose a real
        // empty line, so the read throws.
        fs.File.WriteAllText("/two", "a" + nl + "b" + nl);
        fs.File.WriteAllText("/extra", "a" + nl + "b" + nl + nl);

        Assert.Equal(new[] { "a", "b" }, fs.File.ReadAllLines("/two"));
        Assert.Throws<NotImplementedException>(() => fs.File.ReadAllLines("/extra"));
    }

    [Fact]
    public void Streams_support_open_create_and_create_new_only()
    {
        fs.File.WriteAllBytes("/f", [1, 2, 3]);

        // CreateNew replaces an existing file here, whereas System.IO throws for one. The block
        // has to end before the file is reopened, because disposing the stream flushes the 7.
        using (var replaced = fs.FileStream("/f", FileMode.CreateNew))
        {
            Assert.Empty(fs.File.ReadAllBytes("/f"));
            replaced.Stream.WriteByte(7);
        }

        using var opened = fs.FileStream("/f", FileMode.Open);

        // A stream from FileMode.Open is for reading only.
        Assert.False(opened.Stream.CanWrite);
        Assert.Equal(7, opened.Stream.ReadByte());
        Assert.Throws<NotImplementedException>(() => fs.FileStream("/f", FileMode.Append));
        Assert.Throws<NotImplementedException>(() => fs.File.SetAttributes("/f", FileAttributes.ReadOnly));
        // Normal is accepted without an exception, unlike ReadOnly.
        fs.File.SetAttributes("/f", FileAttributes.Normal);
    }
}
