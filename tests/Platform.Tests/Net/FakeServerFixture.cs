using ServiceFake;

namespace Platform.Tests.Net;

/// <summary>One fake for a test class; each test clears what the one before left.</summary>
public sealed class FakeServerFixture : IDisposable
{
    public FakeServer Server { get; } = FakeServer.Start();

    public void Dispose() => Server.Dispose();
}
