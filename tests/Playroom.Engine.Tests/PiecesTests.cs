/*
 * Checks the engine's small parts one at a time, from the placing of pictures on the canvas down
 * to plain values such as rectangles, colours and key presses. The tests about screens hand a
 * build callback to Shown, which loads it as the one scene of a fresh host, 1280x720 unless the
 * test gives a size. They then read what was drawn from the host's DrawList, or look things up by
 * name on its Stage. Tests of input also press or tap, and run the clock on with Advance so that
 * an animation can end. The remaining tests build their values directly and need no host.
 */
using System.Numerics;
using Playroom.Engine;
using Playroom.Testing;
using static Playroom.Engine.Tests.OneScene;

namespace Playroom.Engine.Tests;

/// <summary>The small parts the screens stand on: canvas placement, pictures in their frames, buttons, things, rectangles and colours.</summary>
public sealed class PiecesTests
{
    private static readonly Texture Wide = new("wide.png", 200, 100);

    // How a 200x100 picture sits in a 100x100 element at the canvas's middle: fitted, covering, or stretched.
    [Theory]
    [InlineData(true, Pin.None, 590f, 335f, 100f, 50f)]
    [InlineData(false, Pin.None, 590f, 310f, 100f, 100f)]
    [InlineData(false, Pin.Cover, -80f, 0f, 1440f, 720f)]
    public void A_picture_is_fitted_inside_its_element_covers_the_window_or_is_stretched(bool keepAspect, Pin pin, float x, float y, float w, float h)
    {
        // At 1280x720 one canvas unit is one pixel, so the numbers can be worked by hand. Fitting
        // takes the smaller ratio, 100/200 = 0.5, giving 100x50 centred on (640, 360). Covering
        // ignores the element's size and takes the larger ratio of window to picture, 720/100 =
        // 7.2 against 1280/200 = 6.4, giving 1440x720 with 80 cut off at each side.
        var host = Shown(s => s.Create("picture", null, new Vector2(640, 360)).Add(new UiImage { Sprite = Sprite.Whole(Wide, "wide"), KeepAspect = keepAspect, Pin = pin, Size = new Vector2(100, 100) }));
        Assert.Equal(new RectF(x, y, w, h), host.DrawList.Items.OfType<DrawSprite>().Single().Dest);
    }

    /// <summary>
    /// A cut 0 wide has no proportion to keep, so KeepAspect gives way and the element's whole
    /// 80x40 is filled, centred on (100, 100).
    /// </summary>
    [Fact]
    public void A_picture_cut_to_nothing_fills_its_element_and_a_panel_is_drawn_sliced()
    {
        var host = Shown(s =>
        {
            s.Create("empty", null, new Vector2(100, 100)).Add(new UiImage { Sprite = new Sprite(Wide, new RectF(0, 0, 0, 50), "empty"), KeepAspect = true, Size = new Vector2(80, 40) });
            // SliceBorder is measured in the texture and SliceSize on the canvas, so the two reach
            // the DrawPanel as separate numbers, 20 and 30.
            s.Create("frame", null, new Vector2(640, 360)).Add(new UiImage { Sprite = Sprite.Whole(Wide, "frame"), SliceBorder = 20, SliceSize = 30, Tint = Rgba.Hex("#ffe0a0"), Size = new Vector2(300, 200) });
        });
        Assert.Equal(new RectF(60, 80, 80, 40), host.DrawList.Items.OfType<DrawSprite>().Single().Dest);
        var panel = host.DrawList.Items.OfType<DrawPanel>().Single();
        Assert.Equal((Wide, new RectF(490, 260, 300, 200), 20f, 30f, Rgba.Hex("#ffe0a0")), (panel.Texture, panel.Dest, panel.Border, panel.DestBorder, panel.Tint));
    }

