namespace Quorvel.Drak.Services.Identity;

/// <summary>How the service verifies an address: "code" or "link".</summary>
public enum VerificationMethod
{
    Code = 0,
    Link = 1,
}
