/*
 * Runs the menu and the leaderboard against a fake score service that records request addresses
 * and gives back queued or held answers. An answer goes through three stages that the tests check
 * apart: it is parsed, it may raise the stored best of its mode, and it may fill and open the
 * board. Tests queue an answer before the click that sends the request, then use "wait net" before
 * reading the dump. The static Data.idPopup tells which popup is on top: 0 none, 1 settings, 3 the
 * list and 4 the notice.
 */
using System.Net;
using System.Text.Json;
using Tessera.Engine.Diagnostics;
using Tessera.Game.Core;
using Tessera.Game.Online;

namespace Tessera.Game.Tests;

public class LeaderBoardTests
{
    private const string service = "http://scores.test";

    /// <summary>A headless game whose score service is the fake, with the menu in place.</summary>
    private static (TestHost Host, FakeScoreService Scores) Open(string? address = service + "/")
    {
        var scores = new FakeScoreService();
        var host = new TestHost(http: scores);
        if (address != null) ScoreServiceAddress.Ready(address);
        host.Run("wait 1.8");
        return (host, scores);
    }

    private static JsonElement Board(TestHost host) => host.Dump().GetProperty("leaderboard");

    /// <summary>
    /// Puts the rows into one line, such as "Only 7 | Two 3", so a single comparison checks names,
    /// scores, order and the number of rows.
    /// </summary>
    private static string Rows(JsonElement board) =>
        string.Join(" | ", board.GetProperty("rows").EnumerateArray().Select(r => r.GetProperty("name").GetString() + " " + r.GetProperty("score").GetString()));

    /// <summary>
    /// Builds a well-formed answer. The property names are the field names the game reads, so
    /// renaming one here breaks the parsing.
    /// </summary>
    private static string Answer(int score, int position, params (string Name, int Score)[] rows) =>
        JsonSerializer.Serialize(new
        {
            score,
            current_position = position,
            avt = 0,
            pre_player = rows.Select(r => new { player_name = r.Name, score = r.Score, avt = 0 }),
        });

    /// <summary>
    /// The whole address is compared, so a change in the order of values fails as well as a change
    /// in a value. The name holds a space, an ampersand and a plus: unencoded, the ampersand would
    /// end the value and the plus could be read as a space.
    /// </summary>
    [Fact]
    public void TheReportCarriesSevenValuesInOrderEachEncoded()
    {
        (TestHost host, FakeScoreService scores) = Open();
        using (host)
        {
            Data.namePlayer = "Ann & Bo+Cy";
            host.Run("click rank", "wait net");
            // Before any game the menu asks for the classic board: its game name and its (absent) best.
            Assert.Equal(service + "/zq4/zq4inapp/public/get_send_score?ime=test-device&name_game=Quarrine2DPelmor&mode_game=Normal&score=0"
                + "&player_name=Ann%20%26%20Bo%2BCy&avt=0&around=4", scores.Urls.Single());
            // Asking with no best sends 0 but must not write that 0 to the store.
            Assert.DoesNotContain("BEST0808", host.PrefsText);
        }
    }

    // A name kept from a hand-edited file may break the rule; the server refuses such a name, and the player could then
    // never reach the list to rename.
    [Theory]
    [InlineData("Abcdefghijklmnopqrstu", "Abcdefghijklmnop")]
    [InlineData("Al", "Player")]
    [InlineData("\u202e\u200b", "Player")]
    public void AStoredNameOutsideTheRuleIsReportedInAFormTheServerTakes(string stored, string sent)
    {
        (TestHost host, FakeScoreService scores) = Open();
        using (host)
        {
            Data.namePlayer = stored;
            // The 21 letters are cut to the first 16. "Al" is too short and the third name has no
            // visible character, so both are sent as "Player".
            host.Run("click rank", "wait net", "wait 0.5");

            Assert.Equal(sent, FakeScoreService.Query(scores.Urls.Single(), "player_name"));
            Assert.True(Board(host).GetProperty("list").GetBoolean());
        }
    }

    /// <summary>
    /// Zero, one or two slashes at the end of the base address must all come out as one before the
    /// path.
    /// </summary>
    [Theory]
    [InlineData("http://scores.test", "http://scores.test/zq4/")]
    [InlineData("http://scores.test/", "http://scores.test/zq4/")]
    [InlineData("http://127.0.0.1:5123//", "http://127.0.0.1:5123/zq4/")]
    public void TheBaseAddressGetsOneSlash(string baseAddress, string start)
    {
        Assert.StartsWith(start, DataServer.BuildUrl(baseAddress, "d", "g", 1, "n"), StringComparison.Ordinal);
    }

