namespace Quorvel.Drak.Services.Track;

/// <summary>The base of every argument raised on the tracking hooks.</summary>
public abstract class HooksBaseEventArgs : EventArgs
{
}
