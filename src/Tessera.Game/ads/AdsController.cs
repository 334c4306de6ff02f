using Tessera.Engine.Diagnostics;

namespace Tessera.Game.Ads;

/// <summary>The advertising hooks of the game: screens ask here; the desktop build has no advertising network attached.</summary>
public sealed class AdsController : SceneSingleton<AdsController>
{
    /// <summary>Interstitial requests so far (scripted play reports them).</summary>
    public int interstitialRequests;

    protected override bool KeptAcrossScenes => true;

    public void ShowInterstitial()
    {
        interstitialRequests++;
        Log.Info("Interstitial requested; no advertising network in this build");
    }
}
