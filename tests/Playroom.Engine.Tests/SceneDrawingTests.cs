/*
 * Checks what a stage puts in its draw list and how its entities, motions, routines, input and
 * loads behave from frame to frame. Except in the last test, a builder passed to Shown fills the
 * stage, and the host that comes back has already drawn a frame. The test then changes entities or
 * the stage, runs more frames and reads the draw list, a journal or the stage's state. Locals that
 * a builder assigns hold null until Shown has run it.
 */
using System.Numerics;
using Playroom.Engine;
using Playroom.Testing;
using static Playroom.Engine.Tests.OneScene;

namespace Playroom.Engine.Tests;

/// <summary>What a frame draws and in what order: the world through its cameras, the canvas by layers, the windows and overlays over it.</summary>
public sealed class SceneDrawingTests
{

    /// <summary>
    /// Turns each draw item into a short word so that a whole frame compares as one list of
    /// strings. A box shows only its red channel, so Rgba(10, 10, 10) reads "box 10"; an unlisted
    /// kind becomes "?" and is not dropped.
    /// </summary>
    private static List<string> Drawn(TestHost host) => host.DrawList.Items.Select(i => i switch
    {
        DrawSprite s => s.Sprite.Name,
        DrawText t => t.Text,
        DrawBox b => $"box {b.Fill.R}",
        DrawPanel p => $"panel {p.Texture.Path}",
        DrawLighting => "light",
        DrawClipBegin => "clip",
        DrawClipEnd => "end clip",
        _ => "?",
    }).ToList();

    /// <summary>
    /// The far camera (Depth 1) draws first and is the one enabled camera given a background, hence
    /// a single "box 10"; the near camera then draws the same three tiles again. Tile a has Order
    /// 1, while b and c tie at 5 and keep the order they were created in.
    /// </summary>
    [Fact]
    public void The_world_is_drawn_camera_by_depth_and_sprite_by_order_then_the_canvas_by_layer_the_windows_and_the_overlays()
    {
        var host = Shown(s =>
        {
            // Built out of order on purpose: what decides is depth, order and layer, with ties kept as built.
            var near = s.Create("near camera", null, new Vector2(640, 360)).Add(new ViewCamera { Depth = 2 });
            var far = s.Create("far camera", null, new Vector2(640, 360)).Add(new ViewCamera { Depth = 1, IsMain = true, Background = new Rgba(10, 10, 10) });
            // Depth 0 would put this camera ahead of the others, so if a disabled camera were
            // drawn the list would open with "box 99".
            s.Create("off camera", null, new Vector2(640, 360)).Add(new ViewCamera { Depth = 0, Background = new Rgba(99, 99, 99) }).Enabled = false;
            s.Create("tile b", null, new Vector2(100, 100)).Add(new SpriteView { Sprite = Picture("tile b"), Order = 5 });
            s.Create("tile a", null, new Vector2(100, 100)).Add(new SpriteView { Sprite = Picture("tile a"), Order = 1 });
            s.Create("tile c", null, new Vector2(100, 100)).Add(new SpriteView { Sprite = Picture("tile c"), Order = 5 });
            s.Create("hidden tile", null, new Vector2(100, 100)).Add(new SpriteView { Sprite = Picture("hidden tile") }).Enabled = false;
            var banner = s.Create("banner", null, new Vector2(640, 690));
            banner.Layer = Stage.OverlayLayer;
            banner.Add(new UiImage { Sprite = Picture("banner"), Size = new Vector2(600, 60) });
            var top = s.Create("top", null, new Vector2(640, 300));
            top.Layer = 5;
            top.Add(new UiText { Text = "on top" });
            s.Create("label", null, new Vector2(640, 200)).Add(new UiText { Text = "below" });
            s.Create("off label", null, new Vector2(640, 250)).Add(new UiText { Text = "never" }).Enabled = false;
            s.Create("window").Add(new Probe([]) { OnGui = g => g.Label(new RectF(10, 10, 100, 20), "in the pass") });
        });

        Assert.Equal(["box 10", "tile a", "tile b", "tile c", "tile a", "tile b", "tile c", "below", "on top", "in the pass", "banner"], Drawn(host));
        host.Frame();
        Assert.Equal(["box 10", "tile a", "tile b", "tile c", "tile a", "tile b", "tile c", "below", "on top", "in the pass", "banner"], Drawn(host));
    }

