/*
 * Follows code flows from begin to outcome and reports how often each outcome occurred.
 * BeginCodeFlow files a flow under a fresh id; EndCodeFlow, or CountMissingCodeFlows once the flow
 * has been open too long, takes it out and hands its key to CountOutcome. That tallies outcomes
 * per key and, when the report interval has passed, sends and empties the whole tally. No timer
 * sends reports: one leaves only while an outcome is being counted.
 */
using System.Globalization;
using Quorvel.Core.ErrorHandling;
using Quorvel.Metrics.Analytics.Adapters;
using Taxonomy = Quorvel.Drak.Services.Track.Taxonomy;

namespace Quorvel.Metrics.Analytics;

public partial class AnalyticsTelemetry
{
    private const string CodeFlowLimitText = "The TelemetryCodeFlowLimit of {0} has been reached";

    private readonly SortedDictionary<CodeFlowId, InitialCodeFlow> begunCodeFlows = new();
    /// <summary>
    /// Outcome tallies since the last report, by phase, user data, flow name and flow user data;
    /// held to TelemetryCodeFlowLimit keys, the setting that also caps open flows.
    /// </summary>
    private readonly SortedDictionary<CodeFlowKey, CodeFlowRecords> codeFlowCounts = new();
    private readonly List<CodeFlowId> missingCodeFlows = [];
    /// <summary>
    /// Null until BeginProcessing or a first report; Due treats null as due, so an outcome counted
    /// before then is reported at once.
    /// </summary>
    private TimeSpan? lastCodeFlowReport;
    private uint nextCodeFlowId = CodeFlowId.FirstValidId;

    public override bool BeginCodeFlow(string? codeFlowName, string? codeFlowUserData, out CodeFlowId codeFlowId)
    {
        codeFlowId = default;
        try
        {
            var checks = default(MultiPreconditions);
            CheckUsable(ref checks, nameof(BeginCodeFlow));
            checks.False(string.IsNullOrEmpty(codeFlowName), "CodeFlowName can't be null or empty.");
            // Without a shared state there is no limit to read, but CheckUsable has then already
            // failed the call.
            if (Settings is { } settings)
            {
                checks.True(begunCodeFlows.Count < settings.TelemetryCodeFlowLimit, CodeFlowLimitText, settings.TelemetryCodeFlowLimit);
            }

            if (!checks.IsSuccessful)
            {
                return false;
            }

            var id = new CodeFlowId(TakeId(ref nextCodeFlowId));
            begunCodeFlows[id] = new InitialCodeFlow(
                sharedState!.CurrentGamePhase, sharedState.CurrentUserData, codeFlowName!, codeFlowUserData ?? string.Empty, ElapsedTime());
            codeFlowId = id;
            return true;
        }
        catch (Exception)
        {
            codeFlowId = default;
            return false;
        }
    }

    public override bool EndCodeFlowWithSuccess(CodeFlowId codeFlowId, string? codeFlowSuccess) =>
        EndCodeFlow(codeFlowId, CodeFlowState.Success, codeFlowSuccess);

    /// <summary>
    /// The error text is checked before the flow is touched, so a refused call leaves it open: it
    /// can still be ended, or is counted as missing later.
    /// </summary>
    public override bool EndCodeFlowWithFailure(CodeFlowId codeFlowId, string? codeFlowError) =>
        Preconditions.False(string.IsNullOrEmpty(codeFlowError), "CodeFlowError can't be null or empty.")
        && EndCodeFlow(codeFlowId, CodeFlowState.Failure, codeFlowError);

