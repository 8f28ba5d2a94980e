using ServiceFake;

namespace Kit.Tests.Net.EngineWeb;

/// <summary>One fake for a test class; tests use paths of their own.</summary>
public sealed class FakeServerFixture : IDisposable
{
    public FakeServer Server { get; } = FakeServer.Start();

    public void Dispose() => Server.Dispose();
}
