/*
 * Builds one JSON object describing the running game from the live scene objects and the static
 * state in Data. Build opens the root object, writes the plain fields itself and passes the same
 * Utf8JsonWriter to one private method per section, so each of them must close whatever it opens
 * before the next one runs. Scene objects are reached through their static instance members, and a
 * null instance yields a default value, an empty array or a left-out object. The code only reads
 * game state; what the methods share is the position of the writer.
 */
using System.Text;
using System.Text.Json;
using Tessera.Engine;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;
using Tessera.Engine.UI;
using Tessera.Game.Ads;
using Tessera.Game.Core;
using Tessera.Game.Core.Items;
using Tessera.Game.Online;
using Tessera.Game.UI;
using Tessera.Game.UI.Audio;
using Tessera.Game.UI.Effects;

namespace Tessera.Game.Scripting;

/// <summary>The state of the game as scripted play reports it, as JSON.</summary>
public static class Snapshot
{
    public static string Build(GameApp app, bool indented)
    {
        GameEngine engine = app.Engine;
        using var stream = new MemoryStream();
        // The writer buffers its output, and disposing it at the end of this block flushes the
        // rest into the stream. Reading the stream inside the block could give cut-off JSON.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = indented }))
        {
            w.WriteStartObject();
            w.WriteString("scene", engine.Scenes.Current);
            // Rounding keeps the number short: 12.345678 goes out as 12.3457.
            w.WriteNumber("time", Math.Round(engine.Clock.RealTime, 4));
            w.WriteNumber("mode", Data.idTypeGame);
            w.WriteNumber("matrixN", Data.MATRIX_N);
            // Read once and handed to the sections that need it, so they all report on the same
            // Manager. With no Manager the scores are 0 and the high-score flag is false.
            Manager? m = Manager.instance;
            w.WriteNumber("score", m?.score ?? 0);
            w.WriteNumber("bestScore", m?.bestScore ?? 0);
            w.WriteBoolean("isHighScore", m?.isHighScore ?? false);
            w.WriteBoolean("isGameOver", Data.isGameOver);
            w.WriteBoolean("isPauseGame", Data.isPauseGame);
            w.WriteBoolean("isPlayEffect", Data.isPlayEffect);
            w.WriteNumber("idPopup", Data.idPopup);
            w.WriteNumber("countHelp", Data.countHelp);
            w.WriteNumber("isSound", Data.isSound);
            w.WriteNumber("isMusic", Data.isMusic);
            WriteBoard(w);
            WriteTray(w, m);
            WriteKeyboard(w, m, engine);
            WriteHint(w);
            WriteBombs(w);
            WriteRockets(w);
            WriteTime(w);
            WriteTutorial(w, m);
            WriteScreen(w, m);
            WriteLeaderBoard(w);
            w.WriteStartArray("sounds");
            foreach (PlayedSound s in SoundManager.Played)
            {
                w.WriteStartObject();
                w.WriteString("name", s.Name);
                w.WriteNumber("volume", Math.Round(s.Volume, 3));
                w.WriteNumber("time", Math.Round(s.Time, 4));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            MusicManager? music = MusicManager.instance;
            w.WriteStartObject("music");
            // The null test comes first because audioSourceBG is read from the instance; with no
            // MusicManager both flags are false.
            w.WriteBoolean("background", music != null && MusicManager.IsPlaying(music.audioSourceBG));
            w.WriteBoolean("secondChance", music != null && MusicManager.IsPlaying(music.audioSourceSave));
            w.WriteEndObject();
            w.WriteNumber("interstitialRequests", AdsController.instance?.interstitialRequests ?? 0);
            w.WriteStartObject("stored");
            // Ordinal order makes the output independent of the store's own order and of the
            // machine's culture. Upper case sorts ahead of lower case, so "Z" comes before "a".
            foreach (KeyValuePair<string, object> kv in engine.Prefs.Snapshot().OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                // Cases are tried from the top, so their order matters: numbers are IFormattable
                // too and must meet their own case first to go out as JSON numbers.
                switch (kv.Value)
                {
                    case int i: w.WriteNumber(kv.Key, i); break;
                    case long l: w.WriteNumber(kv.Key, l); break;
                    // JSON has no NaN or infinity: such a value goes out as its text.
                    case float f when float.IsFinite(f): w.WriteNumber(kv.Key, f); break;
                    case double d when double.IsFinite(d): w.WriteNumber(kv.Key, d); break;
                    // A float or double that fails its finite test above lands here, so NaN
                    // becomes the string "NaN". The invariant culture keeps such text the same on
                    // every machine.
                    case IFormattable x: w.WriteString(kv.Key, x.ToString(null, System.Globalization.CultureInfo.InvariantCulture)); break;
                    // bool is not IFormattable, so it gets past the case above and is written as a
                    // JSON boolean. Strings fall through to the default.
                    case bool b: w.WriteBoolean(kv.Key, b); break;
                    default: w.WriteString(kv.Key, kv.Value.ToString()); break;
                }
            }
            w.WriteEndObject();
            w.WriteStartObject("catalogue");
            // JSON property names are strings, so piece id 0 becomes the key "0", holding that
            // piece's squares as two-number arrays.
            for (int id = 0; id < PieceCatalogue.Count; id++)
            {
                w.WriteStartArray(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
                foreach ((int r, int c) in PieceCatalogue.Squares(id)) Pair(w, r, c);
                w.WriteEndArray();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The piece the keyboard holds (its slot and the cell under its anchor square, or slot -1) and the focused button.</summary>
    private static void WriteKeyboard(Utf8JsonWriter w, Manager? m, GameEngine engine)
    {
        Block? held = m?.keyBlock;
        w.WriteStartObject("keyboard");
        // With several focused buttons the first one found is reported; with none, the focus is an
        // empty string.
        UiButton? focused = engine.World.FindAll<UiButton>().FirstOrDefault(b => b.IsFocused);
        w.WriteString("focus", focused?.ScriptName ?? "");
        w.WriteNumber("slot", held?.idPosInBot ?? -1);
        w.WriteStartArray("cell");
        // held can be non-null only when m is, which is what m! relies on. With nothing held the
        // cell stays an empty array.
        if (held != null)
        {
            w.WriteNumberValue(m!.keyRow);
            w.WriteNumberValue(m.keyCol);
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes two grids of the same shape, status and sprite, so that [i][j] means the same cell in
    /// both. With MATRIX_N at 8, each is 8 rows of 8 numbers. Before the board is built both are
    /// empty arrays, and the cells are not touched.
    /// </summary>
    private static void WriteBoard(Utf8JsonWriter w)
    {
        Cells? board = Cells.instance;
        w.WriteStartArray("board");
        if (board != null && board.IsBuilt)
        {
            for (int i = 0; i < Data.MATRIX_N; i++)
            {
                w.WriteStartArray();
                for (int j = 0; j < Data.MATRIX_N; j++) w.WriteNumberValue(board.cells[i, j].status);
                w.WriteEndArray();
            }
        }
        w.WriteEndArray();
        w.WriteStartArray("sprites");
        if (board != null && board.IsBuilt)
        {
            for (int i = 0; i < Data.MATRIX_N; i++)
            {
                w.WriteStartArray();
                // An empty cell (status 0) is reported as -1 without reading its IdSprite, so a
                // status of 0 and a sprite of -1 always go together.
                for (int j = 0; j < Data.MATRIX_N; j++) w.WriteNumberValue(board.cells[i, j].status == 0 ? -1 : board.cells[i, j].IdSprite);
                w.WriteEndArray();
            }
        }
        w.WriteEndArray();
    }

    private static void WriteTray(Utf8JsonWriter w, Manager? m)
    {
        w.WriteStartArray("tray");
        if (m != null)
        {
            // Entries follow the order of m.blocks, so a reader should find a piece by its slot
            // field and not by its index in this array.
            foreach (Block b in m.blocks)
            {
                w.WriteStartObject();
                w.WriteNumber("id", b.id);
                w.WriteNumber("slot", b.idPosInBot);
                w.WriteNumber("idSprite", b.idSprite);
                w.WriteBoolean("isVisible", b.isVisible);
                w.WriteStartArray("cells");
                foreach (BPoint p in b.matrixLocal) Pair(w, p.x, p.y);
                w.WriteEndArray();
                w.WriteEndObject();
            }
        }
        w.WriteEndArray();
    }

    private static void WriteHint(Utf8JsonWriter w)
    {
        w.WriteStartArray("hint");
        Cells? board = Cells.instance;
        if (board != null)
        {
            foreach (Node n in board.listUnique)
            {
                // The hint nodes are placed by world position, so the point is first brought into
                // the board's local space and only then turned into a cell.
                BPoint p = Data.PosToMatrix(board.Node.InverseTransformPoint(n.Position));
                Pair(w, p.x, p.y);
            }
        }
        w.WriteEndArray();
    }

    /// <summary>Armed rockets by cell, and the rockets in the air with their launch cell and direction.</summary>
    private static void WriteRockets(Utf8JsonWriter w)
    {
        PoolsRocket? pool = PoolsRocket.instance;
        w.WriteStartArray("rockets");
        // With no pool an empty list stands in, so the loop is skipped and the array is still
        // written. The flying rockets below work the same way.
        foreach (Rocket r in pool?.pooledObjects ?? new List<Rocket>())
        {
            w.WriteStartObject();
            w.WriteNumber("i", r.IRocket);
            w.WriteNumber("j", r.JRocket);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("rocketsFlying");
        foreach (RocketFly f in pool?.rocketFlyObjects ?? new List<RocketFly>())
        {
            w.WriteStartObject();
            w.WriteNumber("i", f.IRocket);
            w.WriteNumber("j", f.JRocket);
            w.WriteNumber("z", f.ZRocket);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        // This flag comes from Data and is not worked out from the list above.
        w.WriteBoolean("isHaveRocketFly", Data.isHaveRocketFly);
    }

    private static void WriteBombs(Utf8JsonWriter w)
    {
        w.WriteStartArray("bombs");
        PoolsBomb? pool = PoolsBomb.instance;
        if (pool != null)
        {
            // Entries with IsEat set are written as well; a reader that wants only live bombs must
            // check isEat.
            foreach (Bomb b in pool.listBomb) WriteItem(w, b.IBomb, b.JBomb, b.Count, b.IsEat);
        }
        w.WriteEndArray();
    }

    /// <summary>The clock's seconds and whether it ticks, and the bonuses with their cell and seconds.</summary>
    private static void WriteTime(Utf8JsonWriter w)
    {
        w.WriteStartObject("clock");
        TimeCount? clock = TimeCount.instance;
        // With no TimeCount the clock reads 0 and not running, and the object is still written.
        w.WriteNumber("left", clock?.countTimeLeft ?? 0);
        w.WriteBoolean("running", clock?.IsRunning ?? false);
        w.WriteStartArray("bonuses");
        PoolAddTime? pool = PoolAddTime.instance;
        if (pool != null)
        {
            foreach (TimeAdd t in pool.listAddTime) WriteItem(w, t.IAddTime, t.JAddTime, t.Count, t.IsEat);
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>A counting item on a cell (a bomb's steps, a bonus's seconds).</summary>
    private static void WriteItem(Utf8JsonWriter w, int i, int j, int count, bool isEat)
    {
        // Starts an object without a property name, so the caller must have an array open, as the
        // bombs and bonuses do.
        w.WriteStartObject();
        w.WriteNumber("i", i);
        w.WriteNumber("j", j);
        w.WriteNumber("count", count);
        w.WriteBoolean("isEat", isEat);
        w.WriteEndObject();
    }

    /// <summary>The step, whether the hand shows, the caption, and the cells of the pale target.</summary>
    private static void WriteTutorial(Utf8JsonWriter w, Manager? m)
    {
        w.WriteStartObject("tutorial");
        w.WriteNumber("step", Data.countHelp);
        w.WriteBoolean("hand", m != null && m.guid_hand.ActiveSelf);
        GamePlayUI? ui = GamePlayUI.instance;
        // Visibility is tested because GamePlayUI.SetHelpCaption(null) hides the caption but
        // leaves the old text in txtHelp.
        w.WriteString("caption", ui != null && ui.helpCaption.ActiveSelf ? ui.txtHelp.Text : "");
        w.WriteStartArray("target");
        Cells? board = Cells.instance;
        if (m != null && board != null)
        {
            foreach (Node n in m.helpTarget)
            {
                // The local position is used directly, with no conversion as in WriteHint, so the
                // target nodes must sit in the space PosToMatrix expects. The board itself is only
                // tested for null here.
                BPoint p = Data.PosToMatrix(n.LocalPosition);
                Pair(w, p.x, p.y);
            }
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// The open, toast and labels entries are always written, while tips, gameOver and counters
    /// appear only when their instance exists, so a reader must allow for missing keys.
    /// </summary>
    private static void WriteScreen(Utf8JsonWriter w, Manager? m)
    {
        w.WriteStartObject("screen");
        w.WriteStartArray("open");
        // Comparing with true makes a missing instance count as closed. Several names can be
        // listed at once, in this fixed order and not in the order the popups opened.
        if ((Setting.instance)?.IsOpen == true) w.WriteStringValue("settings");
        if ((SaveMe.instance)?.IsOpen == true) w.WriteStringValue("secondChance");
        if ((GameOver.instance)?.IsOpen == true) w.WriteStringValue("gameOver");
        if ((HighScore.instance)?.IsOpen == true) w.WriteStringValue("newBest");
        if ((Rate.instance)?.IsOpen == true) w.WriteStringValue("rate");
        if ((LeaderBoard.instance)?.IsOpen == true) w.WriteStringValue("leaderboard");
        if ((TipController.instance)?.IsOpen == true) w.WriteStringValue("tips");
        w.WriteEndArray();
        TipController? tips = (TipController.instance);
        if (tips != null)
        {
            w.WriteStartObject("tips");
            w.WriteString("icon", tips.icon.Sprite?.Name ?? "");
            w.WriteString("text", tips.txt.Text);
            // ActiveInHierarchy also takes the parents into account, so a button under a hidden
            // parent is reported as false. A missing Manager or World gives false too.
            w.WriteBoolean("button", m?.Node.World?.FindAll<UiButton>().Any(b => b.ScriptName == "tips" && b.Node.ActiveInHierarchy) == true);
            w.WriteEndObject();
        }
        Toast? toast = (Toast.instance);
        w.WriteStartObject("toast");
        w.WriteString("text", toast?.LastText ?? "");
        w.WriteBoolean("showing", toast?.IsShowing ?? false);
        w.WriteEndObject();
        GameOver? over = (GameOver.instance);
        if (over != null)
        {
            w.WriteStartObject("gameOver");
            // Score and Best read the number currently displayed, which CountTo moves step by
            // step. Within 2 seconds of SetScore(500) from 0 this can be any value on the way,
            // such as 120. The counters below behave alike.
            w.WriteNumber("score", over.Score);
            w.WriteNumber("best", over.Best);
            w.WriteEndObject();
        }
        GamePlayUI? ui = GamePlayUI.instance;
        if (ui != null)
        {
            w.WriteStartObject("counters");
            w.WriteNumber("score", ui.Score);
            w.WriteNumber("best", ui.Best);
            w.WriteEndObject();
        }
        w.WriteStartArray("labels");
        if (m != null && m.spriteEnd.Node.ActiveInHierarchy)
        {
            w.WriteStartObject();
            w.WriteString("kind", "end");
            // Uses the same lookup as EndLabel.Show, which puts the caption into the TextView that
            // GetInChildren finds.
            w.WriteString("text", m.spriteEnd.Node.GetInChildren<TextView>()?.Text ?? "");
            w.WriteEndObject();
        }
        ScoreAndEffect? labels = ScoreAndEffect.instance;
        if (labels != null)
        {
            // k indexes scores and txtScores together, so the two arrays must stay in step; it
            // also goes out as the style of the label.
            for (int k = 0; k < labels.scores.Length; k++)
            {
                if (!labels.scores[k].ActiveInHierarchy) continue;
                w.WriteStartObject();
                w.WriteString("kind", "points");
                w.WriteNumber("style", k);
                w.WriteString("text", labels.txtScores[k].Text);
                w.WriteEndObject();
            }
            if (labels.effect.ActiveInHierarchy)
            {
                w.WriteStartObject();
                w.WriteString("kind", "praise");
                w.WriteString("text", labels.sprEffect.Text);
                w.WriteEndObject();
            }
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>The leaderboard popup as the player sees it: its state, the mode of its title, the filled rows and the own row.</summary>
    private static void WriteLeaderBoard(Utf8JsonWriter w)
    {
        LeaderBoard? board = LeaderBoard.instance;
        w.WriteStartObject("leaderboard");
        w.WriteBoolean("open", board?.IsOpen ?? false);
        // Loading, notice and list are masked by IsOpen, so a closed popup reports them as false
        // whatever state it was left in. The title mode and rename fields are not masked.
        w.WriteBoolean("loading", board?.IsOpen == true && board.IsLoading);
        w.WriteBoolean("notice", board?.IsOpen == true && board.IsNoticeShown);
        w.WriteBoolean("list", board?.IsOpen == true && board.IsListShown);
        w.WriteNumber("titleMode", board?.shownMode ?? 0);
        w.WriteBoolean("renaming", board?.IsRenaming ?? false);
        w.WriteString("renameText", board?.inputField.Text ?? "");
        w.WriteBoolean("renameOk", board?.okRename.Interactable ?? false);
        w.WriteStartArray("rows");
        if (board != null)
        {
            // The last entry of hiScores is the own row, so the loop stops one short: with 11
            // entries, 0 to 9 are listed here and 10 is handled below.
            for (int k = 0; k < board.hiScores.Length - 1; k++)
            {
                HiScore row = board.hiScores[k];
                // Hidden rows are skipped, not written as blanks, so the array holds only the rows
                // in use.
                if (!row.Node.ActiveSelf) continue;
                w.WriteStartObject();
                w.WriteString("name", row.txtName.Text);
                w.WriteString("score", row.txtScore.Text);
                w.WriteEndObject();
            }
        }
        w.WriteEndArray();
        // Indexing from the end needs at least one entry in hiScores.
        HiScore? own = board?.hiScores[^1];
        if (own != null && own.Node.ActiveSelf)
        {
            w.WriteStartObject("ownRow");
            w.WriteString("rank", own.txtStt?.Text ?? "");
            w.WriteString("name", own.txtName.Text);
            w.WriteString("score", own.txtScore.Text);
            w.WriteEndObject();
        }
        else
        {
            // The key is written even without an own row, so readers can test for null instead of
            // a missing key.
            w.WriteNull("ownRow");
        }
        w.WriteNumber("requestsInFlight", DataServer.instance?.InFlight ?? 0);
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes a cell or square as [a, b], so Pair(w, 3, 5) gives [3,5]. It writes no property name,
    /// so an array must already be open; directly inside an object the writer would throw.
    /// </summary>
    private static void Pair(Utf8JsonWriter w, int a, int b)
    {
        w.WriteStartArray();
        w.WriteNumberValue(a);
        w.WriteNumberValue(b);
        w.WriteEndArray();
    }
}
