/*
 * Checks the about panel of the menu: the back key, share, rate, the page buttons and the shelf of
 * app cards. Tests that need a running game build their own host, drive it with clicks, keys or
 * single frames, and read what it recorded, such as Links.Opened or App.QuitCalls. Opening a page
 * takes two steps: the tap brings up the gate, and only after PassGate does the link appear in the
 * record. AppSlugs is spelled out here rather than read from the game, so the link table and the
 * catalog are both held against an independent list.
 */
using System.Numerics;
using Playroom.Engine;
using Playroom.Game;
using Playroom.Testing;

namespace Playroom.Game.Tests;

public class AboutTests
{
    /// <summary>Our own page of every app, where no store of ours serves.</summary>
    private const string AppsPage = "https://littleowlstudio.example/apps/";

    /// <summary>The slugs of our other apps, card by card: card N opens the page AppsPage + slug N.</summary>
    private static readonly string[] AppSlugs =
    [
        "puppy-paint", "number-garden", "alphabet-zoo", "bubble-sea", "dino-dig", "rocket-ride", "bunny-hop",
        "color-farm", "shape-train", "little-chef", "sleepy-owl-stories", "piano-pals", "unicorn-dreams", "bug-hunt",
        "cloud-catcher", "block-town", "ocean-friends", "monster-munch", "penguin-slide", "treasure-island",
        "counting-sheep", "magic-crayons", "fruit-market", "star-catcher", "frog-jump", "snow-fort", "busy-bees",
        "teddy-tea-party",
    ];

    private static TestHost OnAboutPanel() => PanelMenu.Started().Show(4);

    /// <summary>
    /// Panel 4 is the about panel, the same number OnAboutPanel shows; on panels 1 to 3 the key
    /// must leave QuitCalls at 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    public void The_back_key_quits_only_while_the_about_panel_shows(int panel, int quits)
    {
        var host = PanelMenu.Started().Show(panel);

        host.PressEscape();

        Assert.Equal(quits, host.App.QuitCalls);
    }

    [Fact]
    public void The_back_key_quits_in_the_frame_it_goes_down_and_not_while_idle()
    {
        var host = OnAboutPanel().Frames(5);
        Assert.Equal(0, host.App.QuitCalls);

        // The two extra frames would expose a quit that repeats after the key press; the count has
        // to stay at 1.
        host.PressEscape().Frames(2);

        Assert.Equal(1, host.App.QuitCalls);
    }

    [Fact]
    public void Share_sends_the_subject_and_the_same_link_as_the_26th_app()
    {
        var host = OnAboutPanel();

        // Press acts on the button itself, not through a tap on the screen, so card 26 needs no
        // sliding of the shelf first. Its slug is the 26th entry of AppSlugs, snow-fort.
        host.ClickNamed("share");
        host.Find("openApp26").Get<UiButton>()!.Press();
        host.PassGate();

        var shared = Assert.Single(host.Share.Shared);
        Assert.Equal("This is a fun game for kids", shared.Subject);
        Assert.Equal("https://littleowlstudio.example/apps/snow-fort", shared.Link);
        Assert.Equal([shared.Link], host.Links.Opened);
    }

    [Fact]
    public void Rate_asks_for_the_prompt_now_after_the_menu_only_asked_if_due()
    {
        // Starting the menu has already recorded "if due", so the button's own call is the second
        // entry.
        var host = OnAboutPanel();
        Assert.Equal(["if due"], host.Rate.Calls);

        host.ClickNamed("rate");

        Assert.Equal(["if due", "now"], host.Rate.Calls);
    }

    [Theory]
    [InlineData("openFacebook", "https://www.facebook.com/littleowlstudio")]
    [InlineData("openoemail", "https://accounts.google.com/signup?hl=en")]
    public void A_page_button_opens_its_page_once_a_grown_up_answers(string button, string link)
    {
        var host = OnAboutPanel();

        host.ClickNamed(button);
        Assert.Empty(host.Links.Opened);
        host.PassGate();

        Assert.Equal([link], host.Links.Opened);
    }

