using System.Numerics;
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// Lays out a sliding board's scene: the picture board on the left in the world, the controls on the
/// right on the canvas, the win overlay over the controls, and the bottom band left to the banner.
/// </summary>
public static class PuzzleScene
{
    /// <summary>The picture's side on the board, in world units (which equal canvas units here).</summary>
    public const float BoardSide = 500f;

    /// <summary>The see-through line between neighbouring pieces.</summary>
    public const float Gap = 6f;

    /// <summary>
    /// Where the board sits: left of the middle, so the change-level window (drawn at the screen's
    /// centre) stays clear of the pieces.
    /// </summary>
    public static readonly Vector2 BoardCentre = new(300, 332);

    private static readonly Rgba FrameColour = Palette.BoardFrame;
    private static readonly Rgba GapColour = Palette.BoardGap;
    private static readonly Rgba EmptyTile = Palette.EmptyTile;

    public static PuzzleBoard Build(Stage stage, Catalog assets, PuzzleBoard board)
    {
        var camera = stage.Create("Main Camera", null, new Vector2(CanvasMap.Width / 2, CanvasMap.Height / 2));
        camera.Add(new ViewCamera { IsMain = true, Background = Palette.Cream });

        var backdrop = stage.Create("background", null, camera.Position);
        backdrop.Add(new SpriteView { Sprite = Look.Ui("board-background"), Size = new Vector2(CanvasMap.Width, CanvasMap.Height), Order = -100 });
        backdrop.Add(new WorldBackdrop());

        BuildFrame(stage);
        var cells = BuildCells(stage, board.n);
        var controls = stage.Create("controls");
        var owner = stage.Create(board.GetType().Name);
        owner.Add(board);
        board.playing_puzzle = cells;
        CutPictures(board, assets, stage);

        var back = Look.IconButton(stage, controls, new Vector2(668, 78), 100, "icon-back", Palette.Coral, "back");
        back.OnClick(board.PlayButtonSound).OnClick(board.back);
        Look.Text(stage, controls, new Vector2(908, 78), new Vector2(400, 70), $"{Levels.OfPuzzle(board.n).Name}   {board.n} x {board.n}", 40, name: "title");
        Look.MuteSwitch(stage, controls, new Vector2(1192, 78), 88);

        BuildReference(stage, controls, assets);

        var preview = Look.Button(stage, controls, new Vector2(1075, 200), new Vector2(320, 100), "PREVIEW", Palette.Sky, 34, "preview", "icon-eye");
        preview.OnClick(board.PlayButtonSound).OnClick(board.setpreview);
        board.SetPre_btn = preview;

        var shuffle = Look.Button(stage, controls, new Vector2(1075, 318), new Vector2(320, 100), "RANDOMIZE", Palette.Orange, 34, "randomize", "icon-shuffle");
        shuffle.OnClick(board.PlayButtonSound).OnClick(board.Randomize);
        board.randmize_btn = shuffle;

        var levels = Look.Button(stage, controls, new Vector2(1075, 436), new Vector2(320, 100), "LEVELS", Palette.Grape, 34, "levels", "icon-levels");
        levels.OnClick(board.PlayButtonSound).OnClick(board.Open1);

        board.moves_text = Look.Counter(stage, controls, new Vector2(760, 532), new Vector2(236, 84), "icon-moves", Palette.Grape, "moves");
        var undo = Look.IconButton(stage, controls, new Vector2(990, 532), 86, "icon-undo", Palette.Sky, "undo");
        undo.OnClick(board.PlayButtonSound).OnClick(board.Undo);
        board.undo_btn = undo;
        var bulb = Look.IconButton(stage, controls, new Vector2(1160, 532), 86, "icon-hint", Palette.Sun, "hint-bulb");
        bulb.OnClick(board.PlayButtonSound).OnClick(board.Hint);
        board.hint_btn = bulb;

        Look.Text(stage, controls, new Vector2(930, 606), new Vector2(620, 36), "Shuffle, then slide the pieces back into place!", 24, name: "hint");

        board.wincanvas = BuildWinOverlay(stage, board);
        BuildLevelWindow(stage, board, assets);
        return board;
    }

