using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;
using Tessera.Engine.UI;
using Tessera.Game.Ads;
using Tessera.Game.Core.Items;
using Tessera.Game.Online;
using Tessera.Game.UI;
using Tessera.Game.UI.Audio;

namespace Tessera.Game.Core;

/// <summary>The game driver: the tray, the score, dealing, the end-of-move decision and the scene's transitions.</summary>
public sealed partial class Manager : SceneSingleton<Manager>
{

    public List<Block> blocks = new();
    public int score;
    public int bestScore;
    public bool isHighScore;
    public int countStep;
    public int ratioShowRocket;
    public bool isAllowHaveBlock3;
    public bool isHaveBlock3;
    public Template[] blockTemplates = Array.Empty<Template>();
    public Node board = null!;
    public Node bot = null!;
    public SpriteView spriteEnd = null!;
    public UiImage blackOut = null!;
    public Node guid_hand = null!;
    public Sequence? mySequence;
    public CameraView cameraMain = null!;
    public int layerMask;
    public bool isBlockTouched;
    public Block? blockTouched;

    /// <summary>Height of the tray once it has come in.</summary>
    public const float TrayRestY = -4.04f;

    /// <summary>Layer of the pieces' and the settings button's colliders.</summary>
    public const int TouchLayer = 8;

    protected override void Claimed()
    {
        Engine.Clock.TargetFrameRate = 60;
        ratioShowRocket = 5;
        // Over the board Tab, the arrows and Enter play; the buttons' focus ring takes them only in a popup.
        Engine.ButtonFocusAllowed = () => Data.idPopup != 0;
    }

    protected override void FirstFrame()
    {
        blocks = new List<Block>();
        score = 0;
        isHighScore = false;
        isAllowHaveBlock3 = true;
        isHaveBlock3 = false;
        EffectIn();
        StartStocking();
        Engine.Tweens.Delay(1.5f + (0.1f * (Data.MATRIX_N - 1)), LoadScene, Node);
    }

    /// <summary>The black overlay fades out, then board and tray come in.</summary>
    public void EffectIn()
    {
        blackOut.Node.SetActive(true);
        blackOut.Color = Rgba.Black;
        Engine.Tweens.Color(blackOut, Rgba.Black.WithAlpha(0), 0.5f).OnComplete(() =>
        {
            SoundManager.PlaySound("Down", 0.7f);
            Engine.Tweens.MoveY(board, 1.1f, 0.5f).SetEase(Ease.OutBack);
            Engine.Tweens.MoveY(bot, TrayRestY, 0.5f).SetEase(Ease.OutBack);
            blackOut.Node.SetActive(false);
        });
    }

    /// <summary>The first load: the saved game of the mode, a new game, or the tutorial board.</summary>
    public void LoadScene()
    {
        // Cleared first: a restored board on which nothing fits opens the second chance or the game over at once.
        // A popup opened while the board came in keeps the game paused until it is closed.
        bool popupOpen = PopupOpenDuringEntry();
        if (!popupOpen)
        {
            Data.isPauseGame = false;
            Data.isPlayEffect = false;
            Data.idPopup = 0;
        }
        if (Data.countHelp > 3)
        {
            LoadGameData();
        }
        else
        {
            ReadFile();
            SetGuilHand(true);
            ShowHelpStep();
        }
        gameLoaded = true;
        // The countdown the load started waits for the popup too, as one running when it opened would.
        if (popupOpen) PauseClock(true);
        BlocksIn();
        // The first time mode a player meets: the tips come before the first tick.
        if (Data.idTypeGame == Data.TYPE_TIME && !Data.isTipTime) TipController.instance?.Offer();
    }

    /// <summary>A popup a player can open before the first load (the settings, the leaderboard above them, the tips) is
    /// on screen and not closing: each one clears the pause as it starts to close.</summary>
    private static bool PopupOpenDuringEntry() => Data.isPauseGame &&
        (Setting.instance?.IsOpen == true || LeaderBoard.instance?.IsOpen == true || TipController.instance?.IsOpen == true);

    /// <summary>Deals <paramref name="countMax"/> pieces into slots 0.. and appends them to the tray.</summary>
    public void SpawBlock(int countMax)
    {
        if (isHaveBlock3)
        {
            isHaveBlock3 = false;
            isAllowHaveBlock3 = false;
        }
        else
        {
            isAllowHaveBlock3 = true;
        }
        for (int s = 0; s < countMax; s++)
        {
            int id = GeBlockID();
            if (!isAllowHaveBlock3)
            {
                while (id == 3) id = GeBlockID();
            }
            else if (id == 3)
            {
                isAllowHaveBlock3 = false;
                isHaveBlock3 = true;
            }
            int colour = Engine.Random.Next(0, 6);
            blocks.Add(CreateBlock(id, s, colour));
        }
    }

