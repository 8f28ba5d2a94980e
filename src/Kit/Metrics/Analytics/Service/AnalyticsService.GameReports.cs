/*
 * Receives the game's own announcements and passes them on as tracking calls and hook events. Most
 * methods give Report their checks and their work; OnCrash and LogEvent do their own checking, the
 * first because a crash may come before the start, the second because it answers with a result
 * task. OnStopInteractive and OnStartInteractive share the load-time fields: a stop opens a
 * measurement if none is running, and the next accepted start closes and reports it. Parameter and
 * the notification helpers at the end shape the arguments for the tracker.
 */
using System.Globalization;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Track;
using Quorvel.Metrics.Analytics.Adapters;
using Taxonomy = Quorvel.Drak.Services.Track.Taxonomy;

namespace Quorvel.Metrics.Analytics;

// The game-facing reports: language, loading, crashes, levels, tutorials, registrations, counts, game
// actions, notifications and typed events. Each raises its hook and runs the heartbeat once accepted;
// a sampler's no skips only the tracking call.
public sealed partial class AnalyticsService
{
    /// <summary>
    /// One completed task serves all refusals, so refusing an event allocates no new result.
    /// </summary>
    private static readonly Task<Result<TrackEventError>> RefusedEventTask = Task.FromResult(Result<TrackEventError>.Error(
        TrackEventError.UnknownTrackEventError, "Precondition Failed.", new ErrorInfo<TrackEventDroppedCause>(TrackEventDroppedCause.PreconditionFailed)));

    public override bool OnSetGameLanguage(string? inGameLanguage) => OnSetGameLanguage(inGameLanguage, string.Empty);

    public override bool OnSetGameLanguage(string? inGameLanguage, string? localeType) =>
        Report(nameof(OnSetGameLanguage), (ref MultiPreconditions checks) => checks.False(string.IsNullOrEmpty(inGameLanguage), "OnSetGameLanguage() has been called with an empty or null inGameLocale."), () =>
        {
            if (sampler!.ShouldTrackGameLanguage())
            {
                Track!.LogLanguage(inGameLanguage, null, null, new Taxonomy("game_locale"), true);
                // A missing locale type counts as "game_ui_lang". Any other text goes unchanged
                // into the count, but the typed event below knows only two values and files it
                // under GameboardLang.
                var phylum = string.IsNullOrEmpty(localeType) ? "game_ui_lang" : localeType;
                Track.LogCount("locale", 1, new Taxonomy(inGameLanguage, phylum));
                LogEvent(new YelmTrackGameLocale
                {
                    Kingdom = inGameLanguage,
                    Phylum = phylum == "game_ui_lang" ? YelmTrackGameLocale.EPhylum.GameUiLang : YelmTrackGameLocale.EPhylum.GameboardLang,
                }.ToTrackEvent());
            }

            // Listeners get the language but not the locale type.
            hooks!.RaiseSetGameLanguage(inGameLanguage);
        });

    public override bool OnStartInteractive(string? userData)
    {
        // A second start without a stop is ignored, unless a resume came between.
        if (mIsAppInteractive && mLastState != GameState.ResumedApp && !mDisposed)
        {
            return false;
        }

        return Report(nameof(OnStartInteractive), null, () =>
        {
            // Comes before the hook, which passes on sharedState.CurrentUserData and not the
            // argument itself.
            SetUserData(userData);
            // A load type other than None means a load is being timed, and becoming interactive
            // ends it.
            if (mLoadType != LoadType.None)
            {
                var now = Now;
                // Adds the last stretch to what was gathered before: 3 s already held and 2.5 s
                // since the last start make 5.5 s.
                mLoadTimeAccumulatedInSeconds += (now - mLastStartLoadTimeUtc).TotalSeconds;
                // The default covers AfterStopInteractive, the type OnStopInteractive sets.
                var category = mLoadType switch
                {
                    LoadType.ColdBoot => "cold_boot",
                    LoadType.AfterResume => "after_resume",
                    _ => "phase_transition",
                };
                if (sharedState!.LogServiceFacade is { } facade)
                {
                    var builder = new LogLoadTimeBuilder();
                    sharedState.FillBuilder(builder);
                    builder.Category = category;
                    builder.LoadTime = mLoadTimeAccumulatedInSeconds;
                    facade.LogLoadTime(builder);
                }
                else
                {
                    // The count takes whole seconds, with halves going to the even neighbour: 5.5
                    // becomes 6 and 4.5 becomes 4. The facade above gets the fraction as well.
                    Track!.LogCount(
                        "performance",
                        (long)Math.Round(mLoadTimeAccumulatedInSeconds, MidpointRounding.ToEven),
                        new Taxonomy("load_time", "load_screen", "total_time", category, Settings!.AppVersion),
                        userData);
                }

                // Both fields return to their idle values, so another start without a new load
                // reports no load time.
                mLoadTimeAccumulatedInSeconds = -1;
                mLoadType = LoadType.None;
            }

            ChangeState(GameState.StartedInteractive);
            // Must be tested before the flag is set below. OnStopInteractive does not clear the
            // flag, so a stop followed by a start keeps the earlier active-session time.
            if (!mAfterStartInteractive)
            {
                mActiveSessionUtc = Now;
            }

            mAfterStartInteractive = true;
            mIsAppInteractive = true;
            LogVisit();
            hooks!.RaiseStartInteractive(sharedState!.CurrentUserData);
            RefreshAppLoadId("OnStartInteractive");
        });
    }