    /// <summary>
    /// Each case ends with the card's expected screen rectangle. With k = width / 1280 * zoom, the
    /// 100 unit card is 100 * k wide about the window's centre: at 1920x1080 and zoom 1, k is 1.5,
    /// the side is 150 and the left edge is 960 - 75 = 885.
    /// </summary>
    [Theory]
    [InlineData(1f, 1280, 720, 590f, 310f, 100f, 100f)]
    [InlineData(2f, 1280, 720, 540f, 260f, 200f, 200f)]
    [InlineData(1f, 1920, 1080, 885f, 465f, 150f, 150f)]
    public void A_camera_zooms_and_looks_where_it_is_told_and_its_lights_and_rounded_backings_follow(float zoom, int width, int height, float x, float y, float w, float h)
    {
        ViewCamera cam = null!;
        var host = Shown(s =>
        {
            cam = s.Create("camera", null, new Vector2(600, 300)).Add(new ViewCamera { IsMain = true, Zoom = zoom });
            s.Create("card", null, new Vector2(640, 360)).Add(new SpriteView { Sprite = Picture("card"), Backing = Rgba.White, Corner = 10, Size = new Vector2(100, 100) });
            s.Create("lamp", null, new Vector2(700, 400)).Add(new Light2D { Radius = 100 });
            s.Create("off lamp", null, new Vector2(100, 100)).Add(new Light2D()).Enabled = false;
        }, width, height);
        cam.LookAt(new Vector2(640, 360));
        host.Frame();

        var k = width / 1280f * zoom;
        var card = host.DrawList.Items.OfType<DrawSprite>().Single();
        Assert.Equal(new RectF(x, y, w, h), card.Dest);
        Assert.Equal(10 * k, host.DrawList.Items.OfType<DrawBox>().Single().Corner, 3);
        var light = host.DrawList.Items.OfType<DrawLighting>().Single().Lights.Single();
        // The lamp lies 60 right of and 40 below the looked-at point, so at zoom 2 and 1280x720
        // its centre is (760, 440) and its radius 200.
        Assert.Equal((new Vector2(width / 2f + 60 * k, height / 2f + 40 * k), 100 * k), (light.Center, light.Radius));
        // A press lands in the world where the camera shows it, and the world is drawn where it lies.
        Assert.Equal(new Vector2(640 - width / 2f / k, 360 - height / 2f / k), host.Stage.ScreenToWorld(Vector2.Zero));
        // This must undo the conversion before it: at zoom 2 and 1280x720 the window's corner
        // shows world point (640 - 320, 360 - 180) = (320, 180), which maps back to (0, 0).
        Assert.Equal(Vector2.Zero, host.Stage.WorldToScreen(new Vector2(640 - width / 2f / k, 360 - height / 2f / k)));
    }

    /// <summary>
    /// With BackingOnlyAlone the white backing is drawn while there is no sprite and drops out of
    /// the list once one is set. The list is built per frame, so Frame has to run between the
    /// change and the second check.
    /// </summary>
    [Fact]
    public void A_backing_meant_for_art_without_its_own_shape_shows_only_while_there_is_no_picture()
    {
        SpriteView card = null!;
        var host = Shown(s => card = s.Create("card", null, new Vector2(640, 360)).Add(new SpriteView { Backing = Rgba.White, BackingOnlyAlone = true }));
        Assert.Equal(["box 255"], Drawn(host));
        card.Sprite = Picture("face");
        host.Frame();
        Assert.Equal(["face"], Drawn(host));
    }

