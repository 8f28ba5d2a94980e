using Platform.Ads;
using Platform.Time;
using Tavrin.Operations.Analytics;
using Tavrin.Utilities;
using Logger = Tavrin.Utilities.Logging.Logger;

namespace Tavrin.Ads;

/// <summary>
/// The two interstitial slots and the gate before each deal. Rules that keep one start per request:
/// a request while an interstitial is on screen starts no second show, and the end of the show starts the
/// last request's kind once; only the close of the ad on screen ends it (a late or stray close starts
/// nothing); an ad that is not closed within <see cref="AdsSettings.CloseTimeoutSeconds"/> is put away and
/// the deal starts; a load not answered within <see cref="AdsSettings.LoadTimeoutSeconds"/> counts as failed.
/// </summary>
public sealed partial class AdsHelper
{
    public void ShouldShowInterstitialAdForNewGame() => AskBeforeDeal(InterstitialCompletedType.New);

    public void ShouldShowInterstitialAdForReplayGame() => AskBeforeDeal(InterstitialCompletedType.Replay);

    /// <summary>An interstitial during play, at most once per cooldown; nothing in the game asks for one.</summary>
    public void ShouldShowInterstitialAdForInGame()
    {
        if (showing is not null) return;
        if ((WallClock.UtcNow - lastInterstitialShowDate).TotalSeconds <= IN_GAME_INTERSTITIAL_COOLDOWN) return;
        interstitialCompletedType = InterstitialCompletedType.MidGame;
        ShouldShowInterstitialAd();
        lastInterstitialShowDate = DateTime.MaxValue;
    }

    private void AskBeforeDeal(InterstitialCompletedType type)
    {
        lastInterstitialShowDate = WallClock.UtcNow;
        interstitialCompletedType = type;
        if (showing is not null)
        {
            Logger.Info("A deal was asked for while an interstitial is on screen: it starts once the ad is over");
            return;
        }

        ShouldShowInterstitialAd();
    }

    /// <summary>Slot 0 first, then slot 1; with neither loaded the deal starts at once.</summary>
    private void ShouldShowInterstitialAd()
    {
        var (ad, slot) = interstitial is { } first ? (first, 0) : interstitial2 is { } second ? (second, 1) : (null, -1);
        if (ad is null)
        {
            BroadcastStart();
            return;
        }

        var show = showing = new ShowInProgress(ad, slot);
        show.CloseWatch = After(Settings.CloseTimeoutSeconds, () => OnCloseTimedOut(show));
        _ = Show(show);
    }

    private async Task Show(ShowInProgress show)
    {
        AdShowResult result;
        try
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
            result = await show.Ad.Show();
        }
        catch (Exception e)
        {
            result = new AdShowResult(new AdError("SHOW_EXCEPTION", e.Message));
        }

        // Closed, expired or timed out meanwhile: that end has started the deal.
        if (showing != show) return;
        if (result.Error is { } error)
        {
            Logger.Error("The interstitial could not be shown: " + ErrorText(error));
            EndShow(show);
            RequestInterstitial(show.Slot);
            ShouldShowInterstitialAd();
            return;
        }

