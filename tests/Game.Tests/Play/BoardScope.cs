using Tavrin.Operations;

namespace Game.Tests.Play;

/// <summary>An empty bus and an empty record of the start-up stand-ins for each board test.</summary>
public abstract class BoardScope : BusScope
{
    protected BoardScope() => OperationsRecord.Clear();
}
