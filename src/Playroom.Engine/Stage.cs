using System.Numerics;

namespace Playroom.Engine;

/// <summary>
/// The running game: the current scene's things, the frame loop, scene loading, routines, the
/// shared GUI skin and the services. One frame, in this order:
///   1. apply a pending scene load;
///   2. take the input snapshot;
///   3. start what is due (behaviours active for the first time);
///   4. frame calls;
///   5. resume routines whose wait has elapsed, then step animations;
///   6. retained-UI input (button presses, toggles), aimed at what was on screen as the frame began;
///   7. the immediate-mode GUI pass;
///   8. focus changes;
///   9. build the draw list for the renderer.
/// </summary>
public sealed partial class Stage
{
    /// <summary>Layers at or above this are drawn over the immediate-mode windows (banner, prompts).</summary>
    public const int OverlayLayer = 100;

    private readonly List<Entity> _roots = new();
    private readonly Queue<bool> _focusChanges = new();
    private readonly List<Animation> _animations = new();
    private readonly Gui _gui;
    private Action<Stage>? _pendingBuild;
    private int _pendingIndex = -1;
    private string _pendingName = "";
    private DrawList _drawList = new();
    private FrameInput _raw;

    public Stage(SceneTable scenes, StageServices? services = null)
    {
        Scenes = scenes;
        Services = services ?? new StageServices();
        Routines = new RoutineSet(this);
        Canvas = new CanvasMap(this);
        _gui = new Gui(this);
        _raw = FrameInput.Idle(1280, 720, Vector2.Zero);
    }

    public SceneTable Scenes { get; }
    public StageServices Services { get; }
    public RoutineSet Routines { get; }
    public CanvasMap Canvas { get; }
    public GuiSkin Skin { get; } = new();

    /// <summary>Game time in seconds since the stage began.</summary>
    public double Time { get; private set; }
    public float DeltaTime { get; private set; }
    public long FrameNumber { get; private set; }

    public int ScreenWidth => _raw.ScreenWidth;
    public int ScreenHeight => _raw.ScreenHeight;

    /// <summary>The build index of the scene on show (-1 before the first load, or for a scene outside the table).</summary>
    public int SceneIndex { get; private set; } = -1;
    public string SceneName { get; private set; } = "";
    public bool LoadPending => _pendingBuild != null;

    /// <summary>The input the game sees this frame. While a modal window is open the game sees no press.</summary>
    public FrameInput Input { get; private set; }

    /// <summary>The input as the host saw it, for modal windows.</summary>
    public FrameInput RawInput => _raw;

    public Rgba ClearColor { get; set; } = Palette.Paper;

    private float _listenerVolume = 1f;

