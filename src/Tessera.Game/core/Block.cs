using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;
using Tessera.Game.Persistence;
using Tessera.Game.UI.Audio;
using Tessera.Game.UI.Effects;

namespace Tessera.Game.Core;

/// <summary>A piece: a rigid shape of squares that the player drags from the tray onto the board.</summary>
public sealed class Block : NodeScript
{
    public const float TemplatePitch = 0.85f;

    private static readonly Rgba grey = Rgba.FromBytes(120, 120, 120);

    public int id;
    public List<Node> trans = new();
    public float posY;
    public List<SpriteView> sprsBlockFront = new();
    public BPoint? bPointFirstCurent;
    public BPoint bPointFirst = new();
    public List<BPoint> matrixLocal = new();
    public List<BPoint?> matrixWorld = new();
    // The landing cells' objects, kept across pick-ups: a pick-up empties matrixWorld but they are reused.
    private BPoint?[] landingCells = [];
    public bool isVisible = true;
    public int idPosInBot;
    public int idSprite;
    public Node mTranform = null!;
    public bool isEffectMove;

    /// <summary>How far above a finger the held piece flies, so the finger does not hide it.</summary>
    public const float FingerLift = 2.6f;

    /// <summary>Height of the root above the pointer while held: a finger's, or a mouse's (see <see cref="MouseLift"/>).</summary>
    public float lift = FingerLift;

    private const float heldScale = 1.1f;

    protected override void Created()
    {
        sprsBlockFront.Clear();
        foreach (Node t in trans) sprsBlockFront.Add(t.Get<SpriteView>()!);
        float spread = Data.DISTANCE_BLOCK / TemplatePitch;
        foreach (Node t in trans) t.LocalPosition *= spread;
        mTranform = Node;
        posY = Node.Position.Y;
        bPointFirst = new BPoint(0, 0, 0);
        bPointFirstCurent = null;
        SetMatrix();
    }

    protected override void FirstFrame()
    {
        isEffectMove = false;
        matrixWorld.Clear();
        for (int k = 0; k < trans.Count; k++) matrixWorld.Add(null);
        if (landingCells.Length != trans.Count) landingCells = new BPoint?[trans.Count];
        ScaleChild(0.9f);
    }

    /// <summary>Dealt again after it was placed: as a new copy from the template, until its first frame sizes it.</summary>
    internal void Reuse()
    {
        foreach (Node t in trans) t.SetUniformScale(1);
        foreach (SpriteView s in sprsBlockFront) s.Tint = Rgba.White;
        isVisible = true;
        isEffectMove = false;
        lift = FingerLift;
        (bPointFirst.x, bPointFirst.y, bPointFirst.status) = (0, 0, 0);
        bPointFirstCurent = null;
        StartAgain();
    }

    public void SetMatrix()
    {
        matrixLocal.Clear();
        float s = Node.LocalScale.X;
        Vector3 p0 = trans[0].Position;
        foreach (Node t in trans)
        {
            Vector3 pk = t.Position;
            int col = Data.RoundToEven((pk.X - p0.X) / (s * Data.DISTANCE_BLOCK));
            int row = Data.RoundToEven((pk.Y - p0.Y) / (s * Data.DISTANCE_BLOCK));
            matrixLocal.Add(new BPoint(row, col, 1));
        }
    }

    public BPoint LocalToWorld(int k, int i0, int j0) => new(matrixLocal[k].x + i0, matrixLocal[k].y + j0, 1);

    public List<BPoint> GetMatrixWorld(int i0, int j0)
    {
        var list = new List<BPoint>(trans.Count);
        for (int k = 0; k < trans.Count; k++) list.Add(LocalToWorld(k, i0, j0));
        return list;
    }

    public bool CheckAbilitiInMatrixChild(int k, int i0, int j0)
    {
        // The fit scan runs this for every square, anchor and piece: no cell object is made for it.
        int x = matrixLocal[k].x + i0, y = matrixLocal[k].y + j0;
        int n = Data.MATRIX_N;
        return x >= 0 && x < n && y >= 0 && y < n && !Cells.instance!.IsActiveCell(x, y);
    }

