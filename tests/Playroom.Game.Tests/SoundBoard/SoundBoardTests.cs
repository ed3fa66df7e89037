/*
 * Follows the sound board from the menu panel to the screen of a single instrument and back. Most
 * tests start at PanelMenu.Started, click a logsound button, which stores its number in a static
 * field and asks for the sound scene, and run one frame so that the scene is there. They then look
 * at which pads are shown, what was played and where things lie. Numbers in entity names count
 * from 1, while the pad array and the instrument catalogue count from 0.
 */
using System.Numerics;
using Playroom.Engine;
using Playroom.Game;
using Playroom.Testing;

namespace Playroom.Game.Tests;

public class SoundBoardTests
{
    private static UiButton?[] Pads(TestHost host) => host.Component<soundshandler>().Buttons;

    /// <summary>
    /// Turns array positions into instrument numbers by adding 1, so the pad at index 5 is reported
    /// as 6. Every slot must be filled, since an empty one would throw here.
    /// </summary>
    private static int[] ShownPads(TestHost host) =>
        Pads(host).Select((b, i) => (b, i)).Where(x => x.b!.Entity.ActiveSelf).Select(x => x.i + 1).ToArray();

    [Theory]
    [InlineData(1, "Let's play the piano!")]
    [InlineData(6, "Let's play the drum!")]
    [InlineData(15, "Let's play the long drum!")]
    [InlineData(16, "Let's play the horn!")]
    public void A_panel_button_stores_its_sound_and_the_sound_screen_shows_only_that_one(int number, string title)
    {
        var host = PanelMenu.Started();

        host.ClickNamed($"logsound{number}");
        Assert.Equal(number, soundhandler_start.sound);
        // The click only requests the scene; the next frame loads it, which is why the pads are
        // read after that frame.
        Assert.True(host.Stage.LoadPending);

        host.Frame();
        Assert.Equal(GameScenes.SoundScene, host.Stage.SceneIndex);
        Assert.Equal([number], ShownPads(host));
        Assert.Equal(title, host.Find("title").Get<UiText>()!.Text);
    }

    [Fact]
    public void The_sound_screen_without_a_choice_shows_no_instrument()
    {
        // Loading the scene directly, without the menu, leaves the choice at the zero that Create
        // sets, and no instrument has that number.
        var host = GameHost.Create().Load(GameScenes.SoundScene);

        Assert.Empty(ShownPads(host));
        Assert.Equal(16, Pads(host).Count(b => b != null));
        Assert.Equal("Sound board", host.Find("title").Get<UiText>()!.Text);
    }

    [Fact]
    public void Back_returns_to_the_sound_panel_with_a_click_and_keeps_the_choice()
    {
        var host = PanelMenu.Started();
        host.ClickNamed("logsound9").Frame();
        // Forgets the sounds made on the way here, so that the final check hears only the click of
        // the back button.
        host.Sound.Played.Clear();

        host.ClickNamed("back").Frame();

        Assert.Equal([GameScenes.StartUp, GameScenes.Menu, GameScenes.SoundScene, GameScenes.Menu], host.Loads);
        Assert.Equal(1, menu_handler.panelvalue);
        Assert.Equal(9, soundhandler_start.sound);
        Assert.True(host.Find("musicPanel").ActiveSelf);
        Assert.Equal(["click"], host.Sound.Heard);
    }

    [Fact]
    public void The_back_key_does_nothing_on_the_sound_screen()
    {
        var host = PanelMenu.Started();
        host.ClickNamed("logsound3").Frame();

        host.PressEscape().Frames(3);

        Assert.Equal(0, host.App.QuitCalls);
        Assert.Equal(GameScenes.SoundScene, host.Stage.SceneIndex);
        // Together with the unchanged scene index this rules out a load that was asked for but has
        // not happened yet.
        Assert.False(host.Stage.LoadPending);
        Assert.Equal([3], ShownPads(host));
    }

