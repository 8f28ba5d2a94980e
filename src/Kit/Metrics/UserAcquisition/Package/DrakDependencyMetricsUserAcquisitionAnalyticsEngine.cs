/*
 * Connects analytics events to the install-attribution tracker. Init registers a decorator that
 * subscribes one handler per event to the analytics hooks and returns the analytics service
 * itself, unchanged. When an event fires, its handler fetches the tracker and calls the matching
 * method. The subscriptions end when the container disposes the analytics service.
 */
using System.Globalization;
using Quorvel.Metrics.Analytics;
using Quorvel.Metrics.UserAcquisition.Engine;

namespace Quorvel.Metrics.UserAcquisition.Analytics.Engine;

/// <summary>
/// The analytics bridge: levels, the first-time experience, tutorials, the game's own actions and
/// sign-ins reported to analytics also reach the install-attribution tracker.
/// </summary>
public sealed class DrakDependencyMetricsUserAcquisitionAnalyticsEngine
    : Core.Drak.Dependency<DrakDependencyMetricsAnalytics, DrakDependencyMetricsUserAcquisitionEngine>
{
    private static readonly Core.Drak.Decorator<AnalyticsServiceBase> Bridge = (initializer, analytics) =>
    {
        var hooks = initializer.Get<AnalyticsHooksBase>();

        // Each handler asks for the tracker when it runs, so the tracker is built when first needed.
        void OnLevelUp(object? sender, LevelUpEventArgs e) => initializer.Get<UATrackerBase>().OnLeveledUp(e.Level);
        void OnFtueCompleted(object? sender, FtueCompletedEventArgs e) => initializer.Get<UATrackerBase>().OnFTUECompleted();
        void OnTutorialCompleted(object? sender, TutorialCompletedEventArgs e) => initializer.Get<UATrackerBase>().OnTutorialCompleted(e.TutorialName);
        void OnGameAction(object? sender, GameActionEventArgs e)
        {
            var tracker = initializer.Get<UATrackerBase>();
            // Only actions the tracker has a definition for go on; the others end here, before a
            // parameter list is built.
            if (!tracker.HasEventDefinition(e.GameAction))
            {
                return;
            }

            // The values have no names of their own, so each is keyed by its position: "a" and "b"
            // become key0 = "a" and key1 = "b". Null parameters give an empty list.
            var parameters = (e.Parameters ?? []).Select((value, index) =>
                new KeyValuePair<string, string?>(string.Format(CultureInfo.InvariantCulture, "key{0}", index), value)).ToList();
            tracker.TrackCustomEvent(e.GameAction, parameters);
        }

        void OnUserAuthenticated(object? sender, UserAuthenticatedEventArgs e) => initializer.Get<UATrackerBase>().TrackLogin();

        hooks.LevelUp += OnLevelUp;
        hooks.FtueCompleted += OnFtueCompleted;
        hooks.TutorialCompleted += OnTutorialCompleted;
        hooks.GameAction += OnGameAction;
        hooks.UserAuthenticated += OnUserAuthenticated;
        // Removes the same local functions that were added above, so a handler added there needs
        // its counterpart here; otherwise the hooks would go on calling it after disposal.
        initializer.OnDispose<AnalyticsServiceBase>(() =>
        {
            hooks.LevelUp -= OnLevelUp;
            hooks.FtueCompleted -= OnFtueCompleted;
            hooks.TutorialCompleted -= OnTutorialCompleted;
            hooks.GameAction -= OnGameAction;
            hooks.UserAuthenticated -= OnUserAuthenticated;
        });
        return analytics;
    };

    public override void Init(Core.Drak.Builder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.AddDecorator(Bridge);
    }
}