    /// <summary>Whether the piece fits with its anchor square on (i0, j0); the guided tutorial steps accept one anchor only.</summary>
    public bool CheckAbilitiInMatrixBlock(int i0, int j0)
    {
        if (Data.countHelp >= 0 && Data.countHelp < Manager.helpAnchors.Length)
        {
            (int row, int col) = Manager.helpAnchors[Data.countHelp];
            return i0 == row && j0 == col;
        }
        for (int k = 0; k < trans.Count; k++)
        {
            if (!CheckAbilitiInMatrixChild(k, i0, j0)) return false;
        }
        return true;
    }

    public void SetColors(bool isVisible)
    {
        this.isVisible = isVisible;
        foreach (SpriteView s in sprsBlockFront) s.Tint = isVisible ? Rgba.White : grey;
    }

    public void SetSprites()
    {
        foreach (SpriteView s in sprsBlockFront) s.Sprite = MyResources.instance!.spriteCellFront[idSprite];
    }

    public void ScaleChild(float scale)
    {
        foreach (Node t in trans) t.SetUniformScale(scale * Data.scaleBlockTypeGame);
    }

    public GameData.BlockData GetBlockData() => new(id, idPosInBot, idSprite);

    /// <summary>Pick-up: the piece flies 2.6 above the finger at scale 1.1.</summary>
    public void Down(Vector2 touchDown)
    {
        isEffectMove = false;
        if (Data.isPauseGame)
        {
            ReturnPaused();
            return;
        }
        float z = mTranform.Position.Z;
        Glide(ref liftScale, ref liftMove, new Vector3(touchDown.X, touchDown.Y + lift, z), heldScale);
        SetMove();
        if (Data.countHelp < 4) Manager.instance?.SetGuilHand(false);
    }

    /// <summary>Following the finger, with no smoothing, once the pick-up has finished.</summary>
    public void Drag(Vector2 touchInput)
    {
        if (Data.isPauseGame)
        {
            ReturnPaused();
            return;
        }
        if (!isEffectMove) return;
        float z = mTranform.Position.Z;
        mTranform.Position = new Vector3(touchInput.X, touchInput.Y + lift, z);
        SetMove();
    }

    /// <summary>Recomputes the anchor cell and, when it changed, the preview.</summary>
    public void SetMove()
    {
        Cells board = Cells.instance!;
        (int row, int col) = Data.PosToCell(trans[0].Position);
        // Most moves stay over the same cell: then nothing changes (and the anchor is the current one already).
        if (bPointFirstCurent != null && bPointFirstCurent.x == row && bPointFirstCurent.y == col) return;
        if (bPointFirstCurent != null) board.ResetAbilitySpriteCells(Preview());
        PoolsCellShadown.instance?.ResetSuggest();
        // The anchor and landing cells are updated in place: nothing keeps them past the call that reads them.
        BPoint anchor = bPointFirst;
        (anchor.x, anchor.y, anchor.status) = (row, col, 1);
        bPointFirstCurent = anchor;
        int n = Data.MATRIX_N;
        for (int k = 0; k < trans.Count; k++)
        {
            BPoint p = matrixWorld[k] ??= landingCells[k] ??= new BPoint();
            (p.x, p.y, p.status) = (Math.Clamp(matrixLocal[k].x + row, 0, n - 1), Math.Clamp(matrixLocal[k].y + col, 0, n - 1), 1);
        }
        if (CheckAbilitiInMatrixBlock(anchor.x, anchor.y))
        {
            List<BPoint> cellsOfPiece = Preview()!;
            board.SetSuggests(0.7f, cellsOfPiece, idSprite);
            board.CheckAbilitySpriteCells(cellsOfPiece, idSprite);
        }
    }

    /// <summary>Release: placed when it fits at the last anchor, otherwise back to the slot.</summary>
    public void Up()
    {
        Manager manager = Manager.instance!;
        if (Data.isPauseGame)
        {
            isEffectMove = false;
            ReturnPaused();
            return;
        }
        PoolCrack.instance?.PoolObject(true);
        if (CheckAbilitiInMatrixBlock(bPointFirst.x, bPointFirst.y) && Computed() is { } landing)
        {
            manager.PlaceBlock(this, landing);
            return;
        }
        isEffectMove = false;
        if (Data.countHelp < 3) manager.SetGuilHand(true);
        SoundManager.PlaySound("move_bad", 0.8f);
        SetTransform(SlotPosition(), Data.SCALE_BOT);
        SetColors(isVisible);
    }

