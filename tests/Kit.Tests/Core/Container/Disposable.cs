namespace Kit.Tests.Core.Container;

/// <summary>Writes its name to a shared log when disposed, optionally throwing afterwards.</summary>
public sealed class Disposable(string name, List<string> log, bool throws = false) : IDisposable
{
    public void Dispose()
    {
        log.Add(name);
        if (throws)
        {
            throw new InvalidOperationException(name);
        }
    }
}
