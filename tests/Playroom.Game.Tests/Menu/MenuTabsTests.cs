/*
 * Covers the menu's four tabs and the services it starts, from first arrival to coming back from
 * another screen. Most tests get a running menu from MenuProbe, act by tap, held press or direct
 * call, then compare eight active flags with the row for the expected panel. The static
 * menu_handler.panelvalue links it all: a selection writes it, and a newly loaded menu reads it to
 * choose the panel to open. Consent is stored beforehand in the MenuProbe hosts, since an open
 * popup would keep the taps away.
 */
using System.Numerics;
using Playroom.Engine;
using Playroom.Game;
using Playroom.Testing;

namespace Playroom.Game.Tests.Menu;

public class MenuTabsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_menu_opens_on_the_remembered_panel(int panel)
    {
        var host = MenuProbe.MenuOpenedWith(panel);

        // A row holds four tab flags and then four panel flags. For panel 2 it is 0,1,1,1 and
        // 0,1,0,0: the puzzle tab's first child is hidden and the puzzle panel alone is shown.
        Assert.Equal(MenuProbe.Row(panel), MenuProbe.States(host));
        Assert.Equal(panel, menu_handler.panelvalue);
    }

    [Fact]
    public void Arriving_from_start_up_shows_the_sound_board_and_starts_the_services_in_order()
    {
        var host = MenuProbe.Started();

        Assert.Equal(MenuProbe.Row(1), MenuProbe.States(host));
        // The whole call list is compared, so an extra, missing or reordered call fails as well.
        Assert.Equal(["initialise", "banner Bottom Smart"], host.Ads.Calls);
        Assert.Equal(["if due"], host.Rate.Calls);
        Assert.Equal(["initialise", "opening data"], host.Notifications.Calls);
    }

    [Fact]
    public void Opened_without_start_up_the_menu_keeps_its_own_states_yet_starts_the_services()
    {
        var host = MenuProbe.MenuOpenedWith(0);

        // The scene as built: the sound board up. Nothing was selected, so nothing was stored either.
        Assert.Equal(MenuProbe.Row(1), MenuProbe.States(host));
        Assert.Equal(0, menu_handler.panelvalue);
        Assert.Equal(["initialise", "banner Bottom Smart"], host.Ads.Calls);
        Assert.Equal(["if due"], host.Rate.Calls);
        Assert.Equal(["initialise", "opening data"], host.Notifications.Calls);
    }

    [Theory]
    [InlineData("music", 1)]
    [InlineData("puzzle", 2)]
    [InlineData("memos", 3)]
    [InlineData("about", 4)]
    public void A_tap_on_a_tab_selects_its_panel_and_clicks(string tab, int panel)
    {
        var host = MenuProbe.Started();
        // The menu starts with 1 here, so without this reset the music case would pass even if the
        // tap stored nothing.
        menu_handler.panelvalue = 0;
        var clicks = host.Sound.Played.Count;

        host.TapThing(MenuProbe.Tab(host, tab));

        Assert.Equal(MenuProbe.Row(panel), MenuProbe.States(host));
        Assert.Equal(panel, menu_handler.panelvalue);
        Assert.Equal(["click"], host.Sound.Played.Skip(clicks).Select(p => p.Clip.Name));
    }

    [Fact]
    public void Tapping_the_selected_tab_again_changes_nothing()
    {
        var host = MenuProbe.Started();
        host.TapThing(MenuProbe.Tab(host, "memos"));
        // The second tap lands while the tab's first child is already hidden, so the tab must cope
        // with being hit in its selected state.
        host.TapThing(MenuProbe.Tab(host, "memos"));

        Assert.Equal(MenuProbe.Row(3), MenuProbe.States(host));
        Assert.Equal(3, menu_handler.panelvalue);
    }

    [Theory]
    [InlineData(640, 400)]   // on the panel
    [InlineData(20, 74)]     // left of the first tab
    [InlineData(307, 74)]    // in the gap between the first two tabs
    [InlineData(640, 140)]   // just under the tab row
    [InlineData(640, 690)]   // the banner band
    public void A_tap_outside_the_tabs_changes_nothing(float x, float y)
    {
        var host = MenuProbe.Started();
        // Starting from the last panel makes a stray hit on music, puzzle or memos visible, as
        // each would change both the flags and the value.
        host.TapThing(MenuProbe.Tab(host, "about"));

        host.TapWorld(new Vector2(x, y));

        Assert.Equal(MenuProbe.Row(4), MenuProbe.States(host));
        Assert.Equal(4, menu_handler.panelvalue);
    }

    [Fact]
    public void A_tab_taps_through_an_open_window()
    {
        var host = MenuProbe.Started();
        host.TapThing(MenuProbe.Tab(host, "puzzle"));
        // The picture press opens the level choice, whose window would hold back ordinary buttons;
        // the tabs are expected to react all the same.
        host.ClickNamed("p3");
        Assert.True(host.Find("canvas").ActiveInHierarchy);

        host.TapThing(MenuProbe.Tab(host, "music"));

        Assert.Equal(MenuProbe.Row(1), MenuProbe.States(host));
        // Activity in the hierarchy is what counts here: the window is out of sight once the
        // puzzle panel is hidden, whatever its own flag says.
        Assert.False(host.Find("canvas").ActiveInHierarchy);
    }

    [Fact]
    public void A_press_held_over_a_tab_counts_only_in_the_frame_it_began()
    {
        var host = MenuProbe.Started();
        // Frame input is given in screen points, so the centre of the tab's hit box is converted
        // from world coordinates first.
        var puzzleTab = host.Stage.WorldToScreen(MenuProbe.Tab(host, "puzzle").Get<HitBox>()!.WorldRect.Center);

        host.Hold(puzzleTab, 1);
        Assert.Equal(2, menu_handler.panelvalue);

        // Choose another panel while the finger stays down: the held frames must not take it back.
        host.Component<menu_handler>().OnAboutButton();
        for (var i = 0; i < 5; i++)
        {
            // These frames report a pointer that is down but did not go down now. A tab that
            // reacted to the held state would select panel 2 again and undo the choice of 4.
            host.Frame(new FrameInput(host.Width, host.Height, puzzleTab, PointerWentDown: false, PointerHeld: true));
        }

        Assert.Equal(MenuProbe.Row(4), MenuProbe.States(host));
        Assert.Equal(4, menu_handler.panelvalue);
    }

    [Fact]
    public void The_tab_operations_select_like_taps()
    {
        var host = MenuProbe.Started();
        // Music comes last because the menu already shows panel 1; in this order each call has to
        // change the panel.
        var menu = host.Component<menu_handler>();
        (Action Op, int Panel)[] ops = [(menu.OnPuzzleButton, 2), (menu.OnMemosButton, 3), (menu.OnAboutButton, 4), (menu.OnMusicButton, 1)];

        foreach (var (op, panel) in ops)
        {
            op();
            Assert.Equal(MenuProbe.Row(panel), MenuProbe.States(host));
            Assert.Equal(panel, menu_handler.panelvalue);
        }
    }

    [Fact]
    public void Coming_back_from_another_screen_reopens_the_panel_left()
    {
        var host = MenuProbe.Started();
        host.TapThing(MenuProbe.Tab(host, "memos"));
        host.Load(GameScenes.SoundScene).Load(GameScenes.Menu);

        Assert.Equal(MenuProbe.Row(3), MenuProbe.States(host));
        // One banner call for each of the two menu loads: the services start again with the new
        // menu, not once per process.
        Assert.Equal(2, host.Ads.Calls.Count(c => c.StartsWith("banner", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("Welcome Back", "Welcome Back")]
    [InlineData(null, "")]
    public void The_opening_line_comes_from_the_reminder_that_opened_the_game(string? opening, string shown)
    {
        var host = GameHost.Create();
        // Must be set before the menu loads, because the menu's start is the moment it is read.
        host.Notifications.Opening = opening;
        host.Load(GameScenes.StartUp).Advance(2.05);
        var text = host.Component<menu_handler>().openText!;
        Assert.Equal(shown, text.Text);

        // Only the start steps set it: coming back to the loaded menu leaves it alone.
        host.Notifications.Opening = opening == null ? "Welcome Back" : null;
        // The reminder was just swapped for the opposite case, so a second read on return would
        // show: the null case would turn from empty to "Welcome Back".
        host.Focus(false);
        host.Focus(true);
        Assert.Equal(shown, text.Text);
    }

    [Fact]
    public void The_menu_keeps_the_banner_band_free_and_has_its_mute_switch()
    {
        var host = MenuProbe.Started();

        var menu = host.Component<menu_handler>();
        // Three of these panels are hidden at this point, but their rectangles can be measured all
        // the same.
        foreach (var panel in new[] { menu.musicPanel!, menu.puzzlePanel!, menu.memosPanel!, menu.aboutPanel! })
        {
            var rect = panel.Get<UiImage>()!.CanvasRect;
            Assert.True(rect.Bottom <= Look.PlayBottom, $"{panel.Name} reaches {rect.Bottom}");
        }
        Assert.NotNull(host.Find("mute").Get<MuteToggle>());
    }
}