    /// <summary>A mouse pointer does not hide the piece: its lowest square floats half a cell above the pointer.</summary>
    public float MouseLift()
    {
        float toHeld = heldScale / Math.Max(mTranform.LocalScale.X, 0.01f);
        float rootY = mTranform.Position.Y;
        float lowest = float.MaxValue;
        foreach (Node t in trans) lowest = Math.Min(lowest, (t.Position.Y - rootY) * toHeld);
        float cell = Data.DISTANCE_BLOCK;
        return (0.5f * cell) + (0.5f * heldScale * cell) - lowest;
    }

    /// <summary>Where the anchor square sits from the root once the piece is held.</summary>
    public Vector2 HeldAnchorOffset()
    {
        float toHeld = heldScale / Math.Max(mTranform.LocalScale.X, 0.01f);
        Vector3 d = (trans[0].Position - mTranform.Position) * toHeld;
        return new Vector2(d.X, d.Y);
    }

    /// <summary>Back to the slot without a drop: the preview goes and nothing sounds.</summary>
    public void PutBack()
    {
        if (Data.countHelp < 3) Manager.instance?.SetGuilHand(true);
        if (bPointFirstCurent != null) Cells.instance?.ResetAbilitySpriteCells(Preview());
        PoolsCellShadown.instance?.ResetSuggest();
        bPointFirstCurent = null;
        isEffectMove = false;
        SetTransform(SlotPosition(), Data.SCALE_BOT);
        SetColors(isVisible);
    }

    /// <summary>World position and uniform scale: at once while following the finger, else a 0.1 s glide.</summary>
    public void SetTransform(Vector3 pos, float scale)
    {
        if (isEffectMove)
        {
            mTranform.Position = pos;
            mTranform.SetUniformScale(scale);
            return;
        }
        Glide(ref homeScale, ref homeMove, pos, scale);
    }

    // Kept per piece and replayed: a piece is picked up, put back and dealt again many times in a game.
    private ValueTween<Vector3>? liftScale;
    private ValueTween<Vector3>? liftMove;
    private ValueTween<Vector3>? homeScale;
    private ValueTween<Vector3>? homeMove;
    private ValueTween<float>? slideIn;
    private Action? arrived;

    /// <summary>Scale, then move, over 0.1 s; following the finger starts once the move has arrived.</summary>
    private void Glide(ref ValueTween<Vector3>? scaling, ref ValueTween<Vector3>? moving, Vector3 to, float scale)
    {
        if (scaling == null) scaling = Engine.Tweens.Scale(mTranform, scale, 0.1f);
        else Engine.Tweens.Replay(scaling.To(new Vector3(scale, scale, scale)));
        if (moving == null) moving = Engine.Tweens.Move(mTranform, to, 0.1f).OnComplete(arrived ??= () => isEffectMove = true);
        else Engine.Tweens.Replay(moving.To(to));
    }

    /// <summary>The slide from off the tray's right edge into the slot, over 0.5 s.</summary>
    public void SlideIn(float x)
    {
        Node n = mTranform;
        if (slideIn == null) slideIn = Engine.Tweens.Float(n, () => n.LocalPosition.X, v => n.LocalPosition = n.LocalPosition with { X = v }, x, 0.5f);
        else Engine.Tweens.Replay(slideIn.To(x));
    }

    /// <summary>Local position (posX, 0, -2) under the tray and the local scale (creation).</summary>
    public void SetTransform(float posX, float scale)
    {
        mTranform.LocalPosition = new Vector3(posX, 0, -2);
        mTranform.SetUniformScale(scale);
    }

    public Vector3 SlotPosition() => new(Data.POS_BLOCK_BOT[idPosInBot], posY, -2);

    /// <summary>The landing cells, once an anchor has been computed.</summary>
    private List<BPoint>? Computed()
    {
        if (matrixWorld.Count == 0 || matrixWorld[0] == null) return null;
        var cells = new List<BPoint>(matrixWorld.Count);
        foreach (BPoint? p in matrixWorld) cells.Add(p!);
        return cells;
    }

    private readonly List<BPoint> preview = new();

    /// <summary>The landing cells in a list kept for the preview, which reads them at once and keeps none.</summary>
    private List<BPoint>? Preview()
    {
        if (matrixWorld.Count == 0 || matrixWorld[0] == null) return null;
        preview.Clear();
        foreach (BPoint? p in matrixWorld) preview.Add(p!);
        return preview;
    }

    private void ReturnPaused()
    {
        SetTransform(SlotPosition(), Data.SCALE_BOT);
        PoolsCellShadown.instance?.PoolObjectChild();
    }
}
