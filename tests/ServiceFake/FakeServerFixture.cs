namespace ServiceFake;

/// <summary>One fake for a test class (an xunit class fixture); each test uses paths of its own or clears what the one before left.</summary>
public sealed class FakeServerFixture : IDisposable
{
    public FakeServer Server { get; } = FakeServer.Start();

    public void Dispose() => Server.Dispose();
}
