/*
 * Drives a session from launch to shutdown and lets it survive a process that ends without one.
 * While a session runs, its start, active time, end and id are rewritten to the preferences as a
 * potential end; the next launch reads them and either continues that session or reports it ended.
 * Pause and resume measure their stretches on the monotonic clock, while the reported session
 * dates come from the wall clock and are corrected when it moves. The public entry points check
 * disposal and the started flag, and turn exceptions into a false result. In all paths the old
 * session must be reported before a new one starts, because starting replaces the shared session
 * id.
 */
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;
using Taxonomy = Quorvel.Drak.Services.Track.Taxonomy;

namespace Quorvel.Metrics.Analytics;

// Start, pause, resume, stop and renewal; the session kept in the store across launches; the heartbeat.
public sealed partial class AnalyticsService
{
    /// <summary>
    /// Time stamps are stored as whole Unix seconds, with 0 for unset. This one is written once, on
    /// the first start that finds none, and is not removed with the session keys below.
    /// </summary>
    private const string InstalledTimestampKey = "installed_utc_timestamp";
    private const string PreviousStartKey = "previous_start_utc_timestamp";
    private const string PreviousActiveKey = "previous_active_utc_timestamp";
    private const string PreviousEndKey = "previous_end_utc_timestamp";
    /// <summary>
    /// The id completes the stored session. These four keys are written together by
    /// RecordPotentialEndOfSession and deleted together by RemovePotentialEndOfSesssion.
    /// </summary>
    private const string PreviousSessionIdKey = "previous_session_id";