    /// <summary>
    /// Mode 10 keeps its best under the key "BEST". The answer of 120 has to reach the store, the
    /// running game and the counter on screen; the later 80 is lower and changes none of them.
    /// </summary>
    [Fact]
    public void AHigherServerBestIsStoredAndShownInTheGame_ALowerOneChangesNothing()
    {
        (TestHost host, FakeScoreService scores) = Open();
        using (host)
        {
            host.Run("mode 10", "wait 5");
            scores.Answer(Answer(120, 3));
            host.Run("key back", "wait 0.5", "click rank", "wait net", "wait 2.5");
            Assert.Equal("Sarnivel", FakeScoreService.Query(scores.Urls[0], "name_game"));
            Assert.Contains("BEST : 120 : System.Int32", host.PrefsText);
            JsonElement d = host.Dump();
            Assert.Equal(120, d.GetProperty("bestScore").GetInt32());
            Assert.Equal(120, d.GetProperty("screen").GetProperty("counters").GetProperty("best").GetInt32());

            scores.Answer(Answer(80, 3));
            host.Run("click leaderboard_close", "wait 0.5", "click rank", "wait net", "wait 1");
            // The second request reports 120, which shows that a best taken from the server is
            // sent as the player's own from then on.
            Assert.Equal("120", FakeScoreService.Query(scores.Urls[1], "score"));
            Assert.Contains("BEST : 120 : System.Int32", host.PrefsText);
            Assert.Equal(120, host.Dump().GetProperty("bestScore").GetInt32());
        }
    }

    /// <summary>
    /// Two bests are in play: the stored one, still absent, and the running one, raised to 300 by
    /// SetScore. An answer of 200 beats the first, so it is stored, but must leave the second at
    /// 300.
    /// </summary>
    [Fact]
    public void TheDriversRunningBestIsNotLoweredByAServerBestBetweenItAndTheStoredOne()
    {
        (TestHost host, FakeScoreService scores) = Open();
        using (host)
        {
            host.Run("mode 8", "wait 5");
            Manager.instance!.SetScore(300);
            scores.Answer(Answer(200, 5));
            host.Run("key back", "wait 0.5", "click rank", "wait net", "wait 1");
            Assert.Equal(300, host.Dump().GetProperty("bestScore").GetInt32());
            Assert.Contains("BEST0808 : 200 : System.Int32", host.PrefsText);
        }
    }

    [Fact]
    public void RowsFillFromTheTop_OnlyAsManyAsFit_AndALaterShortAnswerBlanksTheRest()
    {
        (TestHost host, FakeScoreService scores) = Open();
        using (host)
        {
            // Gives P1 with 999 down to P12 with 988. The board has room for nine, so P10 to P12
            // are dropped, while the player's own row shows place 17 separately.
            var twelve = Enumerable.Range(1, 12).Select(k => ("P" + k, 1000 - k)).ToArray();
            scores.Answer(Answer(40, 17, twelve));
            host.Run("click rank", "wait net", "wait 0.5");
            JsonElement b = Board(host);
            Assert.True(b.GetProperty("list").GetBoolean());
            Assert.Equal(string.Join(" | ", twelve.Take(9).Select(r => r.Item1 + " " + r.Item2)), Rows(b));
            JsonElement own = b.GetProperty("ownRow");
            Assert.Equal("#17", own.GetProperty("rank").GetString());
            Assert.Equal(Data.namePlayer, own.GetProperty("name").GetString());
            Assert.Equal("40", own.GetProperty("score").GetString());

            // A right-to-left override in a name from the server is dropped, not shown.
            scores.Answer(Answer(40, 0, ("On\u202Ely", 7), ("Two", 3)));
            host.Run("click leaderboard_close", "wait 0.5", "click rank", "wait net", "wait 0.5");
            b = Board(host);
            Assert.Equal("Only 7 | Two 3", Rows(b));
            // Position 0 means that the player has no place, shown as "#-" and not as "#0".
            Assert.Equal("#-", b.GetProperty("ownRow").GetProperty("rank").GetString());
            // The slice skips the two filled rows and the last element. The rows between them must
            // be hidden and also have empty texts, so nothing from the earlier nine can come back
            // when a row is shown again.
            Assert.All(LeaderBoard.instance!.hiScores[2..^1], r => Assert.True(!r.Node.ActiveSelf && r.txtName.Text.Length == 0 && r.txtScore.Text.Length == 0));
        }
    }

