namespace Tavrin.Utilities;

/// <summary>The screen's current size in pixels.</summary>
public interface IMostrelScreen
{
    int GetWidth();

    int GetHeight();
}
