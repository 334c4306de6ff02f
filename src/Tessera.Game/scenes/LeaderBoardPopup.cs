/*
 * Builds the leaderboard's node tree and returns the LeaderBoard script that runs it. Add creates
 * the script first, so the buttons' callbacks can refer to it, fills its fields as each part is
 * made, and attaches it to the canvas at the end. The panel, the loading ring and the notice are
 * separate children of one dimmed backdrop, so each can be shown without the others. All positions
 * are offsets in canvas units from the parent's anchor, and the vertical layout is a chain of
 * fixed numbers that must be kept in step.
 */
using System.Numerics;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scene;
using Tessera.Engine.UI;
using Tessera.Game.Core;
using Tessera.Game.Online;
using Tessera.Game.UI;

namespace Tessera.Game.Scenes;

/// <summary>The leaderboard of both scenes: the panel with its rows, the loading ring, the notice and the rename field.</summary>
public static class LeaderBoardPopup
{
    /// <summary>Rows of the list; the player's own row comes after them.</summary>
    public const int LIST_ROWS = 9;

    private static readonly Rgba rowInk = Rgba.FromBytes(70, 52, 120);
    private static readonly Rgba scoreInk = Rgba.FromBytes(112, 84, 196);
    private static readonly Rgba ownInk = Rgba.FromBytes(110, 52, 8);

    public static LeaderBoard Add(Node canvas)
    {
        UiImage dim = Widgets.Dim(canvas, "LeaderBoardDim");
        // Made before the controls because their callbacks capture it; they run only on a press or
        // an edit, when the remaining fields have been set.
        var board = new LeaderBoard
        {
            imageShadow = dim,
            title88 = Sprites.Mode("classic"),
            title1010 = Sprites.Mode("1010"),
            titleBomb = Sprites.Mode("bomb"),
            titleTime = Sprites.Mode("time"),
            rowSprite = Sprites.BoardRow,
            tabOn = Sprites.Button("purple"),
            tabOff = Sprites.BoardRow,
            tabInk = rowInk,
            ownRowSprite = Sprites.BoardRowOwn,
        };

        Node frame = Widgets.Rect(dim.Node, "LeaderBoardFrame", Widgets.Center, new Vector2(0, 10), new Vector2(640, 1000));
        frame.Add(new UiImage { Sprite = Sprites.Panel, Slice = 72 });
        board.Frame = frame;
        Node ribbon = Widgets.Rect(frame, "Heading", Widgets.Top, new Vector2(0, 0), new Vector2(520, 120));
        ribbon.Add(new UiImage { Sprite = Sprites.Ribbon, Slice = 56 });
        // Picture and caption both start as the classic mode, so the heading agrees with itself
        // before a mode is shown.
        board.title = Widgets.Image(ribbon, "Title", Widgets.Center, new Vector2(-140, 12), new Vector2(76, 76), board.title88);
        board.titleText = Widgets.Text(ribbon, "Mode", Widgets.Center, new Vector2(34, 8), new Vector2(280, 72), "Classic", 48, Rgba.White, Rgba.FromBytes(120, 40, 20));
        AddTabs(frame, board);
        Popups.InkIcon(Widgets.Button(frame, "leaderboard_close", Widgets.Center, new Vector2(276, 470), new Vector2(88, 88), Sprites.ButtonRound, () => board.Hide(), icon: Sprites.Icon("close")));

        // One place more than the list: indexes 0 to 8 are the ranking, and the last, LIST_ROWS,
        // is the player's own row.
        var rows = new HiScore[LIST_ROWS + 1];
        const float pitch = 66;
        float top = 316;
        // Rows are 58 high at a pitch of 66, leaving gaps of 8. The last of the nine is centred at
        // 316 - 8 * 66 = -212.
        for (int k = 0; k < LIST_ROWS; k++) rows[k] = Row(frame, "Row" + k, top - (pitch * k), k, own: false);
        // The extra 26 sets the own row apart: its centre is at 316 - 594 - 26 = -304, and being
        // 76 high it ends at -342, just above the rename button, whose top is at -358.
        rows[LIST_ROWS] = Row(frame, "OwnRow", top - (pitch * LIST_ROWS) - 26, LIST_ROWS, own: true);
        board.hiScores = rows;
        // Lies over the area of the rows, so it is meant for when they are hidden; the script
        // switches it through emptyNote.
        Node empty = Widgets.Rect(frame, "Empty", Widgets.Center, new Vector2(0, 60), new Vector2(520, 260));
        Widgets.Image(empty, "Picture", Widgets.Center, new Vector2(0, 70), new Vector2(120, 120), Sprites.Icon("rank"), Rgba.FromBytes(196, 182, 240));
        Widgets.Text(empty, "Message", Widgets.Center, new Vector2(0, -22), new Vector2(500, 50), "No scores here yet", 36, Popups.PanelInk);
        Widgets.Text(empty, "Hint", Widgets.Center, new Vector2(0, -68), new Vector2(500, 44), "Finish a game to get on the board!", 28, Rgba.FromBytes(112, 98, 150));
        empty.SetActive(false);
        board.emptyNote = empty;

        const float barY = -406;
        // The button and the rename field below share the same place at barY, so only one of them
        // should be visible at a time. The field starts hidden.
        board.renameButton = Widgets.Button(frame, "rename", Widgets.Center, new Vector2(0, barY), new Vector2(340, 96), Sprites.Button("blue"), () => board.SetActiveRename(true), "Rename", Sprites.Icon("edit"));
        Node field = Widgets.Rect(frame, "RenameField", Widgets.Center, new Vector2(0, barY), new Vector2(560, 96));
        Node box = Widgets.Rect(field, "Input", Widgets.Center, new Vector2(-86, 0), new Vector2(380, 84));
        box.Add(new UiImage { Sprite = Sprites.Field, Slice = 36 });
        // The limit comes from the engine's own name rule, so typing stops at the length that rule
        // allows.
        board.inputField = box.Add(new UiTextField { CharacterLimit = Engine.Text.PlayerName.MaxLength });
        // Typing and leaving the field both lead to ChangeValueInput; only submitting goes to
        // SubmitRename, the keyboard's counterpart of the OK button.
        board.inputField.OnValueChanged(_ => board.ChangeValueInput()).OnEndEdit(_ => board.ChangeValueInput()).OnSubmit(_ => board.SubmitRename());
        Node ok = Widgets.Button(field, "rename_ok", Widgets.Center, new Vector2(200, 0), new Vector2(160, 92), Sprites.Button("green"), () => board.OKRename(), "OK");
        // Button and image are two components of the same node, so okRename and imgOkRename always
        // describe one control.
        board.okRename = ok.Get<UiButton>()!;
        board.imgOkRename = ok.Get<UiImage>()!;
        field.SetActive(false);
        board.renameField = field;
        // Hides the panel with its rows, tabs and rename field. The ring and the notice hang on
        // the backdrop instead, so they can still appear.
        frame.SetActive(false);

        board.loadingObject = Loading(dim.Node);
        board.noti = Notice(dim.Node, board);
        // Attached only after every field is filled, so the script cannot start with parts
        // missing. It sits on the canvas, not on the backdrop, and so is not switched off along
        // with it.
        canvas.Add(board);
        return board;
    }

