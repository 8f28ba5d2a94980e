/*
 * A request checks the connection, creates the view if there is none and starts a hidden load,
 * whose outcome DidLoadBanner handles. Offline waits, load errors and exceptions all lead back to
 * RequestBanner through the one timer in bannerWait.
 */
using Platform.Ads;
using Tavrin.Operations.Analytics;
using Logger = Tavrin.Utilities.Logging.Logger;

namespace Tavrin.Ads;

/// <summary>The banner: one view, made on the first request, loaded again after each failure with the back-off.</summary>
public sealed partial class AdsHelper
{
    private void RequestBanner()
    {
        bannerWait.Kill();
        if (!IsOnline())
        {
            // Being offline is not counted as a failure, so the back-off does not grow.
            bannerWait = After(OfflineBannerWait, RequestBanner);
            return;
        }

        try
        {
            var placement = BannerPlacement;
            // The size is chosen only when the view is created; later requests reuse that view.
            bannerView ??= Mediation!.GetBannerView(placement, ShouldUseTabletPlacement() ? BannerAdSize.Leaderboard : BannerAdSize.Standard);
            bannerView.SetVisibility(false);
            Logger.Info("Request banner " + placement);
            YelmTrackEvents.SendBannerAdRequested(placement);
            bannerView.Load(BannerAdScreenLocation.TopCenter);
        }
        catch (Exception e)
        {
            // A request that throws would otherwise leave the strip empty for the rest of the run.
            Logger.Error(e.Message);
            RequestBannerAfterFailure();
        }
    }

    private void DidLoadBanner(string placement, string loadId, BidInfo? winningBid, AdError? error) => Guard(nameof(DidLoadBanner), () =>
    {
        if (error is not null)
        {
            YelmTrackEvents.SendBannerAdFailed(BannerPlacement);
            Logger.Error("HandleFailedToReceiveBanner event received");
            RequestBannerAfterFailure();
            return;
        }

        // A success restarts the back-off: after three failures, the next one counts as 1 again,
        // not 4.
        bannerLoadRetryCount = 0;
        if (!_shouldHideBanner) bannerView?.SetVisibility(true);
        YelmTrackEvents.SendBannerAdLoaded(BannerPlacement, winningBid?.PartnerId);
    });

    private void DidClickBanner(string placement, AdError? error) =>
        Guard(nameof(DidClickBanner), () => YelmTrackEvents.SendBannerAdClicked(placement, ErrorText(error)));

    private void RequestBannerAfterFailure()
    {
        // Raised before the wait is computed, so the first failure passes 1 to Backoff.
        bannerLoadRetryCount++;
        bannerWait.Kill();
        bannerWait = After(Backoff(bannerLoadRetryCount), RequestBanner);
    }
}