    /// <summary>
    /// The canvas scales by the smaller of width/1280 and height/720 and is centred in what is left
    /// over. At 2560x1080 that is 1.5 with 320 spare at each side, so x = 320 + 600 * 1.5 - 450 =
    /// 770. At 800x600 it is 0.625 with 75 spare above and below; the pin carries the banner across
    /// that margin to y = 600 - 31.25 = 568.75, where its own position would give 493.75.
    /// </summary>
    [Theory]
    [InlineData(2560, 1080, 770f, 1005f, 900f, 75f)]
    [InlineData(800, 600, 187.5f, 568.75f, 375f, 31.25f)]
    public void A_banner_pinned_to_the_bottom_sits_on_the_windows_edge_beside_the_canvas_margin(int width, int height, float x, float y, float w, float h)
    {
        var host = Shown(s => s.Create("banner", null, new Vector2(600, 695)).Add(new UiImage { Fill = Rgba.White, Pin = Pin.Bottom, Size = new Vector2(600, 50) }), width, height);
        Assert.Equal(new RectF(x, y, w, h), host.DrawList.Items.OfType<DrawBox>().Single().Dest);
        // Going to the screen and back must undo both the scale and the margin; pointer positions
        // arrive in screen pixels while things stand in canvas units.
        Assert.Equal(new Vector2(100, 200), host.Stage.Canvas.ToCanvas(host.Stage.Canvas.ToScreen(new Vector2(100, 200))));
    }

    /// <summary>
    /// Translation happens at drawing only: the component keeps the text it was given, so the
    /// language can change without losing the source text. AsWritten skips the translator, and a
    /// UiText with no text adds no item to the list.
    /// </summary>
    [Fact]
    public void Texts_are_drawn_in_the_players_language_but_names_as_written_and_an_empty_text_not_at_all()
    {
        var host = Shown(s =>
        {
            s.Services.Translator = new UpperCaseTranslator();
            s.Create("title", null, new Vector2(640, 100)).Add(new UiText { Text = "Well done" });
            s.Create("maker", null, new Vector2(640, 200)).Add(new UiText { Text = "Little Owl Studio", AsWritten = true });
            s.Create("blank", null, new Vector2(640, 300)).Add(new UiText());
        });
        Assert.Equal(["WELL DONE", "Little Owl Studio"], host.DrawList.Texts);
        Assert.Equal("Well done", host.Stage.Find("title")!.Get<UiText>()!.Text);
    }

    [Fact]
    public void A_button_presses_only_while_it_takes_presses_and_its_caption_is_the_text_on_it()
    {
        UiButton button = null!, bare = null!;
        var presses = 0;
        var host = Shown(s =>
        {
            var b = s.Create("go", null, new Vector2(640, 360));
            button = b.Add(new UiButton { Size = new Vector2(200, 100) }).OnClick(() => presses++);
            // The label sits two levels below the button, so the caption has to be searched for
            // through all that lies beneath, not just among direct children.
            s.Create("label", s.Create("inner", b)).Add(new UiText { Text = "START" });
            bare = s.Create("bare", null, new Vector2(100, 100)).Add(new UiButton());
        });

        Assert.Equal("START", button.Caption);
        button.Caption = "Restart";
        Assert.Equal("Restart", host.Stage.Find("label")!.Get<UiText>()!.Text);
        Assert.Equal("", bare.Caption);
        // With no text below it there is nowhere to put a caption, so setting one is silently
        // dropped and does not throw.
        bare.Caption = "ignored";
        Assert.Equal("", bare.Caption);

        button.Press();
        Assert.Equal(1, presses);
        Assert.True(host.Stage.Animating, "a press gives the button its little squeeze");
        // Lets the squeeze run out first; otherwise the last assertion could not tell whether a
        // refused press had started a new one.
        host.Advance(0.3);
        button.Interactable = false;
        button.Press();
        // Interactable is put back before Enabled is cleared, so that each switch is shown to stop
        // a press by itself.
        button.Interactable = true;
        button.Enabled = false;
        button.Press();
        host.TapScreen(640, 360);
        Assert.Equal(1, presses);
        Assert.False(host.Stage.Animating);
    }

