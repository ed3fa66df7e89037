/*
 * Plays the memory board at its three sizes through simulated taps and checks the outcome in the
 * board's state, the log, the sounds and the draw list. A game starts in a preview with the faces
 * up; the start button turns the cards down, and a second press deals again and returns to the
 * preview. Two equal faces stay open, while two different ones lock the board for a second and
 * then turn back. Tests seed the generator through BoardFixture.Open and read card positions with
 * Pairs or Mismatch, which must be read again after every new deal.
 */
using System.Numerics;
using Playroom.Engine;
using Playroom.Game;
using Playroom.Testing;

namespace Playroom.Game.Tests.Memory;

public class MemoryBoardTests
{
    /// <summary>
    /// Each row is a board scene and its number of different faces; the board holds twice as many
    /// cards, so 24, 40 and 54.
    /// </summary>
    public static TheoryData<int, int> Boards => new()
    {
        { GameScenes.MemoryEasy, 12 },
        { GameScenes.MemoryHard, 20 },
        { GameScenes.MemoryVeryHard, 27 },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void Every_deal_holds_each_face_twice_and_shows_it(int scene, int faces)
    {
        // Theme 3 is chosen here, which is why the shown sprites are compared with memo_3 below.
        var f = BoardFixture.Open(scene, theme: 3, seed: 11);
        var firstDeal = new List<int>();
        for (var deal = 0; deal < 3; deal++)
        {
            Assert.Equal(faces * 2, f.Cards);
            var dealt = Enumerable.Range(0, f.Cards).Select(f.Board.FaceAt).ToList();
            // Sorted, a correct deal reads 0, 0, 1, 1 and so on up to faces - 1, so a missing,
            // extra or tripled face fails here.
            Assert.Equal(Enumerable.Range(0, faces).SelectMany(i => new[] { i, i }), dealt.Order());
            var theme = f.Board.memo_3;
            for (var p = 0; p < f.Cards; p++)
            {
                Assert.Equal(theme[dealt[p]], f.Shown(p));
            }
            if (deal == 0)
            {
                // The very first deal is shuffled too, not laid out in the order the faces were counted.
                Assert.NotEqual(Enumerable.Range(0, faces).Concat(Enumerable.Range(0, faces)), dealt);
                firstDeal = dealt;
            }
            // The first press starts the game and the second restarts it, which deals again. This
            // also runs after the third check, so the comparison after the loop sees a fourth
            // deal.
            f.PressStart().PressStart();
        }
        // A restart logs "run", while turning the cards down logs "run2".
        Assert.Contains("run", f.Host.Log.Lines);
        Assert.NotEqual(firstDeal, Enumerable.Range(0, f.Cards).Select(f.Board.FaceAt));
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_cards_fit_the_play_area_apart_from_one_another(int scene, int faces)
    {
        var f = BoardFixture.Open(scene);
        var boxes = Enumerable.Range(0, faces * 2).Select(p => f.Card(p).Get<HitBox>()!.WorldRect).ToList();
        Assert.Equal(faces * 2, f.Memos.Children.Count);
        var area = MemoryScene.CardArea;
        foreach (var r in boxes)
        {
            // The lower limit is the bottom of the play area as a whole, not that of the card
            // area.
            Assert.True(r.X >= area.X && r.Right <= area.Right && r.Y >= area.Y && r.Bottom <= Look.PlayBottom, $"{r} leaves the play area");
            Assert.Equal(r.Width, r.Height);
        }
        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var gap = boxes[i].Intersect(boxes[j]);
                // Cards may touch along an edge: the intersection then has no width or no height,
                // and only a real overlap has both.
                Assert.True(gap.Width == 0 || gap.Height == 0, $"cards {i} and {j} overlap");
            }
        }
        Assert.True(boxes[0].Width >= 90, "cards are big enough for a child's finger");
    }

