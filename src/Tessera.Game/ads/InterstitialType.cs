namespace Tessera.Game.Ads;

/// <summary>The occasion of the next interstitial; each has its own wait since the last one.</summary>
public enum InterstitialType
{
    Regular = 0,
    FreshBoot = 1,
    UserReturn = 2,
}