    [Fact]
    public void Pressing_the_instrument_plays_its_sound_each_time_and_it_bounces_and_glows()
    {
        var host = PanelMenu.Started();
        host.ClickNamed("logsound6").Frame();
        host.Sound.Played.Clear();
        var pad = host.Find("sound6");
        var picture = pad.FindChild("picture")!;
        var glow = pad.FindChild("glow")!;
        // The ring is taken as the last child of the glow, so adding a child after it would make
        // this test look at the wrong picture.
        var ring = glow.ChildAt(glow.Children.Count - 1).Get<UiImage>()!;
        Assert.False(glow.ActiveSelf);

        // Eight frames in, the bounce and the glow are still under way, so the scale is not yet
        // back to 1 and the ring is clearly visible.
        host.ClickNamed("sound6").Frames(8);
        Assert.NotEqual(1f, picture.Scale);
        Assert.True(glow.ActiveInHierarchy && ring.Fill!.Value.A > 100);
        Assert.Contains(host.Stage.All(), e => e.Name == "note");

        host.ClickNamed("sound6");
        var clip = GameHost.Catalog.Instruments[5].Sound.Name;
        // Heard holds both presses because the list was cleared after the menu; the second press
        // comes while the first bounce is still running and must play all the same.
        Assert.Equal([clip, clip], host.Sound.Heard);

        // Long enough for bounce, glow and notes to finish, which shows that the pad returns to
        // its resting state and no note entities are left behind.
        host.Advance(3.5);
        Assert.Equal(1f, picture.Scale);
        Assert.False(glow.ActiveSelf);
        Assert.DoesNotContain(host.Stage.All(), e => e.Name == "note");
    }

    [Fact]
    public void The_sound_screen_keeps_clear_of_the_banner_band()
    {
        var host = PanelMenu.Started();
        host.ClickNamed("logsound16").Frame();

        // Elements pinned as Cover are left out of the limit; everything else on show must end
        // above the banner band.
        var shown = host.Stage.Active<UiElement>().Where(e => e.Pin != Pin.Cover).ToList();
        Assert.Contains(shown, e => e.Entity.Name == "sound16");
        Assert.All(shown, e => Assert.True(e.CanvasRect.Bottom <= Look.PlayBottom, $"{e.Entity.Name} reaches {e.CanvasRect.Bottom}"));
        Assert.Single(host.Stage.Active<MuteToggle>());
    }

    /// <summary>
    /// Measures all sixteen buttons against the panel area and a smallest side of 120. In the
    /// overlap check each button also meets itself, so exactly one match means that it touches no
    /// other.
    /// </summary>
    [Fact]
    public void The_sound_panel_fits_its_area_with_sixteen_big_buttons()
    {
        var host = PanelMenu.Started();
        var area = MenuLayout.PanelArea;

        var buttons = Enumerable.Range(1, 16).Select(n => host.Find($"logsound{n}").Get<UiButton>()!).ToList();
        Assert.All(buttons, b =>
        {
            var r = b.CanvasRect;
            Assert.True(r.X >= area.X && r.Right <= area.Right && r.Y >= area.Y && r.Bottom <= area.Bottom, $"{b.Entity.Name} at {r}");
            Assert.True(r.Width >= 120 && r.Height >= 120);
        });
        // No two buttons overlap, so every tap lands on the instrument under the finger.
        Assert.All(buttons, b => Assert.Single(buttons, o => o.CanvasRect.Intersect(b.CanvasRect).Width > 0 && o.CanvasRect.Intersect(b.CanvasRect).Height > 0));
        // Compares the pictures in order, so two swapped instruments fail even though the set of
        // pictures is the same.
        Assert.Equal(Enumerable.Range(1, 16).Select(n => GameHost.Catalog.Instruments[n - 1].Picture),
            buttons.Select(b => b.Entity.FindChild("picture")!.Get<UiImage>()!.Sprite!.Texture));
    }
}
