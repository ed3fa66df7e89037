/*
 * Checks that presses which cannot act on a puzzle or memory board still get a visible movement
 * and one soft sound, while the state of the game stays as it was. Each test settles the board,
 * notes how many sounds have been played, and then lets Answers.Watch make the press while it
 * follows the chosen drawings. Its result holds one series per drawing, in the order given: Shook
 * and Swelled judge a series, and a single distinct value means that drawing never moved.
 */
using Playroom.Engine;
using Playroom.Game;
using Playroom.Game.Tests.Memory;

namespace Playroom.Game.Tests.Puzzle;

/// <summary>A press that cannot act still gets an answer a child can see and hear.</summary>
public class AnswerTests
{
    [Fact]
    public void A_tile_that_cannot_move_wiggles_with_a_soft_sound_and_the_gap_swells()
    {
        var (host, board) = Boards.Open(GameScenes.PuzzleEasy, picture: 2);
        host.Click("RANDOMIZE");
        // On a board of nine, cell 0 is a corner and the gap at 4 is the centre. They touch only
        // diagonally, so the tile cannot slide.
        Boards.Set(board, Boards.BlankAt(9, 4));
        host.Advance(1);
        // Taken after the shuffle and a second of settling, so only the log lines and sounds
        // caused by the press are compared later.
        var (log, sounds) = (host.Log.Lines.Count, host.Sound.Played.Count);
        var corner = Answers.Sprite(Answers.TileSprite(board, 0));
        var next = Answers.Sprite(Answers.TileSprite(board, 1));
        var gap = Answers.Sprite(Answers.TileSprite(board, 4));

        var seen = Answers.Watch(host, () => host.TapThing(board.Cell(0)), corner, next, gap);

        Assert.True(Answers.Shook(seen[0]));
        // Tile 1 lies beside the gap and could slide, but it was not pressed and must stay still.
        Assert.Single(seen[1].Distinct());
        Assert.True(Answers.Swelled(seen[2]));
        Assert.Equal(Boards.BlankAt(9, 4), Boards.Tiles(board));
        // The press still is the board's press: its log line, then nothing moved.
        Assert.Equal(["0"], host.Log.Lines.Skip(log));
        Assert.Equal([SoundManager.SoftVolume], host.Sound.Played.Skip(sounds).Select(p => p.Volume));
    }

    [Fact]
    public void A_press_on_the_gap_makes_it_swell()
    {
        var (host, board) = Boards.Open(GameScenes.PuzzleHard, picture: 1);
        host.Click("RANDOMIZE");
        Boards.Set(board, Boards.BlankAt(16, 5));
        // With the gap's hit box off, the swell has to come without the help of that cell's own
        // hit test.
        board.Cell(5).Get<HitBox>()!.Enabled = false;
        host.Advance(1);

        var seen = Answers.Watch(host, () => host.TapThing(board.Cell(5)), Answers.Sprite(Answers.TileSprite(board, 5)));

        Assert.True(Answers.Swelled(seen[0]));
        Assert.Equal(Boards.BlankAt(16, 5), Boards.Tiles(board));
    }

    [Fact]
    public void A_tile_pressed_before_the_first_shuffle_makes_RANDOMIZE_hop()
    {
        var (host, board) = Boards.Open(GameScenes.PuzzleEasy, picture: 4);
        host.Advance(1);
        var sounds = host.Sound.Played.Count;

        var seen = Answers.Watch(host, () => host.TapThing(board.Cell(3)), Answers.Text("RANDOMIZE"));

        Assert.True(Answers.Swelled(seen[0]));
        // No deal exists before the first shuffle, and the refused press must not create one.
        Assert.Empty(board.random);
        Assert.Equal([SoundManager.SoftVolume], host.Sound.Played.Skip(sounds).Select(p => p.Volume));
    }

