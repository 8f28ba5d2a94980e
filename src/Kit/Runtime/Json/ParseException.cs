namespace Quorvel.Core.JsonUtil;

/// <summary>A syntax error of the pull reader, with where it happened and the token being read.</summary>
public sealed class ParseException : Exception
{
    public ParseException(string message, TextLocation location, string lastToken) : base(message)
    {
        Location = location;
        LastToken = lastToken;
    }

    public TextLocation Location { get; }

    public string LastToken { get; }
}