    [Fact]
    public void Once_a_flip_has_ended_every_card_is_drawn_full_width()
    {
        var f = BoardFixture.Open(GameScenes.MemoryEasy, seed: 4);
        var (a, b) = f.Mismatch();
        var side = f.Card(0).Get<HitBox>()!.Size.X;
        void AssertCardsWhole(string when)
        {
            // Waits well beyond the 0.18 s of a flip, yet less than the second after which a
            // mismatch turns back, so the opened pair is still up when it is measured.
            f.Host.Advance(0.4);
            // Counts backs and faces together, so the same check serves whichever way the cards
            // lie. The faces are those of memo_1 because the fixture's default theme is 1.
            var cards = f.Host.DrawList.Items.OfType<DrawSprite>().Where(d => d.Sprite == f.Board.deafault || f.Board.memo_1.Contains(d.Sprite)).ToList();
            Assert.Equal(f.Cards, cards.Count);
            Assert.All(cards, d => Assert.True(Math.Abs(d.Dest.Width - side) < 0.5f && Math.Abs(d.Dest.Height - side) < 0.5f, $"{when}: a card is drawn {d.Dest.Width} x {d.Dest.Height}, not {side}"));
        }

        AssertCardsWhole("in the preview");
        f.PressStart();
        AssertCardsWhole("turned down");
        f.Press(a).Press(b);
        AssertCardsWhole("a pair opened");
        // Together with the 0.4 s already waited this makes 1.1 s, past the one-second delay; the
        // helper's next wait then lets the turning back finish.
        f.Host.Advance(0.7);
        AssertCardsWhole("turned back");
        Assert.True(f.FaceDown(a) && f.FaceDown(b));
    }

    [Fact]
    public void The_board_opens_with_its_faces_up_at_their_full_width()
    {
        // An unfold of every card at once would repaint the whole window for ten frames.
        var f = BoardFixture.Open(GameScenes.MemoryVeryHard, seed: 4);
        var side = f.Card(0).Get<HitBox>()!.Size.X;
        // No time is advanced after opening, so an unfold still under way would show up as a
        // narrower card.
        var cards = f.Host.DrawList.Items.OfType<DrawSprite>().Where(d => f.Board.memo_1.Contains(d.Sprite)).ToList();
        Assert.Equal(f.Cards, cards.Count);
        Assert.All(cards, d => Assert.True(Math.Abs(d.Dest.Width - side) < 0.5f, $"a card opens {d.Dest.Width} wide, not {side}"));
    }

    [Fact]
    public void Half_way_through_a_flip_the_card_and_its_shadow_are_drawn_narrow_about_the_cards_middle()
    {
        var f = BoardFixture.Open(GameScenes.MemoryEasy, seed: 4);
        // Lets the turning down of all cards end first, so that card 5 is the only one in motion
        // when it is measured.
        f.PressStart().Host.Advance(0.4);
        var card = f.Card(5);
        var side = card.Get<HitBox>()!.Size.X;
        var middle = f.Host.Stage.WorldToScreen(card.Position);

        // Five frames into a flip of 0.18 s that eases out, the card is 71 % of its width.
        f.Press(5).Host.Frames(5);
        var face = f.Board.memo_1[f.Board.FaceAt(5)];
        var items = f.Host.DrawList.Items;
        // Single holds because the other cards are face down, including the one with the same
        // face.
        var drawn = items.OfType<DrawSprite>().Single(d => d.Sprite == face);
        Assert.Equal(0.71f, drawn.Dest.Width / side, 2);
        Assert.Equal(side, drawn.Dest.Height, 1);
        Assert.Equal(middle.X, drawn.Dest.Center.X, 1);
        Assert.Equal(middle.Y, drawn.Dest.Center.Y, 1);

        // The shadow, drawn under the cards, narrows with it and stays where it falls.
        DrawBox ShadowOf(IEnumerable<DrawItem> list) =>
            list.OfType<DrawBox>().Single(b => Vector2.Distance(b.Dest.Center, middle) < side / 2 && b.Fill == new Rgba(58, 46, 92, 60));
        // The shadow is told apart by its colour and by a centre less than half a card from this
        // card's middle, which rules out the neighbours' shadows.
        var shadow = ShadowOf(items);
        // The height stays at 94 % of the card's side throughout the flip, so width divided by
        // height gives the flip's progress: about 0.71 here, or 0.67 of the side in width.
        Assert.Equal(0.94f * side, shadow.Dest.Height, 1);
        Assert.Equal(0.71f, shadow.Dest.Width / shadow.Dest.Height, 2);
        // The offset to the right and down is a share of the full side, so it must not shrink with
        // the width.
        Assert.Equal(middle.X + 0.03f * side, shadow.Dest.Center.X, 1);
        Assert.Equal(middle.Y + 0.05f * side, shadow.Dest.Center.Y, 1);

        // Once over, both are whole again, the shadow as large as it was before the flip.
        f.Host.Advance(0.3);
        items = f.Host.DrawList.Items;
        drawn = items.OfType<DrawSprite>().Single(d => d.Sprite == face);
        shadow = ShadowOf(items);
        Assert.Equal(side, drawn.Dest.Width, 1);
        Assert.Equal(0.94f * side, shadow.Dest.Width, 1);
        Assert.Equal(0.94f * side, shadow.Dest.Height, 1);
    }

