/*
 * Checks what is actually drawn by reading the host's draw list, first for the confetti after a
 * win and then for the faces of the cards.
 */
using Playroom.Engine;
using Playroom.Game;

namespace Playroom.Game.Tests.Memory;

public class WinLookTests
{
    [Fact]
    public void The_confetti_falls_and_fades_after_the_last_pair_then_holds_still()
    {
        var f = BoardFixture.Open(GameScenes.MemoryEasy, theme: 2);
        f.PressStart();
        foreach (var (first, second) in f.Pairs())
        {
            f.Press(first).Press(second);
        }
        var confetti = f.Host.Find("confetti sheet").Get<UiImage>()!.Sprite!;
        // Looks the confetti up afresh in the current draw list at each call, and gives null when
        // it is not drawn.
        RectF? Drawn() => f.Host.DrawList.Items.OfType<DrawSprite>().FirstOrDefault(d => d.Sprite == confetti)?.Dest;

        f.Host.Frames(2);
        var start = Drawn();
        f.Host.Advance(0.5);
        var falling = Drawn();
        f.Host.Advance(3.5);

        Assert.NotNull(start);
        Assert.True(falling!.Value.Y > start!.Value.Y, "the confetti should fall");
        // Once faded it is gone from the picture, and nothing keeps the screen busy.
        var last = f.Host.DrawList.Items.OfType<DrawSprite>().FirstOrDefault(d => d.Sprite == confetti);
        // Either outcome counts as faded: the sprite has left the draw list, or it is still listed
        // with zero alpha.
        Assert.True(last == null || last.Tint.A == 0, "the confetti should have faded");
        Assert.False(f.Host.Stage.Animating);
    }

    [Fact]
    public void A_card_shows_only_its_art_and_a_card_without_a_face_shows_a_cream_card()
    {
        var themed = BoardFixture.Open(GameScenes.MemoryEasy, theme: 1);
        var blank = BoardFixture.Open(GameScenes.MemoryEasy, theme: 0);

        static int CreamBoxes(BoardFixture f) => f.Host.DrawList.Items.OfType<DrawBox>().Count(b => b.Fill == Palette.Cream);

        // The controls' panel is cream too, on both boards.
        Assert.Equal(blank.Cards, CreamBoxes(blank) - CreamBoxes(themed));
    }
}
