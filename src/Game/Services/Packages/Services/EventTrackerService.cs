using Quorvel.Drak.Services.Track;

namespace Tavrin.Scripts.Packages.Services;

/// <summary>The game's count sender: one count call to the kit's tracking service per catalogue operation.</summary>
public class EventTrackerService
{
    private readonly TrackServiceBase trackService;

    public EventTrackerService(TrackServiceBase trackService)
    {
        this.trackService = trackService ?? throw new ArgumentNullException(nameof(trackService));
    }

    /// <summary>Queues the count; the tracking service takes it over from here and its result is not looked at.</summary>
    public virtual void Track(string counter, long? value, Taxonomy taxonomy, string? attribute) =>
        _ = trackService.LogCount(counter, value, taxonomy, attribute);
}
