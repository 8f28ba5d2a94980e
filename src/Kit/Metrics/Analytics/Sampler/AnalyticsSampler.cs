/*
 * Decides whether a non-critical report may be sent, by asking the app's subscribers. Each
 * ShouldTrack method takes the same path: it copies its event's handler list, lets AnswersDefault
 * decide whether to skip the question, and otherwise raises the event with a mutable record and
 * returns that record's Tracked value. The methods differ only in the event they raise and the
 * context they pass. They share the default answer and the disposed flag, which is looked at
 * before any subscriber is called.
 */
using Quorvel.Core.ErrorHandling;

namespace Quorvel.Metrics.Analytics;

/// <summary>
/// The sampler. A question without subscribers answers the default and builds no record; with subscribers
/// each sees the answer the one before left, and the last one decides. There is no guard: a subscriber's
/// exception reaches the asking operation, which fails as a whole.
/// </summary>
public class AnalyticsSampler : AnalyticsSamplerBase
{
    /// <summary>
    /// Completed by AnswersDefault with the name of the asking method and a pair of parentheses.
    /// </summary>
    private const string DisposedText = "AnalyticsSampler was already disposed when calling ";

    /// <summary>
    /// Set by Dispose and never cleared; from then on AnswersDefault keeps subscribers from being
    /// called.
    /// </summary>
    private bool disposed;

    public AnalyticsSampler(bool trackNonCritical)
    {
        DefaultTrackNonCritical = trackNonCritical;
    }

    /// <summary>
    /// Read anew for each question, so a change applies from the next question on, both as the
    /// direct answer and as the record's starting value.
    /// </summary>
    public override bool DefaultTrackNonCritical { get; set; }

    public override event EventHandler<GameLanguageSamplerEventArgs>? GameLanguage;

    public override event EventHandler<LevelUpSamplerEventArgs>? LevelUp;

    public override event EventHandler<FtueCompletedSamplerEventArgs>? FtueCompleted;

    public override event EventHandler<TutorialCompletedSamplerEventArgs>? TutorialCompleted;

    public override event EventHandler<CountSamplerEventArgs>? Count;

    public override event EventHandler<GameActionSamplerEventArgs>? GameAction;

    public override event EventHandler<LocalNotificationSamplerEventArgs>? LocalNotification;

    public override event EventHandler<PushNotificationSamplerEventArgs>? PushNotification;

    public override event EventHandler<GameEconomyActionSamplerEventArgs>? GameEconomyAction;

    public override event EventHandler<TrackFrameTimeSamplerEventArgs>? TrackFrameTime;

    public override event EventHandler<RecordedEventSamplerEventArgs>? RecordedEvent;

    internal bool ShouldTrackGameLanguage()
    {
        // The local copy makes the null check and the call below use the same list, even if a
        // subscriber leaves in between.
        var handlers = GameLanguage;
        if (AnswersDefault(handlers, nameof(ShouldTrackGameLanguage)))
        {
            return DefaultTrackNonCritical;
        }

        var question = new GameLanguageSamplerEventArgs(DefaultTrackNonCritical);
        // The null-forgiving mark holds because AnswersDefault returns true for a null list, which
        // has already left the method.
        handlers!(this, question);
        return question.Tracked;
    }

    internal bool ShouldTrackLevelUp()
    {
        var handlers = LevelUp;
        if (AnswersDefault(handlers, nameof(ShouldTrackLevelUp)))
        {
            return DefaultTrackNonCritical;
        }

        var question = new LevelUpSamplerEventArgs(DefaultTrackNonCritical);
        handlers!(this, question);
        // With a default of true, a first subscriber that sets false and a second that changes
        // nothing give false.
        return question.Tracked;
    }

    internal bool ShouldTrackFtueCompleted()
    {
        var handlers = FtueCompleted;
        if (AnswersDefault(handlers, nameof(ShouldTrackFtueCompleted)))
        {
            return DefaultTrackNonCritical;
        }

        var question = new FtueCompletedSamplerEventArgs(DefaultTrackNonCritical);
        handlers!(this, question);
        return question.Tracked;
    }

    /// <summary>
    /// The tutorial name lets a subscriber veto single tutorials; it goes into the record unchecked
    /// and may be null.
    /// </summary>
    internal bool ShouldTrackTutorialCompleted(string? tutorialName)
    {
        var handlers = TutorialCompleted;
        if (AnswersDefault(handlers, nameof(ShouldTrackTutorialCompleted)))
        {
            return DefaultTrackNonCritical;
        }

        var question = new TutorialCompletedSamplerEventArgs(DefaultTrackNonCritical, tutorialName);
        handlers!(this, question);
        return question.Tracked;
    }

