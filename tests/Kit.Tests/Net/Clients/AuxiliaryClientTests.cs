/*
 * Checks two sources of requests that need no network. The no-op client ends each send with
 * NoInternet, and the manual request ends only when the test sets its outcome. Ended.Of gives the
 * result of a finished send.
 */
using System.Text;
using Quorvel.Core.Net;

namespace Kit.Tests.Net.Clients;

public sealed class AuxiliaryClientTests
{
    [Fact]
    public void Every_request_of_the_no_op_client_ends_with_no_internet_and_its_events()
    {
        using var client = new WebClientNoOp();
        var heard = new List<string>();
        client.OnRequestStarted += (_, _) => heard.Add("started");
        client.OnError += (_, args) => heard.Add("error " + args.Result!.ErrorValue.ErrorType);
        client.OnSuccess += (_, _) => heard.Add("success");

        var result = Ended.Of(client.CreateRequest(WebMethod.Get, "https://api.example.test/", null)!.Send());

        Assert.Equal(WebError.NoInternet, result.ErrorValue.ErrorType);
        Assert.Equal("WebClientNoOp always returning WebError.NoInternet", result.ErrorInfo!.Message);
        Assert.True(result.IsRetryable);
        // The order counts: the start is announced before the error, and success is never raised.
        Assert.Equal(["started", "error NoInternet"], heard);
    }

    [Fact]
    public void The_no_op_form_post_carries_the_fields_as_written_with_the_form_type()
    {
        using var client = new WebClientNoOp();

        // The request is only created and never sent, so its body and header must be set from the
        // beginning.
        var request = client.CreateRequest("https://api.example.test/form", new Dictionary<string, string> { ["a"] = "1 2", ["b"] = "x&y" })!;

        Assert.Equal(WebMethod.Post, request.Method);
        Assert.Equal("a=1 2&b=x&y", Encoding.UTF8.GetString(request.Bytes!));
        Assert.Equal("application/x-www-form-urlencoded", request.Headers["Content-Type"]);
    }

    [Fact]
    public void A_manual_request_ends_when_its_outcome_is_set_before_or_after_sending()
    {
        var early = new WebRequestManual { Url = "https://a.test/" };
        // An outcome set before sending is kept, so Send returns a task that has already
        // completed.
        early.SetSuccess(new BasicWebResponse(200, "early", null, null));
        var late = new WebRequestManual { Url = "https://a.test/" };
        var heard = new List<string>();
        late.OnError += (_, _) => heard.Add("error");

        var earlySent = early.Send();
        var lateSent = late.Send();
        Assert.True(earlySent.IsCompletedSuccessfully);
        Assert.False(lateSent.IsCompleted);
        Assert.Equal(0f, late.Progress);
        // This ends the open task, raises OnError once and moves the progress from 0 to 1, since
        // progress counts an error as an end too.
        late.SetError(WebError.Timeout, "late");

        Assert.Equal("early", Ended.Of(earlySent).Response!.Text);
        Assert.Equal(WebError.Timeout, Ended.Of(lateSent).ErrorValue.ErrorType);
        Assert.True(Ended.Of(lateSent).IsRetryable);
        Assert.Equal(["error"], heard);
        Assert.Equal(1f, late.Progress);
        Assert.True(late.HasSent());
    }
}
