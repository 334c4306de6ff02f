using Tessera.Engine;
using Tessera.Engine.Scene;
using Tessera.Game.Ads.House;

namespace Tessera.Game.Ads;

/// <summary>Creates the run's advertising controller with the network the settings name (or the one a host hands in).</summary>
public static class AdsSetup
{
    /// <summary>Spawns the controller, kept across scenes, before the first scene loads.</summary>
    public static AdsController Spawn(GameEngine engine, GameSettings settings, IAdProvider? provider)
    {
        provider ??= Create(engine, settings);
        var node = new Node("AdsController");
        AdsController controller = node.Add(new AdsController
        {
            provider = provider,
            sdkKey = settings.AdsKey,
            bannerAdUnitId = settings.AdsBannerUnit,
            interstitialAdUnitId = settings.AdsInterstitialUnit,
            rewardedAdUnitId = settings.AdsRewardedUnit,
        });
        engine.World.Spawn(node);
        return controller;
    }

    /// <summary>The network the settings name: the house promotions (with their screens) or none.</summary>
    public static IAdProvider Create(GameEngine engine, GameSettings settings)
    {
        if (settings.AdsProvider == "off") return new OffAdProvider();
        // The network's draws have their own source, so advertisements on or off never change the deal.
        var house = new HouseAdProvider(settings, new Random(unchecked((engine.Services.Seed * 7919) + 104729)), engine.Sums);
        HouseAdScreen.Spawn(engine.World, house);
        return house;
    }
}
