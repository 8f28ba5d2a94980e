/*
 * Runs the sign-in step of the analytics service and holds the reports it sends.
 * OnUserAuthenticated checks its preconditions, stores the network id, sends the reports, then
 * raises the hook and runs a heartbeat. Repeats are held back in two ways: stamps and a mark in
 * the preferences last across runs, while fields such as the last visit time and the sku flag live
 * in memory. Preferences are written from success callbacks, whereas the memory fields are set
 * without waiting for a result.
 */
using System.Globalization;
using Quorvel.Core.ErrorHandling;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Track;
using Taxonomy = Quorvel.Drak.Services.Track.Taxonomy;

namespace Quorvel.Metrics.Analytics;

// The reports made once per process at the first sign-in, in this order: install (and the player-auth
// event), visit, device language, demographic, sku, notification state, device identifiers and screen.
public sealed partial class AnalyticsService
{
    private const string InstalledKey = "installed";
    private const string LanguageTimestampKey = "language_utc_timestamp";
    private const string DemographicTimestampKey = "demographic";
    private const string NotificationTimestampKey = "notification";

    public override bool OnUserAuthenticated(Snid snid)
    {
        // The conditions are gathered before the result is read, so one refused call can report
        // several causes.
        var checks = default(MultiPreconditions);
        CheckNotDisposed(ref checks, nameof(OnUserAuthenticated));
        // This also proves that sharedState is not null, which the reports below rely on.
        checks.True(sharedState is { HasStarted: true }, "mSharedState.HasStarted");
        checks.False(mAuthenticatedSnid.HasValue, "OnUserAuthenticated() has been called twice.");
        if (!checks.IsSuccessful)
        {
            return false;
        }

        try
        {
            // Must come before the reports, because LogVisit reads this field for the network it
            // sends. It also makes a second call fail its precondition.
            mAuthenticatedSnid = snid;
            // Taken once, so the language, demographic and notification reports are judged
            // against, and stamped with, the same moment.
            var nowTimeStamp = DateTimeToTimestampUtc(Now);
            LogInstall(snid);
            LogVisit();
            LogOSLanguage(nowTimeStamp);
            LogDemographic(nowTimeStamp);
            LogSku();
            LogNotifications(nowTimeStamp);
            LogAssociate();
            hooks!.RaiseUserAuthenticated(snid);
            InternalHeartBeat(false);
            return true;
        }
        catch (Exception)
        {
            // An exception that gets here skips the remaining steps and reaches the caller only as
            // false.
            return false;
        }
    }

    private void MarkInstallLogged() => Preferences!.SetInt(GetPrefsKey(InstalledKey), 1);

    private void LogInstall(Snid snid)
    {
        // Any value other than 0 means the install was already logged, and then the player-auth
        // event is skipped as well.
        if (Preferences!.GetInt(GetPrefsKey(InstalledKey), 0) != 0)
        {
            return;
        }

        // A stamp of 0 stands for no known install time: the install call then gets null, and the
        // event's device time stays unset.
        var installed = ReadStamp(InstalledTimestampKey);
        var channel = snid.ToString();
        TrackCompletion.OnSuccess(
            Track!.LogInstall(channel, null, null, null, installed == 0 ? null : TimestampToDateTimeUtc(installed)),
            "LogInstall",
            channel,
            MarkInstallLogged);

        // Told whatever became of the install call.
        var playerAuth = new YelmTrackPlayerAuth
        {
            ClientId = (int)sharedState!.CachedClientId,
            Channel = channel,
        };
        if (installed != 0)
        {
            playerAuth.ClientDeviceTs = installed;
        }

        Track.LogEvent(playerAuth.ToTrackEvent());
    }

    private void LogVisit()
    {
        var now = Now;
        // A visit is due once the full interval has passed: with an interval of 30 minutes and a
        // last visit at 10:00, 10:29 is skipped and 10:30 is sent.
        if (mLastDAUTimeUtc + Settings!.BetweenVisitLogTimeSpan > now)
        {
            return;
        }

        TrackCompletion.Watch(
            Track!.LogVisit(mAfterStartInteractive, null, mAuthenticatedSnid?.ToString() ?? string.Empty), "LogVisit", "visit");
        // Set once the call is issued, whatever its outcome, so a failed visit also waits for the
        // next interval.
        mLastDAUTimeUtc = now;
    }

    private void LogPlayerActive()
    {
        // Before sign-in there is no network id to report, so nothing is sent.
        if (mAuthenticatedSnid is not { } snid)
        {
            return;
        }

        Track!.LogEvent(new YelmTrackPlayerActive { IsActive = mIsAppInteractive, SNUid = snid.ToString() }.ToTrackEvent());
    }

    // The three 7-day reports: due when the stored stamp plus the interval is not after now, all in 64-bit seconds.
    private bool Due(string subKey, TimeSpan interval, long nowTimeStamp) =>
        nowTimeStamp >= ReadStamp(subKey) + (long)interval.TotalSeconds;

