using System.Diagnostics;
using System.Globalization;
using Platform.Hosting;
using Platform.Input;
using Platform.Scenes;
using Platform.Time;
using Platform.Tweening;
using Quorvel.Core.YelmLogger;
using Tavrin.Build;
using Tavrin.Operations;
using Tavrin.Utilities.Localization;
using Tavrin.Utilities.Logging;
using Localisation = Platform.Localisation.Localization;
using Logger = Tavrin.Utilities.Logging.Logger;

namespace Tavrin;

/// <summary>
/// The start-up behaviour, made before anything else of the scene: the engine's options, the texts in
/// the device's language, and the game file logger with the kit's log lines fed into it.
/// </summary>
public sealed class Initializer : Behaviour
{
    /// <summary>The kit's appender name the game logger is registered under.</summary>
    public const string AppenderName = "console";

    protected override void OnCreate()
    {
        TweenEngine.For(Scene).SetCapacity(300, 250);
        Application.TargetFrameRate = 60;
        InputDispatcher.For(Scene).MultiTouchEnabled = false;
        Localisation.CurrentLanguage = Localisation.DeviceLanguage;
        GameText.Lookup = new LocalizationTextLookup();
        Logger.Initialize(GameLoggerConfig.Create(BuildInfo.isProductionBuild()));
        Config.RegisterAppender(AppenderName, new LoggerAppender());
        Logger.Info("Application did start");
        Logger.Info("Time since startup: " + SecondsSinceProcessStart().ToString(CultureInfo.InvariantCulture));
    }

    // First frame: a mandatory terms acceptance left pending by an earlier run opens again, offline too.
    protected override void OnStart() => PackageProvider.Instance.TosPpManager.CheckOfflineMandatoryPopup();

    protected override void OnApplicationPause(bool paused) => Logger.Info("Application pause status: " + paused);

    protected override void OnApplicationFocus(bool focused) => Logger.Info("Application focus status: " + focused);

    // The last lines of a run would otherwise wait for a background flush that never comes.
    protected override void OnApplicationQuit()
    {
        Logger.Info("Application did quit");
        Logger.Flush();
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