    private static void BuildFrame(Stage stage)
    {
        var frame = stage.Create("board frame", null, BoardCentre);
        var shadow = stage.Create("shadow", frame, new Vector2(0, 8));
        shadow.Add(new SpriteView { Backing = Palette.BoardShadow, Corner = 30, Size = new Vector2(BoardSide + 44, BoardSide + 44), Order = -12 });
        frame.Add(new SpriteView { Backing = FrameColour, Corner = 28, Size = new Vector2(BoardSide + 40, BoardSide + 40), Order = -11 });
        var inner = stage.Create("inner", frame);
        inner.Add(new SpriteView { Backing = GapColour, Corner = 12, Size = new Vector2(BoardSide + Gap * 2, BoardSide + Gap * 2), Order = -10 });
    }

    /// <summary>The cells under the board's parent, row by row; each shows a piece and takes presses.</summary>
    private static Entity BuildCells(Stage stage, int n)
    {
        var parent = stage.Create("playing_puzzle", null, BoardCentre);
        var step = BoardSide / n;
        for (var i = 0; i < n * n; i++)
        {
            int row = i / n, column = i % n;
            var at = new Vector2((column - (n - 1) / 2f) * step, (row - (n - 1) / 2f) * step);
            var cell = stage.Create($"cell {i}", parent, at);
            cell.Add(new SpriteView { Size = new Vector2(step - Gap, step - Gap), Backing = EmptyTile, Corner = 6 });
            // Slightly smaller than the step, so neighbouring boxes never share a point.
            cell.Add(new HitBox { Size = new Vector2(step - 2, step - 2), TakesFocus = true });
        }
        return parent;
    }

    /// <summary>
    /// Cuts every picture into the board's grid: one texture per picture shared by its pieces, the
    /// blank's look as the last entry, and the real last piece kept aside for the whole picture.
    /// </summary>
    private static void CutPictures(PuzzleBoard board, Catalog assets, Stage stage)
    {
        var blank = Sprite.Whole(assets.PuzzleBlank, "blank");
        var last = new Sprite?[Catalog.PuzzlePictureCount];
        for (var k = 0; k < Catalog.PuzzlePictureCount; k++)
        {
            var tiles = new Sprite?[board.N];
            if (k < assets.PuzzlePictures.Count)
            {
                last[k] = Cut(board, assets.PuzzlePictures[k], $"picture {k + 1}", tiles);
            }
            tiles[board.B] = blank;
            board.SetPictureArray(k, tiles);
        }
        board.lastSpritr = last;
        // A family picture is cut only when it is the one chosen.
        if (FamilyChosen(stage) is { } family)
        {
            var tiles = new Sprite?[board.N];
            var lastPiece = Cut(board, family.Picture, $"family picture {family.Number}", tiles);
            tiles[board.B] = blank;
            board.SetFamilyPicture(tiles, lastPiece);
        }
    }

    /// <summary>The family picture the selection value points at, if it is one and it is still kept.</summary>
    public static FamilyArt? FamilyChosen(Stage stage)
    {
        var number = puzzle_navigation.FamilyNumber(puzzle_navigation.puzzle_nav);
        return number == null ? null : stage.Services.Family.Pictures.FirstOrDefault(p => p.Number == number);
    }

    /// <summary>Cuts a picture into the board's pieces, all but the last into the tiles; returns the last.</summary>
    private static Sprite Cut(PuzzleBoard board, Texture texture, string name, Sprite?[] tiles)
    {
        var n = board.n;
        float w = texture.Width / (float)n, h = texture.Height / (float)n;
        Sprite? last = null;
        for (var i = 0; i < board.N; i++)
        {
            var piece = new Sprite(texture, new RectF(i % n * w, i / n * h, w, h), $"{name} piece {i + 1} of {board.N}");
            if (i < board.B)
            {
                tiles[i] = piece;
            }
            else
            {
                last = piece;
            }
        }
        return last!;
    }