        Guard(nameof(HandleOnInterstitialOpened), () => HandleOnInterstitialOpened(show));
    }

    private void HandleOnInterstitialOpened(ShowInProgress show)
    {
        var ad = show.Ad;
        YelmTrackEvents.SendInterstitialStart(ad.Request?.PlacementName ?? NotAvailable, ad.WinningBidInfo?.PartnerId ?? NotAvailable,
            TriggeredFrom(interstitialCompletedType), show.Slot);
    }

    private void HandleInterstitialClosed(FullscreenAd ad, AdError? error) => Guard(nameof(HandleInterstitialClosed), () =>
    {
        if (showing is not { } show || show.Ad != ad)
        {
            Logger.Info("An interstitial closed that is not on screen; nothing to start");
            return;
        }

        Logger.Info("HandleAdClosed event received");
        if (error is not null) Logger.Warn("The interstitial closed with an error: " + ErrorText(error));
        YelmTrackEvents.SendInterstitialClose(ad.Request.PlacementName, ad.WinningBidInfo?.PartnerId, show.Slot);
        EndShow(show);
        RequestInterstitial(show.Slot);
        BroadcastStart();
    });

    private void OnCloseTimedOut(ShowInProgress show)
    {
        if (showing != show) return;
        Logger.Warn($"No close of the interstitial after {Settings.CloseTimeoutSeconds} s: put away, the deal starts");
        EndShow(show);
        show.Ad.Invalidate();
        RequestInterstitial(show.Slot);
        BroadcastStart();
    }

    private void HandleDidExpire(FullscreenAd ad) => Guard(nameof(HandleDidExpire), () =>
    {
        ad.Invalidate();
        if (ad == interstitial) RequestInterstitial(0);
        else if (ad == interstitial2) RequestInterstitial(1);
        if (showing is { } show && show.Ad == ad)
        {
            // Invalidated on screen, it will not close: its end is now.
            Logger.Warn("The interstitial on screen expired: the deal starts");
            EndShow(show);
            BroadcastStart();
        }
    });

    private void EndShow(ShowInProgress show)
    {
        show.CloseWatch.Kill();
        if (showing == show) showing = null;
    }

    private void BroadcastStart()
    {
        switch (interstitialCompletedType)
        {
            case InterstitialCompletedType.New:
                MostrelMessenger.Broadcast(MostrelMessengerEvents.StartNewGame);
                break;
            case InterstitialCompletedType.Replay:
                MostrelMessenger.Broadcast(MostrelMessengerEvents.StartReplayGame);
                break;
        }
    }

    private static string TriggeredFrom(InterstitialCompletedType type) => type switch
    {
        InterstitialCompletedType.JokerCard => "joker",
        InterstitialCompletedType.MidGame => "mid_game",
        _ => "new_game",
    };

    /// <summary>Empties the slot and loads it again (not while offline: then it waits and asks again).</summary>
    private void RequestInterstitial(int placementIndex) => _ = LoadInterstitial(placementIndex == 0 ? 0 : 1);

    private async Task LoadInterstitial(int slot)
    {
        SetSlotAd(slot, null);
        slotWaits[slot].Kill();
        loadTimeouts[slot].Kill();
        var attempt = ++loadAttempts[slot];
        if (!IsOnline())
        {
            slotWaits[slot] = After(OfflineSlotWait, () => RequestInterstitial(slot));
            return;
        }

        try
        {
            var placement = SlotPlacement(slot);
            var request = new FullscreenAdLoadRequest(placement);
            request.DidExpire += HandleDidExpire;
            request.DidClose += HandleInterstitialClosed;
            YelmTrackEvents.SendInterstitialDidRequested(placement, slot);
            var load = Mediation!.LoadFullscreenAd(request);
            loadTimeouts[slot] = After(Settings.LoadTimeoutSeconds, () => OnLoadTimedOut(slot, attempt));
            var result = await load;
            if (attempt != loadAttempts[slot])
            {
                // Given up on (timed out, or asked again): an ad it brings late is not kept.
                result.Ad?.Invalidate();
                return;
            }

            loadTimeouts[slot].Kill();
            if (result.Error is { } error)
            {
                HandleOnInterstitialFailedToLoad(slot, error.Message);
            }
            else if (result.Ad is { } ad)
            {
                SetSlotAd(slot, ad);
                if (slot == 0) interstitialLoadRetryCount = 0;
                else interstitial2LoadRetryCount = 0;
                Logger.Info("HandleAdLoaded event received");
                YelmTrackEvents.SendInterstitialDidLoad(placement, ad.WinningBidInfo?.PartnerId, slot);
            }
            else
            {
                HandleOnInterstitialFailedToLoad(slot, AdIsNull);
            }
        }
        catch (Exception e)
        {
            if (attempt != loadAttempts[slot]) return;
            loadTimeouts[slot].Kill();
            Logger.Error(e.Message);
            slotWaits[slot].Kill();
            slotWaits[slot] = After(SlotRetryAfterException, () => RequestInterstitial(slot));
        }
    }

    private void OnLoadTimedOut(int slot, int attempt)
    {
        if (attempt != loadAttempts[slot]) return;
        loadAttempts[slot]++;
        HandleOnInterstitialFailedToLoad(slot, LoadTimedOut);
    }

    private void HandleOnInterstitialFailedToLoad(int placementIndex, string? errorMessage)
    {
        Logger.Error("HandleFailedToReceiveInterstitial event received");
        YelmTrackEvents.SendInterstitialLoadFailed(SlotPlacement(placementIndex), errorMessage ?? NotAvailable, placementIndex);
        SetSlotAd(placementIndex, null);
        var failures = placementIndex == 0 ? ++interstitialLoadRetryCount : ++interstitial2LoadRetryCount;
        slotWaits[placementIndex].Kill();
        slotWaits[placementIndex] = After(Backoff(failures), () => RequestInterstitial(placementIndex));
    }

    private static string SlotPlacement(int slot) => slot == 0 ? InterstitialPlacement : Interstitial2Placement;

    private void SetSlotAd(int slot, FullscreenAd? ad)
    {
        if (slot == 0) interstitial = ad;
        else interstitial2 = ad;
    }
}