    /// <summary>
    /// The counted value is not passed on, so a subscriber can decide by counter and parameters but
    /// not by amount.
    /// </summary>
    internal bool ShouldTrackCount(string? counter, IEnumerable<string?>? parameters)
    {
        var handlers = Count;
        if (AnswersDefault(handlers, nameof(ShouldTrackCount)))
        {
            return DefaultTrackNonCritical;
        }

        var question = new CountSamplerEventArgs(DefaultTrackNonCritical, counter, parameters);
        handlers!(this, question);
        return question.Tracked;
    }

    /// <summary>
    /// As with Count, the action's value is left out of the question.
    /// </summary>
    internal bool ShouldTrackGameAction(string? gameAction, IEnumerable<string?>? parameters)
    {
        var handlers = GameAction;
        if (AnswersDefault(handlers, nameof(ShouldTrackGameAction)))
        {
            return DefaultTrackNonCritical;
        }

        var question = new GameActionSamplerEventArgs(DefaultTrackNonCritical, gameAction, parameters);
        handlers!(this, question);
        return question.Tracked;
    }

    /// <summary>
    /// Only the template name is offered, so a veto works per template and not per notification id.
    /// </summary>
    internal bool ShouldTrackLocalNotification(string? templateName)
    {
        var handlers = LocalNotification;
        if (AnswersDefault(handlers, nameof(ShouldTrackLocalNotification)))
        {
            return DefaultTrackNonCritical;
        }

        var question = new LocalNotificationSamplerEventArgs(DefaultTrackNonCritical, templateName);
        handlers!(this, question);
        return question.Tracked;
    }

    internal bool ShouldTrackPushNotification()
    {
        var handlers = PushNotification;
        if (AnswersDefault(handlers, nameof(ShouldTrackPushNotification)))
        {
            return DefaultTrackNonCritical;
        }

        var question = new PushNotificationSamplerEventArgs(DefaultTrackNonCritical);
        handlers!(this, question);
        return question.Tracked;
    }

    /// <summary>
    /// Subscribers see the currency and the path, but neither the amount nor the balance.
    /// </summary>
    internal bool ShouldTrackGameEconomyAction(string? currency, string? categoryAndFeaturePath)
    {
        var handlers = GameEconomyAction;
        if (AnswersDefault(handlers, nameof(ShouldTrackGameEconomyAction)))
        {
            return DefaultTrackNonCritical;
        }

        var question = new GameEconomyActionSamplerEventArgs(DefaultTrackNonCritical, currency, categoryAndFeaturePath);
        handlers!(this, question);
        return question.Tracked;
    }

    /// <summary>
    /// Without subscribers no record is allocated, which matters for a question that can be asked
    /// for each frame.
    /// </summary>
    internal bool ShouldTrackFrameTime(GamePhase gamePhase, string? userData)
    {
        var handlers = TrackFrameTime;
        if (AnswersDefault(handlers, nameof(ShouldTrackFrameTime)))
        {
            return DefaultTrackNonCritical;
        }

        var question = new TrackFrameTimeSamplerEventArgs(DefaultTrackNonCritical, gamePhase, userData);
        handlers!(this, question);
        return question.Tracked;
    }

    /// <summary>
    /// Duration and the event's own user data are not part of the question, so they cannot
    /// influence the answer.
    /// </summary>
    internal bool ShouldTrackRecordedEvent(GamePhase gamePhase, string? userData, string? eventName)
    {
        var handlers = RecordedEvent;
        if (AnswersDefault(handlers, nameof(ShouldTrackRecordedEvent)))
        {
            return DefaultTrackNonCritical;
        }

        var question = new RecordedEventSamplerEventArgs(DefaultTrackNonCritical, gamePhase, userData, eventName);
        handlers!(this, question);
        return question.Tracked;
    }

    protected override void Dispose(bool disposing)
    {
        // Handlers stay attached to their events; the flag alone silences them.
        disposed = true;
        base.Dispose(disposing);
    }

    /// <summary>
    /// True means the caller must return the default and not touch the handlers; false guarantees
    /// that the list is not null.
    /// </summary>
    private bool AnswersDefault(Delegate? handlers, string question)
    {
        if (disposed)
        {
            // The condition is the constant true, so this check fails on purpose to report the
            // late call; if it returns, the caller still gets the default answer.
            Preconditions.False(true, DisposedText + question + "()");
            return true;
        }

        return handlers is null;
    }
}
