namespace Quorvel.Drak.Services.Identity;

/// <summary>Which identity service deployment the client's paths lead to; separate from the service client's environment.</summary>
public enum ServiceEnvironment
{
    Production = 0,
    Staging = 1,
    Staging2 = 2,
    Staging3 = 3,
}