    /// <summary>One tab per mode, in the menu's order; the board's mode is the marked one.</summary>
    private static void AddTabs(Node frame, LeaderBoard board)
    {
        (int Mode, string Picture, string Caption)[] modes =
        [
            (Data.TYPE_CLASSIC, "classic", "Classic"), (Data.TYPE_TIME, "time", "Time"), (Data.TYPE_BOMB, "bomb", "Bomb"), (Data.TYPE_1010, "1010", "10 x 10"),
        ];
        // Three parallel arrays: place k holds the face, caption and mode of the same tab.
        board.tabs = new UiImage[modes.Length];
        board.tabCaptions = new UiText[modes.Length];
        board.tabModes = new int[modes.Length];
        const float width = 138;
        for (int k = 0; k < modes.Length; k++)
        {
            // Copied for the callback. Using modes[k] inside it would read k after the loop, when
            // it is 4 and outside the list.
            int mode = modes[k].Mode;
            // Centres the tabs around 0 for any count. Four tabs give steps of -1.5, -0.5, 0.5 and
            // 1.5 times 146, so x is -219, -73, 73 and 219.
            float x = (k - ((modes.Length - 1) / 2f)) * (width + 8);
            Node tab = Widgets.Button(frame, "leaderboard_mode" + mode.ToString(System.Globalization.CultureInfo.InvariantCulture), Widgets.Center, new Vector2(x, 384), new Vector2(width, 60),
                Sprites.BoardRow, () => board.ShowMode(mode));
            UiImage face = tab.Get<UiImage>()!;
            face.Slice = 28;
            Widgets.Image(tab, "Picture", Widgets.Center, new Vector2((-width / 2) + 26, 1), new Vector2(40, 40), Sprites.Mode(modes[k].Picture));
            UiText caption = Widgets.Text(tab, "Caption", Widgets.Center, new Vector2(22, 3), new Vector2(width - 52, 44), modes[k].Caption, 24, rowInk);
            board.tabs[k] = face;
            board.tabCaptions[k] = caption;
            board.tabModes[k] = mode;
        }
    }

