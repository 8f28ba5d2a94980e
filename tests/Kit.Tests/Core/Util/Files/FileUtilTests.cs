/*
 * Runs the file helpers against a real temporary folder holding two files at the top and one in
 * "sub". The constructor builds that tree before each test and Dispose removes it afterwards.
 * RecurseFiles hands each matching path to a callback and reports failures through its result
 * instead of throwing.
 */
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util.Files;

public sealed class FileUtilTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests that run in parallel out of each other's folders.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "kit-recurse-" + Guid.NewGuid().ToString("N"));

    public FileUtilTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "sub"));
        FileUtil.WriteAllBytes(Path.Combine(root, "sub", "deep.txt"), [1]);
        FileUtil.WriteAllBytes(Path.Combine(root, "top.txt"), [2]);
        FileUtil.WriteAllBytes(Path.Combine(root, "top.bin"), [3]);
    }

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void RecurseFiles_reports_a_folders_files_before_its_subfolders_and_filters_by_pattern()
    {
        var seen = new List<string>();

        var result = FileUtil.RecurseFiles(root, @"\.txt$", seen.Add);

        Assert.True(result.IsSuccessful);
        // Order matters: "top.txt" comes before "sub/deep.txt", and "top.bin" fails the pattern.
        Assert.Equal(new[] { Path.Combine(root, "top.txt"), Path.Combine(root, "sub", "deep.txt") }, seen);
        Assert.Equal(new byte[] { 3 }, FileUtil.ReadAllBytes(Path.Combine(root, "top.bin")));
    }

    [Fact]
    public void RecurseFiles_turns_a_throwing_action_into_an_error_result_after_one_call()
    {
        var calls = 0;

        // A null pattern lets all three files through, so a count of 2 proves the walk ended at
        // the throw.
        var result = FileUtil.RecurseFiles(root, null, _ =>
        {
            if (++calls == 2)
            {
                throw new InvalidOperationException("second");
            }
        });

        Assert.False(result.IsSuccessful);
        Assert.Equal("Could not recurse files.", result.ErrorValue);
        Assert.Equal("second", result.ErrorInfo!.Exception!.Message);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void RecurseFiles_of_a_missing_folder_is_an_error_result()
    {
        var result = FileUtil.RecurseFiles(Path.Combine(root, "missing"), null, _ => { });

        Assert.IsType<DirectoryNotFoundException>(result.ErrorInfo!.Exception);
    }
}
