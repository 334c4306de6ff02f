using Tessera.Engine.Animation;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;
using Tessera.Game.Core.Items;
using Tessera.Game.UI.Effects;

namespace Tessera.Game.Core;

/// <summary>One square of the board: its state code, its jewel colour, its face and its shine mask.</summary>
public sealed class Cell : NodeScript
{
    public SpriteView sprFront = null!;
    public int status;
    public MaskView spriteMask = null!;
    public bool IsAbilityEat { get; set; }
    public int IdSprite { get; set; }
    public bool isAbilityFull;

    public int Status
    {
        get => status;
        set => status = Node.ActiveInHierarchy ? value : 0;
    }

    public bool IsAbilityFull
    {
        get => isAbilityFull;
        set => isAbilityFull = value || status != 0;
    }

    private static MyResources Res => MyResources.instance!;

    public void SetActive(bool isActive, int idSprite, int status)
    {
        IdSprite = idSprite;
        if (status != 0)
        {
            sprFront.Sprite = Res.spriteCellFront[idSprite];
            this.status = status;
            Node.SetActive(isActive);
            isAbilityFull = true;
        }
        else
        {
            sprFront.Tint = Rgba.White;
            sprFront.Sprite = Res.spriteNet;
            this.status = 0;
            isAbilityFull = isActive;
        }
    }

    public bool IsStar() => status == 2;

    public bool IsBomb() => status == 3;

    public bool IsRocket() => status == 4;

    public bool IsAddTime() => status == 5;

    /// <summary>Shows another jewel (the line preview); items on the cell start shaking.</summary>
    public void ChangeSprite(int idSprite, int i, int j)
    {
        sprFront.Sprite = Res.spriteCellFront[idSprite];
        if (status == 4) PoolsRocket.instance?.Effect(i, j, true);
        if (status == 3) PoolsBomb.instance?.Effect(i, j, true);
        // Only a live bonus cell: a cleared one's bonus is on its way to the clock and must not be touched.
        if (status == 5) PoolAddTime.instance?.Effect(i, j, true);
    }

    /// <summary>Undoes <see cref="ChangeSprite"/>.</summary>
    public void ResetSprite(int i, int j)
    {
        if (status == 0)
        {
            sprFront.Sprite = Res.spriteNet;
        }
        else
        {
            sprFront.Sprite = Res.spriteCellFront[IdSprite];
            PoolCrack.instance?.PoolObject(false);
            if (status == 4) PoolsRocket.instance?.Effect(i, j, false);
            if (status == 3) PoolsBomb.instance?.Effect(i, j, false);
            if (status == 5) PoolAddTime.instance?.Effect(i, j, false);
        }
    }

    public void Reset()
    {
        sprFront.Tint = Rgba.Clear;
        isAbilityFull = status != 0;
    }

    public void Clear() => sprFront.Tint = Rgba.Clear;

    /// <summary>The greying of the game-over flow: an end block over the cell, then the jewel fades out.</summary>
    public void Clear(float delta)
    {
        BlockEndGame? end = PoolsBlockEnd.instance?.GetObjectForType();
        if (end != null)
        {
            end.SetTranform(Node);
            if (Data.idTypeGame == Data.TYPE_BOMB) end.SetSprite(Res.spriteCellBomb);
            else if (Data.idTypeGame == Data.TYPE_TIME) end.SetSprite(Res.spriteCellTime);
        }
        float fade = 1.0f + ((float)Engine.EffectRandom.NextDouble() * 5.0f);
        SpriteView face = sprFront;
        Engine.Tweens.Delay(delta, () => Engine.Tweens.Color(face, Rgba.Clear, fade), Node);
    }

    /// <summary>The burst of a cleared jewel, after |delta| x 0.1 s, for 1.5 s.</summary>
    public void EatEffect(int idSprite, int delta, int i, int j, bool isReset)
    {
        Engine.Tweens.Delay(Math.Abs(delta) * 0.1f, static s => s.Cell.Burst(s.Sprite), (Cell: this, Sprite: idSprite));
    }

    private static readonly string[] burstKinds = ["0", "1", "2", "3", "4", "5"];

    /// <summary>The pool kind of a jewel colour's burst.</summary>
    public static string BurstKind(int colour) => burstKinds[colour];

    private void Burst(int idSprite)
    {
        Pools? pools = Pools.instance;
        Node? burst = pools?.GetObjectForType(burstKinds[idSprite]);
        if (burst == null || pools == null) return;
        System.Numerics.Vector3 p = Node.Position;
        burst.Position = new System.Numerics.Vector3(p.X, p.Y, -4);
        pools.PoolObject(burst, 1.5f);
    }

    /// <summary>After 0.5 + 0.05 x index seconds the tint changes to <paramref name="color"/> over 0.1 s.</summary>
    public void Effect(Rgba color, int index)
    {
        SpriteView face = sprFront;
        Engine.Tweens.Color(face, color, 0.1f).SetDelay(0.5f + (0.05f * index));
    }

    public void ChangeColor(Rgba color) => sprFront.Tint = color;

    public void SetSpriteMask(bool isActive, float time)
    {
        if (time == 0) spriteMask.On = isActive;
        else SetSpriteMaskLater(isActive, time);
    }

    private void SetSpriteMaskLater(bool isActive, float time) =>
        Engine.Tweens.Delay(time, static s => s.Mask.On = s.On, (Mask: spriteMask, On: isActive));
}
