/*
 * Checks what the puzzle scene shows around the moves: the preview caption, the whole picture or
 * the dealt tiles, the win overlay, the ways back to the menu and the button sounds. The tests
 * drive the scene by captions and taps, then read the board and what the host recorded. To reach a
 * win they shuffle first, set a position one slide from home and tap the last tile in.
 */
using Playroom.Game;
using Playroom.Testing;

namespace Playroom.Game.Tests.Puzzle;

public class PreviewAndWinTests
{
    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    public void The_preview_caption_walks_through_its_states(string language)
    {
        // Both runs expect the same English captions, so the states checked below do not depend on
        // the language chosen.
        var (host, board) = Boards.Open(GameScenes.PuzzleEasy, picture: 9, language: language);
        var preview = board.SetPre_btn!;
        Assert.Equal("PREVIEW", preview.Caption);
        Boards.ShowsCaption(host, preview);
        Assert.Equal("RANDOMIZE", board.randmize_btn!.Caption);
        Assert.True(Boards.ShowsWholePicture(board, 9));

        // Before a shuffle there are no dealt tiles to go back to, so the press changes neither
        // caption nor picture.
        host.Click("PREVIEW");
        Assert.Equal("PREVIEW", preview.Caption);
        Boards.ShowsCaption(host, preview);
        Assert.True(Boards.ShowsWholePicture(board, 9));

        host.Seed(3);
        host.Click("RANDOMIZE");
        Assert.Equal("PREVIEW", preview.Caption);
        Boards.ShowsCaption(host, preview);
        Assert.True(Boards.ShowsTable(board));
        // Kept to show that previewing and continuing leave the tiles where they were.
        var dealt = Boards.Tiles(board);

        host.Click("PREVIEW");
        Assert.Equal("CONTINUE", preview.Caption);
        Boards.ShowsCaption(host, preview);
        Assert.True(Boards.ShowsWholePicture(board, 9));

        host.Click("CONTINUE");
        Assert.Equal("PREVIEW", preview.Caption);
        Boards.ShowsCaption(host, preview);
        Assert.Equal(dealt, Boards.Tiles(board));
        Assert.True(Boards.ShowsTable(board));

        // A move while the picture is previewed brings the board back but leaves the caption.
        host.Click("PREVIEW");
        host.TapThing(board.Cell(7));
        // A deal leaves the gap in the last cell, 8, so the tile in cell 7 could slide and the
        // gap, numbered 8, took its place.
        Assert.Equal(8, board.random[7]);
        Assert.True(Boards.ShowsTable(board));
        Assert.Equal("CONTINUE", preview.Caption);
        Boards.ShowsCaption(host, preview);
        // The tiles are already back, so this press only brings the caption into step with them.
        host.Click("CONTINUE");
        Assert.Equal("PREVIEW", preview.Caption);
        Boards.ShowsCaption(host, preview);
        Assert.True(Boards.ShowsTable(board));

        host.Click("PREVIEW");
        host.Click("RANDOMIZE");
        Assert.Equal("PREVIEW", preview.Caption);
        Boards.ShowsCaption(host, preview);
        Assert.True(Boards.ShowsTable(board));
    }

    [Fact]
    public void The_win_comes_with_a_move_and_again_after_undo_and_redo()
    {
        var (host, board) = Boards.Open(GameScenes.PuzzleHard, picture: 13);
        host.Click("RANDOMIZE");
        // The gap is in cell 14 and tile 14 in cell 15, so one press on 15 solves the board.
        Boards.Set(board, Boards.BlankAt(16, 14));
        host.TapThing(board.Cell(15));

        Assert.True(board.wincanvas!.ActiveSelf);
        Assert.True(Boards.ShowsWholePicture(board, 13));
        Assert.Equal(1, Boards.WinSounds(host));
        Assert.Equal("PREVIEW", board.SetPre_btn!.Caption);

        // Presses stay live under the overlay: undo redraws the board, redo wins again.
        host.TapThing(board.Cell(14));
        Assert.Equal(Boards.BlankAt(16, 14), Boards.Tiles(board));
        Assert.True(Boards.ShowsTable(board));
        Assert.True(board.wincanvas.ActiveSelf);
        Assert.Equal(1, Boards.WinSounds(host));

        host.TapThing(board.Cell(15));
        Assert.True(Boards.ShowsWholePicture(board, 13));
        Assert.Equal(2, Boards.WinSounds(host));

        host.Frames(40);
        host.Click("PLAY AGAIN");
        Assert.False(board.wincanvas.ActiveSelf);
        // The solved board also has its gap, 15, in the last cell; it is the table being shown
        // that tells the new deal from the finished picture.
        Assert.Equal(15, board.random[15]);
        Assert.True(Boards.ShowsTable(board));
    }

    [Fact]
    public void The_overlays_menu_control_and_the_back_control_return_to_the_menu()
    {
        var (host, board) = Boards.Open(GameScenes.PuzzleEasy);
        host.Click("RANDOMIZE");
        // Tile 5 waits in cell 8, right below the gap, so the next tap wins and brings up the
        // overlay with its MENU control.
        Boards.Set(board, Boards.BlankAt(9, 5));
        host.TapThing(board.Cell(8)).Frames(40);

        host.Click("MENU");
        Assert.False(board.wincanvas!.ActiveSelf);
        // The overlay is hidden at the click, but the scene is checked only after a frame has run.
        host.Frame();
        Assert.Equal(GameScenes.Menu, host.Stage.SceneIndex);

        var (again, _) = Boards.Open(GameScenes.PuzzleVeryHard);
        var logged = again.Log.Lines.Count;
        again.ClickNamed("back").Frame();
        Assert.Equal("Run", again.Log.Lines[logged]);
        Assert.Equal(GameScenes.Menu, again.Stage.SceneIndex);
    }

    [Fact]
    public void The_buttons_click_before_they_act()
    {
        var (host, _) = Boards.Open(GameScenes.PuzzleEasy);
        foreach (var caption in new[] { "PREVIEW", "RANDOMIZE", "LEVELS" })
        {
            var before = host.Sound.Played.Count;
            host.Click(caption);
            // Indexing by the count taken before the press picks the first sound it caused, so a
            // later sound from the action itself does not matter.
            Assert.Equal(GameHost.Catalog.Click, host.Sound.Played[before].Clip);
        }
    }

    [Fact]
    public void A_picture_past_the_twentieth_shows_empty_tiles_and_nothing_breaks()
    {
        // Pictures are counted from 0, so 20 is the twenty-first.
        var (host, board) = Boards.Open(GameScenes.PuzzleVeryHard, picture: 20);
        Assert.All(Enumerable.Range(0, board.N), i => Assert.Null(Boards.Shown(board, i)));

        host.Click("RANDOMIZE").Click("PREVIEW").Click("CONTINUE");
        host.TapThing(board.Cell(23));
        Boards.Set(board, Boards.BlankAt(25, 23));
        host.TapThing(board.Cell(24));

        Assert.True(board.wincanvas!.ActiveSelf);
        // A win would normally show the whole picture; here the cells stay empty and the overlay
        // still opens.
        Assert.All(Enumerable.Range(0, board.N), i => Assert.Null(Boards.Shown(board, i)));
    }
}
