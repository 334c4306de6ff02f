/*
 * Assembles the whole playing scene in code: Build makes the camera, resources and pools, then the
 * board, tray, labels and popups, and finally the Manager node that receives references to them.
 * Repeated objects such as cells, pieces, bursts and cracks are not built here but described as
 * templates, whose functions run later, once per object wanted. Colour numbers 0 to 5 index the
 * jewel sprites, bursts, crack clips and label colours alike, so those lists must keep the same
 * order and length. World depth runs away from the camera at z -10, and sprite Order decides what
 * covers what.
 */
using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Graphics;
using Tessera.Engine.Physics;
using Tessera.Engine.Scene;
using Tessera.Engine.UI;
using Tessera.Game.Ads;
using Tessera.Game.Core;
using Tessera.Game.UI;
using Tessera.Game.UI.Effects;

namespace Tessera.Game.Scenes;

/// <summary>The game scene: board, tray, effects and pools, the score bar and the popups.</summary>
public static class GamePlayScene
{
    public static readonly Rgba Background = Rgba.FromBytes(27, 24, 58);

    /// <summary>Label colours of the floating points, one per jewel colour.</summary>
    public static readonly Rgba[] LabelColours =
    {
        Rgba.FromBytes(120, 214, 255), Rgba.FromBytes(132, 232, 120), Rgba.FromBytes(255, 140, 200),
        Rgba.FromBytes(255, 110, 110), Rgba.FromBytes(196, 140, 255), Rgba.FromBytes(255, 186, 90),
    };

