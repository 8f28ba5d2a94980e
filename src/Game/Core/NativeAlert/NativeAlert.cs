namespace Tavrin.Scripts.Utilities;

/// <summary>A platform alert with two buttons. Neither Android nor the desktop build has one: nothing shows and no response follows.</summary>
public static class NativeAlert
{
    /// <summary>True for the accept button. Field-like events swap their handler list atomically, so subscribing is safe from any thread.</summary>
    public static event Action<bool>? Response;

    public static void ShowAlert(string title, string message, string accept, string reject)
    {
    }

    public static void InitializeDelegate()
    {
    }

    // Kept so the event has a raiser once a platform with a native alert is added.
    internal static void Respond(bool accepted) => Response?.Invoke(accepted);
}