    /// <summary>A small framed thumbnail of the whole picture, to look at while sliding.</summary>
    private static void BuildReference(Stage stage, Entity parent, Catalog assets)
    {
        var card = Look.Panel(stage, parent, new Vector2(760, 318), new Vector2(236, 236), name: "reference");
        var k = puzzle_navigation.puzzle_nav;
        if (k >= 0 && k < assets.PuzzleThumbs.Count)
        {
            Look.Picture(stage, card, Vector2.Zero, new Vector2(204, 204), Sprite.Whole(assets.PuzzleThumbs[k], $"thumb {k + 1}"), "reference picture");
        }
        else if (FamilyChosen(stage) is { } family)
        {
            Look.Picture(stage, card, Vector2.Zero, new Vector2(204, 204), Sprite.Whole(family.Thumb, $"family thumb {family.Number}"), "reference picture");
        }
    }

    /// <summary>The change-level window: the same window the panel shows, over the board, with this board's picture.</summary>
    private static void BuildLevelWindow(Stage stage, PuzzleBoard board, Catalog assets)
    {
        Action[] picks = [.. Levels.Puzzle.Select(level => (Action)(() => board.ChangeLevel(level)))];
        var (root, picture) = PuzzleLevelWindow.Build(stage, null, "level window", "Change level", picks, board.CloseLevels);
        // Over the board and its win card; while it shows, the tiles take no press and no key.
        root.Layer = 20;
        root.Add(new UiModal());
        var k = puzzle_navigation.puzzle_nav;
        if (k >= 0 && k < assets.PuzzlePictures.Count)
        {
            picture.Sprite = Sprite.Whole(assets.PuzzlePictures[k], $"puzzle {k + 1}");
        }
        else if (FamilyChosen(stage) is { } family)
        {
            picture.Sprite = Sprite.Whole(family.Picture, $"family picture {family.Number}");
        }
        board.LevelWindow = root;
    }

    private static Entity BuildWinOverlay(Stage stage, PuzzleBoard board)
    {
        var overlay = stage.Create("wincanvas");
        // The card takes the keys while it shows; the board beside it stays in play for the pointer.
        overlay.Add(new UiFocusWindow());
        // Two sheets of the square confetti art side by side rain over the whole screen.
        var confetti = stage.Create("confetti", overlay, new Vector2(CanvasMap.Width / 2, 320));
        foreach (var x in new[] { -CanvasMap.Width / 4, CanvasMap.Width / 4 })
        {
            var sheet = stage.Create("confetti sheet", confetti, new Vector2(x, 0));
            sheet.Add(new UiImage { Sprite = Look.Ui("confetti"), Size = new Vector2(CanvasMap.Width / 2, CanvasMap.Width / 2) });
        }

        // Wide enough to cover the controls on the right, so only the finished picture and the card
        // show; below the top row, so back and the speaker stay in sight and in reach.
        var card = stage.Create("card", overlay, new Vector2(935, 385));
        // A plain card: "Well done!" is its title, so it needs no empty title band above it.
        card.Add(new UiImage { Sprite = Look.Ui("panel"), SliceBorder = 64, SliceSize = 34, Size = new Vector2(630, 480), BlocksPointer = true });
        var stars = stage.Create("stars", card, new Vector2(0, -172));
        Look.Text(stage, card, new Vector2(0, -92), new Vector2(520, 60), "Well done!", 50, Palette.Grape, name: "cheer");
        board.win_result = Look.Result(stage, card, stars, new Vector2(0, -30), "icon-moves", Palette.Grape, 92);

        var again = Look.Button(stage, card, new Vector2(0, 108), new Vector2(430, 80), "PLAY AGAIN", Palette.Mint, 34, "play again", "icon-replay");
        again.OnClick(board.PlayButtonSound).OnClick(board.onRestart);
        var menu = Look.Button(stage, card, new Vector2(0, 194), new Vector2(430, 80), "MENU", Palette.Orange, 34, "menu", "icon-home");
        menu.OnClick(board.PlayButtonSound).OnClick(board.onexit);

        overlay.Add(new WinCelebration { card = card, stars = stars, confetti = confetti });
        overlay.SetActive(false);
        return overlay;
    }
}
