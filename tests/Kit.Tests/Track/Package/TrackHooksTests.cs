/*
 * Checks the hooks through which tracking announces its events, the provider that stores the
 * install time, and the shared unknown error. Hooks call their subscribers one by one and, once
 * disposed, only log a message. The provider works on a preferences store, which an in-memory one
 * replaces here, so each case starts from a known state.
 */
using Kit.Tests.Core;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Package;

/// <summary>The tracking hooks and the transparency provider.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class TrackHooksTests
{
    [Fact]
    public void A_throwing_subscriber_reaches_neither_the_raiser_nor_the_later_subscribers()
    {
        var hooks = new TrackHooks();
        var heard = new List<string>();
        hooks.TrackCallsGenerated += (_, e) => heard.Add("first " + e.TrackType);
        // This handler sits between two that record, so "last" is heard only if its exception is
        // caught per subscriber. The second raise shows that the fault does not stop later events
        // either.
        hooks.TrackCallsGenerated += (_, _) => throw new InvalidOperationException("subscriber fault");
        hooks.TrackCallsGenerated += (_, e) => heard.Add("last " + e.Count);

        hooks.RaiseTrackCallsGenerated("count", 2);
        hooks.RaiseTrackCallsGenerated("visit", 1);

        Assert.Equal(["first count", "last 2", "first visit", "last 1"], heard);
    }

    [Fact]
    public void Disposed_hooks_raise_nothing_and_say_so()
    {
        var hooks = new TrackHooks();
        var raised = 0;
        hooks.AppLoadIdInitialized += (_, _) => raised++;
        hooks.AppLoadIdRefreshed += (_, _) => raised++;
        hooks.Dispose();
        // The log opens after Dispose, so it holds only the messages of the two refused raises.
        using var log = new PreconditionLog();

        hooks.RaiseAppLoadIdInitialized(1);
        hooks.RaiseAppLoadIdRefreshed(2);

        Assert.Equal(0, raised);
        Assert.Equal(
            ["TrackHooks was already disposed when calling RaiseAppLoadIdInitialized()", "TrackHooks was already disposed when calling RaiseAppLoadIdRefreshed()"],
            log.Messages);
    }

    [Fact]
    public void The_install_time_stamp_is_written_at_the_first_start_only_and_never_in_server_mode()
    {
        var prefs = new InMemoryPreferences();
        // A time stored earlier stands for a previous start; the provider must read it and not
        // overwrite it.
        prefs.SetLong(TrackAppTransparencyProvider.PREFS_INSTALL_APP_LOAD_TIMESTAMP_SECS, 12345);

        var again = new TrackAppTransparencyProvider(prefs, new Support.TrackDevice(), false);
        Assert.Equal(12345, again.FirstColdStartInstallTimestamp);

        var fresh = new InMemoryPreferences();
        var before = TimeUtil.CurrentTimestamp();
        var first = new TrackAppTransparencyProvider(fresh, new Support.TrackDevice(), false);
        // The clock is not pinned here, so the stamp may lie up to five seconds after the time
        // read before construction.
        Assert.InRange(fresh.GetLong(TrackAppTransparencyProvider.PREFS_INSTALL_APP_LOAD_TIMESTAMP_SECS, 0), before, before + 5);
        Assert.Equal(first.FirstColdStartInstallTimestamp, fresh.GetLong(TrackAppTransparencyProvider.PREFS_INSTALL_APP_LOAD_TIMESTAMP_SECS, 0));

        var server = new InMemoryPreferences();
        using var log = new PreconditionLog();
        _ = new TrackAppTransparencyProvider(server, new Support.TrackDevice(), true);
        // Server mode reports initializeForServer and leaves the store without the key.
        Assert.False(server.HasKey(TrackAppTransparencyProvider.PREFS_INSTALL_APP_LOAD_TIMESTAMP_SECS));
        Assert.Contains("initializeForServer", log.Messages);
        Assert.Equal("notDetermined", TrackAppTransparencyProvider.GetAuthStatus());
    }

    [Fact]
    public void The_shared_unknown_error_cannot_be_changed()
    {
        using var log = new PreconditionLog();
        var shared = TrackEventError.UnknownTrackEventError;

        // The shared instance refuses each setter with one report, three in all. If a write got
        // through, every user of the shared error would see it.
        shared.ErrorCode = 5;
        shared.ErrorMsg = "changed";
        shared.EventHasBeenLogged = true;

        Assert.Same(shared, TrackEventError.UnknownTrackEventError);
        Assert.Equal((-1, "unknown error", false), (shared.ErrorCode, shared.ErrorMsg, shared.EventHasBeenLogged));
        Assert.Equal(3, log.Reported.Count);
        // An ordinary instance still accepts changes, so the lock belongs to the shared object and
        // not to the type.
        var own = new TrackEventError { ErrorCode = 5 };
        Assert.Equal(5, own.ErrorCode);
    }
}
