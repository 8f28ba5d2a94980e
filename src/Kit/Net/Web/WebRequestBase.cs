using System.Globalization;
using System.Text;

namespace Quorvel.Core.Net;

/// <summary>
/// One HTTP request of the kit, sent at most once. Its text form is the same for every kind of
/// request and never shows a secret (see <see cref="LoggableText"/>).
/// </summary>
public abstract class WebRequestBase : IDisposable
{
    public abstract event EventHandler<WebRequestEventArgs>? OnRequestStarted;

    public abstract event EventHandler<WebRequestEventArgs>? OnError;

    public abstract event EventHandler<WebRequestEventArgs>? OnSuccess;

    public abstract string? Url { get; set; }

    public abstract WebMethod Method { get; set; }

    /// <summary>Request headers, empty when the request is made.</summary>
    public abstract IDictionary<string, string> Headers { get; }

    /// <summary>The form fields of a form post; none otherwise.</summary>
    public IDictionary<string, string>? Parameters { get; set; }

    /// <summary>Time since the request was sent.</summary>
    public abstract TimeSpan AgeTimeSpan { get; }

    /// <summary>Total time-out across every attempt; zero means none.</summary>
    public abstract TimeSpan TimeoutTimeSpan { get; set; }

    /// <summary>Longest time without progress; zero means no stall check.</summary>
    public abstract TimeSpan ProgressTimeoutTimeSpan { get; set; }

    public abstract byte[]? Bytes { get; set; }

    /// <summary>The body as UTF-8 text; null without a body.</summary>
    public virtual string? Text
    {
        get => Bytes is null ? null : Encoding.UTF8.GetString(Bytes);
        set => Bytes = value is null ? null : Encoding.UTF8.GetBytes(value);
    }

    public abstract bool HoldCompletion { get; set; }

    public abstract float Progress { get; }

    public abstract float UploadProgress { get; }

    /// <summary>Sends the request; the task always completes with a result, failures included.</summary>
    public abstract Task<WebResult> Send();

    public abstract bool HasSent();

    public virtual void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    public sealed override string ToString()
    {
        var text = new StringBuilder();
        var bytes = Bytes;
        if (bytes is { Length: > 0 } && FindHeader("Content-Encoding") is not null)
        {
            var encoded = Convert.ToBase64String(LoggableText.EncodedBody(bytes));
            text.Append(CultureInfo.InvariantCulture, $"{Method} {Url}  Encoded Payload: {encoded}\n");
        }
        else if (bytes is { Length: > 0 })
        {
            text.Append(CultureInfo.InvariantCulture, $"{Method} {Url}  Payload: {LoggableText.Body(Text)}\n");
        }
        else
        {
            text.Append(CultureInfo.InvariantCulture, $"{Method} {Url}\n");
        }

        foreach (var (name, value) in Headers)
        {
            text.Append(CultureInfo.InvariantCulture, $"request.header: {name} = {LoggableText.HeaderValue(name, value)}\n");
        }

        return text.ToString();
    }

    protected abstract void Dispose(bool disposing);

    private string? FindHeader(string name)
    {
        foreach (var (key, value) in Headers)
        {
            if (string.Equals(key, name, StringComparison.OrdinalIgnoreCase))
            {
                return value;
            }
        }

        return null;
    }
}