    /// <summary>
    /// Builds a row of either kind. The own row is larger and shows a rank text, while a list row
    /// shows a gem, so txtStt is set here only for the own row. Positions count from the row's
    /// centre, with half as the distance to its edge.
    /// </summary>
    private static HiScore Row(Node frame, string name, float y, int index, bool own)
    {
        Node row = Widgets.Rect(frame, name, Widgets.Center, new Vector2(0, y), new Vector2(own ? 580 : 560, own ? 76 : 58));
        UiImage plate = row.Add(new UiImage { Sprite = own ? Sprites.BoardRowOwn : Sprites.BoardRow, Slice = 26 });
        float half = own ? 290 : 280;
        var script = new HiScore { plate = plate };
        float nameLeft;
        if (own)
        {
            script.txtStt = Widgets.Text(row, "Rank", Widgets.Center, new Vector2(-half + 62, 2), new Vector2(104, 56), "#-", 34, ownInk);
            nameLeft = -half + 124;
        }
        else
        {
            // There are six gems for nine rows, so rows 6, 7 and 8 repeat gems 0, 1 and 2.
            Widgets.Image(row, "Gem", Widgets.Center, new Vector2(-half + 34, 0), new Vector2(38, 38), Sprites.Jewel(index % 6));
            nameLeft = -half + 66;
        }
        float nameWidth = 300;
        // Placed by its middle, hence half the width is added. In a list row nameLeft is -280 + 66
        // = -214, so the name runs from -214 to 86 and ends before the score box, which begins at
        // 115.
        script.txtName = Widgets.Text(row, "Name", Widgets.Center, new Vector2(nameLeft + (nameWidth / 2), 2), new Vector2(nameWidth, 52), "", own ? 34 : 31, own ? ownInk : rowInk);
        script.txtName.Align = TextAlign.Left;
        // Keeps the pivot in the middle after the alignment is set; with another pivot the box
        // would no longer start at nameLeft.
        script.txtName.Node.Get<UiRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        script.txtName.Ellipsis = true;
        script.txtScore = Widgets.Text(row, "Score", Widgets.Center, new Vector2(half - 90, 2), new Vector2(150, 52), "", own ? 36 : 32, own ? ownInk : scoreInk);
        script.txtScore.Align = TextAlign.Right;
        row.Add(script);
        // Rows start hidden, so blank plates are not shown before there are scores to fill them.
        row.SetActive(false);
        return script;
    }

    private static Node Loading(Node parent)
    {
        Node holder = Widgets.Rect(parent, "Loading", Widgets.Center, new Vector2(0, 20), new Vector2(300, 260));
        // A dark disc keeps the ring readable over a list that is reloading.
        Widgets.Image(holder, "Plate", Widgets.Center, Vector2.Zero, new Vector2(260, 250), Sprites.Panel, Rgba.FromBytes(74, 58, 132, 240), 60);
        const int count = 10;
        var dots = new UiImage[count];
        for (int k = 0; k < count; k++)
        {
            // Clockwise from the top, as a clock hand runs.
            float a = k * MathF.Tau / count;
            // Sine for x and cosine for y start the circle at the top: dot 0 is at (0, 78) and dot
            // 5 at (0, -18), around a centre 30 above the holder's. Spinner receives the dots in
            // this clockwise order.
            dots[k] = Widgets.Image(holder, "Dot" + k, Widgets.Center, new Vector2(48 * MathF.Sin(a), 30 + (48 * MathF.Cos(a))), new Vector2(22, 22), Sprites.Dot, Widgets.Gold);
        }
        holder.Add(new Spinner { dots = dots, colour = Widgets.Gold });
        Widgets.Text(holder, "Caption", Widgets.Center, new Vector2(0, -70), new Vector2(240, 50), "Loading\u2026", 34, Rgba.White);
        holder.SetActive(false);
        return holder;
    }

    /// <summary>
    /// Shown in place of results when the leaderboard cannot be reached. Retry calls TryAgain, and
    /// the close button only puts this notice away through SetActiveNoti(false), unlike the panel's
    /// own close button, which calls Hide.
    /// </summary>
    private static Node Notice(Node parent, LeaderBoard board)
    {
        Node frame = Popups.Panel(parent, "LeaderBoardNotice", new Vector2(560, 560), "Leaderboard");
        Widgets.Image(frame, "Picture", Widgets.Center, new Vector2(0, 110), new Vector2(132, 132), Sprites.Icon("offline"), Rgba.FromBytes(150, 132, 210));
        Widgets.Text(frame, "Message", Widgets.Center, new Vector2(0, 4), new Vector2(500, 56), "Can't reach the leaderboard", 36, Popups.PanelInk);
        Widgets.Text(frame, "Hint", Widgets.Center, new Vector2(0, -46), new Vector2(500, 44), "Check your connection and try again.", 28, Rgba.FromBytes(112, 98, 150));
        Widgets.Button(frame, "leaderboard_retry", Widgets.Center, new Vector2(0, -156), new Vector2(360, 96), Sprites.Button("green"), () => board.TryAgain(), "Try again", Sprites.Icon("replay"));
        Popups.InkIcon(Widgets.Button(frame, "leaderboard_close", Widgets.Center, new Vector2(236, 236), new Vector2(88, 88), Sprites.ButtonRound, () => board.SetActiveNoti(false), icon: Sprites.Icon("close")));
        frame.SetActive(false);
        return frame;
    }
}
