using System.Collections;
using System.Globalization;
using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game;

/// <summary>The advert actions, the interstitial load and the ad-time request.</summary>
public sealed partial class TimerButtonScript
{
    /// <summary>Shows the interstitial (or the cross-promotion panel) and restarts the countdown; 1 stands for <see cref="AdTime"/>.</summary>
    public void ShowInterstitial(int Time)
    {
        if (Time == 1) Time = AdTime;
        ShowAdvertAndRestart(Time);
    }

    /// <summary>As <see cref="ShowInterstitial"/>, with the minutes used as given.</summary>
    public void ShowRewardedVideo(int Time) => ShowAdvertAndRestart(Time);

    /// <summary>Restarts a run-out countdown and shifts it, showing nothing.</summary>
    public void RewardButtonClicked(int Time) => RestartAndShift(Time);

    public void ShowCrossPromo() => CrossPromotion.ForceShow();

    public void LoadInterstitialAd()
    {
        if (_interstitialAd is not null)
        {
            AdService.Destroy(_interstitialAd);
            _interstitialAd = null;
        }
        StartRoutine(RequestAdTime());
        Log.Info("Loading the interstitial ad.");
        AdService.LoadInterstitial(_adUnitId, AdLoadRequest.Default, (ad, error) =>
        {
            if (ad is not null && error is null)
            {
                Log.Info("Interstitial ad loaded with response : " + ad.ResponseDescription);
                // Two loads can overlap (start and run-out); the one that arrives last is kept, the other released.
                if (_interstitialAd is not null && !ReferenceEquals(_interstitialAd, ad)) AdService.Destroy(_interstitialAd);
                _interstitialAd = ad;
            }
            else
            {
                Log.Error("interstitial ad failed to load an ad with error : " + (error?.ToString() ?? "no advert"));
            }
        });
    }

    private void ShowAdvertAndRestart(int minutes)
    {
        Overlay?.SetActive(false);
        if (_interstitialAd is not null && AdService.CanShow(_interstitialAd))
        {
            Log.Info("Showing interstitial ad.");
            AdService.Show(_interstitialAd);
        }
        else
        {
            CrossPromotion.ForceShow();
        }
        RestartAndShift(minutes);
    }

    private void RestartAndShift(int minutes)
    {
        timers.Clicked(buttonID, ClickResult);
        timers.AddTime(TimerButtonIDs.RewardButton, TimeSpan.FromMinutes(minutes));
        timers.RemoveTime(TimerButtonIDs.RewardButton, TimeSpan.FromMinutes(10));
    }

    /// <summary>Asks the ad-time endpoint for the minutes of the next interval. A reply that is no whole number of
    /// minutes within a day either way leaves <see cref="AdTime"/> as it is.</summary>
    private IEnumerator RequestAdTime()
    {
        // A run that shows no window asks nothing of the endpoints.
        if (Runtime.ReadOnly) yield break;
        using var request = WebRequest.Post(apiUrl, null, Runtime.Endpoints);
        yield return Wait.Until(request.Send());
        if (request.Result is WebResult.ConnectionError or WebResult.ProtocolError)
        {
            Log.Error("Error: " + request.Error);
            yield break;
        }
        if (AdTimeReply.TryParse(request.Text, out var minutes))
        {
            AdTime = minutes;
            Log.Info("Election Ad Time: " + AdTime.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            Log.Error($"Ignoring the ad-time reply {AdTimeReply.Quote(request.Text)}: not a whole number of minutes from {AdTimeReply.MinMinutes} to {AdTimeReply.MaxMinutes}; AdTime stays {AdTime.ToString(CultureInfo.InvariantCulture)}");
        }
    }
}
