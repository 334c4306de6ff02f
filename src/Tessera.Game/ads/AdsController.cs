using Tessera.Engine.Diagnostics;
using Tessera.Engine.Scene;
using Tessera.Game.UI;

namespace Tessera.Game.Ads;

/// <summary>The advertising hooks of the game: screens ask here; the desktop build has no advertising network attached.</summary>
public sealed class AdsController : NodeScript
{
    public static AdsController? instance;

    /// <summary>Interstitial requests so far (scripted play reports them).</summary>
    public int interstitialRequests;

    protected override void Created()
    {
        Node.KeepAcrossScenes = true;
        if (!OneInstance.Claim(ref instance, this, now: true)) return;
    }

    public void ShowInterstitial()
    {
        interstitialRequests++;
        Log.Info("Interstitial requested; no advertising network in this build");
    }
}
