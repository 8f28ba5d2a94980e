namespace Tavrin.Utilities;

public static partial class MostrelMessenger
{
    /// <summary>A handler of another type than the registered ones was added or removed.</summary>
    public sealed class ListenerException(string message) : Exception(message);
}
