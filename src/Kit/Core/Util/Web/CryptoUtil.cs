using System.Security.Cryptography;

namespace Quorvel.Core.Util;

public static class CryptoUtil
{
    /// <summary>The 32-byte HMAC of <paramref name="data"/> under <paramref name="key"/> with SHA-256.</summary>
    public static byte[] ComputeHMACSHA256Hash(byte[] key, byte[] data)
        => HMACSHA256.HashData(key, data);

    /// <summary>The 20-byte SHA-1 digest; kept for wire formats that still ask for it, not for security.</summary>
    public static byte[] ComputeSHA1Hash(byte[] data)
        => SHA1.HashData(data);
}
