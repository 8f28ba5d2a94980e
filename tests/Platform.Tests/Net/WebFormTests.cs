/*
 * Checks the bytes and the content type that a form produces from its fields.
 */
using System.Text;
using Platform.Net;

namespace Platform.Tests.Net;

public sealed class WebFormTests
{
    [Fact]
    public void Fields_are_url_encoded_in_order_in_utf8_with_their_content_type()
    {
        var form = new WebForm();
        form.AddField("name", "Ann Lee");
        form.AddField("note", "a&b=c/é");
        // A null value keeps its field, sent as "empty=" with nothing after the sign.
        form.AddField("empty", null);

        // A space becomes "+", and é becomes its two UTF-8 bytes, %C3%A9.
        Assert.Equal("name=Ann+Lee&note=a%26b%3Dc%2F%C3%A9&empty=", Encoding.UTF8.GetString(form.Data));
        Assert.Equal("application/x-www-form-urlencoded", form.Headers["Content-Type"]);
    }
}
