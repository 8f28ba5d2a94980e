/*
 * Resolves names through the platform's Dns class, started from Task.Run to spare the calling
 * thread.
 */
using System.Net;

namespace Quorvel.Core.Net;

public class DnsResolver : IDnsResolver
{
    public Task<IPAddress[]> GetHostAddressesAsync(string host) => Task.Run(() => Dns.GetHostAddressesAsync(host));
}
