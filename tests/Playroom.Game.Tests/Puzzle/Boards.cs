using Playroom.Engine;
using Playroom.Game;
using Playroom.Testing;

namespace Playroom.Game.Tests.Puzzle;

/// <summary>Opens a sliding board through the real game and sets up positions on it.</summary>
internal static class Boards
{
    /// <summary>A fresh process that ran the start-up scene (so the sound service is there), then opened a board.</summary>
    public static (TestHost Host, PuzzleBoard Board) Open(int scene, int picture = 0, int width = 1280, int height = 720, string language = "en")
    {
        var host = GameHost.Create(width, height);
        host.Services.Translator = Playroom.Platform.Translator.Fixed(language);
        host.Load(GameScenes.StartUp);
        puzzle_navigation.puzzle_nav = picture;
        host.Load(scene);
        return (host, host.Component<PuzzleBoard>());
    }

    /// <summary>A caption is the button's state; what the button draws is that caption in the player's language.</summary>
    public static void ShowsCaption(TestHost host, UiButton button)
    {
        host.Frame();
        var shown = host.Services.Translator.Translate(button.Caption);
        Assert.Contains(shown, host.DrawList.Texts);
        Assert.True(host.Services.Translator.Language == "en" || shown != button.Caption, $"\"{button.Caption}\" is drawn untranslated");
    }

    public static int SizeOf(int scene) => Levels.Puzzle.Single(l => l.PuzzleScene == scene).CellsPerRow;

    /// <summary>The solved board with the blank moved into the given cell (its tile in the blank's home).</summary>
    public static int[] BlankAt(int cells, int cell)
    {
        var tiles = Enumerable.Range(0, cells).ToArray();
        (tiles[cell], tiles[cells - 1]) = (tiles[cells - 1], tiles[cell]);
        return tiles;
    }

    /// <summary>Puts the board in a position, every cell taking presses, as if play had led there.</summary>
    public static void Set(PuzzleBoard board, int[] tiles)
    {
        board.random.Clear();
        for (var i = 0; i < tiles.Length; i++)
        {
            board.random[i] = tiles[i];
            board.Cell(i).Get<HitBox>()!.Enabled = true;
        }
    }

    public static int[] Tiles(PuzzleBoard board) => Enumerable.Range(0, board.random.Count).Select(i => board.random[i]).ToArray();

    public static Sprite? Shown(PuzzleBoard board, int cell) => board.Cell(cell).Get<SpriteView>()!.Sprite;

    /// <summary>Cells 0 to B-1 show the picture's pieces in order and the last cell its real last piece.</summary>
    public static bool ShowsWholePicture(PuzzleBoard board, int picture)
    {
        var texture = GameHost.Catalog.PuzzlePictures[picture];
        for (var i = 0; i < board.N; i++)
        {
            var s = Shown(board, i);
            if (s == null || s.Texture != texture || s.Name != $"picture {picture + 1} piece {i + 1} of {board.N}")
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Every cell shows the piece the board table gives it, the blank's look where the blank is.</summary>
    public static bool ShowsTable(PuzzleBoard board)
    {
        for (var i = 0; i < board.N; i++)
        {
            var tile = board.random[i];
            var expected = tile == board.B ? "blank" : $"picture {puzzle_navigation.puzzle_nav + 1} piece {tile + 1} of {board.N}";
            if (Shown(board, i)?.Name != expected)
            {
                return false;
            }
        }
        return true;
    }

    public static int WinSounds(TestHost host) => host.Sound.Played.Count(p => p.Clip == GameHost.Catalog.Win);

    public static bool IsEven(int[] tiles)
    {
        var inversions = 0;
        var others = tiles.Where(t => t != tiles.Length - 1).ToArray();
        for (var i = 0; i < others.Length; i++)
        {
            for (var j = i + 1; j < others.Length; j++)
            {
                if (others[i] > others[j])
                {
                    inversions++;
                }
            }
        }
        return inversions % 2 == 0;
    }
}