    /// <summary>
    /// With no camera, world units go through the canvas fit: 1920 / 1280 = 1.5 turns the tile's
    /// centre (640, 360) into (960, 540) and its 100 unit side into 150, so the left edge is 960 -
    /// 75 = 885.
    /// </summary>
    [Fact]
    public void Without_a_camera_the_world_is_the_canvas_and_the_first_camera_serves_when_none_is_main()
    {
        ViewCamera? second = null;
        var host = Shown(s => s.Create("tile", null, new Vector2(640, 360)).Add(new SpriteView { Sprite = Picture("tile"), Size = new Vector2(100, 100) }), 1920, 1080);
        Assert.Null(host.Stage.MainCamera);
        Assert.Equal(new RectF(885, 465, 150, 150), host.DrawList.Items.OfType<DrawSprite>().Single().Dest);
        Assert.Equal(new Vector2(640, 360), host.Stage.ScreenToWorld(new Vector2(960, 540)));
        Assert.Equal(new Vector2(960, 540), host.Stage.WorldToScreen(new Vector2(640, 360)));

        var first = host.Stage.Create("first", null, new Vector2(0, 0)).Add(new ViewCamera());
        second = host.Stage.Create("second", host.Stage.Create("rig"), new Vector2(640, 360)).Add(new ViewCamera());
        Assert.Same(first, host.Stage.MainCamera);
        var main = host.Stage.Create("main", host.Stage.Create("rig"), new Vector2(640, 360)).Add(new ViewCamera { IsMain = true });
        Assert.Same(main, host.Stage.MainCamera);
        main.Enabled = false;
        first.Enabled = false;
        Assert.Same(second, host.Stage.MainCamera);
        first.Enabled = true;
        // The camera itself is enabled again, but its inactive entity is enough to pass it over.
        first.Entity.SetActive(false);
        Assert.Same(second, host.Stage.MainCamera);
    }

    /// <summary>
    /// The draw list holds clips one after another, not nested: the outer clip closes after a, and
    /// the inner one opens as a clip of its own, already cut to the outer. The last shelf's clip
    /// must also close before the immediate GUI label, or that label would be cut to the shelf.
    /// </summary>
    [Fact]
    public void Clips_nest_and_end_and_a_thing_outside_every_clip_is_drawn_uncut()
    {
        var host = Shown(s =>
        {
            var outer = s.Create("outer", null, new Vector2(640, 360));
            outer.Add(new UiClip { Size = new Vector2(400, 200) });
            s.Create("a", outer).Add(new UiImage { Sprite = Picture("a") });
            var inner = s.Create("inner", outer, new Vector2(150, 0));
            inner.Add(new UiClip { Size = new Vector2(200, 400) });
            s.Create("b", inner).Add(new UiImage { Sprite = Picture("b") });
            s.Create("c").Add(new UiImage { Sprite = Picture("c") });
            var banner = s.Create("banner", null, new Vector2(640, 690));
            banner.Layer = Stage.OverlayLayer;
            var strip = s.Create("strip", banner);
            strip.Add(new UiClip { Size = new Vector2(300, 60) });
            s.Create("ad", strip).Add(new UiImage { Sprite = Picture("ad") });
            s.Create("pass").Add(new Probe([]) { OnGui = g => g.Label(new RectF(0, 0, 10, 10), "gui") });
            // A row of shelves, the last still open when the canvas ends.
            for (var i = 0; i < 5; i++)
            {
                var shelf = s.Create($"shelf {i}", null, new Vector2(100 + 200 * i, 600));
                shelf.Add(new UiClip { Size = new Vector2(150, 80) });
                s.Create($"card {i}", shelf).Add(new UiImage { Sprite = Picture($"card {i}") });
            }
        });

        Assert.Equal(["clip", "a", "end clip", "clip", "b", "end clip", "c",
            "clip", "card 0", "end clip", "clip", "card 1", "end clip", "clip", "card 2", "end clip", "clip", "card 3", "end clip", "clip", "card 4", "end clip",
            "gui", "clip", "ad", "end clip"], Drawn(host));
        var clips = host.DrawList.Items.OfType<DrawClipBegin>().Select(c => c.Rect).ToList();
        // The inner clip is cut to the outer one: 200 wide at 690, but only to the outer's right edge at 840.
        Assert.Equal(new RectF(440, 260, 400, 200), clips[0]);
        // The outer clip spans 440 to 840 across and 260 to 460 down; the inner, centred at 640 +
        // 150 = 790, spans 690 to 890 and 160 to 560. They share 150 by 200 at (690, 260).
        Assert.Equal(new RectF(690, 260, 150, 200), clips[1]);
        Assert.Equal(new RectF(490, 660, 300, 60), clips[^1]);
        Assert.Equal(8, clips.Count);
    }

