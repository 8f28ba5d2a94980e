using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Platform.CrashReporting;
using Platform.Hosting;
using Platform.Input;
using Platform.Push;
using Platform.Scenes;
using Platform.Time;
using Platform.Tweening;
using Quorvel.Core.YelmLogger;
using Tavrin.Build;
using Tavrin.Operations;
using Tavrin.Utilities;
using Tavrin.Utilities.Localization;
using Tavrin.Utilities.Logging;
using Vantrel.Core.Packages;
using Localisation = Platform.Localisation.Localization;
using Logger = Tavrin.Utilities.Logging.Logger;

namespace Tavrin;

/// <summary>
/// The start-up behaviour, made before anything else of the scene: the engine's options, the texts in
/// the device's language, the game file logger with the kit's log lines fed into it, and the login
/// (which builds the kit's container when nothing did before). On the first frame it sets up push
/// notifications and crash reporting.
/// </summary>
public sealed class Initializer : Behaviour, IFrameDemand
{
    /// <summary>The kit's appender name the game logger is registered under.</summary>
    public const string AppenderName = "console";

    /// <summary>The push tag that carries the player id.</summary>
    public const string PlayerIdTag = "yelmid";

    /// <summary>Notifications of this id arrive to wake the app and are never shown.</summary>
    public const string SilentNotificationId = "silent_notif";

    // The crash-reporting check completes on a pool thread; its work waits here for the engine thread.
    private readonly ConcurrentQueue<Action> enginePosts = new();
    private IPushNotifications? push;
    private ICrashReporting? crashReporting;
    private bool listeningForLogins;

    /// <summary>The crash-reporting library's default app object, once its dependencies were found available.</summary>
    public static CrashReportingApp? CrashReportingApp { get; private set; }

    /// <summary>The login this start began; it completes with the account or fails for this run.</summary>
    public Task? Login { get; private set; }

    protected override void OnCreate()
    {
        TweenEngine.For(Scene).SetCapacity(300, 250);
        Application.TargetFrameRate = 60;
        // The feedback post and every request's User-Agent name the version the settings show.
        if (BuildInfo.Version is { Length: > 0 } version) Application.Version = version;
        InputDispatcher.For(Scene).MultiTouchEnabled = false;
        Localisation.CurrentLanguage = Localisation.DeviceLanguage;
        GameText.Lookup = new LocalizationTextLookup();
        Logger.Initialize(GameLoggerConfig.Create(PackageProvider.OptionsFor(Scene).IsProductionBuild));
        Config.RegisterAppender(AppenderName, new LoggerAppender());
        Logger.Info("Application did start");
        Logger.Info("Time since startup: " + SecondsSinceProcessStart().ToString(CultureInfo.InvariantCulture));
        // Not waited for: the first deal needs no login. A failure ends this run's login with one line.
        Login = PackageProvider.For(Scene).IdentityService.Auth(0);
        Login.ContinueWith(
            static login =>
            {
                if (login.Exception?.GetBaseException() is { } failure) Logger.Error(failure.Message);
                else if (login.IsCanceled) Logger.Error("The login was canceled.");
            },
            CancellationToken.None,
            TaskContinuationOptions.NotOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    protected override void OnStart()
    {
        SetUpPushNotifications();
        SetUpCrashReporting();
        PackageProvider.For(Scene).TosPpManager.CheckOfflineMandatoryPopup();
    }

    protected override void OnFrame()
    {
        while (enginePosts.TryDequeue(out var post)) post();
    }

    // Work posted from other threads wakes the host; none waiting, no frame needed.
    public double SecondsUntilFrame(FrameClock clock) => enginePosts.IsEmpty ? double.PositiveInfinity : 0;

    protected override void OnDestroy()
    {
        if (push is not null) push.SubscriptionChanged -= OnPushSubscriptionChanged;
        if (listeningForLogins) MostrelMessenger.RemoveListener(MostrelMessengerEvents.LoginCompleted, SetCrashReportingUserIds);
    }

    protected override void OnApplicationPause(bool paused) => Logger.Info("Application pause status: " + paused);

    protected override void OnApplicationFocus(bool focused) => Logger.Info("Application focus status: " + focused);

    // The last lines of a run would otherwise wait for a background flush that never comes.
    protected override void OnApplicationQuit()
    {
        Logger.Info("Application did quit");
        Logger.Flush();
    }

    private void SetUpPushNotifications()
    {
        push = PushNotifications.Current;
        push.Initialize(AppSettings.PushAppId);
        push.SubscriptionChanged += OnPushSubscriptionChanged;
        push.ForegroundWillDisplay = static notification => notification.NotificationId != SilentNotificationId;
        push.ClearAllNotifications();
        push.RequestPermission();
    }

    private void OnPushSubscriptionChanged(PushSubscriptionState state)
    {
        var playerId = PackageProvider.For(Scene).PlayerId;
        if (push is null || playerId == AppSettings.NoPlayerId) return;
        push.DeleteTag(PlayerIdTag);
        push.SendTag(PlayerIdTag, playerId);
        push.SetExternalUserId(playerId);
    }

    private void SetUpCrashReporting()
    {
        var crash = CrashReports.Current;
        crash.CheckAndFixDependenciesAsync().ContinueWith(
            check =>
            {
                enginePosts.Enqueue(() => OnCrashReportingChecked(crash, check));
                FrameWake.Request();
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private void OnCrashReportingChecked(ICrashReporting crash, Task<DependencyStatus> check)
    {
        if (!check.IsCompletedSuccessfully || check.Result != DependencyStatus.Available)
        {
            var status = check.IsCompletedSuccessfully ? check.Result.ToString() : check.Exception?.GetBaseException().Message ?? "canceled";
            Logger.Info("Could not resolve all crash reporting dependencies: " + status);
            return;
        }

        crashReporting = crash;
        CrashReportingApp = crash.DefaultApp;
        Logger.CrashReportingLog = crash.Log;
        SetCrashReportingUserIds();
        MostrelMessenger.AddListener(MostrelMessengerEvents.LoginCompleted, SetCrashReportingUserIds);
        listeningForLogins = true;
    }

    // Until a login stored an account the id is "0", which every new player would share: nothing is set then.
    private void SetCrashReportingUserIds()
    {
        var playerId = PackageProvider.For(Scene).PlayerId;
        if (crashReporting is null || playerId == AppSettings.NoPlayerId) return;
        crashReporting.SetAnalyticsUserId(playerId);
        crashReporting.SetCrashReportingUserId(playerId);
    }

    // Some systems do not tell a process its start time; the line must not cost the start.
    private static float SecondsSinceProcessStart()
    {
        try
        {
            using var process = Process.GetCurrentProcess();
            return (float)(WallClock.Now - process.StartTime).TotalSeconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return float.NaN;
        }
    }
}