    [Fact]
    public void The_first_app_card_opens_the_first_row_and_the_last_card_opens_the_last_after_sliding_the_shelf()
    {
        var host = OnAboutPanel();
        host.ClickNamed("openApp1").PassGate();
        // At its starting position the shelf has nothing before it, and ClickNamed throws for a
        // button that cannot be clicked.
        Assert.Throws<InvalidOperationException>(() => host.ClickNamed("shelf-previous"));

        // The last card sits outside the shelf's window until the shelf has slid all the way.
        var taps = 0;
        // The check of ActiveSelf comes first, so taps grows only when a click follows: three
        // clicks leave it at 3. The limit of 10 keeps a button that never hides from looping
        // forever.
        while (host.Find("shelf-next").ActiveSelf && taps++ < 10)
        {
            host.ClickNamed("shelf-next").Advance(0.4);
        }
        host.ClickNamed("openApp28").PassGate();

        Assert.Equal(["https://littleowlstudio.example/apps/puppy-paint", "https://littleowlstudio.example/apps/teddy-tea-party"], host.Links.Opened);
        Assert.Equal(3, taps);
    }

    [Fact]
    public void A_card_outside_the_shelf_window_does_not_take_a_tap()
    {
        var host = OnAboutPanel();
        var hidden = host.Find("openApp28").Get<UiButton>()!;

        // The tap lands where the card would be drawn, so a closed gate shows that the window also
        // limits what can be touched.
        host.TapScreen(hidden.ScreenRect.Center);

        Assert.False(host.Gate.IsOpen);
    }

    [Fact]
    public void Every_app_card_opens_its_own_row_of_the_link_table()
    {
        var host = OnAboutPanel();

        // The gate is answered before the next card is pressed, so the links are recorded in card
        // order and a swapped pair fails the comparison.
        for (var n = 1; n <= 28; n++)
        {
            host.Find($"openApp{n}").Get<UiButton>()!.Press();
            host.PassGate();
        }

        Assert.Equal(AppSlugs.Select(slug => AppsPage + slug), host.Links.Opened);
    }

    [Fact]
    public void The_wheel_slides_the_shelf_a_column_at_a_time_and_not_past_its_ends()
    {
        var host = OnAboutPanel();
        var shelf = host.Component<AppShelf>();
        var over = shelf.View!.ScreenRect.Center;
        FrameInput Wheel(float w) => new(host.Width, host.Height, over, Wheel: w);

        host.Frame(Wheel(-1));
        Assert.Equal(shelf.ColumnWidth, shelf.Offset);
        // The first notch returns from one column to 0, and the second has to stop there instead
        // of going negative.
        host.Frame(Wheel(1)).Frame(Wheel(1));
        Assert.Equal(0, shelf.Offset);

        // Away from the shelf the wheel does nothing.
        host.Frame(new FrameInput(host.Width, host.Height, new Vector2(5, 5), Wheel: -1));
        // A notch of -1 over the shelf would have moved it one column, so 0 here proves the
        // pointer's position matters; +1 would prove nothing at this end.
        Assert.Equal(0, shelf.Offset);
    }

    [Theory]
    [InlineData(RunningPlatform.WindowsDesktop, "Abcdefmn", AppsPage)]
    [InlineData(RunningPlatform.LinuxDesktop, null, AppsPage)]
    [InlineData(RunningPlatform.MacDesktop, null, AppsPage)]
    [InlineData(RunningPlatform.Other, null, AppsPage)]
    public void More_apps_does_what_its_platform_calls_for(RunningPlatform platform, string? logLine, string link)
    {
        var host = OnAboutPanel();
        host.App.Platform = platform;
        // Lines logged while the menu started are skipped by this count, and the gate's own lines
        // are filtered out below, leaving just what the button wrote.
        var before = host.Log.Lines.Count;

        host.ClickNamed("openother");
        Assert.Empty(host.Links.Opened);
        host.PassGate();

        Assert.Equal(logLine == null ? [] : [logLine], host.Log.Lines.Skip(before).Where(l => !l.StartsWith("Gate:", StringComparison.Ordinal)));
        Assert.Equal([link], host.Links.Opened);
    }

    [Fact]
    public void The_link_table_follows_the_app_pictures_row_by_row()
    {
        // The table is compared in its stored order, since its row position decides the card,
        // while the catalog is sorted by Number first.
        Assert.Equal(AppSlugs, MakerLinks.OtherApps.Select(r => r.Slug));
        // Row N must be the app whose picture card N shows.
        var apps = GameHost.Catalog.Apps;
        Assert.Equal(28, apps.Count);
        Assert.Equal(AppSlugs, apps.OrderBy(a => a.Number).Select(a => a.Slug));
        Assert.Equal(Enumerable.Range(1, 28), apps.OrderBy(a => a.Number).Select(a => a.Number));
    }
}
