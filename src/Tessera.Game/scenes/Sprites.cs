/*
 * Pairs each picture name with a size and hands the pairs out as Sprite objects. Fixed pictures
 * are shared static fields, and the jewels and bursts are two sets of six built once and picked by
 * index. Icon, Button and Mode instead build a new Sprite on each call, after Known has checked
 * the name against a list, so a misspelt name throws at the call rather than reaching the
 * renderer.
 */
using Tessera.Engine.Graphics;

namespace Tessera.Game.Scenes;

/// <summary>The game's pictures by name with their size in world units (the renderer draws them from the art book).</summary>
public static class Sprites
{
    /// <summary>A cell's face is one board pitch wide; the picture's own margin leaves the gap.</summary>
    public const float CellSize = 0.84f;

    private static readonly Sprite[] jewels = MakeSet("jewel", CellSize);
    /// <summary>
    /// A burst is 0.84 * 1.9 = 1.596 units wide, so it spills over the cells around its own.
    /// </summary>
    private static readonly Sprite[] bursts = MakeSet("burst", CellSize * 1.9f);

    public static readonly Sprite CellEmpty = new("cell_empty", CellSize, CellSize);
    public static readonly Sprite Suggest = new("suggest", CellSize, CellSize);
    public static readonly Sprite EndBlock = new("end_block", CellSize, CellSize);
    public static readonly Sprite EndBlockBomb = new("end_block_bomb", CellSize, CellSize);
    public static readonly Sprite EndBlockTime = new("end_block_time", CellSize, CellSize);
    public static readonly Sprite Board = new("board", 7.3f, 7.3f);
    public static readonly Sprite Tray = new("tray", 7.0f, 2.2f);
    public static readonly Sprite Ribbon = new("ribbon", 5.6f, 1.4f);
    public static readonly Sprite Light = new("light", 2.6f, 5.2f);
    public static readonly Sprite Hand = new("hand", 1.1f, 1.1f);
    public static readonly Sprite StarBurst = new("star_burst", 3.4f, 3.4f);
    public static readonly Sprite Glow = new("glow", 1.2f, 1.2f);
    /// <summary>
    /// One unit square, so layouts can stretch and tint it into plain bars, as TimeLayout does.
    /// </summary>
    public static readonly Sprite Pixel = new("pixel", 1f, 1f);
    public static readonly Sprite Panel = new("panel", 2.56f, 2.56f);
    /// <summary>
    /// Widgets.Button exempts this name and the dark one from slicing by exact match, so renaming
    /// either here alone would get it sliced like the wide buttons.
    /// </summary>
    public static readonly Sprite ButtonRound = new("button_round", 1.28f, 1.28f);
    public static readonly Sprite ButtonRoundDark = new("button_round_dark", 1.28f, 1.28f);
    public static readonly Sprite Mascot = new("mascot", 2.56f, 2.56f);
    /// <summary>
    /// Twice as wide as high, the same shape as the 128 by 64 switch buttons in SettingPopup.
    /// </summary>
    public static readonly Sprite SwitchOn = new("switch_on", 1.28f, 0.64f);
    public static readonly Sprite SwitchOff = new("switch_off", 1.28f, 0.64f);
    public static readonly Sprite BoardRow = new("board_row", 2.56f, 0.64f);
    public static readonly Sprite BoardRowOwn = new("board_row_own", 2.56f, 0.64f);
    public static readonly Sprite Field = new("field", 2.56f, 0.96f);
    public static readonly Sprite Dot = new("dot", 0.32f, 0.32f);

    /// <summary>
    /// The index runs from 0 to 5; anything else throws IndexOutOfRangeException.
    /// </summary>
    public static Sprite Jewel(int idSprite) => jewels[idSprite];

    public static Sprite Burst(int idSprite) => bursts[idSprite];

    /// <summary>The icons, button colours and mode pictures there are; a name outside them is a slip in the code.</summary>
    public static readonly string[] IconNames = ["settings", "home", "replay", "rank", "rate", "share", "sound_on", "music_on", "close", "exit", "policy", "play", "crown", "edit", "offline"];

    /// <summary>
    /// Static fields are set in the order they are written, so a field placed above these lists
    /// must not call Icon, Button or Mode: the list would still be null.
    /// </summary>
    public static readonly string[] ButtonColours = ["green", "blue", "orange", "pink", "purple"];

    public static readonly string[] ModeNames = ["classic", "1010", "time", "bomb"];

    public static Sprite Icon(string name) => new("icon_" + Known(IconNames, name), 0.96f, 0.96f);

    /// <summary>
    /// Button("green") gives "button_green"; Widgets.Button relies on that prefix to slice the
    /// picture.
    /// </summary>
    public static Sprite Button(string colour) => new("button_" + Known(ButtonColours, colour), 2.56f, 0.96f);

    public static Sprite Mode(string name) => new("mode_" + Known(ModeNames, name), 1.6f, 1.6f);

    /// <summary>
    /// Matching is exact and case-sensitive: "time" passes for a mode, while "Time" throws and the
    /// message lists the four known names.
    /// </summary>
    private static string Known(string[] names, string name) =>
        Array.IndexOf(names, name) >= 0 ? name : throw new ArgumentException($"No picture \"{name}\"; the known ones are {string.Join(", ", names)}", nameof(name));

    /// <summary>
    /// Names end in the index, so "jewel" gives jewel0 to jewel5.
    /// </summary>
    private static Sprite[] MakeSet(string prefix, float size)
    {
        var set = new Sprite[6];
        for (int k = 0; k < 6; k++) set[k] = new Sprite(prefix + k, size, size);
        return set;
    }
}