    /// <summary>
    /// The sizes are factors on the entity's own scale, which the test sets to 2, so the expected
    /// scales are 1.84, 2.1692 and 2.2.
    /// </summary>
    public static TheoryData<string, float, float, float> Motions => new()
    {
        // motion, its length, when it is looked at, the size then
        { "pulse", 0.16f, 0.08f, 0.92f },
        { "bounce", 0.5f, 0.05f, 1.0846f },
        { "swell", 0.32f, 0.16f, 1.1f },
    };

    [Theory]
    [MemberData(nameof(Motions))]
    public void A_motion_changes_a_things_size_by_its_curve_and_leaves_it_as_it_was(string motion, float seconds, float at, float scale)
    {
        Entity thing = null!;
        var host = Shown(s =>
        {
            thing = s.Create("thing", null, new Vector2(640, 360));
            thing.Scale = 2;
        });
        Action<Entity> start = motion switch { "pulse" => host.Stage.Pulse, "bounce" => host.Stage.Bounce, _ => host.Stage.Swell };
        start(thing);
        host.Stage.RunFrame(FrameInput.Idle(1280, 720, Vector2.Zero), at);
        Assert.Equal(2 * scale, thing.Scale, 3);
        // Started again half way, it starts from the size before the first, not from where it had got to.
        start(thing);
        host.Stage.RunFrame(FrameInput.Idle(1280, 720, Vector2.Zero), at);
        // Had the restarted motion taken the current size as its home, the pulse would give 1.84 *
        // 0.92 = 1.69 here instead of 1.84.
        Assert.Equal(2 * scale, thing.Scale, 3);
        host.Stage.RunFrame(FrameInput.Idle(1280, 720, Vector2.Zero), seconds);
        // The last frame is as long as the whole motion, so it runs past the end. The scale must
        // then be exactly 2, as this comparison has no tolerance.
        Assert.Equal(2f, thing.Scale);
        Assert.False(host.Stage.Animating);
    }

    /// <summary>
    /// The second wiggle starts while the first has pushed the thing out to 646.629. It must swing
    /// about the remembered 640; counted from the current place it would reach about 653.26. Once
    /// the time has run out the thing is exactly at home again.
    /// </summary>
    [Fact]
    public void A_wiggle_shakes_side_to_side_and_a_second_one_shakes_about_the_same_home()
    {
        Entity thing = null!;
        var host = Shown(s => thing = s.Create("thing", null, new Vector2(640, 360)));
        host.Stage.Wiggle(thing, 10, 0.4f);
        // A sixteenth of the way: half way out on the first swing, ten units less a sixteenth times 0.707.
        host.Stage.RunFrame(FrameInput.Idle(1280, 720, Vector2.Zero), 0.025f);
        Assert.Equal(646.629f, thing.LocalPosition.X, 3);
        host.Stage.Wiggle(thing, 10, 0.4f);
        host.Stage.RunFrame(FrameInput.Idle(1280, 720, Vector2.Zero), 0.025f);
        Assert.Equal(646.629f, thing.LocalPosition.X, 3);
        Assert.Equal(360, thing.LocalPosition.Y);
        host.Stage.RunFrame(FrameInput.Idle(1280, 720, Vector2.Zero), 0.4f);
        Assert.Equal(new Vector2(640, 360), thing.LocalPosition);
    }

