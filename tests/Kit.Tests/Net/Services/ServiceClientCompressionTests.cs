/*
 * Checks when the service client gzips a request body: from MinimumCompressionLength bytes
 * upwards, and then just if that makes it smaller. Two tests send through a ServiceRig and inspect
 * what the fake server recorded, while the last calls ChooseBody on plain bytes. The fixture
 * shares one server across the class, so the constructor clears it before each test.
 */
using System.Text;
using Kit.Tests.Core;
using Quorvel.Core.Net;
using Quorvel.Drak.Services.Common;
using ServiceFake;

namespace Kit.Tests.Net.Services;

[Collection(ProcessWideStateCollection.Name)]
public sealed class ServiceClientCompressionTests : IClassFixture<FakeServerFixture>
{
    private readonly FakeServer fake;

    public ServiceClientCompressionTests(FakeServerFixture fixture)
    {
        fake = fixture.Server;
        fake.ClearRequests();
        fake.Default(FakeReply.Envelope());
    }

    // A JSON text of exactly this many UTF-8 bytes that gzip shrinks well.
    private static string Compressible(int bytes)
    {
        // The text around the padding takes 10 bytes, 8 before and 2 after, so the length asked
        // for must be at least 10.
        var text = "{\"pad\":\"" + new string('a', bytes - 10) + "\"}";
        Assert.Equal(bytes, Encoding.UTF8.GetByteCount(text));
        return text;
    }

    [Theory]
    [InlineData(511, false)]
    [InlineData(512, true)]
    [InlineData(4096, true)]
    public void Bodies_from_the_threshold_are_gzipped(int bytes, bool gzipped)
    {
        using var rig = new ServiceRig(fake);
        var text = Compressible(bytes);
        var result = rig.Await(rig.Client.RequestString("/gzip/" + bytes, WebMethod.Post, text));
        Assert.True(result.IsSuccessful, result.ToString());

        var seen = fake.Requests[^1];
        Assert.Equal(gzipped, seen.WasGzipped);
        Assert.Equal(gzipped ? "gzip" : null, seen.Header("Content-Encoding"));
        // BodyText is the content after unzipping, whereas RawBody below is what went over the
        // wire.
        Assert.Equal(text, seen.BodyText);
        Assert.Equal(gzipped, seen.RawBody.Length < bytes);
    }

    [Fact]
    public void Without_a_threshold_nothing_is_compressed()
    {
        using var rig = new ServiceRig(fake, settings => settings.MinimumCompressionLength = null);
        rig.Await(rig.Client.RequestString("/gzip/never", WebMethod.Post, Compressible(8000)));
        Assert.False(fake.Requests[^1].WasGzipped);
    }

    [Fact]
    public void Random_bytes_stay_raw_because_gzip_would_grow_them()
    {
        // No text is random enough for gzip to lose on it, so the choice is checked on the bytes themselves.
        var random = new byte[512];
        // A fixed seed gives the same bytes on every run.
        new Random(21).NextBytes(random);
        // Returning the same array shows that the input was not even copied.
        Assert.Same(random, ServiceClient.ChooseBody(random, 512, out var randomCompressed));
        Assert.False(randomCompressed);

        var compressible = Encoding.UTF8.GetBytes(Compressible(512));
        var gzipped = ServiceClient.ChooseBody(compressible, 512, out var compressed);
        Assert.True(compressed);
        Assert.True(gzipped.Length < compressible.Length);
        // Every gzip stream begins with these two bytes.
        Assert.Equal([0x1f, 0x8b], gzipped[..2]);
        // 512 bytes are one short of a threshold of 513, and a null threshold turns compression
        // off.
        Assert.Same(compressible, ServiceClient.ChooseBody(compressible, 513, out _));
        Assert.Same(compressible, ServiceClient.ChooseBody(compressible, null, out _));
    }
}