    /// <summary>A piece id for the deal: 0..11 below 3000 points, 0..12 from 3001 to 4999, 0..13 at 3000 and from 5000.</summary>
    public int GeBlockID()
    {
        int max = score < 3000 ? 12 : (score == 3000 || score >= 5000) ? 14 : 13;
        return Engine.Random.Next(0, max);
    }

    public Block CreateBlock(int id, int idPosInBot, int idTypeJewel)
    {
        Block? kept = freePieces.TryGetValue(id, out NodePool<Block>? pool) ? pool.Take(blockTemplates[id], Node.World!, onlyPooled: true) : null;
        Block block = kept ?? blockTemplates[id].Create().Get<Block>()!;
        Node node = block.Node;
        if (kept == null) Node.World!.Spawn(node);
        // Last in the tray's children, as a new copy is.
        node.SetParent(bot, false);
        if (kept != null) block.Reuse();
        else BoxHitArea(node);
        block.SetTransform(Data.POS_BLOCK_BOT[idPosInBot] + 7, Data.SCALE_BOT);
        block.id = id;
        block.idPosInBot = idPosInBot;
        block.idSprite = idTypeJewel;
        block.SetSprites();
        return block;
    }

    // Pieces placed in play, by id: each is switched off once the frame is drawn, as a destroyed one would go, and
    // dealt again before a new copy is built (a deal builds three pieces otherwise).
    private readonly Dictionary<int, NodePool<Block>> freePieces = new();

    // A piece made ahead of play, as a deal would make it, waiting switched off under the driver.
    private void StockPiece(int id) => BoxHitArea(FreePieces(id).Stock(blockTemplates[id], Node).Node);

    private void PutPieceAway(Block block) => FreePieces(block.id).PutBackAtFrameEnd(block, Node.World!);

    private NodePool<Block> FreePieces(int id)
    {
        if (!freePieces.TryGetValue(id, out NodePool<Block>? pool)) freePieces[id] = pool = new NodePool<Block>();
        return pool;
    }

    public void RemoveBlock(Block block) => blocks.Remove(block);

    public void BlocksIn()
    {
        foreach (Block b in blocks) b.SlideIn(Data.POS_BLOCK_BOT[b.idPosInBot]);
    }

    public void ResetBlock()
    {
        foreach (Block b in blocks)
        {
            Engine.Tweens.Kill(b.mTranform);
            Node.World!.Destroy(b.Node);
        }
        blocks.Clear();
        isBlockTouched = false;
        blockTouched = null;
    }

    /// <summary>Whether the piece fits anywhere; greys it when it does not.</summary>
    public bool CheckAbilitiBlock(Block block)
    {
        Cells board = Cells.instance!;
        int n = Data.MATRIX_N;
        for (int i = 0; i < n; i++)
        {
            bool found = false;
            for (int j = 0; j < n; j++)
            {
                if (!board.IsActiveCell(i, j) && block.CheckAbilitiInMatrixBlock(i, j))
                {
                    found = true;
                    break;
                }
            }
            block.SetColors(found);
            if (found) return true;
        }
        return false;
    }

    /// <summary>After a move: the end of the game, an extra deal, or the hint for a single placement.</summary>
    public void CheckAbilitiContinue()
    {
        int fits = 0;
        Block? last = null;
        foreach (Block b in blocks)
        {
            if (!CheckAbilitiBlock(b)) continue;
            fits++;
            last = b;
        }
        if (fits == 0)
        {
            if (score > 0)
            {
                NoMoveLeft();
            }
            else
            {
                SpawBlock(3);
                foreach (Block b in blocks) CheckAbilitiBlock(b);
            }
        }
        else if (fits == 1)
        {
            SetUnique(last!);
        }
    }

    public void SetScore(int add)
    {
        // Saturates: a wrapped score would be negative, and a saved negative score is refused at the next start.
        score = (int)Math.Clamp((long)score + add, 0, int.MaxValue);
        GamePlayUI.instance?.SetScore(score);
        if (score > bestScore)
        {
            bestScore = score;
            isHighScore = true;
            GamePlayUI.instance?.SetBest(bestScore);
        }
    }

    public void SynchronizedBestScore(int best)
    {
        bestScore = best;
        GamePlayUI.instance?.SetBest(best);
    }

