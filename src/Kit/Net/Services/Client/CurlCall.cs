using System.Text;
using Quorvel.Core.Net;

namespace Quorvel.Drak.Services.Common;

public partial class ServiceClient
{
    /// <summary>
    /// A command line that replays a request, for pasting into a POSIX shell (on every host: no quoting of
    /// cmd.exe keeps every text inert). Secrets are redacted; every value is single-quoted so nothing in it can
    /// end the quote and run as a command.
    /// </summary>
    public readonly struct CurlCall
    {
        private readonly WebRequestBase request;
        private readonly string? bodyText;
        private readonly bool includeProgramName;

        public CurlCall(WebRequestBase request, string? bodyText, bool includeProgramName)
        {
            ArgumentNullException.ThrowIfNull(request);
            this.request = request;
            this.bodyText = bodyText;
            this.includeProgramName = includeProgramName;
        }

        public override string ToString()
        {
            var line = new StringBuilder();
            if (includeProgramName)
            {
                line.Append("curl ");
            }

            line.Append("-i -X ").Append(request.Method.ToWireName());
            foreach (var (name, value) in request.Headers)
            {
                line.Append(" -H ").Append(Quote(name + ":" + LoggableText.HeaderValue(name, value)));
            }

            if (bodyText is not null)
            {
                line.Append(" -d ").Append(Quote(LoggableText.Body(bodyText)!));
            }

            return line.Append(' ').Append(Quote(request.Url ?? string.Empty)).ToString();
        }

        // A single quote cannot be escaped inside single quotes, so it closes the quote, adds an escaped quote
        // and opens again ('\''). Nothing else is special between single quotes.
        private static string Quote(string value) => "'" + value.Replace("'", "'\\''", StringComparison.Ordinal) + "'";
    }
}