    /// <summary>
    /// Builds parts before the things that point at them: the board, tray, ribbon, hand, camera and
    /// black cover must all exist by the time Manager is filled in at the end.
    /// </summary>
    public static void Build(World world)
    {
        Persistent.Add(world);
        CameraView camera = AddCamera(world);

        var resources = new Node("MyResources");
        // spriteCellFront is filled in colour order, so its index is the colour number stored with
        // a cell or piece.
        resources.Add(new MyResources
        {
            spriteNet = Sprites.CellEmpty,
            spriteCellBomb = Sprites.EndBlockBomb,
            spriteCellTime = Sprites.EndBlockTime,
            spriteCellFront = Enumerable.Range(0, 6).Select(Sprites.Jewel).ToArray(),
            endsName = new[] { "No more moves", "Time's up", "Boom!" },
        });
        world.Spawn(resources);

        AddPools(world);
        RocketsLayout.Add(world);
        TimeLayout.Add(world);

        // The board container moves in and out; the cells inside sit so that board and world coordinates agree during play.
        var board = new Node("Board") { LocalPosition = new Vector3(0, 12, 0) };
        world.Spawn(board);
        int n = Data.MATRIX_N;
        float span = n * Data.DISTANCE_BLOCK;
        // From the first cell's centre to the grid's middle is (n - 1) / 2 pitches, not n / 2: ten
        // cells have their middle 4.5 pitches from the first centre, although they span ten.
        float centreY = Data.B_BOT + ((n - 1) * Data.DISTANCE_BLOCK / 2);
        float centreX = Data.B_LEFT + ((n - 1) * Data.DISTANCE_BLOCK / 2);
        // The backdrop takes the same -1.1 shift as the Cells node below, so it stays centred
        // behind the grid; change both together. Its z of 1 puts it farther from the camera than
        // the cells.
        var backdrop = new Node("Backdrop") { LocalPosition = new Vector3(centreX, centreY - 1.1f, 1f) };
        // The extra 0.42 leaves a rim of 0.21 on each side of the grid.
        backdrop.Add(new SpriteView { Sprite = Sprites.Board, SliceSize = new Vector2(span + 0.42f, span + 0.42f), Order = -10 });
        board.AddChild(backdrop);
        var cellsNode = new Node("Cells") { LocalPosition = new Vector3(0, -1.1f, 0) };
        cellsNode.Add(new Cells { cellTemplate = CellTemplate() });
        board.AddChild(cellsNode);
        BombsLayout.Add(board);

        var shine = new Node("FlashLight");
        var light = new Node("Light") { LocalPosition = new Vector3(-4.72f, 5.48f, -1.1f), LocalAngle = 0 };
        // Drawn only where a mask lies, and each cell template carries a MaskView, so the light
        // shows on cells and not in the gaps or on the background. It starts at x -4.72, left of
        // the design area's edge at -3.6.
        light.Add(new SpriteView { Sprite = Sprites.Light, OnlyInsideMasks = true, Order = 4, Tint = Rgba.White.WithAlpha(0.6f) });
        shine.AddChild(light);
        shine.Add(new FlashLight { mTransform = light });
        world.Spawn(shine);

        // Starts out of view: with a camera Size of 6.4 the lower screen edge is at -6.4, and the
        // tray's centre is at -8.
        var bot = new Node("Bot") { LocalPosition = new Vector3(0, -8, 0) };
        var trayBack = new Node("TrayBack") { LocalPosition = new Vector3(0, 0, 1) };
        trayBack.Add(new SpriteView { Sprite = Sprites.Tray, SliceSize = new Vector2(7.0f, 2.3f), Order = -10, Tint = Rgba.White.WithAlpha(0.9f) });
        bot.AddChild(trayBack);
        world.Spawn(bot);

        var endLabel = new Node("EndLabel") { LocalPosition = new Vector3(0, 0.9f, -5) };
        SpriteView ribbon = endLabel.Add(new SpriteView { Sprite = Sprites.Ribbon, Order = 30 });
        var endText = new Node("Caption") { LocalPosition = new Vector3(0, 0.08f, -0.1f) };
        endText.Add(new TextView { FontSize = 0.55f, Color = Rgba.White, Outline = Rgba.FromBytes(120, 40, 20), Order = 31 });
        endLabel.AddChild(endText);
        // Switched off before it is spawned, so it does not flash up when the scene opens. Manager
        // gets the ribbon's SpriteView as spriteEnd and can reach the node through it.
        endLabel.SetActive(false);
        world.Spawn(endLabel);

        // The hand's node is its fingertip: it points where the pointer goes, and its press grows around the tip.
        var hand = new Node("GuideHand");
        var handPicture = new Node("Picture") { LocalPosition = new Vector3(0.2f, -0.45f, 0) };
        handPicture.Add(new SpriteView { Sprite = Sprites.Hand, Order = 40 });
        hand.AddChild(handPicture);
        hand.SetActive(false);
        world.Spawn(hand);

        AddScoreLabels(world);

        // The layer must match the bit in Manager's layerMask below, or a touch test with that
        // mask would miss the button.
        var settingsButton = new Node("ButtonSetting") { Tag = "ButtonSetting", Layer = Manager.TouchLayer, LocalPosition = new Vector3(2.95f, 5.55f, -1) };
        // The hit area sits on the unscaled root, so it stays a full 1 x 1 although the face is
        // drawn at 0.7.
        settingsButton.Add(new BoxHitArea { Size = new Vector2(1.0f, 1.0f) });
        var face = new Node("Face") { LocalScale = new Vector3(0.7f, 0.7f, 1) };
        face.Add(new SpriteView { Sprite = Sprites.ButtonRoundDark, Order = 10 });
        settingsButton.AddChild(face);
        var gear = new Node("Gear") { LocalPosition = new Vector3(0, 0.02f, -0.01f), LocalScale = new Vector3(0.55f, 0.55f, 1) };
        gear.Add(new SpriteView { Sprite = Sprites.Icon("settings"), Order = 11 });
        settingsButton.AddChild(gear);
        world.Spawn(settingsButton);

        Node canvas = Widgets.Canvas(world, "Canvas", 0);
        // AddScoreBar returns the bar so that the tips button becomes part of it and moves with
        // it.
        Popups.AddTipsButton(AddScoreBar(canvas));
        SettingPopup.Add(canvas, inGame: true);
        Popups.AddSaveMe(canvas);
        Popups.AddGameOver(canvas);
        Popups.AddHighScore(canvas);
        Popups.AddRate(canvas);
        Popups.AddTips(canvas);
        LeaderBoardPopup.Add(canvas);
        // The strip starts hidden with height 0. Its pivot is on its lower edge, so any height
        // given to it later grows upwards from the bottom of the screen.
        var banner = Widgets.Rect(canvas, "BannerBack", Widgets.Bottom, Vector2.Zero, new Vector2(BannerBackResizer.StripWidth, 0));
        banner.Get<UiRect>()!.Pivot = new Vector2(0.5f, 0);
        banner.Add(new UiImage { Color = AdsController.BannerColor });
        banner.Add(new BannerBackResizer { bannerBack = banner.Get<UiRect>()! });
        banner.SetActive(false);
        // Without an ads controller the call is skipped, and the strip simply stays as hidden as
        // it was made.
        AdsController.instance?.SetBannerBack(banner);
        // The black cover has a canvas of its own at 100, against 0 for the score bar and popups,
        // so that it lies over them.
        UiImage black = Widgets.Fill(Widgets.Canvas(world, "Fade", 100), "BlackOut").Add(new UiImage { Color = Rgba.Black });

        var driver = new Node("Manager") { LocalPosition = new Vector3(0, 12, 0) };
        // Manager comes last because it only receives finished objects. The mask is a bit set, not
        // a layer number: layer 3, for example, would need 1 << 3 = 8.
        driver.Add(new Manager
        {
            blockTemplates = PieceTemplates(),
            board = board,
            bot = bot,
            spriteEnd = ribbon,
            blackOut = black,
            guid_hand = hand,
            cameraMain = camera,
            layerMask = 1 << Manager.TouchLayer,
        });
        world.Spawn(driver);
    }

