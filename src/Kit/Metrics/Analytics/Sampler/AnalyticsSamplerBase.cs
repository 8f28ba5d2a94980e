namespace Quorvel.Metrics.Analytics;

/// <summary>
/// Lets an app veto the analytics service's non-critical reports one by one: before each, the service asks a
/// yes/no question whose answer starts as <see cref="DefaultTrackNonCritical"/>.
/// </summary>
public abstract class AnalyticsSamplerBase : IDisposable
{
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    public abstract bool DefaultTrackNonCritical { get; set; }

    public abstract event EventHandler<GameLanguageSamplerEventArgs>? GameLanguage;

    public abstract event EventHandler<LevelUpSamplerEventArgs>? LevelUp;

    public abstract event EventHandler<FtueCompletedSamplerEventArgs>? FtueCompleted;

    public abstract event EventHandler<TutorialCompletedSamplerEventArgs>? TutorialCompleted;

    public abstract event EventHandler<CountSamplerEventArgs>? Count;

    public abstract event EventHandler<GameActionSamplerEventArgs>? GameAction;

    public abstract event EventHandler<LocalNotificationSamplerEventArgs>? LocalNotification;

    public abstract event EventHandler<PushNotificationSamplerEventArgs>? PushNotification;

    public abstract event EventHandler<GameEconomyActionSamplerEventArgs>? GameEconomyAction;

    public abstract event EventHandler<TrackFrameTimeSamplerEventArgs>? TrackFrameTime;

    public abstract event EventHandler<RecordedEventSamplerEventArgs>? RecordedEvent;

    protected virtual void Dispose(bool disposing)
    {
    }
}