    /// <summary>
    /// A toggle starts switched on, which is why the first tap reports false. Once disabled it
    /// neither changes nor reports, so the list still holds one entry.
    /// </summary>
    [Fact]
    public void A_switch_pressed_squeezes_and_changes_and_one_switched_off_takes_no_press()
    {
        UiToggle toggle = null!;
        var changes = new List<bool>();
        var host = Shown(s => toggle = s.Create("mute", null, new Vector2(640, 360)).Add(new UiToggle { Size = new Vector2(80, 80) }).OnChange(changes.Add));
        host.TapScreen(640, 360);
        Assert.True(host.Stage.Animating);
        Assert.Equal([false], changes);
        host.Advance(0.3);
        toggle.Enabled = false;
        host.TapScreen(640, 360);
        Assert.Equal([false], changes);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void Things_are_found_by_name_below_them_and_a_component_belongs_to_one_thing()
    {
        var host = Shown(s =>
        {
            var root = s.Create("root");
            var a = s.Create("a", root);
            s.Create("deep", s.Create("b", a)).Add(new UiText { Text = "found" });
            // A second thing of the same name, directly under root but created after the branch
            // through a. FindDeep returns the one under b, so it goes down each branch in turn
            // before the next sibling; a search level by level would return this one.
            s.Create("deep", root);
        });
        var root = host.Stage.Find("root")!;
        Assert.Equal("a", root.FindChild("a")!.Name);
        Assert.Null(root.FindChild("b"));
        Assert.Same(root.FindChild("a")!.FindChild("b")!.FindChild("deep"), root.FindDeep("deep"));
        Assert.Null(root.FindDeep("nowhere"));
        Assert.Equal("found", root.GetBelow<UiText>()!.Text);
        Assert.Null(root.FindChild("a")!.FindChild("b")!.FindChild("deep")!.GetBelow<UiButton>());

        var text = root.GetBelow<UiText>()!;
        // The text already belongs to a thing, and adding it again is refused rather than moving
        // it. A component not yet added has no Entity and throws when asked for it.
        Assert.Throws<InvalidOperationException>(() => root.Add(text));
        Assert.Throws<InvalidOperationException>(() => new UiText().Entity);
    }

    [Fact]
    public void A_thing_placed_under_a_scaled_parent_lands_where_it_was_put_and_its_boxes_grow_with_the_parent()
    {
        var host = Shown(s =>
        {
            var board = s.Create("board", null, new Vector2(400, 300));
            board.Scale = 2;
            var tile = s.Create("tile", board);
            tile.Scale = 1.5f;
            // Position is in canvas units and is turned into a local one through the parent: (500
            // - 400) / 2 = 50 and (340 - 300) / 2 = 20. The parent's scale is set before this, as
            // the division depends on it.
            tile.Position = new Vector2(500, 340);
            tile.Add(new HitBox { Size = new Vector2(10, 20), Offset = new Vector2(4, 0) });
            tile.Add(new SpriteView { Size = new Vector2(10, 20) });
        });
        var tile = host.Stage.Find("tile")!;
        Assert.Equal((new Vector2(50, 20), new Vector2(500, 340), 3f), (tile.LocalPosition, tile.Position, tile.WorldScale));
        // Sizes and offsets both grow by the world scale, 2 * 1.5 = 3. The box is 30x60 and its
        // centre moves 4 * 3 = 12 to the right, to x = 512, so its left edge is 497.
        Assert.Equal(new RectF(497, 310, 30, 60), tile.Get<HitBox>()!.WorldRect);
        Assert.Equal(new RectF(485, 310, 30, 60), tile.Get<SpriteView>()!.WorldRect);
        // The first point is in the hit box but right of the sprite, which ends at 515; the second
        // is on the sprite but left of the hit box. What can be hit follows the HitBox, not the
        // picture.
        Assert.Same(tile.Get<HitBox>(), host.Stage.HitBoxAt(new Vector2(520, 330)));
        Assert.Null(host.Stage.HitBoxAt(new Vector2(490, 330)));
    }

    /// <summary>
    /// The half-open edges mean two rectangles side by side never both hold a point on their common
    /// edge. Here x runs from 10 up to but not including 110, and y from 10 up to 60.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, true)]
    [InlineData(109.9f, 59.9f, true)]
    [InlineData(110f, 30f, false)]
    [InlineData(50f, 60f, false)]
    [InlineData(9.9f, 30f, false)]
    public void A_rectangle_holds_its_left_and_top_edges_and_not_its_right_and_bottom(float x, float y, bool inside) =>
        Assert.Equal(inside, new RectF(10, 10, 100, 50).Contains(new Vector2(x, y)));

    [Theory]
    [InlineData("#336699", 51, 102, 153, 255)]
    [InlineData("#33669980", 51, 102, 153, 128)]
    [InlineData("ffcc00", 255, 204, 0, 255)]
    public void A_colour_is_read_from_hex_with_or_without_its_alpha(string hex, byte r, byte g, byte b, byte a) =>
        Assert.Equal(new Rgba(r, g, b, a), Rgba.Hex(hex));

    /// <summary>
    /// The product is cut down, not rounded: 255 * 0.5 = 127.5 gives 127. The limit applies to the
    /// result and not to the factor, so 200 * 2 = 400 becomes 255 rather than staying at 200. Red,
    /// green and blue are untouched.
    /// </summary>
    [Theory]
    [InlineData(200, 0.5f, 100)]
    [InlineData(255, 0.5f, 127)]
    [InlineData(200, 2f, 255)]
    [InlineData(200, 0f, 0)]
    public void A_fade_scales_the_alpha_within_its_range(byte alpha, float by, byte faded) =>
        Assert.Equal(new Rgba(1, 2, 3, faded), new Rgba(1, 2, 3, alpha).Fade(by));

    [Fact]
    public void Two_lists_are_the_same_only_with_the_same_clear_colour_and_equal_items_in_order()
    {
        static DrawList L(Rgba clear, params DrawItem[] items)
        {
            var list = new DrawList { ClearColor = clear };
            list.Items.AddRange(items);
            return list;
        }
        var a = new DrawBox(new RectF(0, 0, 10, 10), Rgba.White);
        var b = new DrawText("hi", new RectF(0, 0, 10, 10), 12, Rgba.Black);
        var light = new DrawLighting(new Rgba(60, 60, 80), [new LightSpot(Vector2.Zero, 10, Rgba.White, 1)]);
        // The empty with-expressions make new objects holding the same values, so this fails if
        // items are ever compared by reference.
        Assert.True(L(Rgba.White, a, b, light).SameAs(L(Rgba.White, a with { }, b with { }, light with { })));
        Assert.False(L(Rgba.White, a, b).SameAs(L(Rgba.White, b, a)));
        Assert.False(L(Rgba.White, a).SameAs(L(Rgba.Black, a)));
        Assert.False(L(Rgba.White, a).SameAs(L(Rgba.White, a, b)));
        Assert.False(L(Rgba.White, a).SameAs(null));
        Assert.False(L(Rgba.White, light).SameAs(L(Rgba.White, light with { Ambient = Rgba.Black })));
        Assert.False(L(Rgba.White, light).SameAs(L(Rgba.White, new DrawLighting(new Rgba(60, 60, 80), [new LightSpot(Vector2.One, 10, Rgba.White, 1)]))));
    }

    /// <summary>
    /// The notice is given once per service, not per call or per method: Quit is called twice, and
    /// the gate is used through both OpenLink and Admit, yet each service has a single line. The
    /// lines come in the order of first use.
    /// </summary>
    [Fact]
    public async Task A_stage_without_a_service_says_once_for_each_that_the_call_does_nothing()
    {
        var log = new LogRecorder();
        var stage = new Stage(new SceneTable(), new StageServices { Log = log });
        var services = stage.Services;
        services.App.Quit();
        services.App.Quit();
        services.Gate.OpenLink("https://example.org");
        services.Gate.Admit(() => { });
        services.Ads.ShowBanner(BannerPosition.Bottom, BannerKind.Standard);
        services.Rate.ShowNow();
        services.Notifications.Schedule("t", "x", TimeSpan.FromHours(1), null, null, null);
        services.Share.Share(new ShareRequest { Subject = "s", Link = "l" });
        _ = services.Capture.Capture("shot.png", 1);

        Assert.Equal(
        [
            "No quit here; the call does nothing.",
            "No grown-up gate here; the call does nothing.",
            "No advertising layer here; the call does nothing.",
            "No rate prompt here; the call does nothing.",
            "No notification service here; the call does nothing.",
            "No share sheet here; the call does nothing.",
            "No screen capture here; the call does nothing.",
        ], log.Lines);
        Assert.False(services.Gate.IsOpen);
        Assert.Equal(("en", "English", "de"), (services.Translator.Language, services.Translator.NameOf("en"), services.Translator.NameOf("de")));
        Assert.Equal(["en"], services.Translator.Languages);
        Assert.Empty(services.Family.Pictures);
        Assert.False((await services.Family.Add("photo.png")).Added);
    }

    /// <summary>
    /// A key never written counts as 0, and Add both stores the new total and returns it: 0 + 3 =
    /// 3, then 3 + 2 = 5.
    /// </summary>
    [Fact]
    public void A_count_kept_in_the_preferences_adds_up_from_nothing()
    {
        IPreferences prefs = new MemoryPreferences();
        Assert.Equal(3, prefs.Add("Launches", 3));
        Assert.Equal(5, prefs.Add("Launches", 2));
        Assert.Equal(5, prefs.GetInt("Launches"));
    }

    [Fact]
    public void A_scene_index_outside_the_table_is_refused_by_name()
    {
        var stage = new Stage(new SceneTable().Add("only", _ => { }));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => stage.LoadScene(1));
        Assert.Contains("No scene has build index 1.", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => stage.LoadScene(-1));
        // A range whose upper end lies below its lower one gives back the lower end instead of
        // throwing.
        Assert.Equal(5, SharedRandom.Range(5, 4));
    }