    /// <summary>The one volume that scales all audio of the process; 1 when the process starts.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            _listenerVolume = value;
            Services.Sound.SetListenerVolume(value);
        }
    }

    /// <summary>The light that remains where no light reaches, once a light is on.</summary>
    public Rgba Ambient { get; set; } = new(60, 60, 80);

    public IReadOnlyList<Entity> Roots => _roots;
    public DrawList DrawList => _drawList;

    /// <summary>True while something animates, so the host keeps drawing.</summary>
    public bool Animating => _animations.Count > 0 || FocusBreathing;

    public void Log(string line) => Services.Log.Write(line);

    // ---- things ----

    public Entity Create(string name, Entity? parent = null)
    {
        var e = new Entity(this, name);
        if (parent == null)
        {
            _roots.Add(e);
        }
        else
        {
            e.AttachTo(parent);
        }
        return e;
    }

    public Entity Create(string name, Entity? parent, Vector2 localPosition)
    {
        var e = Create(name, parent);
        e.LocalPosition = localPosition;
        return e;
    }

    /// <summary>A template lives outside the scene: it is never drawn, started or hit, only copied.</summary>
    public Entity CreateTemplate(string name)
    {
        var e = new Entity(this, name) { IsTemplate = true };
        return e;
    }

    /// <summary>Keeps a top-level thing (and everything under it) when another scene loads.</summary>
    public void KeepAcrossLoads(Entity e)
    {
        var root = e;
        while (root.Parent != null)
        {
            root = root.Parent;
        }
        root.SurvivesLoads = true;
    }

    /// <summary>Removes a thing and everything under it at once; its routines end with it.</summary>
    public void Destroy(Entity e)
    {
        if (e.IsDestroyed)
        {
            return;
        }
        foreach (var d in e.SelfAndDescendants().ToList())
        {
            d.IsDestroyed = true;
            Routines.StopAllOf(d);
        }
        _animations.RemoveAll(a => a.Owner.IsDestroyed);
        if (e.Parent == null)
        {
            _roots.Remove(e);
        }
        else
        {
            e.DetachFromParent();
        }
    }

    /// <summary>
    /// Makes a copy of a template (or of any thing) at a world position under a parent, with copies of
    /// its components and children. The copy keeps the original's name.
    /// </summary>
    public Entity Copy(Entity template, Vector2 position, Entity? parent)
    {
        var copy = CopyTree(template, parent);
        copy.Position = position;
        return copy;
    }

    private Entity CopyTree(Entity source, Entity? parent)
    {
        var e = Create(source.Name, parent);
        e.LocalPosition = source.LocalPosition;
        e.Scale = source.Scale;
        e.Layer = source.Layer;
        e.SetActive(source.ActiveSelf);
        e.CopyComponentsFrom(source);
        foreach (var c in source.Children)
        {
            CopyTree(c, e);
        }
        return e;
    }

    /// <summary>Every thing of the scene, top level first and depth first, templates excluded.</summary>
    public IEnumerable<Entity> All()
    {
        foreach (var r in _roots.ToArray())
        {
            foreach (var e in r.SelfAndDescendants())
            {
                yield return e;
            }
        }
    }

    public Entity? Find(string name) => All().FirstOrDefault(e => e.Name == name);

    /// <summary>Every component of a kind on things active in the hierarchy.</summary>
    public IEnumerable<T> Active<T>() where T : class =>
        All().Where(e => e.ActiveInHierarchy).SelectMany(e => e.Components.OfType<T>());

    // ---- scenes ----

    /// <summary>Asks for a scene by build index. It loads once the current frame's work is done.</summary>
    public void LoadScene(int index)
    {
        _pendingBuild = Scenes.BuilderOf(index);
        _pendingIndex = index;
        _pendingName = Scenes.NameOf(index);
    }

    /// <summary>Asks for a scene that is not in the table (developer tools).</summary>
    public void LoadScene(string name, Action<Stage> build)
    {
        _pendingBuild = build;
        _pendingIndex = -1;
        _pendingName = name;
    }

    private void ApplyPendingLoad()
    {
        if (_pendingBuild is not { } build)
        {
            return;
        }
        _pendingBuild = null;
        foreach (var r in _roots.ToArray())
        {
            if (!r.SurvivesLoads)
            {
                Destroy(r);
            }
        }
        SceneIndex = _pendingIndex;
        SceneName = _pendingName;
        build(this);
    }

    // ---- cameras and hits ----

    /// <summary>The main camera: the first active camera marked main, else the first active camera.</summary>
    public ViewCamera? MainCamera
    {
        get
        {
            var cams = Active<ViewCamera>().Where(c => c.Enabled).ToList();
            return cams.FirstOrDefault(c => c.IsMain) ?? cams.FirstOrDefault();
        }
    }

    /// <summary>Maps a screen point to the world through the main camera (or the canvas when there is none).</summary>
    public Vector2 ScreenToWorld(Vector2 screen) => MainCamera?.ScreenToWorld(screen) ?? Canvas.ToCanvas(screen);

    public Vector2 WorldToScreen(Vector2 world) => MainCamera?.WorldToScreen(world) ?? Canvas.ToScreen(world);

    /// <summary>The enabled hit box of an active thing under a world point (the topmost one), or null.</summary>
    public HitBox? HitBoxAt(Vector2 world)
    {
        HitBox? found = null;
        foreach (var h in Active<HitBox>())
        {
            if (h.Enabled && h.WorldRect.Contains(world))
            {
                found = h;
            }
        }
        return found;
    }

    // ---- animation ----

    /// <summary>
    /// Runs a step every frame for a while, with progress from 0 to 1 (the last call gets exactly 1).
    /// It ends with its owner.
    /// </summary>
    public void Animate(Entity owner, float seconds, Action<float> step)
    {
        _animations.Add(new Animation(owner, Time, Math.Max(seconds, 0.001f), step));
        step(0f);
    }

    /// <summary>The little squeeze a pressed control gives.</summary>
    public void Pulse(Entity e) => ScaleMotion(e, 0.16f, t => 1f - 0.08f * MathF.Sin(MathF.PI * t));

    /// <summary>A springy hop in size that says "press me" (a control waiting to be used).</summary>
    public void Bounce(Entity e) => ScaleMotion(e, 0.5f, t => 1f + 0.16f * MathF.Abs(MathF.Sin(2f * MathF.PI * t)) * (1f - t));

    /// <summary>One soft swell, to show where something is.</summary>
    public void Swell(Entity e) => ScaleMotion(e, 0.32f, t => 1f + 0.1f * MathF.Sin(MathF.PI * t));

    /// <summary>A short side-to-side shake of a thing, returning exactly to where it was.</summary>
    public void Wiggle(Entity e, float distance, float seconds = 0.3f)
    {
        var running = _animations.FirstOrDefault(a => a.Owner == e && a.Home != null);
        var home = running?.Home ?? e.LocalPosition;
        _animations.RemoveAll(a => a.Owner == e && a.Home != null);
        _animations.Add(new Animation(e, Time, seconds, t =>
        {
            e.LocalPosition = home + new Vector2(distance * MathF.Sin(t * MathF.PI * 4f) * (1f - t), 0);
        })
        { Home = home });
    }

    private void ScaleMotion(Entity e, float seconds, Func<float, float> factor)
    {
        // A new motion during a running one starts again from the size before the first.
        var running = _animations.FirstOrDefault(a => a.Owner == e && a.PulseBase != null);
        var baseScale = running?.PulseBase ?? e.Scale;
        _animations.RemoveAll(a => a.Owner == e && a.PulseBase != null);
        _animations.Add(new Animation(e, Time, seconds, t => e.Scale = baseScale * factor(t)) { PulseBase = baseScale });
    }

    private void StepAnimations()
    {
        foreach (var a in _animations.ToArray())
        {
            if (a.Owner.IsDestroyed)
            {
                _animations.Remove(a);
                continue;
            }
            var t = (float)Math.Clamp((Time - a.Start) / a.Seconds, 0, 1);
            a.Step(t);
            if (t >= 1f)
            {
                _animations.Remove(a);
            }
        }
    }

    private sealed record Animation(Entity Owner, double Start, float Seconds, Action<float> Step)
    {
        public float? PulseBase { get; init; }
        public Vector2? Home { get; init; }
    }

    // ---- focus ----

    /// <summary>The host reports that the window gained or lost focus; behaviours hear it this frame.</summary>
    public void NotifyFocus(bool focused) => _focusChanges.Enqueue(focused);

    /// <summary>The next game time at which something is due, for a host that sleeps while idle.</summary>
    public double? NextDue => Animating || LoadPending ? Time : Routines.NextWake;

    // ---- the frame ----

    public void RunFrame(FrameInput input, float deltaTime)
    {
        FrameNumber++;
        DeltaTime = deltaTime;
        Time += deltaTime;

        ApplyPendingLoad();

        _raw = input;
        var modal = TopModal();
        input = KeyToPress(input);
        _raw = input;
        Input = modal == null ? input : input with { PointerWentDown = false, EscapeWentDown = false, Key = GameKey.None };

        // A press belongs to what was on screen when it landed: a window that a frame call opens
        // in this frame must not take the very press that opened it.
        var pressed = CanvasHit(modal);

        StartDue();

        foreach (var b in ActiveBehaviours())
        {
            if (b.Started && IsLive(b))
            {
                b.RunFrame();
            }
        }

        Routines.ResumeDue();
        StepAnimations();

        if (pressed != null && pressed.Entity.ActiveInHierarchy)
        {
            Press(pressed);
        }

        _gui.BeginPass();
        foreach (var b in ActiveBehaviours())
        {
            if (b.Started && IsLive(b))
            {
                b.RunGui(_gui);
            }
        }

        while (_focusChanges.Count > 0)
        {
            var focused = _focusChanges.Dequeue();
            foreach (var b in ActiveBehaviours())
            {
                if (b.Started && IsLive(b))
                {
                    b.RunFocus(focused);
                }
            }
        }

        MoveFocus(input);
        _drawList = BuildDrawList();
    }

    private static bool IsLive(Behaviour b) => b.Enabled && b.Entity.ActiveInHierarchy;

    private List<Behaviour> ActiveBehaviours() => Active<Behaviour>().ToList();

    private void StartDue()
    {
        // Starting one behaviour can show another (a menu showing its panel); those start in this pass too.
        for (var round = 0; round < 16; round++)
        {
            var due = ActiveBehaviours().Where(b => !b.Started && b.Enabled).ToList();
            if (due.Count == 0)
            {
                return;
            }
            foreach (var b in due)
            {
                if (!b.Started && IsLive(b))
                {
                    b.Started = true;
                    b.RunStarted();
                }
            }
        }
    }

    private Entity? TopModal()
    {
        Entity? top = null;
        foreach (var e in DrawOrder())
        {
            if (e.ActiveInHierarchy && e.Get<UiModal>() != null)
            {
                top = e;
            }
        }
        return top;
    }

    private UiElement? CanvasHit(Entity? modal) => _raw.PointerWentDown ? PressReaches(_raw.PointerPosition, modal) : null;

    private static void Press(UiElement hit)
    {
        switch (hit)
        {
            case UiButton b:
                b.Press();
                break;
            case UiToggle t when t.Enabled:
                t.Press();
                break;
        }
    }

    /// <summary>Top-level things by layer (stable), each depth first.</summary>
    private IEnumerable<Entity> DrawOrder()
    {
        foreach (var r in _roots.Where(r => !r.IsTemplate).OrderBy(r => r.Layer).ToList())
        {
            foreach (var e in r.SelfAndDescendants())
            {
                yield return e;
            }
        }
    }

    /// <summary>Active canvas things in drawing order, each with the clip rectangle that holds it.</summary>
    private IEnumerable<(Entity Entity, RectF? Clip)> CanvasOrder()
    {
        foreach (var r in _roots.Where(r => !r.IsTemplate).OrderBy(r => r.Layer).ToList())
        {
            foreach (var x in Walk(r, null))
            {
                yield return x;
            }
        }

        IEnumerable<(Entity, RectF?)> Walk(Entity e, RectF? clip)
        {
            if (!e.ActiveSelf || e.IsDestroyed)
            {
                yield break;
            }
            yield return (e, clip);
            var own = e.Get<UiClip>();
            var inner = clip;
            if (own != null)
            {
                inner = clip == null ? own.ScreenRect : clip.Value.Intersect(own.ScreenRect);
            }
            foreach (var c in e.Children.ToArray())
            {
                foreach (var x in Walk(c, inner))
                {
                    yield return x;
                }
            }
        }
    }

    private DrawList BuildDrawList()
    {
        var list = new DrawList { ClearColor = ClearColor };
        var cameras = Active<ViewCamera>().Where(c => c.Enabled).OrderBy(c => c.Depth).ToList();
        var sprites = Active<SpriteView>().Where(s => s.Enabled).OrderBy(s => s.Order).ToList();
        var lights = Active<Light2D>().Where(l => l.Enabled).ToList();

        void DrawWorld(Func<RectF, RectF> toScreen, Func<Vector2, Vector2> pointToScreen, float scale)
        {
            foreach (var s in sprites)
            {
                var dest = toScreen(s.WorldRect);
                if (s.Backing is { } backing)
                {
                    list.Add(new DrawBox(dest, backing, s.Corner * scale));
                }
                if (s.Sprite != null)
                {
                    list.Add(new DrawSprite(s.Sprite, dest, s.Tint));
                }
            }
            if (lights.Count > 0)
            {
                list.Add(new DrawLighting(Ambient, lights.Select(l =>
                    new LightSpot(pointToScreen(l.Entity.Position), l.Radius * scale, l.Color, l.Intensity)).ToList()));
            }
        }

        if (cameras.Count == 0)
        {
            if (sprites.Count > 0 || lights.Count > 0)
            {
                DrawWorld(r => Canvas.ToScreen(r), p => Canvas.ToScreen(p), Canvas.Scale);
            }
        }
        else
        {
            foreach (var cam in cameras)
            {
                if (cam.Background is { } bg)
                {
                    list.Add(new DrawBox(new RectF(0, 0, ScreenWidth, ScreenHeight), bg));
                }
                DrawWorld(cam.WorldToScreen, cam.WorldToScreen, Canvas.Scale * cam.Zoom);
            }
        }

        var overlay = new List<(Entity, RectF?)>();
        RectF? openClip = null;
        void EmitCanvas((Entity Entity, RectF? Clip) x)
        {
            if (x.Clip != openClip)
            {
                if (openClip != null)
                {
                    list.Add(new DrawClipEnd());
                }
                if (x.Clip != null)
                {
                    list.Add(new DrawClipBegin(x.Clip.Value));
                }
                openClip = x.Clip;
            }
            var fade = Dimmed(x.Entity) ? 0.5f : 1f;
            foreach (var el in x.Entity.Components.OfType<UiElement>())
            {
                if (el.Enabled)
                {
                    el.Emit(list, el.ScreenRect, fade);
                }
            }
        }

        foreach (var x in CanvasOrder())
        {
            if (TopOf(x.Entity).Layer >= OverlayLayer)
            {
                overlay.Add(x);
                continue;
            }
            EmitCanvas(x);
        }
        if (openClip != null)
        {
            list.Add(new DrawClipEnd());
            openClip = null;
        }
        list.Items.AddRange(_gui.Items);
        foreach (var x in overlay)
        {
            EmitCanvas(x);
        }
        if (openClip != null)
        {
            list.Add(new DrawClipEnd());
        }
        EmitFocusRing(list);
        return list;
    }

    /// <summary>A button that is not interactable is drawn faded, with everything on it.</summary>
    private static bool Dimmed(Entity e)
    {
        for (var x = e; x != null; x = x.Parent)
        {
            if (x.Get<UiButton>() is { Interactable: false })
            {
                return true;
            }
        }
        return false;
    }

    private static Entity TopOf(Entity e)
    {
        while (e.Parent != null)
        {
            e = e.Parent;
        }
        return e;
    }
}
