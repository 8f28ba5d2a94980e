/*
 * Keeps units through the generic preferences job store, which gets a key prefix and a
 * TrackJobSerializer, and passes its job-loaded event on as OnTrackEventsLoaded.
 */
using System.Globalization;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Quorvel.Drak.Services.Track;

/// <summary>Tracking units kept in the stored preferences instead of files; a complete alternative store.</summary>
public class PreferencesTrackStorage : PreferencesJobStorage<TrackEventBase>, IBatchedTrackStorage
{
    /// <summary>
    /// A storagePrefix of "a." gives "a.PreferencesTrackStorage-"; null formats as empty text,
    /// leaving the bare name.
    /// </summary>
    public PreferencesTrackStorage(PreferencesBase prefs, TrackCallFactoryBase? trackCallFactory, string? storagePrefix, BatcherSettings batcherSettings)
        : base(prefs, batcherSettings, string.Format(CultureInfo.InvariantCulture, "{0}PreferencesTrackStorage-", storagePrefix), new TrackJobSerializer(trackCallFactory))
    {
        // Subscribed after the base constructor has run, so a job loaded inside that constructor
        // would not be forwarded.
        OnJobLoaded += ForwardLoaded;
    }

    public event EventHandler<TrackEventEventArgs>? OnTrackEventsLoaded;

    private void ForwardLoaded(object? sender, JobEventArgs<TrackEventBase> e)
    {
        if (OnTrackEventsLoaded is { } handlers)
        {
            handlers(sender, new TrackEventEventArgs(e.Job));
        }
    }
}
