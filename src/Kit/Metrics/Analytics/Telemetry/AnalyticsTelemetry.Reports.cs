using System.Globalization;
using Quorvel.Core.ErrorHandling;
using Quorvel.Metrics.Analytics.Adapters;
using Taxonomy = Quorvel.Drak.Services.Track.Taxonomy;

namespace Quorvel.Metrics.Analytics;

// What code flows and recorded events share: the checks before one begins, and how a report leaves.
public partial class AnalyticsTelemetry
{
    private readonly List<ReportLine> reportLines = [];

    /// <summary>The checks before a code flow or a recorded event begins: usable, named, and under its limit.</summary>
    private bool MayBegin(string operation, string? name, string unnamed, int open, Func<AnalyticsSettings, int> limit, string limitText)
    {
        var checks = default(MultiPreconditions);
        CheckUsable(ref checks, operation);
        checks.False(string.IsNullOrEmpty(name), unnamed);
        if (Settings is { } settings)
        {
            checks.True(open < limit(settings), limitText, limit(settings));
        }

        return checks.IsSuccessful;
    }

    /// <summary>
    /// Sends the lines gathered in <see cref="reportLines"/> for one key, then forgets them: to the log service as one
    /// batch of performance lines when there is one, else each as a count of <paramref name="counter"/> to tracking.
    /// </summary>
    private void SendReport(string counter, GamePhase phase, string userData, string name, string nameUserData, long samples)
    {
        if (sharedState!.LogServiceFacade is { } facade)
        {
            var builder = new LogPerformanceBuilder();
            sharedState.FillBuilder(builder);
            if (nameUserData.Length > 0)
            {
                builder.GamePhase += "-" + nameUserData;
            }

            builder.NumberOfSamples = (int)Math.Min(samples, int.MaxValue);
            facade.StartBatch();
            foreach (var line in reportLines)
            {
                builder.Category = line.Category;
                builder.FrameTime = line.FrameTime;
                facade.LogPerformance(builder);
            }

            facade.EndBatch();
        }
        else if (sharedState.TrackService is { } track)
        {
            var phaseName = SharedState.GetCurrentGamePhase(phase, userData);
            var family = samples.ToString(CultureInfo.InvariantCulture);
            var genus = nameUserData.Length > 0 ? nameUserData : null;
            foreach (var line in reportLines)
            {
                var task = track.LogCount(counter, line.Count, new Taxonomy(name, phaseName, line.TrackClass, family, genus), sharedState.SessionId);
                TrackCompletion.Watch(task, "LogCount", counter);
            }
        }

        reportLines.Clear();
    }

    /// <summary>One line of a report: its log-service category and value, and the class and count tracking sends.</summary>
    private readonly record struct ReportLine(string Category, double FrameTime, string TrackClass, long Count);
}
