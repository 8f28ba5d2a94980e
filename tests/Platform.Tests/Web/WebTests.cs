using Platform.Hosting;
using Platform.Web;

namespace Platform.Tests.Web;

// The opener and the clipboard are process-wide, and refusals are read from the log.
[Collection(nameof(ProcessWideCollection))]
public sealed class WebTests : IDisposable
{
    private readonly IUrlOpener shippedOpener = SystemBrowser.Opener;
    private readonly IClipboard shippedClipboard = ShareSheet.Clipboard;
    private readonly FakeOpener opener = new();
    private readonly List<string> log = [];
    private readonly LogCapture capture;

    public WebTests()
    {
        capture = new LogCapture(log);
        SystemBrowser.Opener = opener;
    }

    public void Dispose()
    {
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
        Assert.Contains(log, m => m.StartsWith($"Refused to open '{url}'", StringComparison.Ordinal));
    }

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
        Assert.Equal(roots, host.Scene.RootList.Count);
        Assert.Single(host.Backend.LastFrame.Commands.ToArray(), c => c.Text == "Copied to the clipboard");
    }

    private sealed class FakeOpener : IUrlOpener
    {
        public List<string> Opened { get; } = [];

        public bool Open(Uri url)
        {
            Opened.Add(url.AbsoluteUri);
            return true;
        }
    }
}
