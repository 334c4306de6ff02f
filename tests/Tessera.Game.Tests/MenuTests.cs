/*
 * Plays the menu in a running game and checks its layout, back key, entrance, fade into a mode,
 * button presses, outside pages and interstitial requests. Each test creates its own TestHost,
 * feeds it script lines through Run, and then reads the live Menu.instance, the static Data or the
 * JSON snapshot from Dump. Most tests first wait about two seconds so that the entrance animation
 * has ended before anything is pressed or measured. The wait lengths are part of what is checked,
 * so a change to the menu's timings needs a change here too.
 */
using System.Numerics;
using System.Text.Json;
using Tessera.Engine.Scene;
using Tessera.Engine.UI;
using Tessera.Game.Core;
using Tessera.Game.UI;

namespace Tessera.Game.Tests;

public class MenuTests
{
    [Fact]
    public void TheModeButtonsReadInTheOrderOfTheirDigitKeys()
    {
        using var host = new TestHost();
        host.Run("wait 2");
        // Each button's centre becomes one number, Y * -10000 + X, so that a higher button sorts
        // first and X decides only within a row. With centres (100, 200), (300, 200) and (100, 50)
        // the keys are -1999900, -1999700 and -499900, already ascending. Single also fails the
        // test when a name is missing or used twice.
        float[] x = new[] { "mode8", "mode11", "mode9", "mode10" }
            .Select(name => host.Engine.World.FindAll<UiButton>().Single(b => b.ScriptName == name).Node.Get<UiRect>()!)
            .Select(r => r.CanvasRect())
            .Select(c => ((c.Min.Y + c.Max.Y) / 2 * -10000) + ((c.Min.X + c.Max.X) / 2))
            .ToArray();
        // Top to bottom, then left to right: 1 Classic, 2 Bomb, 3 Time, 4 10 x 10.
        Assert.Equal(x.Order().ToArray(), x);
    }

    [Fact]
    public void BackClosesTheSettingsFirstThenQuits()
    {
        using var host = new TestHost();
        host.Run("wait 2", "click settings", "wait 0.5");
        Assert.Equal(1, Data.idPopup);

        host.Run("key back", "wait 0.5");
        Assert.False(host.Platform.QuitRequested);
        Assert.Equal(0, Data.idPopup);
        Assert.Equal(0, host.Dump().GetProperty("screen").GetProperty("open").GetArrayLength());

        // With the popup code back at 0, the same key now reaches the quit request.
        host.Run("key back");
        Assert.True(host.Platform.QuitRequested);
    }

    [Fact]
    public void AfterHomeFromTheSettingsTheFirstBackOnlyClearsThePopupCode()
    {
        using var host = new TestHost();
        host.StartMode(8);
        host.Run("key back", "wait 0.5", "click home", "wait 1");
        Assert.Equal("Menu", host.Dump().GetProperty("scene").GetString());
        // Home changes the scene but leaves the popup code at 1, so the next back is spent on
        // setting it to 0 and only the one after that quits.
        Assert.Equal(1, Data.idPopup);

        host.Run("wait 2", "key back");
        Assert.False(host.Platform.QuitRequested);
        Assert.Equal(0, Data.idPopup);

        host.Run("key back");
        Assert.True(host.Platform.QuitRequested);
    }

    [Fact]
    public void EntranceEndsWithEveryElementInPlace()
    {
        using var host = new TestHost();
        host.Run("wait 1.8");
        Menu m = Menu.instance!;
        Assert.Equal(0, m.character.AnchoredPosition.Y, 3);
        Assert.Equal(-160, m.top.AnchoredPosition.Y, 3);
        Assert.Equal(0, m.bottom.AnchoredPosition.Y, 3);
        Assert.Equal(155, m.buttonRotate.AnchoredPosition.X, 3);
        Assert.Equal(-155, m.buttonBomb.AnchoredPosition.X, 3);
        // A scale of 1 to three decimals shows that the entrance of each element has finished, not
        // merely begun.
        foreach (var r in new[] { m.title, m.button88, m.button1010, m.buttonRotate, m.buttonBomb, m.buttonRank, m.buttonRate, m.buttonShare, m.buttonSetting })
        {
            Assert.True(r.Node.ActiveSelf, r.Node.Name);
            Assert.Equal(1, r.Node.LocalScale.X, 3);
        }
        Assert.False(host.Platform.FullScreen);
        Assert.Equal(60, host.Engine.Clock.TargetFrameRate);
        Assert.True(host.Dump().GetProperty("music").GetProperty("background").GetBoolean());
    }