    /// <summary>
    /// CameraView goes on the node before CCamera, which looks it up there when created and fails
    /// without it. The Size of 6.4 is only a starting value, since CCamera replaces it from the
    /// real screen shape.
    /// </summary>
    public static CameraView AddCamera(World world)
    {
        var cam = new Node("Main Camera") { LocalPosition = new Vector3(0, 0, -10) };
        CameraView view = cam.Add(new CameraView { Size = 6.4f, Background = Background });
        cam.Add(new CCamera());
        world.Spawn(cam);
        return view;
    }

    /// <summary>
    /// A new cell is fully transparent until its tint is changed. The mask covers 94% of the cell,
    /// leaving 3% free on each side, so light drawn through the masks keeps the grid lines dark.
    /// </summary>
    private static Template CellTemplate() => new("Cell", () =>
    {
        var node = new Node("Cell");
        SpriteView face = node.Add(new SpriteView { Sprite = Sprites.CellEmpty, Tint = Rgba.Clear });
        MaskView mask = node.Add(new MaskView { Width = Sprites.CellSize * 0.94f, Height = Sprites.CellSize * 0.94f });
        node.Add(new Cell { sprFront = face, spriteMask = mask });
        return node;
    });

    /// <summary>One template per piece id: squares at pitch 0.85 around the root, the anchor first.</summary>
    public static Template[] PieceTemplates()
    {
        var list = new Template[PieceCatalogue.Count];
        for (int id = 0; id < list.Length; id++)
        {
            // The function runs long after the loop, so it needs its own copy: capturing id itself
            // would give every template the final value, one past the last piece.
            int pieceId = id;
            list[id] = new Template("Block" + id, () => BuildPiece(pieceId));
        }
        return list;
    }

    private static Node BuildPiece(int id)
    {
        // Built for every piece dealt: indexed loops, no enumerators or queries over the shape.
        IReadOnlyList<(int Row, int Col)> squares = PieceCatalogue.Squares(id);
        (int minRow, int maxRow, int minCol, int maxCol) = (int.MaxValue, int.MinValue, int.MaxValue, int.MinValue);
        // Finds the box around the shape; starting from the opposite extremes lets the first
        // square set all four bounds.
        for (int k = 0; k < squares.Count; k++)
        {
            (int row, int col) = squares[k];
            (minRow, maxRow, minCol, maxCol) = (Math.Min(minRow, row), Math.Max(maxRow, row), Math.Min(minCol, col), Math.Max(maxCol, col));
        }
        // Divided by 2f to keep halves. Columns 0 to 1 give 0.5, so at pitch 0.85 the two squares
        // sit at -0.425 and 0.425; whole-number division would give 0 and push the piece off its
        // root.
        float midRow = (minRow + maxRow) / 2f;
        float midCol = (minCol + maxCol) / 2f;
        var root = new Node("Block") { LocalPosition = new Vector3(0, -4.04f, 0) };
        var block = new Block();
        for (int k = 0; k < squares.Count; k++)
        {
            (int row, int col) = squares[k];
            // A higher row number lies higher on the screen, as y grows upwards.
            var sq = new Node("Square") { LocalPosition = new Vector3((col - midCol) * Block.TemplatePitch, (row - midRow) * Block.TemplatePitch, 0) };
            sq.Add(new SpriteView { Sprite = Sprites.Jewel(0), Order = 5 });
            root.AddChild(sq);
            // Squares are added in catalogue order, so trans[k] is the square for the k-th entry
            // of the shape and trans[0] is the anchor. Sorting or skipping here would break that
            // match.
            block.trans.Add(sq);
        }
        root.Add(block);
        return root;
    }

