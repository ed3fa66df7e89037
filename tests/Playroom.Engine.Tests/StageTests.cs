/*
 * Checks the stage's rules through whole frames: loads, activity, starts, routines, focus, input,
 * sound, layout, drawing, and the random, easing and wording helpers beside it. Most tests pass
 * scene builders to Host, then call Load, which builds the scene and runs its first frame, and
 * step on with Frame, Frames, Advance or a tap. Probes write into the shared journal, whose line
 * order is what many tests compare. Window size has to be set on the host before Load if the first
 * frame is to be laid out for it.
 */
using System.Numerics;
using Playroom.Engine;
using Playroom.Testing;

namespace Playroom.Engine.Tests;

public class StageTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one begins with an empty
    /// journal.
    /// </summary>
    private readonly List<string> _journal = new();

    /// <summary>
    /// Puts the builders into a table in the order given, so the first is scene 0 and Load(1) means
    /// the second. Nothing is built yet: a test can still set the host's size, and locals assigned
    /// by a builder stay null until Load.
    /// </summary>
    private static TestHost Host(params Action<Stage>[] scenes)
    {
        var table = new SceneTable();
        for (var i = 0; i < scenes.Length; i++)
        {
            table.Add($"scene {i}", scenes[i]);
        }
        return new TestHost(table);
    }

    /// <summary>
    /// Load runs frame 1, so the request comes in frame 2, from inside a probe's frame call. The
    /// old scene must last to the end of that frame; the next one swaps the scenes and, in the same
    /// frame, creates, starts and runs the new probe.
    /// </summary>
    [Fact]
    public void A_load_takes_effect_after_the_running_handler_and_the_rest_of_the_frame()
    {
        Entity? oldThing = null;
        var host = Host(
            s =>
            {
                oldThing = s.Create("old");
                var p = oldThing.Add(new Probe(_journal, "old"));
                p.OnFrame = () =>
                {
                    if (s.FrameNumber == 2)
                    {
                        s.LoadScene(1);
                        // Still the old scene: the code after the request runs against it.
                        _journal.Add($"after request: old alive {!oldThing.IsDestroyed}, scene {s.SceneIndex}");
                        // Changing the old thing after the request has to work, as it is not
                        // destroyed until the next frame.
                        oldThing.SetActive(false);
                    }
                };
            },
            s => s.Create("new").Add(new Probe(_journal, "new")));

        host.Load(0).Frame();
        Assert.Contains("after request: old alive True, scene 0", _journal);
        Assert.Equal(0, host.Stage.SceneIndex);
        Assert.NotNull(host.Stage.Find("old"));

        host.Frame();
        Assert.Equal(1, host.Stage.SceneIndex);
        Assert.Null(host.Stage.Find("old"));
        Assert.True(oldThing!.IsDestroyed);
        Assert.Equal(["new created", "new started", "new frame"], _journal.SkipWhile(l => !l.StartsWith("new")).Take(3));
    }

    /// <summary>
    /// Only the keeper is marked, yet its child survives too, because a kept entity brings along
    /// what is under it. The scenery is not marked and goes with the load.
    /// </summary>
    [Fact]
    public void Things_marked_to_survive_are_kept_and_everything_else_is_replaced()
    {
        var host = Host(
            s =>
            {
                var keep = s.Create("keeper");
                s.Create("child", keep);
                s.KeepAcrossLoads(keep);
                s.Create("scenery");
            },
            s => s.Create("other"));

        host.Load(0).Load(1);
        Assert.Equal(["keeper", "child", "other"], host.Stage.All().Select(e => e.Name));
        host.Load(0);
        // Loading scene 0 again runs its builder again, which makes a second keeper beside the one
        // that survived. Nothing merges the two by name.
        Assert.Equal(2, host.Stage.All().Count(e => e.Name == "keeper"));
    }

    /// <summary>
    /// The child's own switch stays on throughout, so ActiveSelf is true while ActiveInHierarchy is
    /// false; running, drawing, hit tests and presses must go by the second. The probe still
    /// records its creation, since that happens when it is added and not when it is first shown.
    /// </summary>
    [Fact]
    public void A_thing_under_an_inactive_parent_is_not_run_drawn_hit_or_pressed()
    {
        Entity parent = null!, child = null!;
        UiButton button = null!;
        var presses = 0;
        var host = Host(s =>
        {
            parent = s.Create("parent");
            child = s.Create("child", parent, new Vector2(640, 360));
            child.Add(new Probe(_journal, "child"));
            child.Add(new SpriteView { Sprite = Sprite.Whole(new Texture("t.png", 10, 10), "t"), Size = new Vector2(50, 50) });
            child.Add(new HitBox { Size = new Vector2(50, 50) });
            button = child.Add(new UiButton { Size = new Vector2(50, 50) }).OnClick(() => presses++);
            parent.SetActive(false);
        });

        host.Load(0).Frames(3);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(["child created"], _journal);
        Assert.Empty(host.DrawList.Items.OfType<DrawSprite>());
        Assert.Null(host.Stage.HitBoxAt(new Vector2(640, 360)));
        host.TapScreen(640, 360);
        Assert.Equal(0, presses);

        parent.SetActive(true);
        host.Frame();
        // The start was put off, not lost: it comes in the first frame in which the parent is
        // active, just ahead of that frame's own calls.
        Assert.Equal(["child created", "child started", "child frame", "child gui"], _journal);
        Assert.Single(host.DrawList.Items.OfType<DrawSprite>());
        Assert.Same(child.Get<HitBox>(), host.Stage.HitBoxAt(new Vector2(640, 360)));
        host.TapScreen(640, 360);
        Assert.Equal(1, presses);
    }

    /// <summary>
    /// The panel is created first but hidden, so the menu starts before it. The third entity's
    /// start then shows the panel, and starting goes on until it has been reached too. The frame
    /// calls follow in creation order, which puts the panel ahead of the menu again.
    /// </summary>
    [Fact]
    public void A_behaviour_starts_once_the_first_time_it_is_active_even_if_shown_by_another_start()
    {
        Entity panel = null!;
        var host = Host(s =>
        {
            panel = s.Create("panel");
            panel.Add(new Probe(_journal, "panel"));
            panel.SetActive(false);
            var menu = s.Create("menu").Add(new Probe(_journal, "menu"));
            s.Create("menu-starter").Add(new Starter(() => panel.SetActive(true)));
        });

        host.Load(0);
        // Shown by another behaviour's start: it starts in the same frame, before the frame calls.
        Assert.Equal(["panel created", "menu created", "menu started", "panel started", "panel frame", "menu frame"], _journal.Take(6));
        panel.SetActive(false);
        host.Frame();
        panel.SetActive(true);
        host.Frames(2);
        // The panel has been hidden for a frame and shown again by now; a start tied to being
        // shown, and not to the first time, would have left a second line.
        Assert.Single(_journal, l => l == "panel started");
    }

    /// <summary>
    /// Runs the given action as its start call, which lets a test change the scene in the middle of
    /// the frame's starting step. It writes nothing to the journal itself.
    /// </summary>
    private sealed class Starter(Action onStart) : Behaviour
    {
        protected override void WhenStarted() => onStart();
    }

    /// <summary>
    /// The routine is started before the journal is cleared and runs at once up to its wait, so its
    /// line falls in the tapped frame. The focus loss is reported before the tap but only stored,
    /// and it is delivered last, after the GUI pass. One "probe frame" in the list shows that the
    /// tap is a single frame.
    /// </summary>
    [Fact]
    public void One_frame_runs_its_steps_in_the_documented_order()
    {
        Probe probe = null!;
        var host = Host(s =>
        {
            probe = s.Create("probe").Add(new Probe(_journal));
            var e = s.Create("button", null, new Vector2(640, 360));
            e.Add(new UiButton { Size = new Vector2(100, 100) }).OnClick(() => _journal.Add("button press"));
        });
        host.Load(0);
        probe.StartRoutine(Steps());
        _journal.Clear();

        host.Stage.NotifyFocus(false);
        host.TapScreen(640, 360);
        Assert.Equal(["probe frame", "routine step", "button press", "probe gui", "probe focus False"], _journal);

        IEnumerator<Wait?> Steps()
        {
            yield return Wait.NextFrame;
            _journal.Add("routine step");
        }
    }

    /// <summary>
    /// Leave delivers the focus loss itself, without a frame, because after closing there may be
    /// none to carry it. It depends on the focus state last delivered: a second Leave, or one after
    /// a loss already heard, adds nothing.
    /// </summary>
    [Fact]
    public void Leaving_is_heard_at_once_as_a_focus_loss_unless_the_player_had_switched_away_already()
    {
        var host = Host(s => s.Create("probe").Add(new Probe(_journal)));
        host.Load(0);
        host.Frame();
        _journal.Clear();

        // Closed while it has the focus: heard at once, no frame run.
        host.Stage.Leave();
        Assert.Equal(["probe focus False"], _journal);
        host.Stage.Leave();
        Assert.Equal(["probe focus False"], _journal);

        // Back, then away again in a frame: closing after that is no second departure.
        host.Stage.NotifyFocus(true);
        host.Frame();
        host.Stage.NotifyFocus(false);
        host.Frame();
        _journal.Clear();
        host.Stage.Leave();
        Assert.Empty(_journal);

        // A change the host reported but no frame has delivered yet is heard first.
        host.Stage.NotifyFocus(true);
        host.Stage.Leave();
        // The reported return is still waiting for a frame when Leave is called. It has to come
        // first, or the probe would hear a loss without having heard that the focus was back.
        Assert.Equal(["probe focus True", "probe focus False"], _journal);
    }

    /// <summary>
    /// StartRoutine runs the code up to the first yield before it returns, so one time is already
    /// noted. After 0.9 seconds the one second wait is still open; after 1.05 it has passed.
    /// </summary>
    [Fact]
    public void A_routine_runs_its_first_step_at_once_and_resumes_after_its_wait_in_game_time()
    {
        Probe probe = null!;
        var host = Host(s => probe = s.Create("p").Add(new Probe(_journal)));
        host.Load(0);
        var start = host.Stage.Time;
        var times = new List<double>();
        probe.StartRoutine(Steps());
        Assert.Equal([start], times);

        host.Advance(0.9);
        Assert.Single(times);
        host.Advance(0.15);
        Assert.Equal(2, times.Count);
        // A wait can end only on a frame, so the routine may resume up to one frame late. The
        // small allowance below 1.0 is for rounding in the summed frame times.
        Assert.InRange(times[1] - start, 1.0 - 1e-6, 1.0 + TestHost.FrameSeconds);

        IEnumerator<Wait?> Steps()
        {
            times.Add(host.Stage.Time);
            yield return Wait.ForSeconds(1);
            times.Add(host.Stage.Time);
        }
    }

    /// <summary>
    /// The routine loops without end, so only the destruction of its entity can stop it. Each of
    /// the three later frames would have raised the count if it were still held, and the stage's
    /// routine count must be back to zero.
    /// </summary>
    [Fact]
    public void A_routine_ends_with_its_thing()
    {
        Probe probe = null!;
        var host = Host(s => probe = s.Create("p").Add(new Probe(_journal)));
        host.Load(0);
        var steps = 0;
        probe.StartRoutine(Forever());
        host.Frames(3);
        host.Stage.Destroy(probe.Entity);
        var before = steps;
        host.Frames(3);
        Assert.Equal(before, steps);
        Assert.Equal(0, host.Stage.Routines.Count);

        IEnumerator<Wait?> Forever()
        {
            while (true)
            {
                steps++;
                yield return Wait.NextFrame;
            }
        }
    }

    /// <summary>
    /// The boxes cover 80 to 120 and 90 to 130 across, so the point at 105 lies in both and the one
    /// created later wins. Switching off that box uncovers the other; deactivating the other's
    /// entity leaves nothing. A point outside both also gives null.
    /// </summary>
    [Fact]
    public void The_overlap_query_ignores_disabled_colliders_and_inactive_things()
    {
        HitBox low = null!, high = null!;
        var host = Host(s =>
        {
            low = s.Create("low", null, new Vector2(100, 100)).Add(new HitBox { Size = new Vector2(40, 40) });
            high = s.Create("high", null, new Vector2(110, 100)).Add(new HitBox { Size = new Vector2(40, 40) });
        });
        host.Load(0);
        var p = new Vector2(105, 100);
        Assert.Same(high, host.Stage.HitBoxAt(p));
        high.Enabled = false;
        Assert.Same(low, host.Stage.HitBoxAt(p));
        low.Entity.SetActive(false);
        Assert.Null(host.Stage.HitBoxAt(p));
        Assert.Null(host.Stage.HitBoxAt(new Vector2(300, 300)));
    }

    /// <summary>
    /// The toggle starts on, so the first false is a change and is heard, and the second is not.
    /// SetQuietly turns it on again without telling anyone, and the tap turns it off, which gives
    /// the second false. A heard true would mean that the quiet change had leaked out.
    /// </summary>
    [Fact]
    public void A_toggle_set_from_code_notifies_its_listeners_only_on_a_change()
    {
        var heard = new List<bool>();
        UiToggle toggle = null!;
        var host = Host(s => toggle = s.Create("t", null, new Vector2(640, 360)).Add(new UiToggle { Size = new Vector2(80, 80) }).OnChange(heard.Add));
        host.Load(0);
        toggle.IsOn = false;
        toggle.IsOn = false;
        toggle.SetQuietly(true);
        host.TapScreen(640, 360);
        Assert.Equal([false, false], heard);
        Assert.False(toggle.IsOn);
    }

    /// <summary>
    /// The second click does not cut off or replace the first, so both are counted. The listener
    /// volume is kept apart from each sound's own: the third is recorded with its 0.5, but at a
    /// listener volume of 0 it is not among those heard, which leaves 2 of 3.
    /// </summary>
    [Fact]
    public void One_shots_on_a_source_overlap_and_the_listener_volume_scales_everything()
    {
        SoundSource source = null!;
        var host = Host(s => source = s.Create("speaker").Add(new SoundSource()));
        host.Load(0);
        var click = new SoundClip("click", "click.wav");
        source.PlayOnce(click);
        source.PlayOnce(click);
        host.Stage.ListenerVolume = 0f;
        source.PlayOnce(click, 0.5f);
        Assert.Equal(3, host.Sound.Played.Count);
        Assert.Equal([1f, 1f, 0.5f], host.Sound.Played.Select(p => p.Volume));
        Assert.Equal(2, host.Sound.Heard.Count());
        Assert.Equal(0f, host.Sound.ListenerVolume);
    }

    /// <summary>
    /// The font size is set in frame 1 alone and is still 40 two frames later, so the skin must not
    /// be reset between passes. Controls in a window are placed from the window's corner: (10, 50)
    /// in a window at (100, 100) is drawn at (110, 150).
    /// </summary>
    [Fact]
    public void Skin_sizes_stay_set_across_passes_and_a_gui_button_reports_its_press()
    {
        var presses = 0;
        var canvasPresses = 0;
        var host = Host(s =>
        {
            var p = s.Create("gui").Add(new Probe(_journal));
            p.OnGui = gui =>
            {
                if (s.FrameNumber == 1)
                {
                    gui.Skin.Button.FontSize = 40;
                }
                gui.Window(0, new RectF(100, 100, 300, 300), _ =>
                {
                    if (gui.Button(new RectF(10, 50, 200, 40), "GO"))
                    {
                        presses++;
                    }
                }, "TITLE");
            };
            // This canvas button fills the whole 1280 by 720 canvas, so a press that the GUI
            // window does not take is bound to land on it.
            s.Create("under", null, new Vector2(640, 360)).Add(new UiButton { Size = new Vector2(1280, 720) }).OnClick(() => canvasPresses++);
        });
        host.Load(0).Frames(2);
        Assert.Equal(40, host.Stage.Skin.Button.FontSize);
        var caption = host.DrawList.Items.OfType<DrawText>().Single(t => t.Text == "GO");
        Assert.Equal(40, caption.Size);
        Assert.Equal(new RectF(110, 150, 200, 40), caption.Box);

        host.ClickGui("GO");
        Assert.Equal(1, presses);
        // The window lay over the canvas button, so the canvas did not get the press.
        Assert.Equal(0, canvasPresses);
        // The window covers 100 to 400 both ways, so this point is outside it and the canvas gets
        // the press.
        host.TapScreen(900, 600);
        Assert.Equal(1, canvasPresses);
    }

    /// <summary>
    /// The first tap hits the button inside the modal. The second falls where only the large button
    /// below lies, and must be swallowed even though nothing in the modal is there. The game's
    /// probe looks at Input in each frame and must not see either press.
    /// </summary>
    [Fact]
    public void A_modal_window_takes_the_press_from_everything_below_it()
    {
        var below = 0;
        var modalPresses = 0;
        var sawPress = false;
        var host = Host(s =>
        {
            var p = s.Create("game").Add(new Probe(_journal));
            p.OnFrame = () => sawPress |= s.Input.PointerWentDown;
            s.Create("below", null, new Vector2(640, 360)).Add(new UiButton { Size = new Vector2(1280, 720) }).OnClick(() => below++);
            var modal = s.Create("modal");
            modal.Layer = Stage.OverlayLayer;
            modal.Add(new UiModal());
            s.Create("ok", modal, new Vector2(640, 360)).Add(new UiButton { Size = new Vector2(100, 100) }).OnClick(() => modalPresses++);
        });
        host.Load(0);
        host.TapScreen(640, 360).TapScreen(100, 100);
        Assert.Equal(1, modalPresses);
        Assert.Equal(0, below);
        Assert.False(sawPress);
    }

    /// <summary>
    /// Unlike a UiModal, a UiFocusWindow holds back only the keys: the tap at (200, 360) still
    /// presses the button below. While it is open the focus order is limited to its own two
    /// buttons, so Tab and Down end on the second, and the game reads no key.
    /// </summary>
    [Fact]
    public void A_focus_window_takes_the_keys_and_the_focus_but_lets_presses_around_it_through()
    {
        var below = 0;
        var keys = new List<GameKey>();
        Entity window = null!;
        var host = Host(s =>
        {
            var p = s.Create("game").Add(new Probe(_journal));
            p.OnFrame = () => keys.Add(s.Input.Key);
            s.Create("below", null, new Vector2(200, 360)).Add(new UiButton { Size = new Vector2(200, 200) }).OnClick(() => below++);
            window = s.Create("card");
            window.Add(new UiFocusWindow());
            s.Create("first", window, new Vector2(900, 300)).Add(new UiButton { Size = new Vector2(200, 80) });
            s.Create("second", window, new Vector2(900, 420)).Add(new UiButton { Size = new Vector2(200, 80) });
        });
        host.Load(0);
        Assert.Equal(["first", "second"], host.Stage.FocusSpots().Select(f => ((Component)f.Target).Entity.Name));

        host.Key(GameKey.Tab).Key(GameKey.Down);
        Assert.Equal("second", ((Component)host.Stage.Focused!).Entity.Name);
        Assert.All(keys, k => Assert.Equal(GameKey.None, k));
        host.TapScreen(200, 360);
        Assert.Equal(1, below);

        // Closed, the keys reach the game again and the button below is in the order.
        window.SetActive(false);
        host.Key(GameKey.Left);
        Assert.Equal(GameKey.Left, keys[^1]);
        // The window's buttons are inactive with it, so they leave the focus order as the outside
        // button comes back into it.
        Assert.Equal(["below"], host.Stage.FocusSpots().Select(f => ((Component)f.Target).Entity.Name));
    }

    /// <summary>
    /// The copy takes the template's name as it is, its children and the values of its components,
    /// but not the component objects, so changing a copy leaves the template alone. The template is
    /// not part of the scene: it is inactive in the hierarchy and missing from All, though Copy
    /// still works from it.
    /// </summary>
    [Fact]
    public void A_copy_of_a_template_sits_at_the_position_under_the_parent_with_its_own_components()
    {
        Entity copy = null!, template = null!;
        var host = Host(s =>
        {
            template = s.CreateTemplate("Lion");
            template.Add(new SpriteView { Size = new Vector2(64, 64) });
            s.Create("part", template, new Vector2(5, 0));
            var parent = s.Create("shelf", null, new Vector2(100, 100));
            copy = s.Copy(template, new Vector2(300, 200), parent);
        });
        host.Load(0);
        Assert.Equal("Lion", copy.Name);
        Assert.Equal(new Vector2(300, 200), copy.Position);
        Assert.Equal("shelf", copy.Parent!.Name);
        Assert.NotSame(template.Get<SpriteView>(), copy.Get<SpriteView>());
        Assert.Equal(new Vector2(64, 64), copy.Get<SpriteView>()!.Size);
        Assert.Equal("part", copy.ChildAt(0).Name);
        Assert.False(template.ActiveInHierarchy);
        Assert.DoesNotContain(template, host.Stage.All());
    }

    /// <summary>
    /// The scale is the smaller of w / 1280 and h / 720, and the room left over is split evenly.
    /// For 2560x1080 that is min(2, 1.5) = 1.5, a canvas 1920 wide and (2560 - 1920) / 2 = 320 on
    /// each side; for 800x600 it is 0.625, with 75 above and below.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 1.5f, 0f, 0f)]
    [InlineData(2560, 1440, 2f, 0f, 0f)]
    [InlineData(2560, 1080, 1.5f, 320f, 0f)]
    [InlineData(800, 600, 0.625f, 0f, 75f)]
    public void The_canvas_fits_the_window_and_the_world_follows_the_main_camera(int w, int h, float scale, float ox, float oy)
    {
        ViewCamera cam = null!;
        UiButton button = null!;
        var host = Host(s =>
        {
            // A camera at the canvas's centre makes world and canvas units coincide, which is why
            // one formula below serves for the button, the text and the tile.
            cam = s.Create("camera", null, new Vector2(640, 360)).Add(new ViewCamera { IsMain = true });
            button = s.Create("b", null, new Vector2(200, 100)).Add(new UiButton { Size = new Vector2(160, 80) });
            s.Create("t", null, new Vector2(600, 400)).Add(new UiText { Text = "Hello", Size = new Vector2(300, 60), FontSize = 40 });
            s.Create("tile", null, new Vector2(1000, 500)).Add(new SpriteView { Sprite = Sprite.Whole(new Texture("t.png", 8, 8), "tile"), Size = new Vector2(100, 50) });
        });
        host.Width = w;
        host.Height = h;
        host.Load(0);
        Assert.Equal(scale, host.Stage.Canvas.Scale, 3);
        Assert.Equal(new Vector2(ox, oy), host.Stage.Canvas.Offset);
        var world = new Vector2(1000, 100);
        Assert.Equal(host.Stage.Canvas.ToScreen(world), cam.WorldToScreen(world));
        Assert.Equal(world.X, host.Stage.ScreenToWorld(cam.WorldToScreen(world)).X, 3);

        // What is drawn grows with the window: controls, text and world pictures alike.
        AssertRect(new RectF(120 * scale + ox, 60 * scale + oy, 160 * scale, 80 * scale), button.ScreenRect);
        var text = Assert.Single(host.DrawList.Items.OfType<DrawText>());
        Assert.Equal(40 * scale, text.Size, 3);
        AssertRect(new RectF(450 * scale + ox, 370 * scale + oy, 300 * scale, 60 * scale), text.Box);
        var tile = Assert.Single(host.DrawList.Items.OfType<DrawSprite>());
        AssertRect(new RectF(950 * scale + ox, 475 * scale + oy, 100 * scale, 50 * scale), tile.Dest);

        cam.LookAt(new Vector2(0, 0));
        // The world's origin must now be at the middle of the window itself, offsets included,
        // whatever the window's shape.
        Assert.Equal(new Vector2(w / 2f, h / 2f), cam.WorldToScreen(Vector2.Zero));
    }

    /// <summary>
    /// Compares each side to two decimals, because the scaled positions are float products and the
    /// record's own equality would demand the same bits.
    /// </summary>
    private static void AssertRect(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    /// <summary>
    /// At 800x600 the scale is 0.625 and the canvas has 75 pixels free above and below, so without
    /// the pin the banner would end at 720 * 0.625 + 75 = 525. Pinned, it must end at 600, while
    /// its height still follows the scale: 50 * 0.625 = 31.25.
    /// </summary>
    [Fact]
    public void A_banner_pinned_to_the_bottom_sits_on_the_window_edge()
    {
        UiImage banner = null!;
        var host = Host(s => banner = s.Create("banner", null, new Vector2(640, 720 - 25)).Add(new UiImage { Size = new Vector2(1280, 50), Pin = Pin.Bottom, Fill = Rgba.White }));
        host.Width = 800;
        host.Height = 600;
        host.Load(0);
        var r = banner.ScreenRect;
        Assert.Equal(600f, r.Bottom, 3);
        Assert.Equal(50 * 0.625f, r.Height, 3);
    }

    /// <summary>
    /// With no active light the list has no lighting item at all, so the picture is left as it is
    /// and not darkened to the ambient colour. Once the light is on, the item carries the stage's
    /// ambient along with the lights.
    /// </summary>
    [Fact]
    public void Lights_change_the_picture_only_while_one_is_on()
    {
        Light2D light = null!;
        var host = Host(s =>
        {
            s.Create("pic", null, new Vector2(640, 360)).Add(new SpriteView { Sprite = Sprite.Whole(new Texture("p.png", 8, 8), "p") });
            light = s.Create("sun", null, new Vector2(600, 300)).Add(new Light2D { Radius = 200, Color = new Rgba(255, 200, 120) });
            light.Entity.SetActive(false);
        });
        host.Load(0);
        Assert.Empty(host.DrawList.Items.OfType<DrawLighting>());
        light.Entity.SetActive(true);
        host.Frame();
        var lit = Assert.Single(host.DrawList.Items.OfType<DrawLighting>());
        Assert.Equal(new Vector2(600, 300), lit.Lights[0].Center);
        Assert.Equal(host.Stage.Ambient, lit.Ambient);
    }

    /// <summary>
    /// The upper bound is left out, so Range(3, 9) gives 3 to 8; the empty range 5 to 5 gives its
    /// lower bound instead of failing. The generator is static state shared by whatever runs next,
    /// so Unseed has to follow once the test has used a seed.
    /// </summary>
    [Fact]
    public void The_shared_generator_repeats_under_a_seed_and_stays_in_its_half_open_range()
    {
        SharedRandom.Seed(7);
        var a = Enumerable.Range(0, 50).Select(_ => SharedRandom.Range(3, 9)).ToList();
        SharedRandom.Seed(7);
        var b = Enumerable.Range(0, 50).Select(_ => SharedRandom.Range(3, 9)).ToList();
        Assert.Equal(a, b);
        Assert.All(a, n => Assert.InRange(n, 3, 8));
        Assert.Equal(5, SharedRandom.Range(5, 5));
        SharedRandom.Unseed();
    }

    /// <summary>
    /// Sorting each result and comparing it with 0 to 4 shows that nothing was lost or doubled.
    /// Five items in five places make 25 pairs, and 400 shuffles must have shown all of them; the
    /// seed makes the outcome the same on each run.
    /// </summary>
    [Fact]
    public void The_shuffle_keeps_every_item_and_puts_any_item_anywhere()
    {
        SharedRandom.Seed(11);
        var seenAt = new HashSet<(int Item, int Place)>();
        for (var run = 0; run < 400; run++)
        {
            var items = Enumerable.Range(0, 5).ToList();
            SharedRandom.Shuffle(items);
            Assert.Equal(Enumerable.Range(0, 5), items.Order());
            for (var p = 0; p < items.Count; p++)
            {
                seenAt.Add((items[p], p));
            }
        }
        SharedRandom.Unseed();
        Assert.Equal(25, seenAt.Count);
    }

    /// <summary>
    /// At half the time three quarters of the way is done, as 1 - (1 - 0.5) * (1 - 0.5) = 0.75, and
    /// the ends map to themselves.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(1f, 1f)]
    public void The_ease_starts_quick_and_lands_softly(float t, float eased) => Assert.Equal(eased, Ease.Out(t), 4);

    /// <summary>
    /// A press sets off a motion on the button's scale, and the second tap comes after only two
    /// frames. The second motion must go back to the size the button had before the first; taking
    /// the size of the moment as its home would leave the button off 1 for good.
    /// </summary>
    [Fact]
    public void Pressing_a_button_twice_quickly_leaves_it_its_own_size()
    {
        UiButton button = null!;
        var host = Host(s => button = s.Create("b", null, new Vector2(640, 360)).Add(new UiButton { Size = new Vector2(200, 100) }));
        host.Load(0);
        host.TapScreen(640, 360).Frames(2).TapScreen(640, 360);
        host.Advance(0.5);
        Assert.Equal(1f, button.Entity.Scale, 4);
    }

    /// <summary>
    /// Each frame gives a new list object, but SameAs compares contents, so an idle frame can be
    /// recognised as such. The items are copied into a list of the test's own, to be compared later
    /// with both the new frame and the first list.
    /// </summary>
    [Fact]
    public void A_frame_where_nothing_changed_gives_an_equal_list_and_a_change_gives_new_items_for_what_changed_alone()
    {
        Entity tile = null!;
        UiText title = null!;
        var art = new Texture("t.png", 8, 8);
        var host = Host(s =>
        {
            s.Create("camera", null, new Vector2(640, 360)).Add(new ViewCamera { IsMain = true, Background = Rgba.White });
            tile = s.Create("tile", null, new Vector2(1000, 500));
            tile.Add(new SpriteView { Sprite = Sprite.Whole(art, "tile"), Size = new Vector2(100, 50), Backing = Rgba.Black });
            s.Create("card", null, new Vector2(300, 300)).Add(new UiImage { Sprite = Sprite.Whole(art, "card"), Fill = Rgba.Black, Size = new Vector2(200, 200) });
            title = s.Create("title", null, new Vector2(600, 100)).Add(new UiText { Text = "Hello", Size = new Vector2(300, 60) });
            var shelf = s.Create("shelf", null, new Vector2(640, 600));
            shelf.Add(new UiClip { Size = new Vector2(400, 100) });
            s.Create("app", shelf, new Vector2(0, 0)).Add(new UiImage { Sprite = Sprite.Whole(art, "app"), Size = new Vector2(80, 80) });
        });
        host.Load(0).Frame();
        var first = host.DrawList;
        var items = first.Items.ToList();
        Assert.Contains(items, i => i is DrawClipBegin);

        host.Frame();
        var second = host.DrawList;
        Assert.NotSame(first, second);
        Assert.True(second.SameAs(first));

        // What changed differs, all else is equal; the lists built before read as they did.
        tile.LocalPosition += new Vector2(10, 0);
        title.Text = "Well done!";
        host.Frame();
        var third = host.DrawList;
        Assert.Equal(items.Count, third.Items.Count);
        // Items are matched by index, which is sound only because the count was checked first.
        // Three differ: the tile's sprite, its backing box and the title.
        var changed = third.Items.Where((item, i) => !item.Equals(items[i])).ToList();
        Assert.Equal(3, changed.Count);
        Assert.Contains(changed, c => c is DrawText { Text: "Well done!" });
        // Moved to 1010, the tile has its left edge at 960, while the camera's background starts
        // at 0 and the card at 200. The bound of 900 therefore picks out the tile's own two items.
        Assert.Equal(2, changed.Count(c => c is DrawSprite or DrawBox && Damage.BoundsOf(c, default).X > 900));
        Assert.Equal(items, first.Items);
        Assert.True(second.SameAs(first));
    }

    /// <summary>
    /// Destroying the window has to tell the probe on its child, and doing it twice must not tell
    /// it twice. The load then ends the menu, while the kept probe hears nothing because it lives
    /// on.
    /// </summary>
    [Fact]
    public void A_behaviour_is_told_once_as_its_thing_goes_destroyed_or_left_behind_by_a_load()
    {
        Entity window = null!;
        var host = Host(
            s =>
            {
                window = s.Create("window");
                s.Create("list", window).Add(new Probe(_journal, "list"));
                s.Create("menu").Add(new Probe(_journal, "menu"));
                var kept = s.Create("kept");
                kept.Add(new Probe(_journal, "kept"));
                s.KeepAcrossLoads(kept);
            },
            _ => { });
        host.Load(0).Frame();
        host.Stage.Destroy(window);
        host.Stage.Destroy(window);
        host.Load(1).Frame();
        Assert.Equal(["list destroyed", "menu destroyed"], _journal.Where(l => l.EndsWith(" destroyed", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each case is a language, the English line with its numbered holes, what fills them, and the
    /// text to be shown. Text goes in unchanged, while an int is written in the language's way, so
    /// 1250 becomes 1.250 in German. A line without a translation is shown in English, filled all
    /// the same.
    /// </summary>
    public static TheoryData<string, string, object[], string> Wordings => new()
    {
        { "en", "Added \"{0}\" as family picture {1}.", ["IMG_2034.jpg", 12], "Added \"IMG_2034.jpg\" as family picture 12." },
        // A name with digits in it is no number: the line is found as it stands.
        { "de", "Added \"{0}\" as family picture {1}.", ["IMG_2034.jpg", 12], "„IMG_2034.jpg“ wurde als Familienfoto\u00A012 hinzugefügt." },
        { "de", "The album holds {0} photos, as many as it can. Remove one to make room for a new one.", [1250],
            "Das Album hat 1.250 Fotos, mehr passen nicht hinein. Entfernen Sie eines, um Platz für ein neues zu schaffen." },
        // A name that holds a hole stays as it is.
        { "fr", "\"{0}\" is empty.", ["{1} and {0}"], "«\u00A0{1} and {0}\u00A0» est vide." },
        { "de", "A line nobody translated: {0}, {1}", ["IMG_2034.jpg", 12], "A line nobody translated: IMG_2034.jpg, 12" },
    };

    [Theory]
    [MemberData(nameof(Wordings))]
    public void A_wording_is_looked_up_as_it_stands_and_filled_with_names_as_written_and_numbers_the_languages_way(string language, string english, object[] fill, string shown)
    {
        // The English line is looked up with its holes still open and filled afterwards. Filling
        // in one pass is what keeps a name such as "{1} and {0}" from being filled again.
        Assert.Equal(shown, new Wording(english, fill).In(Playroom.Platform.Translator.Fixed(language)));
    }

    /// <summary>
    /// Each text of a row carries the texts and sizes of all its visible members, so a change to
    /// one reaches the items of the others. The hidden text belongs to the row but must not count,
    /// and a text without a row carries null.
    /// </summary>
    [Fact]
    public void Texts_of_a_row_carry_the_whole_row_and_a_change_to_one_changes_every_item_of_it()
    {
        UiText left = null!, right = null!, hidden = null!;
        var host = Host(s =>
        {
            var row = new TextRow();
            left = s.Create("left", null, new Vector2(400, 300)).Add(new UiText { Text = "Add", Size = new Vector2(200, 60), FontSize = 30, Row = row });
            right = s.Create("right", null, new Vector2(640, 300)).Add(new UiText { Text = "Remove", Size = new Vector2(200, 60), FontSize = 30, Row = row });
            hidden = s.Create("hidden", null, new Vector2(880, 300)).Add(new UiText { Text = "Later", Size = new Vector2(200, 60), FontSize = 30, Row = row });
            hidden.Entity.SetActive(false);
            s.Create("alone", null, new Vector2(640, 500)).Add(new UiText { Text = "Alone", Size = new Vector2(200, 60) });
        });
        host.Load(0).Frame();
        DrawText Item(string text) => host.DrawList.Items.OfType<DrawText>().Single(t => t.Text == text);
        var row = Item("Add").Row!;
        // Only what shows counts; at 1280x720 a canvas unit is a pixel.
        Assert.Equal([new RowText("Add", 200, 60, 30, false), new RowText("Remove", 200, 60, 30, false)], row);
        Assert.Equal(row, Item("Remove").Row!);
        Assert.Null(Item("Alone").Row);

        host.Frame();
        // In an idle frame the row is the same object, not merely an equal one, so it is not built
        // anew each time.
        Assert.Same(row, Item("Add").Row);

        right.Text = "Take away";
        host.Frame();
        var after = Item("Add");
        // Only the right text was changed, yet the left one's item must have a new row, or it
        // would still be compared with the old wording.
        Assert.NotSame(row, after.Row);
        Assert.Equal(["Add", "Take away"], after.Row!.Select(r => r.Text));

        // Leaving the row has to show on both sides: the left text carries none, and the right
        // one's row no longer lists it.
        left.Row = null;
        host.Frame();
        Assert.Null(Item("Add").Row);
        Assert.Equal(["Take away"], Item("Take away").Row!.Select(r => r.Text));
    }

    /// <summary>
    /// Two demands that pull against each other: building a frame must allocate little, which
    /// invites reuse of buffers, yet each list handed out must keep its contents. The test
    /// therefore holds on to all 60 lists with the text they had when new and reads them again at
    /// the end.
    /// </summary>
    [Fact]
    public void Things_moving_every_frame_allocate_at_most_64_KB_a_frame_and_never_change_a_list_already_built()
    {
        Entity tile = null!, label = null!;
        UiText count = null!;
        var art = new Texture("t.png", 8, 8);
        var host = Host(s =>
        {
            s.Create("camera", null, new Vector2(640, 360)).Add(new ViewCamera { IsMain = true, Background = Rgba.White });
            tile = s.Create("tile", null, new Vector2(100, 500));
            tile.Add(new SpriteView { Sprite = Sprite.Whole(art, "tile"), Size = new Vector2(100, 50), Backing = Rgba.Black });
            label = s.Create("label", null, new Vector2(300, 300));
            label.Add(new UiImage { Sprite = Sprite.Whole(art, "card"), Fill = Rgba.Black, Size = new Vector2(200, 200) });
            var shelf = s.Create("shelf", null, new Vector2(640, 600));
            shelf.Add(new UiClip { Size = new Vector2(400, 100) });
            count = s.Create("count", shelf, new Vector2(0, 0)).Add(new UiText { Text = "0", Size = new Vector2(300, 60) });
        });
        host.Load(0).Frame();
        var held = new List<(DrawList List, string Read)>();
        // These strings are made before the loop, so changing the text adds nothing to the bytes
        // weighed.
        string[] texts = ["1", "2", "3", "4", "5"];
        // A collection landing in a frame can move the count it reads: the frames are weighed where none can start.
        var most = Allocations.WeighedWithoutCollections(() =>
        {
            var largest = 0L;
            for (var frame = 0; frame < 60; frame++)
            {
                // The tile glides, the label slides inside its window and the shelf scrolls, every frame.
                var before = GC.GetAllocatedBytesForCurrentThread();
                tile.LocalPosition += new Vector2(3, 0);
                label.LocalPosition += new Vector2(0, 1);
                count.Entity.Parent!.LocalPosition += new Vector2(1, 0);
                count.Text = texts[frame % texts.Length];
                host.Stage.RunFrame(FrameInput.Idle(1280, 720, new Vector2(-1, -1)), TestHost.FrameSeconds);
                // The first ten frames run without counting, so first-time costs such as filling
                // caches and growing buffers do not enter the maximum.
                if (frame >= 10)
                {
                    largest = Math.Max(largest, GC.GetAllocatedBytesForCurrentThread() - before);
                }
                // The long string is built after the weighing and before the next frame takes its
                // starting count, so the test's own allocations stay out of the result.
                held.Add((host.Stage.DrawList, Read(host.Stage.DrawList)));
            }
            return largest;
        });
        Assert.True(most <= 64 * 1024, $"a frame allocated {most} bytes");
        // Every list still held reads as it read when it was built.
        Assert.All(held, h => Assert.Equal(h.Read, Read(h.List)));
        // The tile moves 3 units in each frame, so no two frames read alike even though the texts
        // repeat every five. Sixty different readings prove that the lists do not share one
        // changing set of items.
        Assert.Equal(60, held.Select(h => h.Read).Distinct().Count());

        static string Read(DrawList list) => string.Join("|", list.Items.Select(i => i.ToString()));
    }
}
