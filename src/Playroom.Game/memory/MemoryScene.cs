using System.Numerics;
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// Lays out a memory board scene: the cards in a grid that fills the play area, a column with the
/// home, start and sound controls, and the win window. The three boards share this layout; only the
/// number of cards changes.
/// </summary>
public static class MemoryScene
{
    /// <summary>The area the cards fill, in world units (the camera shows the canvas 1:1).</summary>
    public static readonly RectF CardArea = new(180, 8, CanvasMap.Width - 180 - 10, Look.PlayBottom - 8 - 6);

    private const float ColumnX = 88;

    public static void Build(Stage stage, Catalog assets, MemoBoard board)
    {
        var camera = stage.Create("Main Camera", null, new Vector2(CanvasMap.Width / 2, CanvasMap.Height / 2));
        camera.Add(new ViewCamera { IsMain = true, Background = Palette.Cream });

        var backdrop = stage.Create("background", null, camera.Position);
        backdrop.Add(new SpriteView { Sprite = Look.Ui("board-background"), Order = -100 });
        backdrop.Add(new WorldBackdrop());

        // Two players, or a child and the robot, sit at the right of the board.
        var players = MemoPlayersChoice.Read(stage.Services.Preferences);
        var memos = stage.Create("memos", null, Vector2.Zero);
        var cards = board.Faces * 2;
        foreach (var (centre, side) in Grid(cards, players == MemoPlayers.One ? CardArea : MemoTable.CardArea))
        {
            var card = stage.Create($"card {memos.Children.Count}", memos, centre);
            // The card art is a rounded card a little inside its square; the shadow follows its outline,
            // and the cream square stands in only for a missing face, so no corner shows outside the art's edge.
            var shadow = stage.Create("shadow", card, new Vector2(side * 0.03f, side * 0.05f));
            shadow.Add(new SpriteView { Size = new Vector2(side, side) * 0.94f, Backing = Palette.CardShadow, Corner = side * 0.13f, Order = 0 });
            card.Add(new SpriteView { Size = new Vector2(side, side), Backing = Palette.Cream, Corner = side * 0.12f, BackingOnlyAlone = true, Order = 1 });
            card.Add(new HitBox { Size = new Vector2(side, side), TakesFocus = true });
        }

        var column = Look.Panel(stage, null, new Vector2(ColumnX, Look.PlayBottom / 2), new Vector2(160, Look.PlayBottom - 20), Palette.Cream, "controls");
        var home = Look.IconButton(stage, column, new Vector2(0, -236), 84, "icon-home", Palette.Sky, "home");
        var theme = memo_navigation.memo;
        if (theme >= 1 && theme <= assets.Themes.Count)
        {
            Look.Picture(stage, column, new Vector2(0, -142), new Vector2(96, 96), Sprite.Whole(assets.Themes[theme - 1].Emblem, "emblem"), "theme");
        }
        board.pairs_text = Look.Counter(stage, column, new Vector2(0, -52), new Vector2(146, 66), "icon-memory", Palette.Pink, "pairs");
        board.turns_text = Look.Counter(stage, column, new Vector2(0, 22), new Vector2(146, 66), "icon-turns", Palette.Grape, "turns");
        var start = Look.StackedButton(stage, column, new Vector2(0, 122), new Vector2(140, 96), "START", Palette.Leaf, 26, "Start_btn", "icon-play");
        // The picture follows the caption: play before the game, replay once it runs.
        start.Entity.Add(new CaptionIcon { button = start, icon = start.Entity.FindChild("icon")?.Get<UiImage>(), play = Look.Ui("icon-play"), replay = Look.Ui("icon-replay") });
        Look.MuteSwitch(stage, column, new Vector2(0, 243), 80);

        var win = BuildWinWindow(stage, board, out var again, out var leave);

        board.canvas = win;
        board.memos = memos;
        board.deafault = Sprite.Whole(assets.CardBack, "card back");
        board.Start_btn = start;
        var themes = assets.Themes.Select(t => t.Faces.Select((f, i) => Sprite.Whole(f, $"{t.Name} {i}")).ToArray()).ToList();
        Sprite[] Theme(int i) => i < themes.Count ? themes[i] : [];
        for (var i = 0; i < MemoBoard.ThemeCount; i++)
        {
            board.SetTheme(i + 1, Theme(i));
        }
        stage.Create(board.GetType().Name).Add(board);
        if (players != MemoPlayers.One)
        {
            // Two at the board: the table shows each player's pairs instead, and a shared game sets no best.
            board.win_result?.Hide();
            board.win_result = null;
            MemoTable.Build(stage, board, players, win);
        }

        start.OnClick(SoundManager.Click).OnClick(board.onstartclick);
        home.OnClick(SoundManager.Click).OnClick(board.onexit);
        again.OnClick(SoundManager.Click).OnClick(board.onRestart);
        leave.OnClick(SoundManager.Click).OnClick(board.onexit);
    }

    /// <summary>
    /// Square cells for a number of cards: the columns-by-rows split that gives the largest card in
    /// the area, centred, each card a little smaller than its cell so they stand apart.
    /// </summary>
    public static List<(Vector2 Centre, float Side)> Grid(int cards, RectF area)
    {
        var (cols, rows, cell) = (cards, 1, 0f);
        // Only full rows: a ragged last row looks like a card went missing.
        for (var c = 1; c <= cards; c++)
        {
            if (cards % c != 0)
            {
                continue;
            }
            var r = cards / c;
            var size = MathF.Min(area.Width / c, area.Height / r);
            if (size > cell)
            {
                (cols, rows, cell) = (c, r, size);
            }
        }
        var side = cell * 0.9f;
        var origin = area.Center - new Vector2(cols * cell, rows * cell) / 2 + new Vector2(cell, cell) / 2;
        var result = new List<(Vector2, float)>(cards);
        for (var i = 0; i < cards; i++)
        {
            result.Add((origin + new Vector2(i % cols * cell, i / cols * cell), side));
        }
        return result;
    }

    private static Entity BuildWinWindow(Stage stage, MemoBoard board, out UiButton again, out UiButton leave)
    {
        var (root, card) = Look.Window(stage, null, "canvas", "You found every pair!", new Vector2(640, 500));
        root.Add(new UiModal());
        root.Layer = 10;
        var stars = stage.Create("stars", card, new Vector2(0, -130));
        // The same little show as a finished puzzle: the card pops, the stars hop, the confetti falls and fades.
        root.Add(new WinCelebration { card = card, stars = stars });
        board.win_result = Look.Result(stage, card, stars, new Vector2(0, -30), "icon-turns", Palette.Grape, 96);
        again = Look.Button(stage, card, new Vector2(-150, 166), new Vector2(260, 96), "Again", Palette.Leaf, 36, "again", "icon-replay");
        leave = Look.Button(stage, card, new Vector2(150, 166), new Vector2(260, 96), "Menu", Palette.Sky, 36, "menu", "icon-home");
        // Made after the card, so the confetti rains in front of the window's sides as well as round
        // it, leaving the stars and the count in its middle clear; it takes no presses, and it falls
        // and fades within a few seconds.
        var confetti = stage.Create("confetti", root, new Vector2(CanvasMap.Width / 2, Look.PlayBottom / 2));
        foreach (var x in new[] { -380f, 380f })
        {
            var sheet = stage.Create("confetti sheet", confetti, new Vector2(x, 0));
            sheet.Add(new UiImage { Sprite = Look.Ui("confetti"), Size = new Vector2(520, 620) });
        }
        root.Get<WinCelebration>()!.confetti = confetti;
        root.SetActive(false);
        return root;
    }
}
