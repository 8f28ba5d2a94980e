namespace Tavrin.Utilities;

public static partial class MostrelMessenger
{
    /// <summary>A broadcast's argument types do not match the registered handlers.</summary>
    public sealed class BroadcastException(string message) : Exception(message);
}