    [Fact]
    public void ANewPlayerIsOfferedOnlyClassicWithTheMascotStandingOnIt()
    {
        using var host = new TestHost(firstRun: true);
        host.Run("wait 2");
        Menu m = Menu.instance!;
        Assert.False(m.button1010.Node.ActiveSelf);
        Assert.False(m.buttonRotate.Node.ActiveSelf);
        Assert.False(m.buttonBomb.Node.ActiveSelf);
        (Vector2 buttonMin, Vector2 buttonMax) = m.button88.CanvasRect();
        (Vector2 mascotMin, Vector2 mascotMax) = m.character.CanvasRect();
        // The mascot's feet may sink up to 60 units below the button's top edge or float 20 above
        // it: with the edge at 100, its lower edge must lie between 40 and 120.
        Assert.InRange(mascotMin.Y, buttonMax.Y - 60, buttonMax.Y + 20);
        Assert.True(buttonMin.Y > m.bottom.CanvasRect().Max.Y, "Classic overlaps the bottom bar");
        Assert.True(mascotMax.Y < m.top.CanvasRect().Min.Y, "the mascot overlaps the title");
    }

    [Fact]
    public void AModeLeavesTheMenuThroughTheFadeAndOpensOnce()
    {
        using var host = new TestHost();
        host.Run("wait 2", "mode 10");
        // The buttons are dead straight after the press, before the fade is visible, so a second
        // press cannot choose another mode.
        Assert.All(host.Engine.World.FindAll<UiButton>(), b => Assert.False(b.Interactable, b.ScriptName));
        host.Run("wait 1.3");
        Menu m = Menu.instance!;
        Assert.False(m.blackIn.Node.ActiveSelf);

        // Counted from the press, the black layer is still off at 1.3 s and faintly visible at 1.5
        // s; the menu is still the scene at 1.8 s and the game has replaced it by 1.95 s.
        host.Run("wait 0.2");
        Assert.True(m.blackIn.Node.ActiveSelf);
        Assert.InRange(m.blackIn.Color.A, 0.05f, 0.5f);
        Assert.Equal(0, m.button88.Node.LocalScale.X, 3);

        host.Run("wait 0.3");
        Assert.Equal("Menu", host.Dump().GetProperty("scene").GetString());
        host.Run("wait 0.15");
        JsonElement s = host.Dump();
        Assert.Equal("GamePlay", s.GetProperty("scene").GetString());
        Assert.Equal(10, s.GetProperty("mode").GetInt32());
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void APressDuringItsBounceIsIgnoredAndAOneClickButtonWorksOnce(bool oneClick, int expected)
    {
        using var host = new TestHost();
        host.Run("wait 2");
        int presses = 0;
        Node canvas = Menu.instance!.Node;
        Scenes.Widgets.Button(canvas, "probe", Scenes.Widgets.Center, new Vector2(0, 0), new Vector2(100, 100),
            Scenes.Sprites.ButtonRound, () => presses++, oneClick: oneClick);
        host.Engine.World.Spawn(canvas);
        // The clicks come at about 0, 0.2 and 0.5 s. The second falls into the bounce of the first
        // and is dropped; the third counts for an ordinary button, giving 2, but not for a
        // one-click button, giving 1. The sound count must match, so an ignored press is silent
        // too.
        host.Run("click probe", "wait 0.2", "click probe", "wait 0.3", "click probe", "wait 0.5");
        Assert.Equal(expected, presses);
        Assert.Equal(expected, host.SoundNames().Count(n => n == "btn"));
    }

    [Theory]
    [InlineData("rate", "https://tessera-game.example/store", true)]
    [InlineData("settings,rate", "https://tessera-game.example/store", false)]
    [InlineData("settings,policy", "https://tessera-game.example/privacy", false)]
    public void OutsidePagesOpenAndOnlyTheMenuRateButtonTurnsTheRateOfferOff(string buttons, string url, bool storesRate)
    {
        using var host = new TestHost();
        host.Run("wait 2");
        // A list such as "settings,rate" is clicked from left to right, with half a second for the
        // popup to open before the button inside it is pressed.
        foreach (string b in buttons.Split(',')) host.Run("click " + b, "wait 0.5");
        Assert.Equal(new[] { url }, host.Platform.OpenedUrls);
        // The stored flag stays true while the offer stands and turns false only in the case that
        // presses the menu's own rate button.
        Assert.Equal(!storesRate, host.Dump().GetProperty("stored").GetProperty("RATEMELVORANTH").GetBoolean());
        if (storesRate) Assert.Contains("RATEMELVORANTH", host.PrefsText, StringComparison.Ordinal);
    }

    [Fact]
    public void ReturningRightAfterLeavingForAnotherPageShowsNoInterstitialOnce()
    {
        using var host = new TestHost();
        host.Run("wait 2");
        // Every round leaves through the rate page and returns after 5 s. The flag must be true
        // again each time, so that the exemption covers one return and not the later ones.
        for (int k = 0; k < 10; k++)
        {
            host.Run("click rate", "wait 0.5", "background 5", "wait 0.1");
            Assert.True(Data.isAllowShowVideo);
        }
        Assert.Equal(0, Interstitials(host));

        // These returns follow no outside page. The range demands some requests but fewer than the
        // thirty returns; the count runs from the host's start, and the rounds above left it at 0.
        for (int k = 0; k < 30; k++) host.Run("background 5", "wait 0.1");
        Assert.InRange(Interstitials(host), 5, 25);
    }

    private static int Interstitials(TestHost host) => host.Dump().GetProperty("interstitialRequests").GetInt32();
}
