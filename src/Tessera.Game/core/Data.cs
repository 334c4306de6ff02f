using System.Numerics;
using Tessera.Engine;
using Tessera.Engine.Storage;
using Tessera.Game.Persistence;

namespace Tessera.Game.Core;

/// <summary>The mode, its board geometry and storage keys, and the flags the scenes share. Lives for the whole run.</summary>
public static class Data
{
    public const int TYPE_CLASSIC = 8;
    public const int TYPE_TIME = 9;
    public const int TYPE_1010 = 10;
    public const int TYPE_BOMB = 11;

    public static int idTypeGame;

    public static int MATRIX_N;
    public static float B_LEFT;
    public static float B_BOT;
    public static float DISTANCE_BLOCK;
    public static float SCALE_BOT;
    public static float scaleBlockTypeGame;
    public static string KEY_GAME_DATA = "";
    public static string KEY_BEST_SCORE = "";
    public static string NAME_GAME = "";

    public static readonly float[] POS_BLOCK_BOT = { -2.2f, 0f, 2.2f };

    public static bool isPauseGame;
    public static bool isGameOver;
    public static bool isPlayEffect;
    public static int idPopup;
    public static int isSound;
    public static int isMusic;
    public static string namePlayer = "";
    public static int countView;
    public static bool isHaveRocketFly;
    public static int countHelp;
    public static bool isTipBoomb;
    public static bool isTipTime;
    public static bool isShowInterstitial;
    public static bool isViewVideo;
    public static bool isAllowShowVideo;
    public static bool ALLOW_RATE;

    // The values at program start live in one place: the reset below.
    static Data() => ResetToProgramStart();

    /// <summary>Back to the values at program start (a fresh run in tests).</summary>
    public static void ResetToProgramStart()
    {
        idTypeGame = 0;
        MATRIX_N = 0;
        B_LEFT = -2.94f;
        B_BOT = -2.15f;
        DISTANCE_BLOCK = 0;
        SCALE_BOT = 0;
        scaleBlockTypeGame = 1.0f;
        KEY_GAME_DATA = "TavroskMapData0808";
        KEY_BEST_SCORE = "BEST";
        NAME_GAME = "Sarnivel";
        isPauseGame = false;
        isGameOver = false;
        isPlayEffect = false;
        idPopup = 0;
        isSound = 0;
        isMusic = 0;
        namePlayer = "";
        countView = 0;
        isHaveRocketFly = false;
        countHelp = 0;
        isTipBoomb = false;
        isTipTime = false;
        isShowInterstitial = true;
        isViewVideo = false;
        isAllowShowVideo = true;
        ALLOW_RATE = true;
    }

    /// <summary>Per-launch flags reset and the settings read from the stores; runs when the menu is created.</summary>
    public static void InitStatic(GameEngine engine)
    {
        isShowInterstitial = true;
        isViewVideo = false;
        isPauseGame = false;
        isGameOver = false;
        isHaveRocketFly = false;
        isAllowShowVideo = true;
        namePlayer = engine.KeyValues.GetString(PrefKeys.Name, "");
        if (string.IsNullOrEmpty(namePlayer))
        {
            namePlayer = "Player" + engine.Random.Next(100, 2000);
            engine.KeyValues.SetString(PrefKeys.Name, namePlayer);
            engine.KeyValues.Save();
        }
        isSound = engine.Prefs.GetInt(PrefKeys.Sound, 1);
        isMusic = engine.Prefs.GetInt(PrefKeys.Music, 1);
        countHelp = IsNewPlayer(engine.Prefs) ? 0 : 4;
        isTipBoomb = engine.Prefs.GetBool(PrefKeys.TipBomb, false);
        isTipTime = engine.Prefs.GetBool(PrefKeys.TipTime, false);
        ALLOW_RATE = engine.Prefs.GetBool(PrefKeys.Rate, true);
    }

    /// <summary>True while the guided tutorial runs: nothing is saved, and nothing should interrupt it.</summary>
    public static bool IsTutorialRunning => countHelp < 4;

    /// <summary>
    /// Someone who never finished the tutorial and has neither a best score nor a game in progress in any mode.
    /// A kept game counts too: the tutorial's board would otherwise be saved over it.
    /// </summary>
    public static bool IsNewPlayer(IPreferenceStore prefs)
    {
        if (prefs.HasKey(PrefKeys.Help)) return false;
        foreach (int mode in new[] { TYPE_CLASSIC, TYPE_TIME, TYPE_1010, TYPE_BOMB })
        {
            (string gameData, string best, _) = KeysOf(mode);
            if (prefs.GetInt(best) > 0) return false;
            if (prefs.HasKey(gameData) && prefs.GetString(gameData, "").Length > 0) return false;
        }
        return true;
    }

    /// <summary>Fills the per-mode constants from <see cref="idTypeGame"/>; anything but 8, 9 and 10 is the bomb mode.</summary>
    public static void Init()
    {
        if (idTypeGame == TYPE_1010) SetBoard(10, -3.01f, -2.23f, 0.67f, 0.5f, 0.796f);
        else SetBoard(8, -2.94f, -2.15f, 0.84f, 0.4f, 1.0f);
        (KEY_GAME_DATA, KEY_BEST_SCORE, NAME_GAME) = KeysOf(idTypeGame);
    }

    /// <summary>The saved-game key, the best-score key and the score service's game name of a mode; anything but 8, 9 and 10 is the bomb mode.</summary>
    public static (string GameData, string BestScore, string NameGame) KeysOf(int mode) => mode switch
    {
        TYPE_CLASSIC => ("MapData0808", "BEST0808", "Quarrine2DPelmor"),
        TYPE_1010 => ("MapData", "BEST", "Sarnivel"),
        TYPE_TIME => ("MapData0808R", "BEST0808R", "Quarrine2DRPelmor"),
        _ => ("MapData0808B", "BEST0808B", "Quarrine2DBPelmor"),
    };

    /// <summary>Centre of cell (i, j) in board coordinates.</summary>
    public static Vector3 MatrixToPos(int i, int j) => new(B_LEFT + (DISTANCE_BLOCK * j), B_BOT + (DISTANCE_BLOCK * i), 0);

    /// <summary>The cell nearest a position, halves to even; not clamped to the board.</summary>
    public static BPoint PosToMatrix(Vector3 pos)
    {
        (int row, int col) = PosToCell(pos);
        return new BPoint(row, col, 1);
    }

    /// <summary>The row and column of <see cref="PosToMatrix"/>, without a point to hold them.</summary>
    public static (int Row, int Col) PosToCell(Vector3 pos) =>
        (RoundToEven((pos.Y - B_BOT) / DISTANCE_BLOCK), RoundToEven((pos.X - B_LEFT) / DISTANCE_BLOCK));

    /// <summary>Nearest integer, halves to even; float noise around a half is ignored so a centre-line position counts as a half.</summary>
    public static int RoundToEven(float value) => (int)Math.Round(Math.Round(value, 4), MidpointRounding.ToEven);

    private static void SetBoard(int n, float left, float bot, float distance, float scaleBot, float scaleBlock)
    {
        MATRIX_N = n;
        B_LEFT = left;
        B_BOT = bot;
        DISTANCE_BLOCK = distance;
        SCALE_BOT = scaleBot;
        scaleBlockTypeGame = scaleBlock;
    }
}