    private static void AddPools(World world)
    {
        var pools = new Node("Pools");
        var templates = new List<Template>();
        // The six bursts take places 0 to 5 and the names "0" to "5", so place, name and colour
        // number agree. Add other templates after them.
        for (int k = 0; k < 6; k++)
        {
            // A copy for the function below, which would otherwise see k as 6 by the time a burst
            // is built.
            int colour = k;
            templates.Add(new Template(k.ToString(System.Globalization.CultureInfo.InvariantCulture), () =>
            {
                var b = new Node("Burst");
                b.Add(new SpriteView { Sprite = Sprites.Burst(colour), Order = 20 });
                b.Add(new BurstEffect());
                return b;
            }));
        }
        // Order 3 keeps the hint under the light (4) and under the squares of a piece (5).
        templates.Add(new Template("Suggest", () =>
        {
            var s = new Node("Suggest");
            s.Add(new SpriteView { Sprite = Sprites.Suggest, Order = 3 });
            s.Add(new HintPulse());
            return s;
        }));
        // Uses the picture of burst 5 but has its own name, so it is kept apart from the colour
        // bursts.
        templates.Add(new Template("Explosive", () =>
        {
            var e = new Node("Explosive");
            e.Add(new SpriteView { Sprite = Sprites.Burst(5), Order = 20 });
            e.Add(new BurstEffect());
            return e;
        }));
        pools.Add(new Pools { templates = templates.ToArray() });
        world.Spawn(pools);

        var crack = new Node("PoolCrack");
        crack.Add(new PoolCrack
        {
            template = new Template("Crack", () =>
            {
                var c = new Node("Crack");
                // Invisible until a clip runs, because the clips below are what write the tint.
                SpriteView view = c.Add(new SpriteView { Sprite = Sprites.Glow, Order = 6, Tint = Rgba.Clear });
                var anim = c.Add(new FrameAnimator());
                for (int k = 0; k < 6; k++)
                {
                    Rgba tint = LabelColours[k];
                    // The opacity is half a sine wave over the clip's 0.6 seconds: 0.5 at the
                    // start, 1 at 0.3 and 0.5 again at 0.6. Both ends match, so a repeat shows no
                    // jump. The clip length and the divisor must change together.
                    anim.AddClip(new FrameClip(CrackController.mStatus[k], 0.6f, (node, t) => view.Tint = tint.WithAlpha(0.5f + (0.5f * MathF.Sin(t * MathF.PI / 0.6f)))));
                }
                // The skeleton and the controller share this one animator, so a clip started
                // through either acts on the same glow.
                c.Add(new CustomSkeleton { animation = anim });
                c.Add(new CrackController { mTransform = c, animation = anim });
                return c;
            }),
        });
        world.Spawn(crack);

        var shadows = new Node("PoolsCellShadown");
        shadows.Add(new PoolsCellShadown
        {
            template = new Template(PoolsCellShadown.Kind, () =>
            {
                var s = new Node(PoolsCellShadown.Kind);
                // Order 2 puts the shadow below the hint (3) and below the piece being held over
                // it (5).
                SpriteView spr = s.Add(new SpriteView { Sprite = Sprites.Jewel(0), Order = 2 });
                s.Add(new CellShadown { spr = spr, mTransform = s });
                return s;
            }),
        });
        world.Spawn(shadows);

        var ends = new Node("PoolsBlockEnd");
        ends.Add(new PoolsBlockEnd
        {
            template = new Template("BlockEnd", () =>
            {
                var e = new Node("BlockEnd");
                // Order -1 lies above the board and tray backs at -10 and below the jewels of a
                // piece at 5.
                SpriteView spr = e.Add(new SpriteView { Sprite = Sprites.EndBlock, Order = -1 });
                e.Add(new BlockEndGame { spr = spr });
                return e;
            }),
        });
        world.Spawn(ends);
    }

