/*
 * Puts a file or damaged contents where the recording library wants to keep its own, and checks
 * that calls still work and that the trouble is logged. Each test catches log messages in a list
 * through LogCapture, which is disposed when the test ends, and works in a temporary folder of its
 * own.
 */
using Platform.Attribution;
using Platform.Tests.Storage;

namespace Platform.Tests.Attribution;

/// <summary>A disk that refuses the stand-in's files costs the game nothing but one warning.</summary>
[Collection(nameof(ProcessWideCollection))]
public sealed class AttributionFailureTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void An_unwritable_log_is_warned_about_once_and_the_calls_go_on()
    {
        var messages = new List<string>();
        using var capture = new LogCapture(messages);
        // A plain file takes the path given as the library's folder, so the log cannot be created
        // beneath it.
        File.WriteAllText(folder.File("taken"), "a file where the folder should be");
        var library = new RecordingAttributionLibrary(folder.File("taken"));

        library.Start();
        // Flushing after each call forces two separate write attempts; a single flush could not
        // show that the second failure stays quiet.
        library.Log.Flush();
        library.SendEvent("e", null);
        library.Log.Flush();

        Assert.Equal(2, library.Calls.Count);
        Assert.Single(messages, message => message.StartsWith("Attribution call log: could not write", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_install_id_is_replaced_and_logged()
    {
        var messages = new List<string>();
        using var capture = new LogCapture(messages);
        File.WriteAllText(folder.File(RecordingAttributionLibrary.InstallIdFileName), "garbage\0\0");

        var id = new RecordingAttributionLibrary(folder.Path).GetInstallId();

        Assert.True(RecordingAttributionLibrary.IsInstallId(id), id);
        Assert.Equal(id, File.ReadAllText(folder.File(RecordingAttributionLibrary.InstallIdFileName)));
        Assert.Contains(messages, message => message.Contains("is not one; a new one is made", StringComparison.Ordinal));
    }
}
