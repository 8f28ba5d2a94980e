/*
 * Exercises opening web links and sharing text without starting a browser or touching the desktop
 * clipboard. The constructor puts a recording opener and a log capture in place of the
 * process-wide ones, and Dispose puts the shipped services back. The tests then call SystemBrowser
 * or ShareSheet and judge the outcome by the addresses the opener received, the captured log
 * lines, the clipboard text and the commands in the last frame drawn. A headless host has to be
 * stepped after a call before its frame can show the notice.
 */
using Platform.Hosting;
using Platform.Web;

namespace Platform.Tests.Web;

// The opener and the clipboard are process-wide, and refusals are read from the log.
[Collection(nameof(ProcessWideCollection))]
public sealed class WebTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these two hold the services as they
    /// were before the swap. xUnit builds a new instance for each test case, which also starts
    /// every case with an empty opener and log.
    /// </summary>
    private readonly IUrlOpener shippedOpener = SystemBrowser.Opener;
    private readonly IClipboard shippedClipboard = ShareSheet.Clipboard;
    private readonly FakeOpener opener = new();
    private readonly List<string> log = [];
    private readonly LogCapture capture;

    /// <summary>
    /// The clipboard is not replaced here: a test that shares text or makes the opener fail must
    /// install its own MemoryClipboard first.
    /// </summary>
    public WebTests()
    {
        capture = new LogCapture(log);
        SystemBrowser.Opener = opener;
    }

    public void Dispose()
    {
        // Runs after a failed test too, which is why tests may assign the static opener and
        // clipboard without restoring them.
        SystemBrowser.Opener = shippedOpener;
        ShareSheet.Clipboard = shippedClipboard;
        capture.Dispose();
    }

    [Theory]
    [InlineData("https://example.com/terms", "https://example.com/terms")]
    [InlineData("http://example.com/a b?q=1", "http://example.com/a%20b?q=1")]
    [InlineData("  HTTPS://Example.com/privacy ", "https://example.com/privacy")]
    public void Web_links_reach_the_opener_as_one_escaped_address(string url, string expected)
    {
        Assert.True(SystemBrowser.OpenUrl(url));

        // Comparing the whole list also proves that the opener was called exactly once.
        Assert.Equal([expected], opener.Opened);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("--help")]
    [InlineData("example.com")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("https://")]
    public void Anything_but_an_http_or_https_link_is_refused_and_logged(string? url)
    {
        Assert.False(SystemBrowser.OpenUrl(url));

        Assert.Empty(opener.Opened);
        // A null interpolates as nothing, so the null and empty rows both look for "Refused to
        // open ''".
        Assert.Contains(log, m => m.StartsWith($"Refused to open '{url}'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("ftp://privacy.example.com/portal/#/app/a/player/42?playerPin=314159", "ftp://privacy.example.com/portal/#/app/a/player/42?playerPin=***")]
    [InlineData("portal/#/app/a/player/42/ccpa?playerPin=314159&lang=en", "portal/#/app/a/player/42/ccpa?playerPin=***&lang=en")]
    [InlineData("x:?token=abc&secret=def&page=2", "x:?token=***&secret=***&page=2")]
    public void A_refused_address_is_logged_with_its_credentials_masked(string url, string logged)
    {
        Assert.False(SystemBrowser.OpenUrl(url));

        // Single fails on a second refusal line as well as on none, so an unmasked duplicate
        // cannot slip by.
        var line = Assert.Single(log, m => m.StartsWith("Refused to open", StringComparison.Ordinal));
        Assert.Equal($"Refused to open '{logged}': only http and https links are opened.", line);
        Assert.DoesNotContain("314159", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Masking works value by value: page=2 and #top survive, a query inside the fragment is
    /// covered, and ';' ends a value just as '&amp;' does.
    /// </summary>
    [Theory]
    [InlineData("https://privacy.example.com/portal/#/app/a/player/42?playerPin=314159", "https://privacy.example.com/portal/#/app/a/player/42?playerPin=***")]
    [InlineData("https://example.com/terms?page=2#top", "https://example.com/terms?page=2#top")]
    [InlineData("https://example.com/a?apiKey=k1;pin=2", "https://example.com/a?apiKey=***;pin=***")]
    public void Addresses_for_the_log_keep_everything_but_credential_values(string url, string logged) =>
        Assert.Equal(logged, AddressRedaction.ForLog(url));

    [Fact]
    public void Sharing_copies_the_text_and_says_so_on_screen_for_a_while()
    {
        var clipboard = new MemoryClipboard();
        ShareSheet.Clipboard = clipboard;
        var host = new HeadlessHost();

        Assert.True(ShareSheet.ShareText("Play with me: https://example.com/app", "Tavrin", host.Scene));
        host.Step();

        Assert.Equal("Play with me: https://example.com/app", clipboard.Text);
        Assert.Contains(host.Backend.LastFrame.Commands.ToArray(), c => c.Text == "Copied to the clipboard");
        host.Advance(ShareNotice.ShowSeconds + 0.1);
        Assert.DoesNotContain(host.Backend.LastFrame.Commands.ToArray(), c => c.Text == "Copied to the clipboard");

        // Sharing again shows the same notice again rather than adding another.
        var roots = host.Scene.RootList.Count;
        Assert.True(ShareSheet.ShareText("again", "Tavrin", host.Scene));
        host.Step();
        // The count was taken after the first notice had gone from view, so a notice that left the
        // root list on expiry and rejoined it would fail here too.
        Assert.Equal(roots, host.Scene.RootList.Count);
        Assert.Single(host.Backend.LastFrame.Commands.ToArray(), c => c.Text == "Copied to the clipboard");
    }

    [Theory]
    [InlineData("https://example.com/download", null, "No browser could be opened: the address is on the clipboard", "https://example.com/download")]
    [InlineData("https://privacy.example.com/portal/#/app/a/player/42?playerPin=314159", null, "No browser could be opened", null)]
    [InlineData("https://privacy.example.com/portal/#/app/a/player/42?playerPin=314159", "Ask our customer service", "Ask our customer service", null)]
    public void Without_a_program_to_open_links_the_player_is_told_and_gets_the_address_unless_it_carries_a_credential(
        string url, string? insteadOfAddress, string notice, string? copied)
    {
        // A new, empty folder gives the real desktop opener no program to find, so the failure
        // path runs whatever is installed on the machine.
        var nowhere = Directory.CreateTempSubdirectory("tavrin-no-opener-");
        try
        {
            SystemBrowser.Opener = new DesktopUrlOpener(nowhere.FullName);
            var clipboard = new MemoryClipboard();
            ShareSheet.Clipboard = clipboard;
            var host = new HeadlessHost();

            Assert.False(SystemBrowser.OpenUrl(url, insteadOfAddress));
            host.Step();

            // A null here means nothing was copied. This check separates the second row from the
            // first, whose longer notice begins with the same words.
            Assert.Equal(copied, clipboard.Text);
            // A long line is drawn wrapped, a command per line.
            Assert.Contains(notice, Shown(host), StringComparison.Ordinal);
            Assert.DoesNotContain("314159", Shown(host) + string.Join("\n", log), StringComparison.Ordinal);
            host.Advance(SystemBrowser.NoticeSeconds - 1);
            Assert.Contains(notice, Shown(host), StringComparison.Ordinal);
        }
        finally
        {
            nowhere.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(360)]
    [InlineData(400)]
    [InlineData(1280)]
    public void The_notice_stays_inside_a_narrow_window_and_across_a_resize(int width)
    {
        ShareSheet.Clipboard = new MemoryClipboard();
        var host = new HeadlessHost(1280, 720);
        ShareSheet.ShareText("text", "Tavrin", host.Scene);
        host.Step();
        // The notice is already laid out for 1280 when the width changes, so it has to be laid out
        // again to fit.
        host.Resize(width, 740);
        host.Step();

        var box = host.Backend.LastFrame.Commands.ToArray().Single(c => c.Kind == Platform.Drawing.DrawKind.RoundedRectangle);
        Assert.True(box.Position.X >= 0 && box.Position.X + box.Size.X <= width, $"the notice spans {box.Position.X} to {box.Position.X + box.Size.X} in a window {width} wide");
        // The least width is 328 in a window of 360, 368 in one of 400, and 420 in one of 1280.
        Assert.True(box.Size.X >= Math.Min(420, width - 32), $"the notice is only {box.Size.X} wide");
    }

    /// <summary>
    /// Joining with spaces turns a wrapped notice back into one searchable sentence; OfType drops
    /// the commands that carry no text.
    /// </summary>
    private static string Shown(HeadlessHost host) =>
        string.Join(" ", host.Backend.LastFrame.Commands.ToArray().Select(static c => c.Text).OfType<string>());

    private sealed class FakeOpener : IUrlOpener
    {
        public List<string> Opened { get; } = [];

        /// <summary>
        /// Returning true keeps OpenUrl on its success path. AbsoluteUri is the escaped form, so a
        /// space is recorded as %20.
        /// </summary>
        public bool Open(Uri url)
        {
            Opened.Add(url.AbsoluteUri);
            return true;
        }
    }
}