    /// <summary>Restart from the settings popup.</summary>
    public void ResetButton()
    {
        ForgetPendingSave();
        Data.isPlayEffect = true;
        Data.isPauseGame = false;
        Data.isGameOver = false;
        // The abandoned game's best is kept as a game over would keep it; the new game has not passed anything yet.
        if (isHighScore) Engine.Prefs.SetInt(Data.KEY_BEST_SCORE, bestScore);
        isHighScore = false;
        Engine.Prefs.DeleteKey(Data.KEY_GAME_DATA);
        Engine.Prefs.Flush();
        // Before the first load there is no game on the board yet: the pending load now finds no saved game and deals one.
        if (!gameLoaded) return;
        bool hadCells = Cells.instance!.EatCells();
        ResetGame(!hadCells);
        Cells.instance.ResetUnique();
    }

    public void ResetGame(bool isNow)
    {
        secondChanceUsed = false;
        // A restart in the tutorial starts it again from its first board.
        bool tutorial = Data.IsTutorialRunning;
        if (tutorial)
        {
            Data.countHelp = 0;
            SetGuilHand(false);
            ClearHelpTarget();
        }
        ResetBlock();
        if (!tutorial) SpawBlock(3);
        score = 0;
        isAllowHaveBlock3 = true;
        isHaveBlock3 = false;
        countStep = 0;
        bestScore = Engine.Prefs.GetInt(Data.KEY_BEST_SCORE, 0);
        GamePlayUI.instance?.ResetScore();
        if (isNow)
        {
            FinishReset();
        }
        else
        {
            Engine.Tweens.Delay(1f, () =>
            {
                Engine.Tweens.CompleteAll();
                FinishReset();
            }, Node);
        }
    }

    private void FinishReset()
    {
        Data.isPlayEffect = false;
        Data.idPopup = 0;
        if (Data.IsTutorialRunning)
        {
            ReadFile();
            SetGuilHand(true);
            ShowHelpStep();
        }
        else
        {
            CheckAbilitiContinue();
        }
        StartClock(TimeModeSeconds);
        Cells.instance!.ResetEffect();
        Engine.Tweens.Delay(0.1f * (Data.MATRIX_N - 1), () =>
        {
            Cells.instance!.EffectIn();
            BlocksIn();
        }, Node);
    }

    /// <summary>A new game from the game-over panel.</summary>
    public void RePlayButton()
    {
        ForgetPendingSave();
        Data.isPlayEffect = true;
        Engine.Tweens.CompleteAll();
        // The game-over flow empties the tray, but the developer key opens the panel over a full one, or over a deal
        // that completing the tweens has just laid.
        ResetBlock();
        Cells.instance!.ResetCells();
        Cells.instance.ResetUnique();
        Data.isPlayEffect = false;
        Data.idPopup = 0;
        Data.isPauseGame = false;
        Data.isGameOver = false;
        countStep = 0;
        ResetStart();
    }

    public void ResetStart()
    {
        score = 0;
        isHighScore = false;
        secondChanceUsed = false;
        bestScore = Engine.Prefs.GetInt(Data.KEY_BEST_SCORE, 0);
        GamePlayUI.instance?.ResetScore();
        EffectIn();
        StartClock(TimeModeSeconds);
        PoolAddTime.instance?.PoolObject();
        Engine.Tweens.Delay(1.5f, () =>
        {
            Cells.instance!.EffectIn();
            SpawBlock(3);
            CheckAbilitiContinue();
            BlocksIn();
        }, Node);
    }

    public void ResumeButton()
    {
        Data.isPauseGame = false;
        Data.isPlayEffect = false;
        Data.idPopup = 0;
    }

    protected override void AppPause(bool paused)
    {
        if (paused)
        {
            if (!Data.isGameOver) SaveGameData();
            return;
        }
        if (Data.isViewVideo) return;
        if (!Data.isAllowShowVideo)
        {
            Data.isAllowShowVideo = true;
            return;
        }
        if (Engine.Random.Next(0, 1000) % 100 < 50) AdsController.instance?.ShowInterstitial();
    }

    private void BoxHitArea(Node piece)
    {
        // A finger-sized box over the whole slot, whatever the piece's shape: 2.1 world units in the tray.
        float size = 2.1f / Math.Max(0.01f, Data.SCALE_BOT);
        piece.Layer = TouchLayer;
        piece.Add(new Engine.Physics.BoxHitArea { Size = new Vector2(size, size) });
    }
}