    /// <summary>
    /// U+2028 and U+2029 count as line breaks in Unicode although they are not control characters,
    /// so they need escaping too. Accented letters and emoji, the latter a surrogate pair in a .NET
    /// string, must pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData("beach.png", "beach.png")]
    [InlineData("two\nlines.png", "two\\nlines.png")]
    [InlineData("a\rb\tc", "a\\rb\\tc")]
    [InlineData("\u001b[31mred", "\\u001b[31mred")]
    [InlineData("para\u2029graph\u2028line", "para\\u2029graph\\u2028line")]
    [InlineData("Grand-mère ünd 🐻", "Grand-mère ünd 🐻")]
    public void A_text_printed_as_one_line_writes_its_breaks_and_control_characters_as_escapes(string text, string line) =>
        Assert.Equal(line, OneLine.Of(text));

    /// <summary>
    /// Since 0 is a real digit, -1 is the answer for no digit; callers must test for below zero,
    /// not for zero.
    /// </summary>
    [Theory]
    [InlineData(GameKey.Digit0, 0)]
    [InlineData(GameKey.Digit7, 7)]
    [InlineData(GameKey.Digit9, 9)]
    [InlineData(GameKey.Backspace, -1)]
    [InlineData(GameKey.Down, -1)]
    [InlineData(GameKey.None, -1)]
    public void A_digit_key_types_its_digit_and_any_other_none(GameKey key, int digit) =>
        Assert.Equal(digit, new FrameInput(1280, 720, Vector2.Zero, Key: key).Digit);

    [Fact]
    public void Any_press_held_button_wheel_key_or_back_key_stirs_a_frame_and_a_still_pointer_does_not()
    {
        var still = FrameInput.Idle(1280, 720, new Vector2(5, 5));
        Assert.False(still.Stirred);
        Assert.False((still with { PointerPosition = new Vector2(600, 300) }).Stirred);
        // Each frame differs from the still one in a single field, so every signal has to stir it
        // alone. The wheel is turned by -1 to show that the downward sign counts as well.
        Assert.All(new[]
        {
            still with { PointerWentDown = true }, still with { PointerHeld = true }, still with { EscapeWentDown = true },
            still with { Wheel = -1 }, still with { Key = GameKey.Tab },
        }, f => Assert.True(f.Stirred, f.ToString()));
    }
}