    /// <summary>
    /// Makes one floating label per colour and one praise text. Labels and texts are parallel
    /// arrays, so index k must mean the same label in both.
    /// </summary>
    private static void AddScoreLabels(World world)
    {
        var holder = new Node("ScoreAndEffect");
        var labels = new Node[6];
        var texts = new TextView[6];
        for (int k = 0; k < 6; k++)
        {
            var label = new Node("Label" + k);
            texts[k] = label.Add(new TextView { FontSize = 0.85f, Color = LabelColours[k], Outline = Rgba.FromBytes(255, 255, 255), Order = 50 });
            // Both hidden and scaled to nothing: switching a label on shows nothing until its
            // scale is raised too.
            label.SetActive(false);
            label.SetUniformScale(0);
            holder.AddChild(label);
            labels[k] = label;
        }
        var praise = new Node("Praise");
        // The rays sit 0.05 behind the words and one order lower, so the praise stays readable;
        // the number labels at 50 cover both.
        var burst = new Node("Rays") { LocalPosition = new Vector3(0, 0, 0.05f) };
        burst.Add(new SpriteView { Sprite = Sprites.StarBurst, Order = 48, Tint = Rgba.White.WithAlpha(0.85f) });
        praise.AddChild(burst);
        TextView praiseText = praise.Add(new TextView { FontSize = 0.8f, Color = Widgets.Gold, Outline = Rgba.FromBytes(140, 60, 10), Order = 49 });
        praise.SetActive(false);
        praise.SetUniformScale(0);
        holder.AddChild(praise);
        holder.Add(new ScoreAndEffect
        {
            scores = labels,
            txtScores = texts,
            effect = praise,
            sprEffect = praiseText,
            effects = new[] { "Good!", "Great!", "Amazing!", "Excellent!" },
        });
        world.Spawn(holder);
    }

    private static Node AddScoreBar(Node canvas)
    {
        Node bar = Widgets.Rect(canvas, "ScoreBar", Widgets.Top, new Vector2(0, -40), new Vector2(720, 200));
        // The pivot on the top edge makes the bar hang down from 40 below the top of the screen.
        bar.Get<UiRect>()!.Pivot = new Vector2(0.5f, 1);
        UiImage crown = Widgets.Image(bar, "Crown", Widgets.TopLeft, new Vector2(64, -58), new Vector2(54, 54), Sprites.Icon("crown"), Widgets.Gold);
        UiText best = Widgets.Text(bar, "Best", Widgets.TopLeft, new Vector2(190, -58), new Vector2(200, 60), "0", 44, Widgets.Gold);
        best.Align = TextAlign.Left;
        // With the pivot in the middle, the 200-wide box at 190 runs from 90 to 290, so the
        // left-aligned number begins beside the crown and grows to the right.
        best.Node.Get<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        UiText score = Widgets.Text(bar, "Score", Widgets.Top, new Vector2(0, -130), new Vector2(400, 110), "0", 96, Rgba.White, Rgba.FromBytes(70, 50, 140));
        // Clear of the settings gear on the right, and narrower than the space between crown and gear.
        UiImage pill = Widgets.Image(bar, "HelpCaption", Widgets.Top, new Vector2(-20, -58), new Vector2(520, 68), Sprites.Button("purple"), Rgba.White, 34);
        UiText help = Widgets.Text(pill.Node, "Text", Widgets.Center, new Vector2(0, 3), new Vector2(500, 60), "", 34, Rgba.White, Rgba.FromBytes(70, 40, 130));
        // The text is a child of the pill, so this one switch hides both, and helpCaption is the
        // node to turn on.
        pill.Node.SetActive(false);
        bar.Add(new GamePlayUI { txtScore = score, txtBest = best, crown = crown, txtHelp = help, helpCaption = pill.Node });
        return bar;
    }
}
