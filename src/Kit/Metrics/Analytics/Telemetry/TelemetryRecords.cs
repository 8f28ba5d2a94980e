namespace Quorvel.Metrics.Analytics;

/// <summary>An open recorded event; time spent in the background is kept apart so it does not count.</summary>
internal sealed class InitialRecordedEvent(GamePhase phase, string userData, string eventName, string eventUserData, TimeSpan beginTime)
{
    public GamePhase Phase { get; } = phase;

    public string UserData { get; } = userData;

    public string EventName { get; } = eventName;

    public string EventUserData { get; } = eventUserData;

    public TimeSpan BeginTime { get; } = beginTime;

    public TimeSpan BackgroundedDuration { get; set; }

    /// <summary>Set while the app is paused.</summary>
    public TimeSpan? LastPauseTime { get; set; }

    public RecordedEventKey Key => new(Phase, UserData, EventName, EventUserData);

    public TimeSpan DurationAt(TimeSpan elapsed) => elapsed - BeginTime - BackgroundedDuration;
}

/// <summary>Duration samples of one key in logarithmic buckets: a count and a sum of milliseconds per bucket.</summary>
internal sealed class RecordedEventSamples(int bucketCount)
{
    public ushort[] Buckets { get; } = new ushort[bucketCount];

    public float[] TotalPerBucket { get; } = new float[bucketCount];

    public float MaxTime { get; set; }
}

internal sealed class InitialCodeFlow(GamePhase phase, string userData, string codeFlowName, string codeFlowUserData, TimeSpan beginTime)
{
    public GamePhase Phase { get; } = phase;

    public string UserData { get; } = userData;

    public string CodeFlowName { get; } = codeFlowName;

    public string CodeFlowUserData { get; } = codeFlowUserData;

    public TimeSpan BeginTime { get; } = beginTime;

    public CodeFlowKey Key => new(Phase, UserData, CodeFlowName, CodeFlowUserData);
}

/// <summary>How often each outcome of one code flow's key was seen since the last report.</summary>
internal sealed class CodeFlowRecords
{
    public SortedDictionary<RecordKey, int> Counts { get; } = new();
}