    /// <summary>
    /// Each case is a function, so a response is created, or an exception thrown, when the fake
    /// serves the request and not when the cases are listed. Several bodies carry a usable score
    /// beside the fault, which shows that an answer is refused as a whole. 2147483648 is one more
    /// than an int can hold.
    /// </summary>
    public static TheoryData<string, Func<HttpResponseMessage>> BadAnswers() => new()
    {
        { "not JSON", () => FakeScoreService.Json("<html>oops</html>") },
        { "trailing text", () => FakeScoreService.Json("{\"score\":1} x") },
        { "a null record", () => FakeScoreService.Json("null") },
        { "a list, not a record", () => FakeScoreService.Json("[]") },
        { "a null list", () => FakeScoreService.Json("{\"score\":1,\"pre_player\":null}") },
        { "a score as text", () => FakeScoreService.Json("{\"score\":\"900\"}") },
        { "a negative score", () => FakeScoreService.Json("{\"score\":-5}") },
        { "a score past int", () => FakeScoreService.Json("{\"score\":2147483648}") },
        { "a fractional score", () => FakeScoreService.Json("{\"score\":12.5}") },
        { "a row without a name", () => FakeScoreService.Json("{\"score\":1,\"pre_player\":[{\"player_name\":null,\"score\":1}]}") },
        { "a row that is not a record", () => FakeScoreService.Json("{\"score\":1,\"pre_player\":[7]}") },
        { "a body past 64 KiB", () => FakeScoreService.Json("{\"score\":900,\"pad\":\"" + new string('x', 64 * 1024) + "\"}") },
        { "a server error", () => new HttpResponseMessage(HttpStatusCode.InternalServerError) },
        { "a refused connection", () => throw new HttpRequestException("connection refused") },
        { "a time-out", () => throw new TaskCanceledException() },
    };

