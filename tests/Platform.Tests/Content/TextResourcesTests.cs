/*
 * Points the process-wide resource root at a temporary folder and checks which paths load text and
 * which give null. The constructor builds the files and moves the root; Dispose puts the old root
 * back before the folder is deleted. Tests in this collection therefore must not run side by side.
 */
using Platform.Content;
using Platform.Tests.Storage;

namespace Platform.Tests.Content;

[Collection(nameof(TextResourcesCollection))]
public sealed class TextResourcesTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the root from before the
    /// test moved it.
    /// </summary>
    private readonly string previousRoot = TextResources.Root;

    public TextResourcesTests()
    {
        var resources = Directory.CreateDirectory(folder.File("Resources")).FullName;
        Directory.CreateDirectory(Path.Combine(resources, "Seeds"));
        File.WriteAllText(Path.Combine(resources, "buildConfig.txt"), "version=1");
        File.WriteAllText(Path.Combine(resources, "Seeds", "01.txt"), "7\n8");
        // This file really exists one level above the root, so a null for "../secret" means the
        // path was refused, not merely missing.
        File.WriteAllText(folder.File("secret.txt"), "outside");
        TextResources.Root = resources + Path.DirectorySeparatorChar;
    }

    public void Dispose()
    {
        TextResources.Root = previousRoot;
        folder.Dispose();
    }

    [Theory]
    [InlineData("buildConfig", "version=1")]
    [InlineData("buildConfig.txt", "version=1")]
    [InlineData("Seeds/01", "7\n8")]
    [InlineData("missing", null)]
    [InlineData("../secret", null)]
    [InlineData("/etc/hostname", null)]
    [InlineData("bad\0name", null)]
    [InlineData("", null)]
    public void Loads_shipped_text_and_nothing_outside_the_folder(string path, string? expected)
    {
        Assert.Equal(expected, TextResources.Load(path));
    }
}
