/*
 * Covers the choice of a puzzle picture and level on the menu's puzzle panel. There are two level
 * choosers: the canvas window, opened by a picture or by "Last picture", whose level buttons load
 * a board; and the drawn window, opened by "Levels", whose buttons close it and load nothing.
 * Presses reach the first through Click or ClickNamed and the second through ClickGui. The chosen
 * picture lives in the static puzzle_navigation.puzzle_nav, counted from 0, so it survives both a
 * cancel and a scene load.
 */
using Playroom.Engine;
using Playroom.Game;
using Playroom.Testing;

namespace Playroom.Game.Tests.Menu;

public class PuzzleSelectionTests
{
    private static TestHost OnPuzzlePanel(int width = 1280, int height = 720)
    {
        var host = GameHost.Create(width, height);
        // Any stored answer but 0 keeps the consent popup down, which would otherwise take the tap
        // on the puzzle tab.
        host.Preferences.SetInt(ConsentPopup.ConsentKey, 2);
        host.Load(GameScenes.StartUp).Advance(2.05);
        // The panel is shown by the tap; its behaviour starts in the next frame.
        host.TapThing(MenuProbe.Tab(host, "puzzle")).Frame();
        return host;
    }

    private static Entity Canvas(TestHost host) => host.Component<puzzle_navigation>().canvas!;

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(12)]
    [InlineData(20)]
    public void A_picture_stores_its_number_minus_one_opens_the_level_choice_and_clicks(int n)
    {
        var host = OnPuzzlePanel();
        Assert.False(Canvas(host).ActiveSelf);
        var clicks = host.Sound.Played.Count;

        host.ClickNamed($"p{n}");

        // Buttons count from 1 and the stored value from 0: p12 stores 11, which is also the index
        // of its picture in the catalogue.
        Assert.Equal(n - 1, puzzle_navigation.puzzle_nav);
        Assert.True(Canvas(host).ActiveInHierarchy);
        Assert.Equal(["click"], host.Sound.Played.Skip(clicks).Select(p => p.Clip.Name));
        // The window shows the picture just chosen.
        Assert.Equal(GameHost.Catalog.PuzzlePictures[n - 1], host.Find("chosen").ChildAt(0).Get<UiImage>()!.Sprite!.Texture);
    }

    [Fact]
    public void Every_picture_button_shows_its_own_thumbnail()
    {
        var host = OnPuzzlePanel();
        var nav = host.Component<puzzle_navigation>();
        // Listed by field, so that the loop can check that field, entity name and thumbnail agree:
        // index 4 must be field p5, entity "p5" and thumbnail 4.
        UiButton?[] buttons = [nav.p1, nav.p2, nav.p3, nav.p4, nav.p5, nav.p6, nav.p7, nav.p8, nav.p9, nav.p10,
            nav.p11, nav.p12, nav.p13, nav.p14, nav.p15, nav.p16, nav.p17, nav.p18, nav.p19, nav.p20];

        for (var i = 0; i < 20; i++)
        {
            var b = buttons[i]!;
            Assert.Equal($"p{i + 1}", b.Entity.Name);
            Assert.Equal(GameHost.Catalog.PuzzleThumbs[i], b.Entity.FindChild("picture")!.Get<UiImage>()!.Sprite!.Texture);
            Assert.True(b.CanvasRect.Width >= 100 && b.CanvasRect.Bottom <= Look.PlayBottom);
        }
    }

    [Theory]
    [InlineData("Easy", GameScenes.PuzzleEasy)]
    [InlineData("Hard", GameScenes.PuzzleHard)]
    [InlineData("Very hard", GameScenes.PuzzleVeryHard)]
    public void A_level_loads_its_board_with_the_chosen_picture_kept(string level, int scene)
    {
        var host = OnPuzzlePanel();
        host.ClickNamed("p3");

        host.Click(level).Frame();

        Assert.Equal(scene, host.Stage.SceneIndex);
        Assert.Equal(2, puzzle_navigation.puzzle_nav);
    }

    [Fact]
    public void Cancel_hides_the_level_choice_and_keeps_the_picture()
    {
        var host = OnPuzzlePanel();
        host.ClickNamed("p7");

        host.Click("Cancel");

        Assert.False(Canvas(host).ActiveSelf);
        Assert.Equal(6, puzzle_navigation.puzzle_nav);
    }

    [Fact]
    public void Last_picture_reopens_the_choice_on_the_picture_chosen_last_even_after_the_menu_reloads()
    {
        var host = OnPuzzlePanel();
        host.Click("Last picture");
        Assert.True(Canvas(host).ActiveInHierarchy);
        // No picture has been chosen in this process, so the choice opens on the first one.
        Assert.Equal(0, puzzle_navigation.puzzle_nav);
        // The open window's veil keeps the pictures from presses.
        host.ClickNamed("p5");
        Assert.Equal(0, puzzle_navigation.puzzle_nav);

        host.Click("Cancel");
        host.ClickNamed("p5");
        host.Click("Cancel");
        host.Click("Back").Frame();
        // Start-up, the menu, and the menu again: "Back" reloads the menu, so what follows runs on
        // a newly built panel and only the static number carries over.
        Assert.Equal([0, 1, 1], host.Loads);
        Assert.True(host.Component<menu_handler>().puzzlePanel!.ActiveSelf);

        host.Click("Last picture");
        host.Click("Easy").Frame();
        Assert.Equal(GameScenes.PuzzleEasy, host.Stage.SceneIndex);
        // The second press on p5, made with the window closed, is the one that counted: 5 - 1 = 4.
        Assert.Equal(4, puzzle_navigation.puzzle_nav);
    }

    [Fact]
    public void The_unbound_twenty_first_choice_stores_twenty()
    {
        var host = OnPuzzlePanel();
        // Called directly because the panel's picture buttons end at p20; the same rule of number
        // minus one gives 20.
        host.Component<puzzle_navigation>().logopuzzle21();

        Assert.Equal(20, puzzle_navigation.puzzle_nav);
        Assert.True(Canvas(host).ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1001, 777)]
    public void The_level_window_sits_where_its_rectangle_says(int width, int height)
    {
        var host = OnPuzzlePanel(width, height);
        var nav = host.Component<puzzle_navigation>();
        Assert.False(nav.show);
        // The window is drawn anew each frame and is no entity, so its absence is read from the
        // texts in the draw list.
        Assert.DoesNotContain("LEVEL", host.DrawList.Texts);
        Assert.Equal(60, host.Stage.Skin.Window.FontSize);

        host.Click("Levels").Frame();

        // Both divisions are between whole numbers and drop the half: 1001 by 777 gives 375 and
        // 288. The top is worked out from 200 while the window is 300 tall, so at 1280 by 720 it
        // runs from 260 to 560, below the middle.
        float x = (width - 250) / 2, y = (height - 200) / 2;
        Assert.Equal(new RectF(x, y, 250, 300), nav.windowRect);
        var texts = host.DrawList.Items.OfType<DrawText>().ToList();
        Assert.Contains(texts, t => t.Text == "LEVEL" && t.Size == 60);
        var label = texts.Single(t => t.Text == "Please select the level");
        Assert.Equal(new RectF(x + 5, y + 50, 250, 50), label.Box);
        Assert.Equal(10, label.Size);
        string[] captions = ["EASY", "Hard", "VERY Hard", "CANCEL"];
        for (var i = 0; i < 4; i++)
        {
            var b = texts.Single(t => t.Text == captions[i]);
            // Rows are 50 apart and 50 high, so they touch. At 1280 by 720 they start at 360, 410,
            // 460 and 510, and the last ends at 560, level with the window's bottom edge.
            Assert.Equal(new RectF(x + 5, y + 100 + 50 * i, 240, 50), b.Box);
            Assert.Equal(20, b.Size);
            Assert.Equal(x + 250 - 5, b.Box.Right);
        }
    }

    [Theory]
    [InlineData("EASY")]
    [InlineData("Hard")]
    [InlineData("VERY Hard")]
    public void A_level_button_of_the_level_window_closes_it_shows_the_hint_and_loads_nothing(string caption)
    {
        var host = OnPuzzlePanel();
        var nav = host.Component<puzzle_navigation>();
        Assert.False(nav.t!.Entity.ActiveSelf);
        // Switched off by hand so that the later check proves closing the window turns the picture
        // buttons on again.
        nav.p9!.Enabled = false;
        var loads = host.Loads.Count;
        host.Click("Levels").Frame();

        host.ClickGui(caption).Frame();

        Assert.False(nav.show);
        Assert.True(nav.t.Entity.ActiveInHierarchy);
        Assert.True(nav.p9.Enabled);
        // Both the count of loads and the scene index are checked, as a reload of the menu would
        // leave the index unchanged.
        Assert.Equal(loads, host.Loads.Count);
        Assert.Equal(GameScenes.Menu, host.Stage.SceneIndex);
        Assert.DoesNotContain("LEVEL", host.DrawList.Texts);
    }

    [Fact]
    public void Cancel_in_the_level_window_closes_it_without_the_hint()
    {
        var host = OnPuzzlePanel();
        var nav = host.Component<puzzle_navigation>();
        // Same trick as for the level buttons: cancel must also enable the pictures, but it leaves
        // the hint hidden.
        nav.p2!.Enabled = false;
        host.Click("Levels").Frame();

        host.ClickGui("CANCEL").Frame();

        Assert.False(nav.show);
        Assert.False(nav.t!.Entity.ActiveSelf);
        Assert.True(nav.p2.Enabled);
        Assert.False(Canvas(host).ActiveSelf);
    }

    [Fact]
    public void A_press_on_the_level_window_does_not_reach_the_pictures_under_it()
    {
        var host = OnPuzzlePanel();
        host.Click("Levels").Frame();
        var label = host.DrawList.Items.OfType<DrawText>().Single(t => t.Text == "Please select the level");

        // The label is part of the window but does nothing when pressed, so the press must end
        // there: the window stays open, and no picture opens the canvas choice.
        host.TapScreen(label.Box.Center);

        Assert.True(host.Component<puzzle_navigation>().show);
        Assert.False(Canvas(host).ActiveSelf);
    }
}
