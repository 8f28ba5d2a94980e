namespace Platform.Ads;

/// <summary>
/// A loaded full-screen ad. <see cref="Show"/> puts it on screen (the house ad's card with its close
/// button) until it is closed or invalidated. Tests script a failed show with <see cref="ShowError"/> and
/// end it with <see cref="Close"/> or <see cref="Expire"/>.
/// </summary>
public sealed class FullscreenAd
{
    private readonly AdMediation owner;

    internal FullscreenAd(AdMediation owner, FullscreenAdLoadRequest request, BidInfo? winningBid, string loadId)
    {
        this.owner = owner;
        Request = request;
        WinningBidInfo = winningBid;
        LoadId = loadId;
    }

    public FullscreenAdLoadRequest Request { get; }

    public BidInfo? WinningBidInfo { get; }

    public string LoadId { get; }

    public FullscreenAdState State { get; private set; } = FullscreenAdState.Loaded;

    /// <summary>When set, the next <see cref="Show"/> fails with this error and the ad stays loaded.</summary>
    public AdError? ShowError { get; set; }

    /// <summary>How many times a show was asked for.</summary>
    public int ShowCount { get; private set; }

    /// <summary>Shows the ad; the result tells whether it is on screen. Only a loaded ad shows.</summary>
    public Task<AdShowResult> Show()
    {
        ShowCount++;
        if (State != FullscreenAdState.Loaded)
            return Task.FromResult(new AdShowResult(new AdError(AdMediation.ShowFailureCode, $"The ad is {State.ToString().ToLowerInvariant()}.")));
        if (ShowError is { } error)
        {
            ShowError = null;
            return Task.FromResult(new AdShowResult(error));
        }

        if (owner.ShowingAd is { } other)
            return Task.FromResult(new AdShowResult(new AdError(AdMediation.ShowFailureCode, $"Another ad ('{other.Request.PlacementName}') is on screen.")));
        State = FullscreenAdState.Showing;
        owner.BeginShow(this);
        return Task.FromResult(new AdShowResult(null));
    }

    /// <summary>Closes the ad (the player's close button, or a test): the card goes and the close event is raised.</summary>
    public void Close(AdError? error = null)
    {
        if (State == FullscreenAdState.Showing)
        {
            State = FullscreenAdState.Closed;
            owner.EndShow(this);
        }

        Request.RaiseClose(this, error);
    }

    /// <summary>The ad may no longer be shown: the expiry event is raised.</summary>
    public void Expire()
    {
        if (State == FullscreenAdState.Loaded) State = FullscreenAdState.Expired;
        Request.RaiseExpire(this);
    }

    /// <summary>Gives the ad up; one on screen leaves it without a close event.</summary>
    public void Invalidate()
    {
        if (State == FullscreenAdState.Invalidated) return;
        var wasShowing = State == FullscreenAdState.Showing;
        State = FullscreenAdState.Invalidated;
        if (wasShowing) owner.EndShow(this);
    }
}
