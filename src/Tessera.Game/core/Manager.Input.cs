using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Input;
using Tessera.Engine.Physics;
using Tessera.Engine.Scene;
using Tessera.Game.UI;
using Tessera.Game.UI.Audio;
using Tessera.Game.UI.Effects;

namespace Tessera.Game.Core;

/// <summary>Touches, the back key and the developer keys; the good drop and the tray refill.</summary>
public sealed partial class Manager
{
    protected override void EveryFrame()
    {
        InputState input = Engine.Input;
        bool keyUsed = KeyboardStep(input);
        if (input.WasPressed(Key.Back) && !keyUsed) BackKey();
        if (input.TouchCount == 0)
        {
            isBlockTouched = false;
            // Nothing more happens here until a touch or a key comes, unless a piece is held by the keys.
            if (keyBlock == null) RestUntilInput();
            else Wake();
            return;
        }
        // Awake while touched, so the first frame after the touch still runs.
        Wake();
        TouchPoint touch = input.GetTouch(0);
        // A touch held still changes nothing here: most frames of a drag need not work out where it is.
        if (touch.Phase != TouchPhase.Stationary) Touched(touch, input);
        // Developer keys act only in frames with a touch: hold the mouse button down and press the key.
        if (Engine.Services.DeveloperKeys) DeveloperKeys(input);
    }

    private void Touched(TouchPoint touch, InputState input)
    {
        Vector3 w = cameraMain.ScreenToWorld(touch.Position);
        var point = new Vector2(w.X, w.Y);
        if (touch.Phase == TouchPhase.Began && keyBlock != null) PutKeyBlockBack();
        if (touch.Phase == TouchPhase.Began && !Data.isPauseGame) HitTest(point);
        if (isBlockTouched && blockTouched != null)
        {
            if (touch.Phase == TouchPhase.Moved) blockTouched.Drag(point);
            if (isBlockTouched && blockTouched != null && touch.Phase is TouchPhase.Ended or TouchPhase.Cancelled)
            {
                // The mouse's piece floats close above the pointer; let go over the tray, it goes home.
                if (input.PointerIsMouse && touch.Phase == TouchPhase.Ended && OverTray(point)) blockTouched.PutBack();
                else blockTouched.Up();
                blockTouched = null;
                isBlockTouched = false;
            }
        }
    }

    private void HitTest(Vector2 point)
    {
        // What lies under the finger: a ray from anywhere else could meet the settings button on its way to a piece.
        RayHit? hit = RayCaster.Cast(Node.World!, point, Vector2.UnitY, 0, layerMask);
        if (hit == null) return;
        Node node = hit.Value.Node;
        if (node.Tag.Contains("ButtonSetting", StringComparison.Ordinal))
        {
            if (node.LocalScale.Y != 1f) return;
            SoundManager.PlaySound("btn", 0.6f);
            Engine.Tweens.Scale(node, 1.1f, 0.2f).SetLoops(2, LoopKind.Yoyo);
            GamePlayUI.instance?.SettingClick();
            return;
        }
        Block? block = node.Get<Block>();
        if (block == null) return;
        isBlockTouched = true;
        blockTouched = block;
        block.lift = Engine.Input.PointerIsMouse ? block.MouseLift() : Block.FingerLift;
        block.Down(point);
    }

    /// <summary>Nearer the tray row than the board's bottom edge.</summary>
    private bool OverTray(Vector2 point)
    {
        float boardBottom = Cells.instance!.Node.TransformPoint(Data.MatrixToPos(0, 0)).Y - (Data.DISTANCE_BLOCK / 2);
        float trayRow = bot.Position.Y;
        return point.Y < (boardBottom + trayRow) / 2;
    }

    private void BackKey()
    {
        if (SharedPopups.CloseOnBack(Data.idPopup)) return;
        switch (Data.idPopup)
        {
            case 2:
                GameOver.instance?.ReSetButton();
                break;
            case 6:
            case 8:
            case 9:
                break;
            case 7:
                SaveMe.instance?.Hide();
                SetTxtEnd(true, true);
                GameOverFunction();
                break;
            case 10:
                HighScore.instance?.SetActive(false, 0);
                break;
            case 11:
                TipController.instance?.SetActive(false);
                break;
            default:
                GamePlayUI.instance?.SettingClick();
                break;
        }
    }

    private void DeveloperKeys(InputState input)
    {
        // The board and tray are not a game until the first load has laid them.
        if (!gameLoaded) return;
        if (input.WasPressed(Key.T)) SaveFile("help_start_3");
        if (input.WasPressed(Key.X)) GameOver.instance?.SetActive(true, true);
        if (input.WasPressed(Key.P)) TipController.instance?.SetActive(true);
    }

    /// <summary>A good drop, in its fixed order.</summary>
    internal void PlaceBlock(Block block, List<BPoint> landing)
    {
        SoundManager.PlaySound("move", 0.8f);
        PoolsCellShadown.instance?.ResetSuggest();
        Cells board = Cells.instance!;
        board.ResetUnique();
        ClearHelpTarget();
        if (Data.countHelp > 3) SetScore(block.trans.Count);
        board.SetActiveCells(true, block.idSprite, landing);
        int lines = board.CheckFullCells(landing, block.idSprite);
        if (lines < 1)
        {
            if (!Data.isGameOver)
            {
                CreateBomb();
                CreateRocket();
                CreateAddTime();
            }
        }
        else
        {
            board.EatCells(landing, block.idSprite);
        }
        CheckBomb();
        // A piece placed in the tutorial stays in the tray's list until its next board comes in: it is destroyed.
        bool tutorial = Data.countHelp < 4;
        if (tutorial)
        {
            Data.countHelp++;
            Engine.Tweens.Delay(1.0f, static s => s.Manager.CheckAndCreateBlocks(s.Block, 3), (Manager: this, Block: block), Node);
            if (Data.countHelp == 4)
            {
                SetGuilHand(false);
                ShowHelpStep();
                Engine.Prefs.SetInt(Persistence.PrefKeys.Help, 4);
                Engine.Prefs.Flush();
            }
        }
        else
        {
            CheckAndCreateBlocks(block, 3);
        }
        Engine.Tweens.Kill(block.mTranform);
        if (tutorial) Node.World!.Destroy(block.Node);
        else PutPieceAway(block);
        SaveAfterMove();
    }

    public void CheckAndCreateBlocks(Block block, int countSpaw)
    {
        RemoveBlock(block);
        if (Data.countHelp <= 3)
        {
            ReadFile();
            SetGuilHand(true);
            ShowHelpStep();
            BlocksIn();
        }
        else if (blocks.Count == 0)
        {
            SpawBlock(countSpaw);
            BlocksIn();
        }
        if (!Data.isHaveRocketFly) CheckAbilitiContinue();
    }

    /// <summary>The placement hint when the only placeable piece has a single anchor left.</summary>
    public void SetUnique(Block block)
    {
        Cells board = Cells.instance!;
        int n = Data.MATRIX_N;
        int count = 0;
        int ui = 0;
        int uj = 0;
        for (int i = 0; i < n && count <= 1; i++)
        {
            for (int j = 0; j < n && count <= 1; j++)
            {
                if (board.IsActiveCell(i, j) || !block.CheckAbilitiInMatrixBlock(i, j)) continue;
                count++;
                ui = i;
                uj = j;
            }
        }
        if (count == 1) board.SetUnique(block.GetMatrixWorld(ui, uj));
    }
}
