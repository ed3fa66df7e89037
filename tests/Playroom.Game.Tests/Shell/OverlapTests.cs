/*
 * Checks which rectangles may not cover each other on the puzzle, sound, grown-ups and memory
 * screens. Each test opens a real scene through a test host, brings up the window or effect in
 * question, runs frames and compares rectangles taken from the live entities. Moving things are
 * checked frame by frame, with a counter that must end above zero so that a run where nothing
 * appeared cannot pass. The confetti test compares positions in the draw list instead, because
 * there the overlap is wanted and only the order matters.
 */
using Playroom.Engine;
using Playroom.Game.Tests.Memory;
using Playroom.Game.Tests.Puzzle;
using Playroom.Testing;

namespace Playroom.Game.Tests.Shell;

/// <summary>What must not lie over what: cards over controls, flourishes over titles and frames, windows over the banner.</summary>
public class OverlapTests
{
    /// <summary>
    /// Width and height must both be above zero, so rectangles that merely share an edge do not
    /// count as overlapping.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.Intersect(b) is { Width: > 0, Height: > 0 };

    [Theory]
    [InlineData(GameScenes.PuzzleEasy)]
    [InlineData(GameScenes.PuzzleVeryHard)]
    public void The_puzzle_win_card_leaves_back_and_the_speaker_in_sight_and_the_banner_band_free(int scene)
    {
        var (host, board) = Boards.Open(scene);
        // The win card is switched on directly, so no puzzle has to be solved first; the second of
        // game time lets it settle before it is measured.
        board.wincanvas!.SetActive(true);
        host.Advance(1);
        var card = board.wincanvas.FindChild("card")!.Get<UiImage>()!.CanvasRect;
        foreach (var control in new[] { "back", "mute" })
        {
            var r = host.Find(control).Get<UiImage>()!.CanvasRect;
            Assert.False(Overlap(card, r), $"the card {card} covers {control} at {r}");
        }
        Assert.True(card.Bottom <= Look.PlayBottom, $"the card reaches {card.Bottom}");
        // Its buttons still take presses: back goes to the menu.
        host.ClickNamed("back").Frame();
        // The click only asks for the load and the frame after it carries it out, so the menu is
        // the last entry in the list.
        Assert.Equal(GameScenes.Menu, host.Loads[^1]);
    }

    [Fact]
    public void The_notes_of_the_sound_screen_never_fly_over_its_title()
    {
        var host = PanelMenu.Started();
        host.ClickNamed("logsound1").Frame();
        var title = host.Find("title").Get<UiText>()!.CanvasRect;
        var pad = host.Find("sound1").Get<UiButton>()!;
        var notes = 0;
        for (var press = 0; press < 4; press++)
        {
            host.TapScreen(pad.ScreenRect.Center);
            for (var frame = 0; frame < 90; frame++)
            {
                // Looking before the frame is run means the state right after the tap is checked
                // too. Four taps with 90 frames each also cover notes from an earlier tap that are
                // still in the air.
                foreach (var note in host.Stage.All().Where(e => e.Name == "note" && e.ActiveInHierarchy))
                {
                    var r = note.Get<UiImage>()!.CanvasRect;
                    Assert.False(Overlap(r, title), $"a note at {r} over the title {title}");
                    notes++;
                }
                host.Frame();
            }
        }
        Assert.True(notes > 0, "no note flew");
    }

    /// <summary>On each board a hint whose tile is a corner of the board: its glow stays inside the frame's inner edge.</summary>
    [Theory]
    [InlineData(GameScenes.PuzzleEasy)]
    [InlineData(GameScenes.PuzzleHard)]
    [InlineData(GameScenes.PuzzleVeryHard)]
    public void The_hint_glow_stays_inside_the_boards_frame(int scene)
    {
        var (host, board) = Boards.Open(scene);
        host.Click("RANDOMIZE");
        // This arrangement is one move away from finished: the loop below stops at the first
        // counted move, and the tiles must then lie in order.
        Boards.Set(board, Boards.BlankAt(board.N, board.B - 1));
        board.TakeAsDeal();
        var inner = host.Find("board frame").FindChild("inner")!.Get<SpriteView>()!.WorldRect;
        host.ClickNamed("hint-bulb");
        var glowed = 0;
        // The hint is searched for on another core, which other tests keep busy too: up to about ten seconds.
        for (var frame = 0; frame < 5000 && board.Moves == 0; frame++)
        {
            Thread.Sleep(2);
            host.Frame();
            // Until the glow exists the search gives null and the empty list takes its place, so
            // those frames check nothing. Entities without a sprite view are dropped by OfType.
            foreach (var view in host.Stage.Find("hint-glow")?.SelfAndDescendants().Select(e => e.Get<SpriteView>()).OfType<SpriteView>() ?? [])
            {
                var r = view.WorldRect;
                Assert.True(r.X >= inner.X && r.Y >= inner.Y && r.Right <= inner.Right && r.Bottom <= inner.Bottom, $"the glow reaches {r}, the frame's inner edge is {inner}");
                glowed++;
            }
        }
        Assert.True(glowed > 0, "no glow showed in 5000 frames");
        // Shows that the hint's own move ended the loop and finished the board, not merely that a
        // glow appeared.
        Assert.Equal(Enumerable.Range(0, board.N), Boards.Tiles(board));
    }

    [Fact]
    public void The_grown_ups_corner_stays_above_the_banner_band()
    {
        var host = ScreenTour.Panel(ScreenTour.Host("en"), "about");
        GrownUpsCorner.Open(host.Stage);
        host.Frames(2);
        var card = host.Find(GrownUpsCorner.WindowName).FindChild("card")!.Get<UiImage>()!.CanvasRect;
        Assert.True(card.Bottom <= Look.PlayBottom && card.Y >= 0, $"the corner spans {card.Y} to {card.Bottom}");
        // Every row's choices still fit inside the card.
        foreach (var button in host.Find(GrownUpsCorner.WindowName).SelfAndDescendants().Select(e => e.Get<UiButton>()).OfType<UiButton>())
        {
            Assert.True(button.CanvasRect.Bottom <= card.Bottom && button.CanvasRect.Y >= card.Y, $"{button.Entity.Name} leaves the card");
        }
    }

    [Fact]
    public void The_memory_confetti_falls_in_front_of_the_win_window()
    {
        var f = BoardFixture.Open(GameScenes.MemoryEasy, little: true);
        f.PressStart();
        foreach (var (first, second) in f.Pairs())
        {
            f.Press(first).Press(second);
        }
        f.Host.Frames(20);
        // A later item in the draw list is painted over an earlier one, so a higher index means in
        // front.
        var items = f.Host.DrawList.Items;
        var title = items.FindIndex(i => i is DrawText { Text: "You found every pair!" });
        var confetti = items.FindIndex(i => i is DrawSprite s && s.Sprite.Name == "confetti");
        // FindIndex gives -1 when nothing matches. Without this check a missing title would let
        // confetti at index 0 pass, since 0 > -1; missing confetti fails the next line by itself.
        Assert.InRange(title, 0, int.MaxValue);
        Assert.True(confetti > title, $"the confetti is drawn at {confetti}, the window's title at {title}");
        // It takes no presses: "Again" under it still deals anew.
        f.Host.Click("Again");
        // The window has closed, so the press reached the button although confetti was drawn over
        // it.
        Assert.False(f.Win.ActiveSelf);
    }
}
