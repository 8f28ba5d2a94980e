namespace Platform.Ads;

/// <summary>A full-screen load not answered yet. Tests answer it with each outcome the library can give.</summary>
public sealed class PendingFullscreenLoad
{
    private readonly AdMediation owner;
    private readonly TaskCompletionSource<FullscreenAdLoadResult> completion = new();

    internal PendingFullscreenLoad(AdMediation owner, FullscreenAdLoadRequest request, string loadId)
    {
        this.owner = owner;
        Request = request;
        LoadId = loadId;
    }

    public FullscreenAdLoadRequest Request { get; }

    public string LoadId { get; }

    public bool IsAnswered => completion.Task.IsCompleted;

    internal Task<FullscreenAdLoadResult> Task => completion.Task;

    /// <summary>Loaded: an ad of <paramref name="partnerId"/>.</summary>
    public FullscreenAd Succeed(string partnerId = AdMediation.HousePartner)
    {
        var ad = new FullscreenAd(owner, Request, new BidInfo(partnerId), LoadId);
        Answer(r => r.SetResult(new FullscreenAdLoadResult(ad, null, LoadId)));
        return ad;
    }

    /// <summary>Load failed with the error.</summary>
    public void Fail(AdError error)
    {
        ArgumentNullException.ThrowIfNull(error);
        Answer(r => r.SetResult(new FullscreenAdLoadResult(null, error, LoadId)));
    }

    /// <summary>Load answered with neither an ad nor an error.</summary>
    public void CompleteEmpty() => Answer(r => r.SetResult(new FullscreenAdLoadResult(null, null, LoadId)));

    /// <summary>The awaited load throws.</summary>
    public void Throw(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Answer(r => r.SetException(exception));
    }

    private void Answer(Action<TaskCompletionSource<FullscreenAdLoadResult>> answer)
    {
        if (IsAnswered) throw new InvalidOperationException($"The load {LoadId} of '{Request.PlacementName}' was answered already.");
        // Off the list first: whoever awaits the load may start the next one at once.
        owner.Answered(this);
        answer(completion);
    }
}