    /// <summary>
    /// A good answer first leaves one row and a best of 10. The bad one must then show the notice,
    /// end the loading state and leave both as they were: a score of 900 read from a refused body
    /// would show up as a changed best.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void AnAnswerThatCannotServeShowsTheNoticeAndKeepsRowsAndBest(string what, Func<HttpResponseMessage> answer)
    {
        (TestHost host, FakeScoreService scores) = Open();
        using (host)
        {
            scores.Answer(Answer(10, 4, ("Kept", 55)));
            host.Run("click rank", "wait net", "wait 0.5", "click leaderboard_close", "wait 0.5");
            // Clears the log after the good request, so the single "Score service" line counted
            // below belongs to the failure.
            Log.ClearRecent();
            scores.Answer(answer);
            host.Run("click rank", "wait net", "wait 0.5");
            JsonElement b = Board(host);
            Assert.True(b.GetProperty("notice").GetBoolean(), what);
            Assert.False(b.GetProperty("loading").GetBoolean(), what);
            Assert.Equal(4, Data.idPopup);
            Assert.Equal("Kept 55", Rows(b));
            Assert.Contains("BEST0808 : 10 : System.Int32", host.PrefsText);
            Assert.Single(Log.Recent, l => l.Contains("Score service", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// With no address the request fails and the notice opens. The address arrives while the notice
    /// is up, so the retry must look it up again; it then closes the notice and opens the list as
    /// popup 3.
    /// </summary>
    [Fact]
    public void WithNoServiceTheNoticeOffersTryAgain_WhichAsksAgain()
    {
        (TestHost host, FakeScoreService scores) = Open(address: null);
        using (host)
        {
            host.Run("click rank", "wait net", "wait 0.5");
            Assert.True(Board(host).GetProperty("notice").GetBoolean());
            ScoreServiceAddress.Ready(service);
            scores.Answer(Answer(0, 2, ("Back", 9)));
            host.Run("click leaderboard_retry", "wait net", "wait 0.5");
            JsonElement b = Board(host);
            Assert.False(b.GetProperty("notice").GetBoolean());
            Assert.Equal("Back 9", Rows(b));
            Assert.Equal(3, Data.idPopup);
        }
    }

    [Fact]
    public void ClosingTheNoticeOfAFailedRenameClosesTheListUnderIt_SoTheNextOpeningLoadsWithoutIt()
    {
        (TestHost host, FakeScoreService scores) = Open();
        using (host)
        {
            host.Run("click rank", "wait net", "wait 0.5", "click rename", "type Zed");
            scores.Answer(() => new HttpResponseMessage(HttpStatusCode.ServiceUnavailable));
            host.Run("click rename_ok", "wait net", "wait 0.5");
            Assert.True(Board(host).GetProperty("notice").GetBoolean());

            // One back has to close the notice and the list beneath it. Otherwise the list would
            // still be active during the next loading state, which the held request below makes
            // visible.
            host.Run("key back", "wait 0.5");

            JsonElement b = Board(host);
            Assert.Equal((false, false), (b.GetProperty("open").GetBoolean(), b.GetProperty("notice").GetBoolean()));
            Assert.Equal(0, Data.idPopup);
            // The next opening loads without the old list showing under the ring.
            scores.Hold();
            host.Run("click rank", "wait 0.2");
            b = Board(host);
            Assert.Equal((true, false), (b.GetProperty("loading").GetBoolean(), b.GetProperty("list").GetBoolean()));
            // The held request is answered before the host is disposed, so no request is left open
            // at the end.
            scores.Release(Answer(0, 0));
            host.Run("wait net");
        }
    }

    /// <summary>
    /// The player closes the board while its request is held. The answer still counts for the
    /// stored best, which becomes 500, but must not reopen the board or change idPopup.
    /// </summary>
    [Fact]
    public void ALateAnswerKeepsTheBestButOpensNothing()
    {
        (TestHost host, FakeScoreService scores) = Open();
        using (host)
        {
            scores.Hold();
            host.Run("click rank", "wait 0.2", "key back", "wait 0.5");
            Assert.Equal(0, Data.idPopup);
            scores.Release(Answer(500, 1, ("Late", 500)));
            host.Run("wait net", "wait 0.5");
            JsonElement b = Board(host);
            Assert.False(b.GetProperty("open").GetBoolean());
            Assert.False(b.GetProperty("list").GetBoolean());
            Assert.Equal(0, Data.idPopup);
            Assert.Contains("BEST0808 : 500 : System.Int32", host.PrefsText);
        }
    }

    [Fact]
    public void OfTwoRequestsOnlyTheLaterFillsTheBoard()
    {
        (TestHost host, FakeScoreService scores) = Open();
        using (host)
        {
            // The hold catches the next request, and the queued answer goes to the one after it.
            // The click's request therefore waits while the direct one is answered first.
            scores.Hold();
            scores.Answer(Answer(0, 1, ("Second", 2)));
            host.Run("click rank", "wait 0.1");
            DataServer.Request(2);
            host.Run("wait 0.5");
            Assert.Equal("Second 2", Rows(Board(host)));
            // One request in flight shows that the first is really still open at this point, so
            // the check after its release tests a late answer.
            Assert.Equal(1, Board(host).GetProperty("requestsInFlight").GetInt32());
            scores.Release(Answer(0, 1, ("First", 1)));
            host.Run("wait net", "wait 0.5");
            Assert.Equal("Second 2", Rows(Board(host)));
        }
    }

    /// <summary>
    /// Pairs a script with the value idPopup must have once the board is closed. In the second
    /// script the first back leaves the rename box and the second closes the list.
    /// </summary>
    public static TheoryData<string[], int> Openings() => new()
    {
        // From the menu's settings popup: closing the board returns to the popup.
        { new[] { "click settings", "wait 0.5", "click rank", "wait net", "wait 0.5", "key back", "wait 0.5" }, 1 },
        // Renaming, then closing: back to nothing, so the next back quits.
        { new[] { "click rank", "wait net", "wait 0.5", "click rename", "key back", "key back", "wait 0.5" }, 0 },
        { new[] { "click rank", "wait net", "wait 0.5", "click rename", "click rename_ok", "wait net", "wait 0.5", "click leaderboard_close", "wait 0.5" }, 0 },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void ClosingTheBoardRestoresThePopupItOpenedOver(string[] lines, int popup)
    {
        (TestHost host, _) = Open();
        using (host)
        {
            host.Run(lines);
            Assert.Equal(popup, Data.idPopup);
            Assert.False(Board(host).GetProperty("open").GetBoolean());
            // The sounds must include "dialog" at volume 0.6; where in the log it comes does not
            // matter.
            Assert.Contains(host.Dump().GetProperty("sounds").EnumerateArray(), s => s.GetProperty("name").GetString() == "dialog" && s.GetProperty("volume").GetDouble() == 0.6);
        }
    }

    [Fact]
    public void BackOnTheNoticeReturnsToTheGameOverPanel()
    {
        (TestHost host, _) = Open(address: null);
        using (host)
        {
            host.Run("mode 8", "wait 5");
            // Setting the value by hand spares playing a game to its end. The failed request then
            // puts the notice, 4, on top, and back has to restore 2 and not 0.
            Data.idPopup = 2;
            DataServer.Request(2);
            host.Run("wait net", "wait 0.5");
            Assert.Equal(4, Data.idPopup);
            host.Run("key back", "wait 0.5");
            Assert.Equal(2, Data.idPopup);
            Assert.False(Board(host).GetProperty("open").GetBoolean());
        }
    }

    /// <summary>
    /// The first two openings ask for no advertisement. The confirmed rename loads the board again
    /// and counts as the third, which raises the number of requests from 0 to 1.
    /// </summary>
    [Fact]
    public void EveryThirdOpeningAsksForAnInterstitial_ARenameCounts()
    {
        (TestHost host, _) = Open();
        using (host)
        {
            int Ads() => host.Dump().GetProperty("interstitialRequests").GetInt32();
            host.Run("click rank", "wait net", "wait 0.5", "click leaderboard_close", "wait 0.5", "click rank", "wait net", "wait 0.5");
            Assert.Equal(0, Ads());
            host.Run("click rename", "type xy", "click rename_ok", "wait net", "wait 0.5");
            Assert.Equal(1, Ads());
        }
    }

    [Fact]
    public void RenameTakesOnlyANameTheRuleAccepts_AndTheServiceHearsIt()
    {
        (TestHost host, FakeScoreService scores) = Open();
        using (host)
        {
            host.Run("click rank", "wait net", "wait 0.5", "click rename");
            // Twenty presses are enough to empty the box, since a name the rule accepts has at
            // most 16 letters. "Jo" alone then shows that two letters are too few for OK.
            for (int k = 0; k < 20; k++) host.Run("key backspace");
            host.Run("type Jo");
            Assert.False(Board(host).GetProperty("renameOk").GetBoolean());
            // "e" with a combining acute is one letter: it enables OK, and one backspace takes it whole.
            host.Run("type e\u0301");
            Assert.True(Board(host).GetProperty("renameOk").GetBoolean());
            host.Run("key backspace");
            Assert.Equal("Jo", Board(host).GetProperty("renameText").GetString());
            host.Run("type \u00e9  \u202eMo", "key enter", "wait net", "wait 0.5");

            Assert.Equal("Jo\u00e9 Mo", Data.namePlayer);
            // Opens the file with a new store, which shows that the name has reached the disk and
            // not just the running game.
            Assert.Equal("Jo\u00e9 Mo", new Engine.Storage.FileKeyValueStore(Path.Combine(host.DataDir, "keyvalues.json")).GetString("Name", ""));
            Assert.Equal("Jo\u00e9 Mo", FakeScoreService.Query(scores.Urls[^1], "player_name"));
            JsonElement b = Board(host);
            Assert.Equal("Jo\u00e9 Mo", b.GetProperty("ownRow").GetProperty("name").GetString());
            Assert.False(b.GetProperty("renaming").GetBoolean());
            Assert.Equal(3, Data.idPopup);
        }
    }

    /// <summary>
    /// Changing tabs asks for another mode's scores without touching the game on screen, so the
    /// title and the requested game name follow the tab while the running best and the count of
    /// openings stay.
    /// </summary>
    [Fact]
    public void TheTitleFollowsTheModeOfTheData_AndATabAsksForItsModeWithoutCountingAsAnOpening()
    {
        (TestHost host, FakeScoreService scores) = Open();
        using (host)
        {
            host.Run("mode 11", "wait 5");
            host.Run("key back", "wait 0.5", "click rank", "wait net", "wait 0.5");
            Assert.Equal(11, Board(host).GetProperty("titleMode").GetInt32());
            Assert.Equal("Quarrine2DBPelmor", FakeScoreService.Query(scores.Urls[^1], "name_game"));

            // The queued answer goes to the first tab clicked, mode 9, so its score of 64 must end
            // up under that mode's key even though mode 10 is showing by the time it is checked.
            scores.Answer(Answer(64, 2));
            host.Run("click leaderboard_mode9", "wait net", "wait 0.5", "click leaderboard_mode10", "wait net", "wait 0.5");
            Assert.Equal(10, Board(host).GetProperty("titleMode").GetInt32());
            // The first address belongs to the opening click and is skipped; the other two come
            // from the tabs, in the order of the clicks.
            Assert.Equal(new[] { "Quarrine2DRPelmor", "Sarnivel" }, scores.Urls.Skip(1).Select(u => FakeScoreService.Query(u, "name_game")));
            Assert.Equal(1, Data.countView);
            // The time board's best is stored under its own key; the bomb game on screen keeps its own.
            Assert.Contains("BEST0808R : 64 : System.Int32", host.PrefsText);
            Assert.Equal(0, host.Dump().GetProperty("bestScore").GetInt32());
        }
    }
}
