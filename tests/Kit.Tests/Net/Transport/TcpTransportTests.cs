/*
 * Runs the TCP transport against a local fake HTTP server and checks that failures come back as
 * results rather than exceptions. The main path connects, writes a raw request and reads until the
 * peer ends the stream; the others cover a refused port, a read without a connection and calls
 * after disposal. The last test resolves localhost through the DNS resolver without a transport.
 */
using System.Text;
using Quorvel.Core.Net;
using ServiceFake;

namespace Kit.Tests.Net.Transport;

public sealed class TcpTransportTests : IClassFixture<FakeServerFixture>
{
    private readonly FakeServer fake;

    public TcpTransportTests(FakeServerFixture fixture)
    {
        fake = fixture.Server;
    }

    [Fact]
    public async Task A_connection_writes_a_request_and_reads_the_reply()
    {
        fake.Route("GET", "/tcp", FakeReply.Text(200, "raw"));
        using var transport = new TcpTransportFactory().CreateTransport();

        var connected = await transport.Connect("127.0.0.1", fake.Port);
        // The Connection: close header asks the server to end the stream after its reply, and the
        // read loop below depends on that end to stop.
        var written = await transport.Write(Encoding.ASCII.GetBytes("GET /tcp HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        var buffer = new byte[4096];
        var text = new StringBuilder();
        TransportReadResult read;
        // A reply may arrive in several pieces, so text is gathered until a successful read
        // returns 0 bytes; a failed read stops the test at once with its error text.
        do
        {
            read = await transport.Read(buffer, 0, buffer.Length);
            Assert.True(read.IsSuccessful, read.ToString());
            text.Append(Encoding.ASCII.GetString(buffer, 0, read.BytesRead));
        }
        while (read.BytesRead > 0);

        Assert.True(connected.IsSuccessful, connected.ToString());
        Assert.True(written.IsSuccessful, written.ToString());
        Assert.StartsWith("HTTP/1.1 200", text.ToString(), StringComparison.Ordinal);
        Assert.EndsWith("raw", text.ToString(), StringComparison.Ordinal);
        // Connected is still true here, although the last read already met the end of the stream.
        Assert.True(transport.Connected);
    }

    [Fact]
    public async Task A_refused_connection_is_an_error_naming_host_and_port()
    {
        var port = new Uri(FakeServer.RefusedUrl()).Port;
        using var transport = new TcpTransportFactory().CreateTransport();

        var connected = await transport.Connect("127.0.0.1", port);

        Assert.False(connected.IsSuccessful);
        Assert.Equal($"Error connecting to 127.0.0.1:{port}", connected.ErrorInfo!.Message);
        Assert.NotNull(connected.ErrorInfo.Exception);
    }

    [Fact]
    public async Task Reading_before_connecting_is_an_error_not_a_throw()
    {
        using var transport = new TcpTransportFactory().CreateTransport();

        var read = await transport.Read(new byte[4], 0, 4);

        Assert.False(read.IsSuccessful);
        Assert.Equal("Exception occured attempting to read.", read.ErrorInfo!.Message);
    }

    [Fact]
    public async Task A_disposed_transport_answers_every_operation_with_its_error()
    {
        var transport = new TcpTransportFactory().CreateTransport();
        // Disposed by hand before use, because the calls below must find the transport already
        // disposed.
        transport.Dispose();

        // The same disposal message is expected from all three, so disposal has to be noticed
        // before the missing connection, which would give Read another message.
        var results = new[] { await transport.Connect("127.0.0.1", 1), await transport.Read(new byte[1], 0, 1), await transport.Write([1]) };

        Assert.All(results, r => Assert.Equal("TcpTransport is disposed", r.ErrorInfo!.Message));
        Assert.False(transport.Connected);
        Assert.True(transport.IsDisposed);
    }

    [Fact]
    public async Task The_resolver_finds_loopback()
    {
        var addresses = await new DnsResolver().GetHostAddressesAsync("localhost");

        Assert.Contains(addresses, System.Net.IPAddress.IsLoopback);
    }
}