    private bool EndCodeFlow(CodeFlowId codeFlowId, CodeFlowState state, string? info)
    {
        try
        {
            var checks = default(MultiPreconditions);
            CheckUsable(ref checks, nameof(EndCodeFlow));
            checks.True(begunCodeFlows.ContainsKey(codeFlowId));
            if (!checks.IsSuccessful)
            {
                return false;
            }

            var begun = begunCodeFlows[codeFlowId];
            // Removed before counting, so a second end with the same id returns false and one flow
            // can't count twice.
            begunCodeFlows.Remove(codeFlowId);
            CountOutcome(begun.Key, state, info, sendingAllowed: true);
            hooks!.RaiseCodeFlow(begun.Phase, begun.UserData, begun.CodeFlowName, begun.CodeFlowUserData, state, info);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// sendingAllowed lets a caller that counts several outcomes in a row hold the report back
    /// until the last.
    /// </summary>
    private void CountOutcome(CodeFlowKey key, CodeFlowState state, string? info, bool sendingAllowed)
    {
        var settings = Settings!;
        // A full map refuses new keys only; a report empties it, so the report check runs either way.
        if (codeFlowCounts.TryGetValue(key, out var records)
            || Preconditions.True(codeFlowCounts.Count < settings.TelemetryCodeFlowLimit, CodeFlowLimitText, settings.TelemetryCodeFlowLimit))
        {
            if (records is null)
            {
                records = new CodeFlowRecords();
                codeFlowCounts[key] = records;
            }

            var outcome = new RecordKey(state, info ?? string.Empty);
            records.Counts[outcome] = records.Counts.GetValueOrDefault(outcome) + 1;
        }

        var now = ElapsedTime();
        // The limiter starts at 1 and is multiplied after each report: with a period of 60 s and a
        // multiplier of 2, the gaps are at least 60, 120, then 240 s. It changes only after
        // ReportCodeFlows returns, so a report that throws stays due.
        if (sendingAllowed && Due(lastCodeFlowReport, now, Scaled(settings.SendCodeFlowEveryTimeSpan, CurrentSentCodeFlowLimiter)))
        {
            ReportCodeFlows();
            CurrentSentCodeFlowLimiter *= settings.SentCodeFlowLimiterMultiplier;
            lastCodeFlowReport = now;
        }
    }

    private void ReportCodeFlows()
    {
        foreach (var (key, records) in codeFlowCounts)
        {
            ReportCodeFlow(key, records);
        }

        codeFlowCounts.Clear();
    }

    /// <summary>
    /// Sends one line per outcome, each with the total as its sample count. For a flow "login" with
    /// 3 successes without info and 1 failure "timeout", the log service gets
    /// codeFlow_login_Success_ with 3 and codeFlow_login_Failure_timeout with 1, both with 4
    /// samples; tracking gets the classes Success and Failure_timeout with family 4. With neither
    /// service the counts are dropped.
    /// </summary>
    private void ReportCodeFlow(CodeFlowKey key, CodeFlowRecords records)
    {
        var total = 0L;
        foreach (var count in records.Counts.Values)
        {
            total += count;
        }

        if (total == 0)
        {
            return;
        }

        if (sharedState!.LogServiceFacade is { } facade)
        {
            var builder = new LogPerformanceBuilder();
            sharedState.FillBuilder(builder);
            if (key.CodeFlowUserData.Length > 0)
            {
                builder.GamePhase += "-" + key.CodeFlowUserData;
            }

            builder.NumberOfSamples = (int)Math.Min(total, int.MaxValue);
            facade.StartBatch();
            foreach (var (outcome, count) in records.Counts)
            {
                builder.Category = "codeFlow_" + key.CodeFlowName + "_" + outcome.State + "_" + outcome.Info;
                builder.FrameTime = count;
                facade.LogPerformance(builder);
            }

            facade.EndBatch();
        }
        else if (sharedState.TrackService is { } track)
        {
            var phase = SharedState.GetCurrentGamePhase(key.Phase, key.UserData);
            var family = total.ToString(CultureInfo.InvariantCulture);
            var genus = key.CodeFlowUserData.Length > 0 ? key.CodeFlowUserData : null;
            foreach (var (outcome, count) in records.Counts)
            {
                var clazz = outcome.Info.Length > 0 ? outcome.State + "_" + outcome.Info : outcome.State.ToString();
                var task = track.LogCount("code_flow", count, new Taxonomy(key.CodeFlowName, phase, clazz, family, genus), sharedState.SessionId);
                TrackCompletion.Watch(task, "LogCount", "code_flow");
            }
        }

        records.Counts.Clear();
    }

    private void CountMissingCodeFlows(TimeSpan now, TimeSpan limit)
    {
        if (begunCodeFlows.Count == 0)
        {
            return;
        }

        // Ids are gathered first because a SortedDictionary can't be changed while it is
        // enumerated; the list is reused between heartbeats.
        missingCodeFlows.Clear();
        foreach (var (id, begun) in begunCodeFlows)
        {
            // The limit is inclusive: begun at 10 s with a limit of 300 s, a flow is missing from
            // 310 s on.
            if (begun.BeginTime + limit <= now)
            {
                missingCodeFlows.Add(id);
            }
        }

        for (var i = 0; i < missingCodeFlows.Count; i++)
        {
            var begun = begunCodeFlows[missingCodeFlows[i]];
            begunCodeFlows.Remove(missingCodeFlows[i]);

            // One report at most per heartbeat: only the last flow found may send.
            CountOutcome(begun.Key, CodeFlowState.Missing, null, sendingAllowed: i == missingCodeFlows.Count - 1);
            hooks!.RaiseMissingCodeFlow(begun.Phase, begun.UserData, begun.CodeFlowName, begun.CodeFlowUserData);
        }
    }
}
