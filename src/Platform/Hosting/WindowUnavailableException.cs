namespace Platform.Hosting;

/// <summary>The desktop window could not be opened (no display, no usable GL driver); the message says why, for the user.</summary>
public sealed class WindowUnavailableException : InvalidOperationException
{
    public WindowUnavailableException(string message)
        : base(message)
    {
    }
}