    public override bool OnAppStarted()
    {
        var checks = default(MultiPreconditions);
        CheckNotDisposed(ref checks, nameof(OnAppStarted));
        checks.False(sharedState is { HasStarted: true }, "OnAppStarted() has been called twice.");
        if (!checks.IsSuccessful)
        {
            return false;
        }

        try
        {
            ChangeState(GameState.StartedApp);
            // Set before the work below because InitializeAppLoadId, at the end of this method,
            // refuses to run unless the service has started.
            sharedState!.HasStarted = true;
            var now = Now;
            mSubSessionStart = now;
            subSessionStartElapsed = Elapsed;
            if (ReadStamp(InstalledTimestampKey) == 0)
            {
                WriteStamp(InstalledTimestampKey, DateTimeToTimestampUtc(now));
                Preferences!.Save();
            }

            // Stays true unless a stored session is taken over. A missing end stamp or a missing
            // id therefore also leads to a new session.
            var newSessionNeeded = true;
            var storedEnd = ReadStamp(PreviousEndKey);
            if (storedEnd != 0)
            {
                // A stamp of 0 comes back as ZeroUtcValue, which the checks below treat as unset.
                var start = TimestampToDateTimeUtc(ReadStamp(PreviousStartKey));
                var active = TimestampToDateTimeUtc(ReadStamp(PreviousActiveKey));
                var end = TimestampToDateTimeUtc(storedEnd);
                var id = Preferences!.GetString(GetPrefsKey(PreviousSessionIdKey), string.Empty);
                if (!string.IsNullOrEmpty(id))
                {
                    // With a 60 s save interval, a stored end of 12:10 read at 12:00 lands here. A
                    // start of 11:50 is then reported as a 600 s session ending at 12:00; a start
                    // of 12:05 is pulled back to 12:00 and gives length 0.
                    if (ClockMovedBack(end, now) && start != ZeroUtcValue && start <= end)
                    {
                        // A stored end ahead of now was written by a clock since set back: it is no real end. The
                        // session ended by now at the latest, and none of its times lies after that.
                        end = now;
                        TrackSessionEnd(false, Earliest(start, end), Earliest(active, end), end, id);
                    }
                    else if (start == ZeroUtcValue || start >= end || end + Settings!.NewSessionAfterInactivityTimeSpan <= now || ClockMovedBack(end, now))
                    {
                        TrackSessionEnd(false, start, active, end, id);
                    }
                    else
                    {
                        // The process ended less than the inactivity limit ago, so the session
                        // carries on under its old start and id, and no start is reported. With a
                        // 30 minute limit, an end at 10:00 is continued at 10:29 but closed at
                        // 10:30.
                        mStartSessionUtc = start;
                        mActiveSessionUtc = active;
                        sharedState.SessionId = id;
                        newSessionNeeded = false;
                    }
                }

                // Not saved here: RecordPotentialEndOfSession(true) below writes the keys anew for
                // the current session and saves them.
                RemovePotentialEndOfSesssion(false);
            }

            if (newSessionNeeded)
            {
                // TrackSessionStart sets the id but not the start time, so the start is set here,
                // before the record below stores both.
                mStartSessionUtc = Now;
                TrackSessionStart(true);
                if (!IsAppReleaseTracked())
                {
                    TrackDrakReleaseVersion();
                    TrackPackageVersions();
                    RecordThatAppReleaseHasBeenTracked();
                }
            }

            // Must follow the choice of session, since it stores the current start and id. Saving
            // at once lets the next launch find the session even if this process is killed.
            RecordPotentialEndOfSession(true);
            CurrentFrameRateLimiter = 1f;
            mLoadTimeAccumulatedInSeconds = Settings!.ColdStartLoadTime;
            telemetry!.BeginProcessing();
            mLastTimeSentFpsUtc = now;
            mLastStartLoadTimeUtc = now;
            mLoadType = LoadType.ColdBoot;
            mAutoTrack = AutoTrack.Create(this);
            hooks!.RaiseAppStarted();
            InitializeAppLoadId("OnAppStarted");
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Closes the session for good. The end is reported with the live dates, then the stored copy
    /// is removed, and after that the started flag and id are cleared.
    /// </summary>
    public override bool OnAppShutdown()
    {
        var checks = default(MultiPreconditions);
        CheckNotDisposed(ref checks, nameof(OnAppShutdown));
        checks.True(sharedState is { HasStarted: true }, "mSharedState.HasStarted");
        if (!checks.IsSuccessful)
        {
            return false;
        }

        try
        {
            InternalHeartBeat(false);
            ChangeState(GameState.ShutDownApp);
            var end = Now;
            mPotentialEndSessionUtc = end;
            KeepSessionBefore(end);
            TrackSessionEnd(true, mStartSessionUtc, mActiveSessionUtc, end, sharedState!.SessionId);
            // Saved at once; otherwise the next launch would find the stored end and continue or
            // report a session that is already closed.
            RemovePotentialEndOfSesssion(true);
            // Has to run before HasStarted is cleared, because RefreshAppLoadId checks that flag.
            RefreshAppLoadId("OnAppShutdown");
            sharedState.HasStarted = false;
            sharedState.SessionId = null;
            mAutoTrack?.Dispose();
            mAutoTrack = null;
            hooks!.RaiseAppShutdown();
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// A call after disposal is reported as a failed precondition; a call before the start just
    /// returns false. OnAppResumed behaves the same way.
    /// </summary>
    public override bool OnAppPaused()
    {
        if (mDisposed)
        {
            Preconditions.False(true, DisposedText + nameof(OnAppPaused) + "()");
            return false;
        }

        return sharedState is { HasStarted: true } && InternalOnAppPaused();
    }

    public override bool OnAppResumed()
    {
        if (mDisposed)
        {
            Preconditions.False(true, DisposedText + nameof(OnAppResumed) + "()");
            return false;
        }

        return sharedState is { HasStarted: true } && InternalOnAppResumed();
    }

    /// <summary>
    /// Ends the current session and starts another at the same instant, so the two leave no gap and
    /// do not overlap. It needs a user authenticated earlier.
    /// </summary>
    public override bool OnRenewSession(bool isOffline)
    {
        var checks = default(MultiPreconditions);
        CheckNotDisposed(ref checks, nameof(OnRenewSession));
        checks.True(sharedState is { HasStarted: true }, "mSharedState.HasStarted");
        checks.True(mAuthenticatedSnid.HasValue, "OnRenewSession() has been called without calling OnUserAuthenticated() first.");
        if (!checks.IsSuccessful)
        {
            return false;
        }

        try
        {
            var end = Now;
            mPotentialEndSessionUtc = end;
            KeepSessionBefore(end);
            TrackSessionEnd(true, mStartSessionUtc, mActiveSessionUtc, end, sharedState!.SessionId);
            mStartSessionUtc = end;
            // Changed after the old session is reported, because TrackSessionEnd reads this flag:
            // the ended session keeps its own online or offline label.
            sharedState.IsOffline = isOffline;
            TrackSessionStart(false);
            mActiveSessionUtc = mStartSessionUtc;
            RecordPotentialEndOfSession(true);
            hooks!.RaiseRenewSession(isOffline);
            RefreshAppLoadId("OnRenewSession");
            InternalHeartBeat(false);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Once a frame in the game: rewrites the stored session end at most once a minute, without a save; allocates nothing.</summary>
    public override bool OnHeartBeat()
    {
        if (mDisposed)
        {
            Preconditions.False(true, DisposedText + nameof(OnHeartBeat) + "()");
            return false;
        }

        if (sharedState is not { HasStarted: true })
        {
            return false;
        }

        try
        {
            InternalHeartBeat(true);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Beats matter for the stored session end (once a minute), open telemetry and the hooks' heartbeat listeners.</summary>
    public override TimeSpan UntilHeartBeatNeeded()
    {
        // MaxValue means no beat is needed, as a beat would be refused in these states.
        if (mDisposed || sharedState is not { HasStarted: true } || Settings is not { } settings)
        {
            return TimeSpan.MaxValue;
        }

        if (hooks is { HasHeartBeatListeners: true })
        {
            return TimeSpan.Zero;
        }

        var now = Now;
        // With a 60 s interval and a stored end of 12:00:00, the wait at 12:00:45 is 15 s. A time
        // that is not UTC cannot be turned into a stamp, so it asks for no beat instead of failing
        // the precondition on each call.
        var untilSave = now.Kind != DateTimeKind.Utc ? TimeSpan.MaxValue
            : StoredEndDue(DateTimeToTimestampUtc(now)) ? TimeSpan.Zero
            : DateTime.UnixEpoch.AddSeconds(storedEndTimestamp + (long)settings.AutoSaveEndSessionAfterTimeSpan.TotalSeconds) - now;
        var untilTelemetry = telemetry?.UntilHeartBeatNeeded() ?? TimeSpan.MaxValue;
        var soonest = untilSave < untilTelemetry ? untilSave : untilTelemetry;
        // Never negative: a deadline already past means a beat is due now.
        return soonest > TimeSpan.Zero ? soonest : TimeSpan.Zero;
    }

    /// <summary>
    /// Pause, resume, renewal and shutdown pass false to refresh the stored end and telemetry
    /// without raising the hook; OnHeartBeat passes true.
    /// </summary>
    private void InternalHeartBeat(bool raiseEvent)
    {
        if (!Preconditions.True(sharedState is { HasStarted: true }, "mSharedState.HasStarted"))
        {
            return;
        }

        if (StoredEndDue(DateTimeToTimestampUtc(Now)))
        {
            RecordPotentialEndOfSession(false);
        }

        telemetry!.OnHeartBeat();
        if (raiseEvent)
        {
            hooks!.RaiseHeartBeat();
        }
    }

    private bool InternalOnAppPaused()
    {
        var checks = default(MultiPreconditions);
        CheckNotDisposed(ref checks, nameof(InternalOnAppPaused));
        checks.True(sharedState is { HasStarted: true }, "mSharedState.HasStarted");
        // A second pause without a resume between is refused, so the foreground stretch is not
        // counted twice.
        if (!checks.IsSuccessful || mAppPaused)
        {
            return false;
        }

        try
        {
            var now = Now;
            // Banks the load time so far. Resume restarts mLastStartLoadTimeUtc, so a load paused
            // after 3 s and resumed a minute later goes on from 3 s, not 63 s.
            if (mLoadType != LoadType.None)
            {
                mLoadTimeAccumulatedInSeconds += (now - mLastStartLoadTimeUtc).TotalSeconds;
            }

            telemetry!.OnAppPaused();
            // Stamps the moment of the pause on both clocks. Resume measures the inactivity from
            // the monotonic one and dates a session that ended here by the other.
            ChangeState(GameState.PausedApp);
            mAppPaused = true;
            // Saved because the process may be killed in the background without a shutdown call;
            // the next launch then works from this end.
            RecordPotentialEndOfSession(true);
            mSubSessionEnd = now;
            subSessionEndElapsed = Elapsed;
            Track!.LogCount("session", StretchSeconds(subSessionEndElapsed - subSessionStartElapsed), new Taxonomy("backgrounded", "background"), sharedState!.SessionId);
            RefreshAppLoadId("OnAppPaused");
            hooks!.RaiseAppPaused();
            Track.SendImmediately();
            InternalHeartBeat(false);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    private bool InternalOnAppResumed()
    {
        var checks = default(MultiPreconditions);
        CheckNotDisposed(ref checks, nameof(InternalOnAppResumed));
        checks.True(sharedState is { HasStarted: true }, "mSharedState.HasStarted");
        // Refused unless a pause came first, since the time away is measured from the stamps that
        // the pause left.
        if (!checks.IsSuccessful || !mAppPaused)
        {
            return false;
        }

        try
        {
            RemovePotentialEndOfSesssion(false);
            var now = Now;
            var elapsed = Elapsed;
            mSubSessionStart = now;
            subSessionStartElapsed = elapsed;
            var away = elapsed - subSessionEndElapsed;
            Track!.LogCount("session", StretchSeconds(away), new Taxonomy("foregrounded", "warm_start"), sharedState!.SessionId);
            // A load that the pause interrupted keeps its type and accumulated seconds; otherwise
            // a new load begins from zero.
            if (mLoadType == LoadType.None)
            {
                mLoadTimeAccumulatedInSeconds = 0;
                mLoadType = LoadType.AfterResume;
            }

            mLastStartLoadTimeUtc = now;
            telemetry!.OnAppResumed();
            // Must be read before ChangeState(ResumedApp) below overwrites lastStateElapsed. The
            // monotonic clock keeps a changed wall clock from ending or prolonging the session.
            // The limit is inclusive: with 30 minutes, exactly 1800 s away starts a new session.
            if (lastStateElapsed + Settings!.NewSessionAfterInactivityTimeSpan <= elapsed)
            {
                // The session ended at the pause, dated by the clock as it stood then.
                TrackSessionEnd(false, mStartSessionUtc, mActiveSessionUtc, mLastStateTimeUtc, sharedState.SessionId);
                mStartSessionUtc = Now;
                TrackSessionStart(false);
            }
            else
            {
                // The session goes on: a clock moved during the pause moves its dates with it, its length stays.
                MoveSessionDates((now - mSubSessionEnd) - away);
            }

            // Writes back the keys removed at the top of the resume, now with the new or moved
            // session dates, and saves them.
            RecordPotentialEndOfSession(true);
            ChangeState(GameState.ResumedApp);
            mAppPaused = false;
            LogVisit();
            LogPlayerActive();
            hooks!.RaiseAppResumed();
            RefreshAppLoadId("OnAppResumed");
            InternalHeartBeat(false);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Makes a new id and puts it in the shared state, replacing the previous one. Callers set
    /// mStartSessionUtc themselves.
    /// </summary>
    private void TrackSessionStart(bool coldStart)
    {
        var id = StringUtil.ToStringInvariant(Guid.NewGuid());
        sharedState!.SessionId = id;
        TrackCompletion.Watch(
            Track!.LogCount("session", 1, new Taxonomy("started", coldStart ? "cold_start" : "warm_start"), id), "LogCount", "session");
    }

    /// <summary>
    /// Sends two reports: a count holding the length in whole seconds, dated at the end, and the
    /// session with its times. An unset start or end, or a start or active time after the end,
    /// drops both. Equal start and end pass with length 0. An unset active time passes the check,
    /// as tick 0 precedes any real end, and is sent as null.
    /// </summary>
    private void TrackSessionEnd(bool normalClose, DateTime start, DateTime active, DateTime end, string? id)
    {
        var checks = default(MultiPreconditions);
        checks.True(start != ZeroUtcValue, "startSessionUtc != ZeroUtcValue");
        checks.True(end != ZeroUtcValue, "endSessionUtc != ZeroUtcValue");
        checks.True(start <= end, "startSessionUtc <= endSessionUtc");
        checks.True(active <= end, "activeSessionUtc <= endSessionUtc");
        if (!checks.IsSuccessful)
        {
            return;
        }

        // The mode is read when the report is made; it is not stored with the session.
        var offline = sharedState!.IsOffline;
        TrackCompletion.Watch(
            Track!.LogCount("session", WholeSeconds(start, end), new Taxonomy("ended", normalClose ? "cold_close" : "background"), id, overrideFromTime: end),
            "LogCount",
            "session");
        TrackCompletion.Watch(
            Track.LogSession(start, end, active == ZeroUtcValue ? null : active, new Taxonomy(offline ? "offline" : "online"), id),
            "LogSession",
            "session");
    }

    // The stored end is a minute or more behind now, or as far ahead of it (the clock was set back).
    private bool StoredEndDue(long nowTimestamp)
    {
        var interval = (long)Settings!.AutoSaveEndSessionAfterTimeSpan.TotalSeconds;
        // With an interval of 60 and a stored end of 1000, this is true from 1060 upwards and from
        // 940 downwards, but not at 1059 or 941. After the stored end is removed it is 0, so any
        // present-day time counts as due.
        return storedEndTimestamp + interval <= nowTimestamp || storedEndTimestamp - interval >= nowTimestamp;
    }

    // Ahead of now by more than the heartbeat's interval: closer than that is the stored end's own lag.
    private bool ClockMovedBack(DateTime storedEnd, DateTime now) => storedEnd - Settings!.AutoSaveEndSessionAfterTimeSpan > now;

    /// <summary>
    /// Stores the session as if it ended now. The dates are clamped first, so the stored start and
    /// active time are not after the stored end. The field storedEndTimestamp must get the same
    /// value as the key, because the heartbeat compares against the field alone.
    /// </summary>
    private void RecordPotentialEndOfSession(bool save)
    {
        mPotentialEndSessionUtc = Now;
        KeepSessionBefore(mPotentialEndSessionUtc);
        var end = DateTimeToTimestampUtc(mPotentialEndSessionUtc);
        WriteStamp(PreviousStartKey, DateTimeToTimestampUtc(mStartSessionUtc));
        WriteStamp(PreviousActiveKey, DateTimeToTimestampUtc(mActiveSessionUtc));
        WriteStamp(PreviousEndKey, end);
        Preferences!.SetString(GetPrefsKey(PreviousSessionIdKey), sharedState!.SessionId);
        storedEndTimestamp = end;
        if (save)
        {
            Preferences.Save();
        }
    }

    private void RemovePotentialEndOfSesssion(bool save)
    {
        var preferences = Preferences!;
        preferences.DeleteKey(GetPrefsKey(PreviousStartKey));
        preferences.DeleteKey(GetPrefsKey(PreviousActiveKey));
        preferences.DeleteKey(GetPrefsKey(PreviousEndKey));
        preferences.DeleteKey(GetPrefsKey(PreviousSessionIdKey));
        // Kept in step with the deleted key, so a heartbeat that comes before the next record
        // writes the session again.
        storedEndTimestamp = 0;
        if (save)
        {
            preferences.Save();
        }
    }

    /// <summary>
    /// Used on start, whereas RefreshAppLoadId serves pause, resume, renewal and shutdown. Both
    /// need the service started and a tracking service present, and return false otherwise.
    /// </summary>
    private bool InitializeAppLoadId(string action)
    {
        var checks = default(MultiPreconditions);
        CheckNotDisposed(ref checks, nameof(InitializeAppLoadId));
        checks.True(sharedState is { HasStarted: true }, "mSharedState.HasStarted");
        checks.NotNull(Track, "mSharedState.TrackService");
        if (!checks.IsSuccessful)
        {
            return false;
        }

        Track!.InitializeAppLoadId(action, true);
        return true;
    }

    private bool RefreshAppLoadId(string action)
    {
        var checks = default(MultiPreconditions);
        CheckNotDisposed(ref checks, nameof(RefreshAppLoadId));
        checks.True(sharedState is { HasStarted: true }, "mSharedState.HasStarted");
        checks.NotNull(Track, "mSharedState.TrackService");
        if (!checks.IsSuccessful)
        {
            return false;
        }

        Track!.RefreshAppLoadId(action, true);
        return true;
    }

    // A clock set back past the session's start would leave a session that ends before it began, which is never
    // reported: the session then counts from now on.
    private void KeepSessionBefore(DateTime now)
    {
        if (mStartSessionUtc > now)
        {
            mStartSessionUtc = now;
        }

        // An unset active time is tick 0, never later than now, and so stays unset.
        if (mActiveSessionUtc > now)
        {
            mActiveSessionUtc = now;
        }
    }

    /// <summary>
    /// Takes how far the wall clock moved beyond the real time away. If it goes from 12:00 to 13:05
    /// while 5 minutes pass on the monotonic clock, the jump is 60 minutes and a start of 11:50
    /// becomes 12:50, keeping the session's length.
    /// </summary>
    private void MoveSessionDates(TimeSpan clockJump)
    {
        // Duration() drops the sign, so jumps in either direction count; a difference under a
        // second is ignored.
        if (clockJump.Duration() < TimeSpan.FromSeconds(1))
        {
            return;
        }

        // Unset dates are left alone: moved forward they would look set, and moved back from tick
        // 0 they would throw.
        if (mStartSessionUtc != ZeroUtcValue)
        {
            mStartSessionUtc += clockJump;
        }

        if (mActiveSessionUtc != ZeroUtcValue)
        {
            mActiveSessionUtc += clockJump;
        }
    }

    private static DateTime Earliest(DateTime time, DateTime bound) => time > bound ? bound : time;

    /// <summary>
    /// The cast drops the fraction, so 59.9 s gives 59. TrackSessionEnd has already made sure that
    /// the range does not run backwards.
    /// </summary>
    private static long WholeSeconds(DateTime from, DateTime to) => (long)(to - from).TotalSeconds;

    // A stretch between two readings of the monotonic clock, in whole seconds.
    private static long StretchSeconds(TimeSpan stretch) => Math.Max(0, (long)stretch.TotalSeconds);
}