    /// <summary>
    /// Refused unless the app is interactive, so a second stop in a row returns false.
    /// </summary>
    public override bool OnStopInteractive() =>
        Report(nameof(OnStopInteractive), (ref MultiPreconditions checks) => checks.True(mIsAppInteractive, "OnStopInteractive() has been called, but OnStartInteractive() was not called."), () =>
        {
            // A measurement already running keeps its type, start time and gathered seconds;
            // otherwise a new one begins from zero now.
            if (mLoadType == LoadType.None)
            {
                mLoadTimeAccumulatedInSeconds = 0;
                mLastStartLoadTimeUtc = Now;
                mLoadType = LoadType.AfterStopInteractive;
            }

            ChangeState(GameState.StoppedInteractive);
            // Lets the next OnStartInteractive past its guard against repeated starts.
            mIsAppInteractive = false;
            hooks!.RaiseStopInteractive();
            RefreshAppLoadId("OnStopInteractive");
        });

    /// <summary>
    /// Needs a service that is not disposed and has a shared state, but not one that has started.
    /// It therefore can't use Report, which would refuse crashes before the start.
    /// </summary>
    public override bool OnCrash(string? crashInfo)
    {
        var checks = default(MultiPreconditions);
        CheckNotDisposed(ref checks, nameof(OnCrash));
        if (!checks.IsSuccessful || sharedState is null)
        {
            return false;
        }

        try
        {
            // Null or empty text is replaced once here, so the tracker and the hook both see
            // "None".
            var info = string.IsNullOrEmpty(crashInfo) ? "None" : crashInfo;
            // Without a recorded session start the duration is 0 and not the time since the zero
            // date.
            var duration = mStartSessionUtc == ZeroUtcValue ? 0 : (Now - mStartSessionUtc).TotalSeconds;
            if (sharedState.LogServiceFacade is { } facade)
            {
                var builder = new LogCrashBuilder();
                sharedState.FillBuilder(builder);
                builder.CrashInfo = info;
                builder.SessionDuration = duration;
                builder.Category = "crash";
                facade.LogCrash(builder);
            }
            else
            {
                Track!.LogCount("crash", (long)duration, new Taxonomy("error", genus: Settings!.AppVersion), info);
            }

            RecordPotentialEndOfSession(true);
            // Read once before the hook runs, so the refresh and the heartbeat follow the same
            // answer even if a listener changes the state.
            var started = sharedState.HasStarted;
            if (started)
            {
                RefreshAppLoadId("OnCrash");
            }

            hooks!.RaiseCrash(info);
            if (started)
            {
                InternalHeartBeat(false);
            }

            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public override bool OnLevelUp(string? level) =>
        Report(nameof(OnLevelUp), (ref MultiPreconditions checks) => checks.False(string.IsNullOrEmpty(level), "OnLevelUp() has been called with an empty or null level."), () =>
        {
            if (sampler!.ShouldTrackLevelUp())
            {
                // "12" is logged as 12, while a level that is no whole number, such as "boss", is
                // logged as -1. The hook gets the text as given.
                Track!.LogLevel(int.TryParse(level, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) ? number : -1);
            }

            hooks!.RaiseLevelUp(level);
        });

    public override bool OnFtueCompleted() =>
        Report(nameof(OnFtueCompleted), null, () =>
        {
            if (sampler!.ShouldTrackFtueCompleted())
            {
                Track!.LogCount("game_actions", 1, null, "FTUEComplete");
            }

            hooks!.RaiseFtueCompleted();
        });

    /// <summary>
    /// The name is not checked, so null or empty text goes on to the sampler, the taxonomy and the
    /// hook.
    /// </summary>
    public override bool OnTutorialCompleted(string? tutorialName) =>
        Report(nameof(OnTutorialCompleted), null, () =>
        {
            if (sampler!.ShouldTrackTutorialCompleted(tutorialName))
            {
                Track!.LogCount("game_actions", 1, new Taxonomy(tutorialName), "TutorialComplete");
            }

            hooks!.RaiseTutorialCompleted(tutorialName);
        });

    /// <summary>
    /// Doesn't ask the sampler: each accepted registration is tracked.
    /// </summary>
    public override bool OnUserRegistered(Snid snid) =>
        Report(nameof(OnUserRegistered), null, () =>
        {
            Track!.LogCount("game_actions", 1, new Taxonomy(snid.ToString()), "Registration");
            hooks!.RaiseUserRegistered(snid);
        });

    public override bool Count(string? counter, int value, params string?[]? parameters)
    {
        // A caller can pass null for the whole params array; from here on it is an empty one.
        var given = parameters ?? [];
        return Report(nameof(Count), (ref MultiPreconditions checks) => checks.False(string.IsNullOrEmpty(counter), "Count() has been called with an empty or null counter."), () =>
        {
            if (sampler!.ShouldTrackCount(counter, given))
            {
                // The first five parameters fill the taxonomy, trimmed and with blanks as null.
                // The sampler and the hook get the array whole and untrimmed.
                Track!.LogCount(
                    counter, value, new Taxonomy(Parameter(given, 0), Parameter(given, 1), Parameter(given, 2), Parameter(given, 3), Parameter(given, 4)),
                    sharedState!.SessionId);
            }

            hooks!.RaiseCountPerformed(counter, value, given);
        });
    }

    public override bool OnGameAction(string? gameAction, int value, params string?[]? parameters)
    {
        var given = parameters ?? [];
        return Report(nameof(OnGameAction), (ref MultiPreconditions checks) => checks.False(string.IsNullOrEmpty(gameAction), "OnGameAction() has been called with an empty or null gameAction."), () =>
        {
            if (sampler!.ShouldTrackGameAction(gameAction, given))
            {
                // The action takes the first taxonomy level, which leaves room for four parameters
                // where Count has five.
                Track!.LogCount(
                    "game_actions", value, new Taxonomy(gameAction, Parameter(given, 0), Parameter(given, 1), Parameter(given, 2), Parameter(given, 3)),
                    sharedState!.SessionId);
            }

            hooks!.RaiseGameAction(gameAction, value, given);
        });
    }

    public override bool OnLocalNotificationScheduled(string? templateName, string? notificationId, DateTime utcDeliveryTime) =>
        Report(
            nameof(OnLocalNotificationScheduled),
            (ref MultiPreconditions checks) =>
            {
                CheckNotification(ref checks, nameof(OnLocalNotificationScheduled), templateName, notificationId);
                // Comparing DateTime values ignores their Kind, so a local time could pass as
                // being in the future; the Kind is tested separately for that reason.
                checks.True(utcDeliveryTime > Now && utcDeliveryTime.Kind == DateTimeKind.Utc, "OnLocalNotificationScheduled() has been called with a deliveryTime not in the future or not UTC.");
            },
            () =>
            {
                if (sampler!.ShouldTrackLocalNotification(templateName))
                {
                    // The planned delivery time goes along as overrideFromTime; the cancel call
                    // below sends none.
                    Track!.LogMessage(
                        Recipients(), "local_notif", overrideFromTime: utcDeliveryTime, overrideTaxonomy: NotificationTaxonomy(templateName, notificationId),
                        status: "c:scheduled");
                }

                hooks!.RaiseLocalNotificationScheduled(templateName, notificationId, utcDeliveryTime);
            });

    public override bool OnLocalNotificationCanceled(string? templateName, string? notificationId) =>
        Report(
            nameof(OnLocalNotificationCanceled),
            (ref MultiPreconditions checks) => CheckNotification(ref checks, nameof(OnLocalNotificationCanceled), templateName, notificationId),
            () =>
            {
                // Scheduling, cancelling and clicking put the same question to the sampler, with
                // the template name alone.
                if (sampler!.ShouldTrackLocalNotification(templateName))
                {
                    Track!.LogMessage(Recipients(), "local_notif", overrideTaxonomy: NotificationTaxonomy(templateName, notificationId), status: "d:canceled");
                }

                hooks!.RaiseLocalNotificationCanceled(templateName, notificationId);
            });

    public override bool OnLocalNotificationClicked(string? templateName, string? notificationId) =>
        Report(
            nameof(OnLocalNotificationClicked),
            (ref MultiPreconditions checks) => CheckNotification(ref checks, nameof(OnLocalNotificationClicked), templateName, notificationId),
            () =>
            {
                if (sampler!.ShouldTrackLocalNotification(templateName))
                {
                    // A click goes through its own tracking call, which names the channel and
                    // click type but no recipients.
                    Track!.LogMessageClick(overrideChannel: "local_notif", clickType1: "click", overrideTaxonomy: NotificationTaxonomy(templateName, notificationId));
                }

                hooks!.RaiseLocalNotificationClicked(templateName, notificationId);
            });

    public override bool OnPushNotificationClicked(string? sendKey) =>
        Report(nameof(OnPushNotificationClicked), (ref MultiPreconditions checks) => checks.False(string.IsNullOrEmpty(sendKey), "OnPushNotificationClicked() has been called with an empty or null sendKey."), () =>
        {
            if (sampler!.ShouldTrackPushNotification())
            {
                // The send key alone identifies the push message here; there is no template or
                // notification id to build a taxonomy from.
                Track!.LogMessageClickSendKey(sendKey, "click");
            }

            hooks!.RaisePushNotificationClicked(sendKey);
        });

    /// <summary>
    /// Also used by the economy, language and frame-time reports, which drop the returned task. It
    /// doesn't require a started service, and a refusal comes back as an error result, not an
    /// exception.
    /// </summary>
    public override Task<Result<TrackEventError>> LogEvent(TrackEventBase? trackEvent)
    {
        try
        {
            var checks = default(MultiPreconditions);
            if (mDisposed)
            {
                checks.False(true, DisposedText + nameof(LogEvent));
            }

            checks.NotNull(trackEvent, "trackEvent");
            // NotNull records the failure but does not stop the method, so this test keeps IsValid
            // from being read on null.
            if (trackEvent is not null)
            {
                checks.True(trackEvent.IsValid, "trackEvent.IsValid");
            }

            // A missing tracker gives the same answer as a failed check.
            if (!checks.IsSuccessful || Track is not { } track)
            {
                return RefusedEventTask;
            }

            // Returned without awaiting, so the catch below sees only what is thrown before the
            // task exists; a later failure stays inside the task.
            return track.LogEvent(trackEvent);
        }
        catch (Exception e)
        {
            return Task.FromResult(Result<TrackEventError>.Error(
                TrackEventError.UnknownTrackEventError, e.Message, new ErrorInfo<TrackEventDroppedCause>(TrackEventDroppedCause.Canceled)));
        }
    }

    /// <summary>
    /// The frame of every game report: not disposed, started, then the report's own checks, all evaluated;
    /// the work; the heartbeat. Any exception makes it false.
    /// </summary>
    private bool Report(string operation, CheckAction? ownChecks, Action work)
    {
        // Handed on by reference so that failures from the helper and the report's own checks
        // gather in this one value.
        var checks = default(MultiPreconditions);
        CheckNotDisposed(ref checks, operation);
        checks.True(sharedState is { HasStarted: true }, "mSharedState.HasStarted");
        // Runs even when the checks above have failed, and stands before the try. A check must
        // therefore not throw, nor count on a started service.
        ownChecks?.Invoke(ref checks);
        if (!checks.IsSuccessful)
        {
            return false;
        }

        try
        {
            // If the work throws, the heartbeat is skipped and the caller gets false, but tracking
            // calls made before that point are not undone.
            work();
            InternalHeartBeat(false);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// A delegate of its own because Action&lt;T&gt; cannot pass its argument by reference;
    /// failures recorded in a copy could be lost to Report.
    /// </summary>
    private delegate void CheckAction(ref MultiPreconditions checks);

    /// <summary>
    /// One check covers both texts, so the message doesn't tell which of them was missing.
    /// </summary>
    private static void CheckNotification(ref MultiPreconditions checks, string operation, string? templateName, string? notificationId) =>
        checks.False(
            string.IsNullOrEmpty(templateName) || string.IsNullOrEmpty(notificationId),
            operation + "() has been called with an empty or null templateName or notificationId.");

    /// <summary>
    /// Joins both texts in the family level, so template "daily" with id "42" gives "daily|42".
    /// </summary>
    private static Taxonomy NotificationTaxonomy(string? templateName, string? notificationId) =>
        new("game_client", family: templateName + "|" + notificationId);

    /// <summary>
    /// Gives an empty array, never null, when the client, its session or the id is missing.
    /// </summary>
    private Yelmid[] Recipients() => serviceClient?.Session?.Yelmid is { } yelmid ? [yelmid] : [];

    /// <summary>Parameter i trimmed; absent when missing, null or blank.</summary>
    private static string? Parameter(string?[] parameters, int index)
    {
        // The index is tested first, so asking for level 3 of a two-part path gives null instead
        // of throwing.
        if (index >= parameters.Length || parameters[index] is not { } text)
        {
            return null;
        }

        // " gems " becomes "gems" and a text of blanks becomes null, so the tracker sees one form
        // of absence.
        var trimmed = text.Trim();
        return trimmed.Length > 0 ? trimmed : null;
    }
}