    [Fact]
    public void A_card_pressed_during_the_preview_makes_START_hop()
    {
        var f = BoardFixture.Open(GameScenes.MemoryEasy);
        // START has not been pressed, so the board is still in its preview with the faces showing.
        f.Host.Advance(0.5);
        var sounds = f.Host.Sound.Played.Count;
        var card = f.Card(4).Get<SpriteView>()!.Sprite!;

        var seen = Answers.Watch(f.Host, () => f.Press(4), Answers.Text("START"), Answers.Sprite(card));

        Assert.True(Answers.Swelled(seen[0]));
        Assert.Single(seen[1].Distinct());
        Assert.Equal([SoundManager.SoftVolume], f.Host.Sound.Played.Skip(sounds).Select(p => p.Volume));
        // The refused press must leave the preview intact, with no card turned face down.
        Assert.True(Enumerable.Range(0, f.Cards).All(p => !f.FaceDown(p)));
    }

    [Fact]
    public void A_card_pressed_while_two_wait_to_turn_back_gets_a_nudge()
    {
        var f = BoardFixture.Open(GameScenes.MemoryEasy);
        f.PressStart().Host.Advance(0.5);
        var (a, b) = f.Mismatch();
        // Takes the first position outside the mismatched pair, so the third press lands on a card
        // that is still face down.
        var third = Enumerable.Range(0, f.Cards).First(p => p != a && p != b);
        f.Press(a).Press(b);
        var back = f.Board.deafault!;
        // Counted after the two opening presses, so their sounds are left out and only the answer
        // to the third press remains.
        var sounds = f.Host.Sound.Played.Count;

        var at = f.Host.Stage.WorldToScreen(f.Card(third).Position);

        // Face-down cards share one back sprite, so the pressed card is picked out by its place on
        // the screen.
        var seen = Answers.Watch(f.Host, () => f.Press(third), Answers.SpriteNear(back, at));

        Assert.True(Answers.Shook(seen[0]));
        Assert.True(f.FaceDown(third));
        Assert.Equal([SoundManager.SoftVolume], f.Host.Sound.Played.Skip(sounds).Select(p => p.Volume));
    }

    [Fact]
    public void An_open_card_pressed_during_play_gets_a_nudge_and_a_tap_beside_the_cards_moves_nothing()
    {
        var f = BoardFixture.Open(GameScenes.MemoryEasy);
        f.PressStart().Host.Advance(0.5);
        var (open, other) = f.Mismatch();
        // One card is opened and left to settle. Pressing it again must not count as choosing a
        // second card, so it only shakes.
        f.Press(open).Host.Advance(0.5);
        var face = f.Shown(open)!;
        var back = f.Board.deafault!;
        var beside = f.Host.Stage.WorldToScreen(f.Card(other).Position);
        var sounds = f.Host.Sound.Played.Count;

        var seen = Answers.Watch(f.Host, () => f.Press(open), Answers.Sprite(face), Answers.SpriteNear(back, beside));

        Assert.True(Answers.Shook(seen[0]));
        // The other card of the mismatch is still face down and must not move when its neighbour
        // in play is nudged.
        Assert.Single(seen[1].Distinct());
        Assert.Equal([SoundManager.SoftVolume], f.Host.Sound.Played.Skip(sounds).Select(p => p.Volume));
        Assert.True(f.Board.Turn);

        // Between two cards of the top row: no card is there to answer, and nothing turns.
        var (left, right) = (f.Card(0).Get<HitBox>()!.WorldRect, f.Card(1).Get<HitBox>()!.WorldRect);
        // The point halfway between the facing edges: with edges at 100 and 120 it lies at 110,
        // outside both cards. It is converted because the tap takes screen coordinates.
        var gap = f.Host.Stage.WorldToScreen(new System.Numerics.Vector2((left.Right + right.X) / 2, left.Center.Y));
        // The count is taken again because the nudge above has already added a sound; this tap
        // must add none.
        sounds = f.Host.Sound.Played.Count;
        var cards = Enumerable.Range(0, f.Cards).Select(f.Shown).ToList();
        var still = Answers.Watch(f.Host, () => f.Host.TapScreen(gap), Answers.SpriteNear(back, f.Host.Stage.WorldToScreen(f.Card(0).Position)));
        Assert.Single(still[0].Distinct());
        Assert.Equal(sounds, f.Host.Sound.Played.Count);
        Assert.Equal(cards, Enumerable.Range(0, f.Cards).Select(f.Shown));
        Assert.True(f.Board.Turn);
    }
}
