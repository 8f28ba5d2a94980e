/*
 * Pins CryptoUtil's SHA-1 and HMAC-SHA256 digests to known byte results, compared as lower-case
 * hex, and shows that null input raises ArgumentNullException.
 */
using System.Text;
using Quorvel.Core.Util;

namespace Kit.Tests.Core.Util.Web;

public class CryptoUtilTests
{
    [Fact]
    public void Digests_match_the_published_test_vectors()
    {
        var sha1 = CryptoUtil.ComputeSHA1Hash(Encoding.ASCII.GetBytes("abc"));
        // The key goes first and the data second; swapping them would still run but give another
        // digest.
        var hmac = CryptoUtil.ComputeHMACSHA256Hash(Encoding.ASCII.GetBytes("Jefe"), Encoding.ASCII.GetBytes("what do ya want for nothing?"));

        Assert.Equal("a9993e364706816aba3e25717850c26c9cd0d89d", Convert.ToHexStringLower(sha1));
        Assert.Equal("5bdcc146bf60754e6a042426089575c75a003f089d2739839dec58b964ec3843", Convert.ToHexStringLower(hmac));
    }

    [Fact]
    public void Missing_key_or_data_passes_the_error_on()
    {
        Assert.Throws<ArgumentNullException>(() => CryptoUtil.ComputeHMACSHA256Hash(null!, []));
        Assert.Throws<ArgumentNullException>(() => CryptoUtil.ComputeSHA1Hash(null!));
    }
}