    [Fact]
    public void Presses_in_the_preview_open_nothing()
    {
        var f = BoardFixture.Open(GameScenes.MemoryEasy);
        var before = Enumerable.Range(0, f.Cards).Select(f.Shown).ToList();
        f.Press(0).Press(5).Press(7);
        Assert.Equal(before, Enumerable.Range(0, f.Cards).Select(f.Shown));
        Assert.Empty(f.Host.Log.Lines);
        // The hit boxes are enabled in this first preview, so it is the board that ignores the
        // presses and not the cards that fail to receive them.
        Assert.All(Enumerable.Range(0, f.Cards), p => Assert.True(f.Pressable(p)));
        Assert.False(f.Board.Turn);
        Assert.Equal("START", f.Start.Caption);
        f.ShowsCaption();
    }

    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    public void START_turns_every_card_down_and_logs_run2(string language)
    {
        var f = BoardFixture.Open(GameScenes.MemoryEasy, language: language);
        f.PressStart();
        Assert.Equal("Restart", f.Start.Caption);
        f.ShowsCaption();
        Assert.All(Enumerable.Range(0, f.Cards), p => Assert.True(f.FaceDown(p) && f.Pressable(p)));
        Assert.Equal(["run2"], f.Host.Log.Lines);
    }

    [Fact]
    public void The_open_first_card_and_matched_cards_ignore_presses()
    {
        var f = BoardFixture.Open(GameScenes.MemoryEasy);
        var pairs = f.Pairs();
        f.PressStart();
        f.Host.Log.Lines.Clear();

        // The second press hits the card already open. It must not be judged as a pair with
        // itself, so Turn stays true, still waiting for a second card.
        f.Press(pairs[0].First).Press(pairs[0].First);
        Assert.True(f.Board.Turn);
        // An open first card writes nothing; the faces are logged once the second card has been
        // pressed.
        Assert.Empty(f.Host.Log.Lines);

        f.Press(pairs[0].Second);
        // A match leaves the counter at 0, so the next card can be pressed at once; a mismatch
        // holds it at 2 until the cards turn back.
        Assert.Equal(0, f.Board.Counter);
        Assert.Equal(1, f.Board.Matches);

        // A matched card is not a new first card.
        f.Press(pairs[0].First).Press(pairs[0].Second);
        Assert.False(f.Board.Turn);
        // The two lines are the faces of the matched pair; the presses after it added none.
        Assert.Equal(2, f.Host.Log.Lines.Count);
        Assert.False(f.FaceDown(pairs[0].First));
        Assert.False(f.Pressable(pairs[0].First) || f.Pressable(pairs[0].Second));
    }

    [Fact]
    public void Different_faces_turn_back_after_one_second_and_lock_presses_meanwhile()
    {
        var f = BoardFixture.Open(GameScenes.MemoryEasy);
        var pairs = f.Pairs();
        var (x, y) = f.Mismatch();
        // The mismatch takes faces 0 and 1, so a card with face 5 is surely neither of the two
        // open ones.
        var other = pairs[5].First;
        f.PressStart();
        f.Press(x).Press(y);
        Assert.Equal(2, f.Board.Counter);
        var judged = f.Host.Stage.Time;

        f.Press(other);
        Assert.True(f.FaceDown(other));
        // The press on the third card may use up time itself, so the wait is counted from the
        // moment noted after the second press. Checking at 0.98 s and again 0.04 s later brackets
        // the one-second delay.
        f.Host.Advance(judged + 0.98 - f.Host.Stage.Time);
        Assert.False(f.FaceDown(x) || f.FaceDown(y));
        Assert.False(f.Pressable(x) || f.Pressable(y));
        Assert.Equal(2, f.Board.Counter);

        f.Host.Advance(0.04);
        Assert.True(f.FaceDown(x) && f.FaceDown(y));
        Assert.True(f.Pressable(x) && f.Pressable(y));
        Assert.Equal(0, f.Board.Counter);
        // A mismatch logs both faces in the order pressed and then "B". The press made during the
        // lock left no line.
        Assert.Equal(["run2", f.Board.FaceAt(x).ToString(), f.Board.FaceAt(y).ToString(), "B"], f.Host.Log.Lines);

        f.Press(other);
        Assert.False(f.FaceDown(other));
        Assert.True(f.Board.Turn);
    }

