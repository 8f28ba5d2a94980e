namespace Quorvel.Drak.Services.Identity;

/// <summary>
/// A reply that is well-formed JSON but lacks what the operation needs (its "data", an account's token).
/// The reply parse reports it as it reports a JSON error: a parse failure with the redacted reply.
/// </summary>
internal sealed class IdentityReplyException : Exception
{
    internal IdentityReplyException(string message) : base(message)
    {
    }

    internal static IdentityReplyException NoData() => new("Reply has no \"data\".");

    internal static IdentityReplyException Lacks(string member) => new("Reply data lacks \"" + member + "\".");
}