    /// <summary>
    /// The routine and the swell belong to the child while Destroy is called on the parent, so the
    /// clean-up has to go down the tree. Find, Animating, NextDue and the routine count are checked
    /// before any further frame runs, because the effect must not wait for one.
    /// </summary>
    [Fact]
    public void Destroying_a_thing_ends_the_routines_and_motions_of_everything_under_it_at_once()
    {
        Entity parent = null!, child = null!;
        Probe probe = null!;
        var host = Shown(s =>
        {
            parent = s.Create("parent");
            child = s.Create("child", parent);
            probe = child.Add(new Probe([]));
        });
        var steps = 0;
        probe.StartRoutine(Forever());
        host.Stage.Swell(child);
        Assert.True(host.Stage.Animating);

        var leaf = host.Stage.Create("leaf", parent);
        host.Stage.Destroy(leaf);
        host.Stage.Destroy(leaf);
        Assert.Equal([child], parent.Children);
        Assert.Same(child, host.Stage.Find("child"));
        host.Stage.Destroy(parent);
        Assert.Null(host.Stage.Find("child"));
        Assert.False(host.Stage.Animating);
        Assert.Null(host.Stage.NextDue);
        Assert.Equal(0, host.Stage.Routines.Count);
        var before = steps;
        host.Frames(3);
        Assert.Equal(before, steps);

        IEnumerator<Wait?> Forever()
        {
            while (steps < 1000)
            {
                steps++;
                yield return Wait.ForSeconds(1);
            }
        }
    }

    /// <summary>
    /// WhenCreated runs as the probe is added, before Enabled is set to false, so its line is there
    /// regardless. The focus change reported while the probe is off is not delivered later either:
    /// once switched on it gets only its start, frame and GUI calls.
    /// </summary>
    [Fact]
    public void A_behaviour_switched_off_is_neither_started_nor_run_until_it_is_switched_on()
    {
        var journal = new List<string>();
        Probe probe = null!;
        var host = Shown(s =>
        {
            probe = s.Create("probe").Add(new Probe(journal));
            probe.Enabled = false;
        });
        host.Stage.NotifyFocus(true);
        host.Frames(2);
        Assert.Equal(["probe created"], journal);
        probe.Enabled = true;
        host.Frame();
        Assert.Equal(["probe created", "probe started", "probe frame", "probe gui"], journal);
        probe.Enabled = false;
        host.Stage.NotifyFocus(false);
        host.Frames(2);
        Assert.Equal(4, journal.Count);
    }

    /// <summary>
    /// In the first frame after the clear, FrameNumber is still below 3 and the later thing gets
    /// its calls after the first. In the next one the first probe's frame call hides it, so it
    /// loses its frame and GUI calls although it was active when that frame began.
    /// </summary>
    [Fact]
    public void A_thing_hidden_by_an_earlier_call_of_the_frame_gets_no_later_call_of_it()
    {
        var journal = new List<string>();
        Entity later = null!;
        var host = Shown(s =>
        {
            s.Create("first").Add(new Probe(journal, "first") { OnFrame = () => later.SetActive(s.FrameNumber < 3), OnGui = _ => later.SetActive(s.FrameNumber < 3) });
            later = s.Create("later");
            later.Add(new Probe(journal, "later"));
        });
        journal.Clear();
        host.Stage.NotifyFocus(true);
        host.Frames(2);
        Assert.Equal(["first frame", "later frame", "first gui", "later gui", "first focus True", "later focus True", "first frame", "first gui"], journal);
    }

    /// <summary>
    /// Upper is created first but has the higher layer, so layer and not age puts it on top. Its
    /// card is a second modal inside it: the tap at (640, 360) reaches the button on that card, and
    /// the tap at (100, 100) reaches nothing, as upper's own beside button lies outside the card.
    /// </summary>
    [Fact]
    public void Of_the_windows_open_the_one_on_top_takes_the_presses()
    {
        var pressed = new List<string>();
        var host = Shown(s =>
        {
            foreach (var (name, layer) in new[] { ("upper", Stage.OverlayLayer + 10), ("lower", Stage.OverlayLayer) })
            {
                var w = s.Create(name);
                w.Layer = layer;
                w.Add(new UiModal());
                var inner = s.Create(name + " card", w);
                inner.Add(new UiModal());
                s.Create(name + " button", inner, new Vector2(640, 360)).Add(new UiButton { Size = new Vector2(200, 100) }).OnClick(() => pressed.Add(name));
                // On the window but not on the question it has opened over itself.
                s.Create(name + " beside", w, new Vector2(100, 100)).Add(new UiButton { Size = new Vector2(100, 100) }).OnClick(() => pressed.Add(name + " beside"));
            }
        });
        host.TapScreen(640, 360).TapScreen(100, 100);
        Assert.Equal(["upper"], pressed);
    }

