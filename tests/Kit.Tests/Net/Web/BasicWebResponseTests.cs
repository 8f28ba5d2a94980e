/*
 * Checks how a web response exposes its headers and bytes and how it prints itself. The
 * constructor takes status, text, bytes and headers, with null allowed for the last three.
 * Printing depends on the content type: images are shown as hexadecimal bytes, up to a limit, and
 * other replies as text.
 */
using System.Text;
using Quorvel.Core.Net;

namespace Kit.Tests.Net.Web;

public class BasicWebResponseTests
{
    [Theory]
    [InlineData("ERROR-CATEGORY")]
    [InlineData("error-category")]
    [InlineData("Error-Category")]
    public void Header_names_match_without_regard_to_case(string name)
    {
        var response = new BasicWebResponse(403, null, null, new Dictionary<string, string> { ["Error-CATEGORY"] = "pbr.auth.Expired" });
        Assert.Equal("pbr.auth.Expired", response.GetHeader(name));
        // A header that was not sent yields null, not an exception or an empty string.
        Assert.Null(response.GetHeader("ERROR-MESSAGE"));
        Assert.True(response.Headers.ContainsKey("Error-CATEGORY"));
    }

    [Fact]
    public void Bytes_default_to_the_texts_utf8()
    {
        var response = new BasicWebResponse(200, "héllo", null, null);
        Assert.Equal(Encoding.UTF8.GetBytes("héllo"), response.Bytes);
        // Two reads must give the same array, so the encoded text is kept rather than encoded
        // again on each access.
        Assert.Same(response.Bytes, response.Bytes);
        Assert.Null(new BasicWebResponse(204, null, null, null).Bytes);
        var raw = new byte[] { 1, 2 };
        Assert.Same(raw, new BasicWebResponse(200, "other", raw, null).Bytes);
        Assert.Empty(new BasicWebResponse(200, null, null, null).Headers);
    }

    /// <summary>
    /// With 0 bytes the count line is still printed but the Bytes line is left out.
    /// </summary>
    [Theory]
    [InlineData(3, "response.BytesCount = 3\nresponse.Bytes = [00-01-02]\n")]
    [InlineData(0, "response.BytesCount = 0\n")]
    public void Images_print_their_bytes(int count, string expected)
    {
        var bytes = Enumerable.Range(0, count).Select(i => (byte)i).ToArray();
        var response = new BasicWebResponse(200, null, bytes, new Dictionary<string, string> { ["content-type"] = "IMAGE/png" });
        Assert.Equal("response.Status = 200\nresponse.header: content-type = IMAGE/png\n" + expected, response.ToString());
    }

    [Fact]
    public void Long_images_print_the_first_512_bytes()
    {
        var bytes = Enumerable.Repeat((byte)0xAB, 600).ToArray();
        var text = new BasicWebResponse(200, null, bytes, new Dictionary<string, string> { ["Content-Type"] = "image/jpeg" }).ToString();
        Assert.Contains("response.BytesCount = 600\n", text);
        Assert.EndsWith("-AB . . . ]\n", text);
        // Takes what stands between the opening bracket and the first space, which is hex pairs
        // joined by dashes; 512 pieces mean 512 bytes printed out of 600, while the count line
        // still says 600.
        Assert.Equal(512, text.Split('[')[1].Split(' ')[0].Split('-').Length);
    }

    [Fact]
    public void Other_replies_print_their_text()
    {
        Assert.Equal("response.Status = 404\nresponse.Text = not here\n", new BasicWebResponse(404, "not here", null, null).ToString());
    }
}
