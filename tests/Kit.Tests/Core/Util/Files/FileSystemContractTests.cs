/*
 * Runs the same checks on the disk and the in-memory file system, so code tested against memory
 * can expect the same results on disk. Each test takes a kind, calls Open for a file system with
 * an existing root, and builds its paths below that root. The disk kind writes to a temporary
 * folder that Dispose removes after the test.
 */
using System.Text;
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util.Files;

/// <summary>What callers rely on from both file systems, run against a temporary folder and against memory.</summary>
public sealed class FileSystemContractTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance per test case, so each case gets a fresh folder name and cannot
    /// see another's files.
    /// </summary>
    private readonly string tempFolder = Path.Combine(Path.GetTempPath(), "kit-fs-" + Guid.NewGuid().ToString("N"));

    public static TheoryData<string> Kinds => new() { "disk", "memory" };

    public void Dispose()
    {
        // The memory kind never creates this folder, and deleting a missing one would raise.
        if (Directory.Exists(tempFolder))
        {
            Directory.Delete(tempFolder, true);
        }
    }

    private (IFileSystem FileSystem, string Root) Open(string kind)
    {
        IFileSystem fileSystem = kind == "disk" ? new FileSystem() : new FileSystemInMemory();
        var root = kind == "disk" ? tempFolder : "/work";
        // Created up front because writing a file does not create its parent folder.
        fileSystem.Directory.CreateDirectory(root);
        return (fileSystem, root);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Text_bytes_and_lines_round_trip_as_utf8(string kind)
    {
        var (fs, root) = Open(kind);
        var text = Path.Join(root, "t.txt");
        var bytes = Path.Join(root, "b.bin");

        fs.File.WriteAllText(text, "é" + Environment.NewLine + "b" + Environment.NewLine);
        fs.File.WriteAllBytes(bytes, new byte[] { 0, 255, 7 });

        // "é" takes two bytes in UTF-8, so the slice also proves that no byte order mark comes
        // first.
        Assert.Equal(Encoding.UTF8.GetBytes("é"), fs.File.ReadAllBytes(text)[..2]);
        // The final line break ends "b" and does not add an empty third line.
        Assert.Equal(new[] { "é", "b" }, fs.File.ReadAllLines(text));
        Assert.Equal(new byte[] { 0, 255, 7 }, fs.File.ReadAllBytes(bytes));
        // Sorted on both sides because the listing order is not part of the contract.
        Assert.Equal(new[] { text, bytes }.Order(), fs.Directory.GetFiles(root).Order());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Moving_a_file_keeps_its_bytes_and_removes_the_source(string kind)
    {
        var (fs, root) = Open(kind);
        var source = Path.Join(root, "a.bin");
        var dest = Path.Join(root, "moved.bin");
        fs.File.WriteAllBytes(source, new byte[] { 1, 2, 3 });

        fs.File.Move(source, dest);

        Assert.False(fs.File.Exists(source));
        Assert.Equal(new byte[] { 1, 2, 3 }, fs.File.ReadAllBytes(dest));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Directories_are_created_listed_moved_and_deleted(string kind)
    {
        var (fs, root) = Open(kind);
        var nested = Path.Join(root, "a", "b");
        fs.Directory.CreateDirectory(nested);
        fs.File.WriteAllText(Path.Join(nested, "f.txt"), "x");

        // Only direct children are listed, so a/b is absent.
        Assert.Equal(new[] { Path.Join(root, "a") }, fs.Directory.GetDirectories(root));
        // Without the recursive flag a folder that has content is refused and stays whole, which
        // the move below depends on.
        Assert.Throws<IOException>(() => fs.Directory.Delete(Path.Join(root, "a")));

        fs.Directory.Move(Path.Join(root, "a"), Path.Join(root, "c"));

        Assert.False(fs.Directory.Exists(Path.Join(root, "a")));
        Assert.Equal("x", fs.File.ReadAllText(Path.Join(root, "c", "b", "f.txt")));
        fs.Directory.Delete(Path.Join(root, "c"), true);
        Assert.Empty(fs.Directory.GetDirectories(root));
    }

    /// <summary>
    /// The ends are appended to source and destination: "/" and "" move "a/" to "c", while "//" and
    /// "//" move "a//" to "c//".
    /// </summary>
    [Theory]
    [InlineData("disk", "/", "")]
    [InlineData("disk", "", "/")]
    [InlineData("disk", "//", "//")]
    [InlineData("memory", "/", "")]
    [InlineData("memory", "", "/")]
    [InlineData("memory", "//", "//")]
    public void A_directory_named_with_trailing_separators_moves_whole_under_one_name(string kind, string sourceEnd, string destEnd)
    {
        var (fs, root) = Open(kind);
        fs.Directory.CreateDirectory(Path.Join(root, "a", "b"));
        fs.File.WriteAllText(Path.Join(root, "a", "f.txt"), "x");

        fs.Directory.Move(Path.Join(root, "a") + sourceEnd, Path.Join(root, "c") + destEnd);

        // A single entry without a trailing separator shows that the extra ones did not become
        // part of the name or split the folder in two.
        Assert.Equal(new[] { Path.Join(root, "c") }, fs.Directory.GetDirectories(root));
        Assert.Equal("x", fs.File.ReadAllText(Path.Join(root, "c", "f.txt")));
        fs.Directory.Delete(Path.Join(root, "c") + "/", true);
        Assert.Empty(fs.Directory.GetDirectories(root));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Writing_no_text_writes_an_empty_file(string kind)
    {
        var (fs, root) = Open(kind);
        var path = Path.Join(root, "empty.txt");
        fs.File.WriteAllText(path, "old");

        // Null text is treated as empty, and the earlier three bytes of "old" must be cut off too.
        fs.File.WriteAllText(path, null!);

        Assert.Empty(fs.File.ReadAllBytes(path));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_created_stream_is_readable_after_dispose(string kind)
    {
        var (fs, root) = Open(kind);
        var path = Path.Join(root, "s.bin");

        // The block closes the stream before the file is reopened, as FileShare.None forbids a
        // second handle while this one is open.
        using (var created = fs.FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            created.Stream.Write(new byte[] { 9, 8 });
            created.Flush(true);
        }

        using var opened = fs.FileStream(path, FileMode.Open);
        var buffer = new byte[4];

        // Two bytes exist, so Read returns 2 for a buffer of four and leaves the other two at
        // zero.
        Assert.Equal(2, opened.Stream.Read(buffer));
        Assert.Equal(new byte[] { 9, 8, 0, 0 }, buffer);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Missing_files_do_not_exist_and_deleting_them_is_no_error(string kind)
    {
        var (fs, root) = Open(kind);
        var missing = Path.Join(root, "missing.txt");

        Assert.False(fs.File.Exists(missing));
        // The root exists, but as a directory, so it does not count as a file.
        Assert.False(fs.File.Exists(root));
        fs.File.Delete(missing);
        // A missing parent folder raises this exact type, not FileNotFoundException, so callers
        // can tell the two cases apart.
        Assert.Throws<DirectoryNotFoundException>(() => fs.File.ReadAllBytes(Path.Join(root, "nowhere", "x")));
    }
}
