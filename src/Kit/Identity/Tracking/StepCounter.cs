using System.Globalization;
using Quorvel.Drak.Services.Track;

namespace Quorvel.Authentication;

/// <summary>
/// One reporter's counts: each goes to tracking with the reporter's running step number, which starts at 1
/// and is never reset. Tracking never changes what a sign-in step does, so a failing tracker is ignored.
/// </summary>
internal sealed class StepCounter(TrackServiceBase? trackService)
{
    private long next = 1;

    internal static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    internal void Count(string counter, Taxonomy taxonomy)
    {
        var value = next++;
        if (trackService is null)
        {
            return;
        }

        try
        {
            _ = trackService.LogCount(counter, value, taxonomy);
        }
        catch (Exception e)
        {
            global::Platform.Diagnostics.EngineLog.Exception("Sign-in step tracking", e);
        }
    }
}