    /// <summary>
    /// Input is what the game may see, RawInput what came in. The same FrameInput is sent twice, so
    /// the open window alone makes the difference: with it Input loses the press, Escape and the
    /// key, and once it is inactive the two agree.
    /// </summary>
    [Fact]
    public void While_a_modal_window_is_open_the_game_sees_no_press_key_or_back_key_and_the_window_sees_them_all()
    {
        var seen = new List<string>();
        Entity window = null!;
        var host = Shown(s =>
        {
            s.Create("game").Add(new Probe([])
            {
                OnFrame = () =>
                {
                    var i = s.Input;
                    var raw = s.RawInput;
                    seen.Add($"{i.PointerWentDown} {i.EscapeWentDown} {i.Key} / {raw.PointerWentDown} {raw.EscapeWentDown} {raw.Key}");
                },
            });
            window = s.Create("window");
            window.Add(new UiModal());
        });
        seen.Clear();
        host.Frame(new FrameInput(1280, 720, new Vector2(10, 10), PointerWentDown: true, EscapeWentDown: true, Key: GameKey.Left));
        window.SetActive(false);
        host.Frame(new FrameInput(1280, 720, new Vector2(10, 10), PointerWentDown: true, EscapeWentDown: true, Key: GameKey.Left));
        Assert.Equal(["False False None / True True Left", "True True Left / True True Left"], seen);
    }

    /// <summary>
    /// Copy takes a world position and makes it local to the parent: (300, 200) less the parent's
    /// (100, 100), divided by its scale 2, is (100, 50). The copy's own scale stays 1.5 and is not
    /// divided by the parent's.
    /// </summary>
    [Fact]
    public void A_copy_keeps_the_originals_place_size_layer_and_whether_it_is_shown()
    {
        var host = Shown(_ => { });
        var template = host.Stage.CreateTemplate("card");
        template.Scale = 1.5f;
        template.Layer = 7;
        template.SetActive(false);
        var parent = host.Stage.Create("table", null, new Vector2(100, 100));
        parent.Scale = 2;

        var copy = host.Stage.Copy(template, new Vector2(300, 200), parent);

        Assert.Equal((1.5f, 7, false, new Vector2(100, 50)), (copy.Scale, copy.Layer, copy.ActiveSelf, copy.LocalPosition));
        Assert.Equal(new Vector2(300, 200), copy.Position);
        Assert.Same(parent, copy.Parent);
    }

    /// <summary>
    /// SceneIndex is a place in the scene table, so it is -1 before the first load and also for a
    /// scene handed straight to LoadScene. That load is carried out by the next frame, and it
    /// replaces what the first scene made: a is gone and b remains.
    /// </summary>
    [Fact]
    public void Before_the_first_load_no_scene_is_on_show_and_a_scene_outside_the_table_has_no_index()
    {
        var table = new SceneTable();
        table.Add("first", s => s.Create("a"));
        var host = new TestHost(table);
        Assert.Equal((-1, ""), (host.Stage.SceneIndex, host.Stage.SceneName));
        host.Load(0);
        Assert.Equal((0, "first"), (host.Stage.SceneIndex, host.Stage.SceneName));
        host.Stage.LoadScene("tool", s => s.Create("b"));
        host.Frame();
        Assert.Equal((-1, "tool"), (host.Stage.SceneIndex, host.Stage.SceneName));
        Assert.Equal(["b"], host.Stage.All().Select(e => e.Name));
    }
}