    [Theory]
    [InlineData(GameScenes.MemoryEasy, 12, 4)]
    [InlineData(GameScenes.MemoryEasy, 12, 0)]
    [InlineData(GameScenes.MemoryHard, 20, 0)]
    [InlineData(GameScenes.MemoryHard, 20, 10)]
    [InlineData(GameScenes.MemoryVeryHard, 27, 0)]
    [InlineData(GameScenes.MemoryVeryHard, 27, 7)]
    public void The_last_pair_wins_and_the_one_before_does_not(int scene, int faces, int theme)
    {
        // Gives each case its own deal, the same on every run.
        var f = BoardFixture.Open(scene, theme, seed: scene * 100 + theme);
        if (theme == 0)
        {
            // No theme chosen: every face is empty, yet still looks like a card that is face up.
            Assert.All(Enumerable.Range(0, f.Cards), p => Assert.Null(f.Shown(p)));
            Assert.Equal(Palette.Cream, f.Card(0).Get<SpriteView>()!.Backing);
        }
        var pairs = f.Pairs();
        f.PressStart();
        // No waiting is needed between pairs, since a match does not lock the board. With 12 faces
        // this makes 11 matches, one short of the win.
        foreach (var (first, second) in pairs.Take(faces - 1))
        {
            f.Press(first).Press(second);
        }
        Assert.Equal(faces - 1, f.Board.Matches);
        Assert.DoesNotContain("You Won", f.Host.Log.Lines);
        Assert.False(f.Win.ActiveSelf);

        f.Press(pairs[^1].First).Press(pairs[^1].Second);
        Assert.Equal("You Won", f.Host.Log.Lines[^1]);
        Assert.True(f.Win.ActiveSelf);
        // Filtering the sounds and comparing with a list of one proves that the win sound played
        // exactly once.
        Assert.Equal(["win"], f.Host.Sound.Heard.Where(c => c == "win"));
        // Matched cards refuse presses during the game, but after the win every card is pressable
        // again and still face up.
        Assert.All(Enumerable.Range(0, f.Cards), p => Assert.True(f.Pressable(p) && !f.FaceDown(p)));
        Assert.Equal(0, f.Board.Counter);
    }

    [Fact]
    public void The_winning_press_does_not_also_press_the_window_that_opens_under_it()
    {
        var f = BoardFixture.Open(GameScenes.MemoryEasy, seed: 3);
        // The win window is still closed at this point, so the button is looked up among all
        // entities of the stage.
        var again = f.Host.Stage.All().Single(e => e.Name == "again").Get<UiButton>()!;
        // The card that the window's button will cover most, and a point on both.
        var (under, spot) = Enumerable.Range(0, f.Cards)
            .Select(p => (p, overlap: f.Card(p).Get<HitBox>()!.WorldRect.Intersect(again.CanvasRect)))
            .MaxBy(x => x.overlap.Width * x.overlap.Height);
        // False sorts before true, so the pair holding the covered card moves to the end and is
        // played last.
        var pairs = f.Pairs().OrderBy(pr => pr.First == under || pr.Second == under).ToList();
        f.PressStart();
        foreach (var (first, second) in pairs.SkipLast(1))
        {
            f.Press(first).Press(second);
        }
        var lastPair = pairs[^1];
        // Opens the partner first, leaving the covered card for the winning tap, which lands on a
        // point the window's button is about to cover.
        f.Press(lastPair.First == under ? lastPair.Second : lastPair.First);
        f.Host.TapWorld(spot.Center);
        Assert.Equal("You Won", f.Host.Log.Lines[^1]);
        Assert.True(f.Win.ActiveSelf);
        // Had the tap also reached the button, a new deal would have begun and the caption would
        // read "START".
        Assert.Equal("Restart", f.Start.Caption);
        f.ShowsCaption();
    }

    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    public void A_restart_with_a_first_card_open_discards_it(string language)
    {
        var f = BoardFixture.Open(GameScenes.MemoryEasy, language: language);
        f.PressStart().Press(0);
        Assert.True(f.Board.Turn);

        f.PressStart();
        Assert.False(f.Board.Turn);
        Assert.Equal("START", f.Start.Caption);
        f.ShowsCaption();

        f.PressStart();
        f.Host.Log.Lines.Clear();
        // The restart dealt again, so the positions must be read now and not before it.
        var pairs = f.Pairs();
        f.Press(pairs[2].First);
        // Had the old first card been kept, this press would count as the second of a pair and log
        // two faces.
        Assert.Empty(f.Host.Log.Lines);
        Assert.False(f.FaceDown(pairs[2].First));
        f.Press(pairs[2].Second);
        Assert.Equal(1, f.Board.Matches);
    }

