using System.Collections;
using System.Globalization;
using System.Text;
using Tessera.Engine.Diagnostics;
using Tessera.Engine.Net;
using Tessera.Engine.Text;
using Tessera.Game.Core;

namespace Tessera.Game.Online;

/// <summary>The score service's client: one GET reports the best of a mode and brings back the leaderboard around the player. One for the whole run.</summary>
public sealed class DataServer : SceneSingleton<DataServer>
{
    public const string PATH = "/zq4/zq4inapp/public/get_send_score";

    /// <summary>The answer is a few rows; anything near this size is not one.</summary>
    public const int MAX_ANSWER_BYTES = 64 * 1024;

    /// <summary>Reported when nothing of the kept name can serve.</summary>
    public const string FALLBACK_NAME = "Player";

    public static readonly TimeSpan REQUEST_TIMEOUT = TimeSpan.FromSeconds(10);

    private readonly List<Pending> inFlight = new();
    private int lastTicket;

    /// <summary>Requests started and not yet handled.</summary>
    public int InFlight => inFlight.Count;

    protected override bool KeptAcrossScenes => true;

    /// <summary>The one entry of every leaderboard button: 2 opens the leaderboard and fills it with the answer.</summary>
    public static void Request(int idAction)
    {
        if (instance == null) Log.Warn("Leaderboard requested before the score client exists");
        else instance.Ask(idAction, ModeOfRequest(), isOpening: true);
    }

    /// <summary>The leaderboard of one mode: a rename asks again for the mode on show, a tab for its own; a tab is no new opening of the board.</summary>
    public static void RequestMode(int idAction, int mode, bool isOpening = true) => instance?.Ask(idAction, mode, isOpening);

    /// <summary>The mode in play or last played; classic before any was chosen, so the title and the data always agree.</summary>
    public static int ModeOfRequest() => Data.idTypeGame is >= Data.TYPE_CLASSIC and <= Data.TYPE_BOMB ? Data.idTypeGame : Data.TYPE_CLASSIC;

    private void Ask(int idAction, int mode, bool isOpening)
    {
        int ticket = ++lastTicket;
        if (idAction == 2) LiveBoard()?.Show(ticket, mode, isOpening);
        var pending = new Pending();
        inFlight.Add(pending);
        Engine.Routines.Start(this, SendGETRequest(idAction, mode, ticket, pending));
    }

    /// <summary>The URL of a report: the base address with one slash before the path, and the seven values in their fixed order, each percent-encoded.</summary>
    public static string BuildUrl(string baseAddress, string deviceId, string nameGame, int score, string playerName)
    {
        var b = new StringBuilder(baseAddress.TrimEnd('/'));
        b.Append(PATH);
        b.Append("?ime=").Append(Uri.EscapeDataString(deviceId));
        b.Append("&name_game=").Append(Uri.EscapeDataString(nameGame));
        b.Append("&mode_game=Normal&score=").Append(score.ToString(CultureInfo.InvariantCulture));
        b.Append("&player_name=").Append(Uri.EscapeDataString(playerName));
        b.Append("&avt=0&around=4");
        return b.ToString();
    }

    private IEnumerator SendGETRequest(int idAction, int mode, int ticket, Pending pending)
    {
        string? baseAddress = ScoreServiceAddress.Current;
        if (baseAddress == null)
        {
            // Taken in the next frame, as an answer would be, so the loading state shows at least once.
            yield return null;
            Failed(idAction, ticket, pending, "no score service is set");
            yield break;
        }
        (_, string bestKey, string nameGame) = Data.KeysOf(mode);
        int best = Engine.Prefs.GetInt(bestKey, 0);
        // A kept name the rule refuses (a hand-edited file) would be refused by the server too, and the player would never
        // reach the list to rename: report a form the server takes.
        string name = PlayerName.Fit(Data.namePlayer) ?? FALLBACK_NAME;
        HttpReply reply = Engine.Http.Get(BuildUrl(baseAddress, Engine.Platform.DeviceId, nameGame, best, name), REQUEST_TIMEOUT, MAX_ANSWER_BYTES);
        pending.reply = reply;
        while (!reply.IsDone) yield return null;
        if (reply.Error != null)
        {
            Failed(idAction, ticket, pending, reply.Error);
            yield break;
        }
        inFlight.Remove(pending);
        RequestSuccess(reply.Text ?? "", idAction, mode, ticket);
    }

    /// <summary>Handles an answer: the best of the mode follows the service's when that is higher, then the leaderboard fills if it still waits for this answer.</summary>
    public void RequestSuccess(string text, int idAction, int mode, int ticket)
    {
        LeaderBoardData? data = LeaderBoardData.TryParse(text, out string reason);
        if (data == null)
        {
            Log.Warn($"Score service answer refused: {reason}");
            ShowNotice(idAction, ticket);
            return;
        }
        (_, string bestKey, _) = Data.KeysOf(mode);
        if (data.score > Engine.Prefs.GetInt(bestKey, 0))
        {
            Engine.Prefs.SetInt(bestKey, data.score);
            Engine.Prefs.Flush();
        }
        // A late answer to a menu request may arrive in a game of another mode: that game's best is not this one.
        Manager? manager = Manager.instance;
        if (manager != null && Data.idTypeGame == mode && data.score > manager.bestScore)
            manager.SynchronizedBestScore(data.score);
        if (idAction != 2) return;
        LeaderBoard? board = LiveBoard();
        if (board != null && board.IsWaitingFor(ticket)) board.SetData(data.pre_player, data.score, data.current_position, data.avt);
        else Log.Info("Leaderboard answer came after the leaderboard stopped waiting for it; only the best score was kept");
    }

    private void Failed(int idAction, int ticket, Pending pending, string reason)
    {
        inFlight.Remove(pending);
        Log.Warn($"Score service request failed: {reason}");
        ShowNotice(idAction, ticket);
    }

    /// <summary>The board of the scene on screen; during a scene change the old one is gone and the new one not yet made.</summary>
    private static LeaderBoard? LiveBoard() => LeaderBoard.instance is { Node.IsDestroyed: false } b ? b : null;

    private static void ShowNotice(int idAction, int ticket)
    {
        if (idAction != 2) return;
        LeaderBoard? board = LiveBoard();
        if (board == null || !board.IsWaitingFor(ticket)) return;
        board.SetActiveLoading(false);
        board.SetActiveNoti(true);
    }

    /// <summary>Scripted runs: blocks (no frames pass) until a request in flight can make progress in the next frame, at most about <paramref name="max"/>.</summary>
    public bool WaitForNetwork(TimeSpan max)
    {
        var slice = TimeSpan.FromMilliseconds(5);
        for (long k = 0; k * slice.Ticks < max.Ticks; k++)
        {
            if (inFlight.Count == 0 || inFlight.Exists(p => p.reply == null || p.reply.IsDone)) return true;
            inFlight[0].reply!.WaitDone(slice);
        }
        return false;
    }

    /// <summary>A request in flight: its reply once the GET has started.</summary>
    private sealed class Pending
    {
        public HttpReply? reply;
    }
}
