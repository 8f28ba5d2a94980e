using System.Net;

namespace Quorvel.Core.Net;

/// <summary>Name resolution, on a pool thread.</summary>
public interface IDnsResolver
{
    Task<IPAddress[]> GetHostAddressesAsync(string host);
}
