using Tavrin.Utilities;

namespace Game.Tests;

/// <summary>Starts and ends a test with an empty game bus.</summary>
public abstract class BusScope : IDisposable
{
    protected BusScope() => MostrelMessenger.ClearRegistrations();

    public void Dispose()
    {
        MostrelMessenger.ClearRegistrations();
        GC.SuppressFinalize(this);
    }
}