    [Fact]
    public void A_restart_calls_off_a_waiting_turn_back_and_frees_the_lock()
    {
        var f = BoardFixture.Open(GameScenes.MemoryEasy);
        var (x, y) = f.Mismatch();
        f.PressStart().Press(x).Press(y);
        // Short of the one second, so the turning back is still pending when the restart comes.
        f.Host.Advance(0.3);

        f.PressStart();
        Assert.Equal(0, f.Board.Counter);
        // Runs past the moment the turning back was due. If it were still pending, the two cards
        // would now lie face down in the new preview.
        f.Host.Advance(1.5);
        // In the preview after a restart the cards are not pressable, unlike in the one a board
        // opens with.
        Assert.All(Enumerable.Range(0, f.Cards), p => Assert.False(f.FaceDown(p) || f.Pressable(p)));

        // The new game plays from a free lock.
        f.PressStart();
        var pairs = f.Pairs();
        f.Press(pairs[0].First).Press(pairs[0].Second);
        Assert.Equal(1, f.Board.Matches);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    public void A_seeded_easy_game_plays_to_the_win_and_again(string language)
    {
        var f = BoardFixture.Open(GameScenes.MemoryEasy, theme: 2, seed: 2024, language: language);
        var pairs = f.Pairs();
        var (x, y) = f.Mismatch();
        string Face(int p) => f.Board.FaceAt(p).ToString();

        f.PressStart();
        f.Press(x).Press(y);
        // Just over the one-second delay, so the lock is free before the pairs are played; the two
        // mismatched cards are matched later with the rest.
        f.Host.Advance(1.05);
        foreach (var (first, second) in pairs)
        {
            f.Press(first).Press(second);
        }

        // The whole log is compared, so an extra, missing or misplaced line fails: the start, the
        // mismatch with its "B", two faces for each match, and the win.
        var expected = new List<string> { "run2", Face(x), Face(y), "B" };
        foreach (var (first, second) in pairs)
        {
            expected.Add(Face(first));
            expected.Add(Face(second));
        }
        expected.Add("You Won");
        Assert.Equal(expected, f.Host.Log.Lines);
        Assert.True(f.Win.ActiveInHierarchy);
        Assert.Contains("win", f.Host.Sound.Heard);

        f.Host.Click("Again");
        Assert.False(f.Win.ActiveSelf);
        // Playing again from the win window takes the same path as a restart: it logs "run",
        // clears the matches and returns to the preview.
        Assert.Equal("run", f.Host.Log.Lines[^1]);
        Assert.Equal("START", f.Start.Caption);
        f.ShowsCaption();
        Assert.Equal(0, f.Board.Matches);
        Assert.All(Enumerable.Range(0, f.Cards), p => Assert.False(f.Pressable(p)));
    }

    [Fact]
    public void The_win_window_and_the_home_button_go_back_to_the_menu()
    {
        var f = BoardFixture.Open(GameScenes.MemoryHard);
        Assert.False(f.Win.ActiveSelf);
        // Opens the win window directly, which spares playing all 20 pairs.
        f.Board.Open();
        f.Host.Frame();
        f.Host.Click("Menu").Frame();
        Assert.Equal(GameScenes.Menu, f.Host.Loads[^1]);

        // The first host has already gone to the menu, so the home button is tried on a fresh
        // board.
        var g = BoardFixture.Open(GameScenes.MemoryVeryHard);
        g.Host.ClickNamed("home").Frame();
        Assert.Equal(GameScenes.Menu, g.Host.Loads[^1]);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("de")]
    public void Only_START_and_Restart_mean_anything_to_the_start_button(string language)
    {
        var f = BoardFixture.Open(GameScenes.MemoryEasy, language: language);
        // The caption doubles as the button's state and is compared with case, so "start" matches
        // neither state and the press does nothing.
        f.Start.Caption = "start";
        f.PressStart();
        Assert.Equal("start", f.Start.Caption);
        Assert.Empty(f.Host.Log.Lines);
        f.Press(0);
        // The board is still in its preview, where a card press opens nothing.
        Assert.False(f.Board.Turn);
    }
}