    private void LogOSLanguage(long nowTimeStamp)
    {
        // For example, a stamp of 1,000 and an interval of 7 days, 604,800 seconds, make the
        // report due from 605,800 on. A stamp of 0 is due at once.
        if (!Due(LanguageTimestampKey, Settings!.BetweenLanguageLogTimeSpan, nowTimeStamp))
        {
            return;
        }

        // The stamp is written only in the success callback, so a failed report stays due. It
        // records when the sign-in began, not when the call finished.
        TrackCompletion.OnSuccess(
            Track!.LogLanguage(deviceInfo!.LocaleCode, null, null, new Taxonomy("os_locale"), false),
            "LogLanguage",
            "os_locale",
            () => WriteStamp(LanguageTimestampKey, nowTimeStamp));
    }

    private void LogDemographic(long nowTimeStamp)
    {
        // Missing demographic data leaves the stamp untouched, so the report stays due until the
        // settings supply some.
        if (!Due(DemographicTimestampKey, Settings!.BetweenDemographicLogTimeSpan, nowTimeStamp) || Settings.Demographic is not { } d)
        {
            return;
        }

        TrackCompletion.OnSuccess(
            Track!.LogDemographic(
                d.Age, d.FirstName, d.LastName, d.UserName, TrackEnums.StringToGender(d.Gender), d.Email, d.Locale, d.Timezone,
                d.AgeMax, d.AgeMin, d.Birthdate, d.City, d.State, d.Country, d.Zipcode, d.Ip, d.IpCountry, d.Phone, d.PictureURL,
                d.EmailStatus, d.Education),
            "LogDemographic",
            "demographic",
            () => WriteStamp(DemographicTimestampKey, nowTimeStamp));
    }

    private void LogSku()
    {
        if (mSkuLogged)
        {
            return;
        }

        // Set before the call, so a failed count is not sent again while the flag stands.
        mSkuLogged = true;
        TrackCompletion.Watch(
            Track!.LogCount(
                "sku",
                1,
                new Taxonomy(Settings!.AppVersion, deviceInfo!.OperatingSystem, sharedState!.CachedDeviceModel, sharedState.CachedCarrierName, deviceInfo.ConnectionType),
                sharedState.SessionId),
            "LogCount",
            "sku");
    }

    private void LogNotifications(long nowTimeStamp)
    {
        if (!Due(NotificationTimestampKey, Settings!.BetweenNotificationLogTimeSpan, nowTimeStamp))
        {
            return;
        }

        // Both device states are mapped to fixed words, and a state that is neither true nor false
        // becomes "unknown". Remote on with display off, for example, is sent as "enabled" and
        // "hidden".
        var remote = deviceInfo!.AreRemoteNotificationsEnabled switch
        {
            TriState.False => "disabled",
            TriState.True => "enabled",
            _ => "unknown",
        };
        var displayed = deviceInfo.AreNotificationsDisplayed switch
        {
            TriState.False => "hidden",
            TriState.True => "displayed",
            _ => "unknown",
        };
        TrackCompletion.OnSuccess(
            Track!.LogCount("notification", 1, new Taxonomy("game", "push_notif", "all", remote, displayed), sharedState!.SessionId),
            "LogCount",
            "notification",
            () => WriteStamp(NotificationTimestampKey, nowTimeStamp));
    }

    private void LogAssociate()
    {
        var environment = Settings!.Environment.ToString();
        // The answer is inverted on purpose: the device says whether ad tracking is enabled, the
        // report says whether it is limited, so False becomes "true".
        var limited = deviceInfo!.IsAdTrackingEnabled switch
        {
            TriState.False => "true",
            TriState.True => "false",
            _ => "unknown",
        };
        var track = Track!;
        TrackCompletion.Watch(
            track.LogAssociate("unique_device_identifier", deviceInfo.AndroidId, new Taxonomy(limited, ClientVersion, environment, "Android_id", "Client")),
            "LogAssociate",
            "Android_id");
        TrackCompletion.Watch(
            track.LogAssociate("unique_device_identifier", deviceInfo.GoogleAdvertisingId, new Taxonomy(limited, ClientVersion, environment, "Google_aid", "Client")),
            "LogAssociate",
            "Google_aid");

        // A missing display size is sent as 0*0 rather than skipping the report; a size of 1080 by
        // 1920 becomes "1080*1920".
        var size = deviceInfo.MainDisplaySize;
        var width = size is null ? 0 : (long)size.Width;
        var height = size is null ? 0 : (long)size.Height;
        // The cast drops any fraction, and the invariant culture below keeps the text independent
        // of the device's locale.
        var dpi = (long)deviceInfo.MainDisplayDpi;
        TrackCompletion.Watch(
            track.LogAssociate(
                "screen_details",
                string.Empty,
                new Taxonomy(null, null, Invariant(width) + "*" + Invariant(height), dpi.ToString(CultureInfo.InvariantCulture))),
            "LogAssociate",
            "screen_details");
    }
}
