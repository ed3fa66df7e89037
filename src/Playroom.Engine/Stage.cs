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
    // What behaviours heard last: a focus loss (the player switched away) or not.
    private bool _focusLost;
    private readonly List<Animation> _animations = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _due = new();
    private readonly List<Entity> _rootsByLayer = new();
    private readonly List<(Entity Entity, RectF? Clip)> _canvas = new();
    private readonly List<(Entity Entity, RectF? Clip)> _overlay = new();
    private readonly List<ViewCamera> _cameras = new();
    private readonly List<SpriteView> _sprites = new();
    private readonly List<Light2D> _lights = new();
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

    /// <summary>
    /// The scene this one hands over to next when that is known (the start-up screen's menu, a game
    /// screen's way back to it), or null: a host may ready that scene's pictures meanwhile
    /// (<see cref="CollectPicturesOf"/>). Cleared by each load.
    /// </summary>
    public int? SceneComingNext { get; set; }

    /// <summary>The input the game sees this frame. While a modal window is open the game sees no press.</summary>
    public FrameInput Input { get; private set; }

    /// <summary>The input as the host saw it, for modal windows.</summary>
    public FrameInput RawInput => _raw;

    /// <summary>
    /// The input exactly as it arrived, before Enter or Space became a press on the focused control:
    /// for a window that must know of every key, even one that only showed the focus.
    /// </summary>
    public FrameInput Arrived { get; private set; }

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
        var going = e.SelfAndDescendants().ToList();
        foreach (var d in going)
        {
            d.IsDestroyed = true;
            Routines.StopAllOf(d);
        }
        foreach (var b in going.SelectMany(d => d.Components).OfType<Behaviour>())
        {
            b.RunDestroyed();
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

    /// <summary>The first thing of that name, in the order of <see cref="All"/>.</summary>
    public Entity? Find(string name)
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            if (FindBelow(_roots[i], name) is { } found)
            {
                return found;
            }
        }
        return null;

        static Entity? FindBelow(Entity e, string name)
        {
            if (e.Name == name)
            {
                return e;
            }
            var children = e.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (FindBelow(children[i], name) is { } found)
                {
                    return found;
                }
            }
            return null;
        }
    }

    /// <summary>Every component of a kind on things active in the hierarchy.</summary>
    public IReadOnlyList<T> Active<T>() where T : class
    {
        // One walk into one list: a press asks for every hit box, and a query per thing made heaps of garbage.
        var found = new List<T>();
        foreach (var r in _roots)
        {
            CollectActive(r, found);
        }
        return found;
    }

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
        SceneComingNext = null;
        build(this);
    }

    // ---- cameras and hits ----

    /// <summary>The main camera: the first active camera marked main, else the first active camera.</summary>
    public ViewCamera? MainCamera
    {
        get
        {
            // Asked every frame (backdrops, pointers): a walk that makes no garbage.
            ViewCamera? first = null;
            for (var i = 0; i < _roots.Count; i++)
            {
                if (CameraBelow(_roots[i], ref first) is { } main)
                {
                    return main;
                }
            }
            return first;

            static ViewCamera? CameraBelow(Entity e, ref ViewCamera? first)
            {
                if (!e.ActiveSelf || e.IsDestroyed || e.IsTemplate)
                {
                    return null;
                }
                var components = e.Components;
                for (var i = 0; i < components.Count; i++)
                {
                    if (components[i] is ViewCamera { Enabled: true } c)
                    {
                        if (c.IsMain)
                        {
                            return c;
                        }
                        first ??= c;
                    }
                }
                var children = e.Children;
                for (var i = 0; i < children.Count; i++)
                {
                    if (CameraBelow(children[i], ref first) is { } main)
                    {
                        return main;
                    }
                }
                return null;
            }
        }
    }

    /// <summary>Maps a screen point to the world through the main camera (or the canvas when there is none).</summary>
    public Vector2 ScreenToWorld(Vector2 screen) => MainCamera?.ScreenToWorld(screen) ?? Canvas.ToCanvas(screen);

    public Vector2 WorldToScreen(Vector2 world) => MainCamera?.WorldToScreen(world) ?? Canvas.ToScreen(world);

    /// <summary>The enabled hit box of an active thing under a world point (the topmost one), or null.</summary>
    public HitBox? HitBoxAt(Vector2 world)
    {
        // Into a list kept for it: a board asks once for each of its cells on every press.
        _hitBoxes.Clear();
        for (var i = 0; i < _roots.Count; i++)
        {
            CollectActive(_roots[i], _hitBoxes);
        }
        HitBox? found = null;
        foreach (var h in _hitBoxes)
        {
            if (h.Enabled && h.WorldRect.Contains(world))
            {
                found = h;
            }
        }
        return found;
    }

    private readonly List<HitBox> _hitBoxes = new();

    // ---- animation ----

    /// <summary>
    /// Runs a step every frame for a while, with progress from 0 to 1 (the last call gets exactly 1).
    /// It ends with its owner.
    /// </summary>
    public void Animate(Entity owner, float seconds, Action<float> step) => Animate(owner, seconds, 0, step);

    /// <summary>
    /// Like <see cref="Animate(Entity, float, Action{float})"/>, stepped at most stepsPerSecond times a
    /// second, on a beat of its own: progress moves in even steps and frames between two beats leave
    /// it as it was, so nothing needs drawing then. For a soft change over a small area (a fade) that
    /// looks as smooth at a few steps a second as at the display's refresh. The last call still gets
    /// exactly 1, at the end.
    /// </summary>
    public void Animate(Entity owner, float seconds, float stepsPerSecond, Action<float> step)
    {
        _animations.Add(new Animation(owner, Time, Math.Max(seconds, 0.001f), step) { Rate = Math.Max(0, stepsPerSecond) });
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
        // A step may start or end animations: the frame steps the ones there were when it began.
        _stepping.Clear();
        _stepping.AddRange(_animations);
        foreach (var a in _stepping)
        {
            if (a.Owner.IsDestroyed)
            {
                _animations.Remove(a);
                continue;
            }
            // A frame landing on a step's time to the last rounding error is on that step, not the one before.
            var elapsed = Time - a.Start + Animation.Slack;
            var t = (float)Math.Clamp(elapsed / a.Seconds, 0, 1);
            if (a.Rate > 0 && t < 1f)
            {
                var beat = a.BeatAt(elapsed);
                if (beat == a.Beat)
                {
                    continue;
                }
                a.Beat = beat;
                t = (float)Math.Min(beat / (a.Seconds * a.Rate), 1);
            }
            a.Step(t);
            if (t >= 1f)
            {
                _animations.Remove(a);
            }
        }
        _stepping.Clear();
    }

    private readonly List<Animation> _stepping = new();

    private sealed record Animation(Entity Owner, double Start, float Seconds, Action<float> Step)
    {
        public const double Slack = 1e-6;

        public float? PulseBase { get; init; }
        public Vector2? Home { get; init; }

        /// <summary>Steps a second; 0 steps every frame.</summary>
        public float Rate { get; init; }

        /// <summary>The beat last stepped (the first call, with 0, is beat 0).</summary>
        public long Beat { get; set; }

        public long BeatAt(double elapsed) => (long)Math.Floor(elapsed * Rate);

        /// <summary>The game time of the next step: now for one stepped every frame.</summary>
        public double DueAfter(double now) => Rate > 0 ? Math.Min(Start + (Beat + 1) / (double)Rate, Start + Seconds) : now;
    }

    // ---- focus ----

    /// <summary>The host reports that the window gained or lost focus; behaviours hear it this frame.</summary>
    public void NotifyFocus(bool focused) => _focusChanges.Enqueue(focused);

    /// <summary>
    /// The player leaves the game for good (the window closes, the session ends): behaviours hear a
    /// focus loss at once, outside a frame, as when the player switches away, so that what they leave
    /// behind is left before the process ends. When the last thing they heard was a focus loss, they
    /// have left already and hear nothing more.
    /// </summary>
    public void Leave()
    {
        DeliverFocusChanges();
        if (!_focusLost)
        {
            _focusChanges.Enqueue(false);
            DeliverFocusChanges();
        }
    }

    private void DeliverFocusChanges()
    {
        while (_focusChanges.Count > 0)
        {
            var focused = _focusChanges.Dequeue();
            _focusLost = !focused;
            var behaviours = ActiveBehaviours();
            for (var i = 0; i < behaviours.Count; i++)
            {
                if (behaviours[i].Started && IsLive(behaviours[i]))
                {
                    behaviours[i].RunFocus(focused);
                }
            }
        }
    }

    /// <summary>The next game time at which something is due, for a host that sleeps while idle.</summary>
    public double? NextDue
    {
        get
        {
            if (LoadPending || FocusBreathing)
            {
                return Time;
            }
            var next = Routines.NextWake;
            foreach (var a in _animations)
            {
                var due = a.DueAfter(Time);
                if (next == null || due < next)
                {
                    next = due;
                }
            }
            return next;
        }
    }

    // ---- the frame ----

    public void RunFrame(FrameInput input, float deltaTime)
    {
        FrameNumber++;
        DeltaTime = deltaTime;
        Time += deltaTime;

        ApplyPendingLoad();

        _raw = input;
        Arrived = input;
        var modal = TopModal();
        input = KeyToPress(input);
        _raw = input;
        Input = modal != null ? input with { PointerWentDown = false, EscapeWentDown = false, Key = GameKey.None }
            : input.Key != GameKey.None && (FocusOwner() != null || _gui.WindowRects.Count > 0) ? input with { Key = GameKey.None }
            : input;

        // A press belongs to what was on screen when it landed: a window that a frame call opens
        // in this frame must not take the very press that opened it.
        var pressed = CanvasHit(modal);

        StartDue();

        var behaviours = ActiveBehaviours();
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i].Started && IsLive(behaviours[i]))
            {
                behaviours[i].RunFrame();
            }
        }

        Routines.ResumeDue();
        StepAnimations();

        if (pressed != null && pressed.Entity.ActiveInHierarchy)
        {
            Press(pressed);
        }

        _gui.BeginPass();
        behaviours = ActiveBehaviours();
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i].Started && IsLive(behaviours[i]))
            {
                behaviours[i].RunGui(_gui);
            }
        }

        DeliverFocusChanges();

        MoveFocus(input);
        _drawList = BuildDrawList();
    }

    private static bool IsLive(Behaviour b) => b.Enabled && b.Entity.ActiveInHierarchy;

    /// <summary>
    /// The frame's one list of behaviours on active things, in scene order, filled again (not
    /// allocated) at each step that may follow a change: a frame call can show or hide things.
    /// </summary>
    private List<Behaviour> ActiveBehaviours()
    {
        _behaviours.Clear();
        for (var i = 0; i < _roots.Count; i++)
        {
            CollectActive(_roots[i], _behaviours);
        }
        return _behaviours;
    }

    /// <summary>Components of a kind on this thing and below it, skipping what is not active.</summary>
    private static void CollectActive<T>(Entity e, List<T> into) where T : class
    {
        if (!e.ActiveSelf || e.IsDestroyed || e.IsTemplate)
        {
            return;
        }
        var components = e.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t)
            {
                into.Add(t);
            }
        }
        var children = e.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectActive(children[i], into);
        }
    }

    private void StartDue()
    {
        // Starting one behaviour can show another (a menu showing its panel); those start in this pass too.
        for (var round = 0; round < 16; round++)
        {
            var due = _due;
            due.Clear();
            foreach (var b in ActiveBehaviours())
            {
                if (!b.Started && b.Enabled)
                {
                    due.Add(b);
                }
            }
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

    private Entity? TopModal() => TopWindow(keysOnly: false);

    /// <summary>The window that holds the keyboard focus: the top modal one or the top <see cref="UiFocusWindow"/>, whichever is shown over the other.</summary>
    private Entity? FocusOwner() => TopWindow(keysOnly: true);

    private Entity? TopWindow(bool keysOnly)
    {
        Entity? top = null;
        foreach (var r in RootsByLayer())
        {
            top = Last(r, keysOnly) ?? top;
        }
        return top;

        static Entity? Last(Entity e, bool keysOnly)
        {
            if (!e.ActiveSelf || e.IsDestroyed || e.IsTemplate)
            {
                return null;
            }
            var found = e.Get<UiModal>() != null || keysOnly && e.Get<UiFocusWindow>() != null ? e : null;
            var children = e.Children;
            for (var i = 0; i < children.Count; i++)
            {
                found = Last(children[i], keysOnly) ?? found;
            }
            return found;
        }
    }

    /// <summary>The top-level things by layer (a stable sort, so equal layers keep their order), in a list reused each frame.</summary>
    private List<Entity> RootsByLayer()
    {
        var sorted = _rootsByLayer;
        sorted.Clear();
        foreach (var r in _roots)
        {
            if (r.IsTemplate)
            {
                continue;
            }
            var at = sorted.Count;
            while (at > 0 && sorted[at - 1].Layer > r.Layer)
            {
                at--;
            }
            sorted.Insert(at, r);
        }
        return sorted;
    }

    /// <summary>
    /// Active canvas things in drawing order, each with the clip that holds it, into a list reused each
    /// time it is asked for (nothing that reads it may ask for it again meanwhile).
    /// </summary>
    private List<(Entity Entity, RectF? Clip)> CanvasInOrder()
    {
        _canvas.Clear();
        foreach (var r in RootsByLayer())
        {
            Walk(r, null);
        }
        return _canvas;

        void Walk(Entity e, RectF? clip)
        {
            if (!e.ActiveSelf || e.IsDestroyed)
            {
                return;
            }
            _canvas.Add((e, clip));
            if (e.Get<UiClip>() is { } own)
            {
                clip = clip == null ? own.ScreenRect : clip.Value.Intersect(own.ScreenRect);
            }
            var children = e.Children;
            for (var i = 0; i < children.Count; i++)
            {
                Walk(children[i], clip);
            }
        }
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

    // The n-th clip of a frame is given as the n-th of the frame before while its rectangle stays.
    private KeptItem[] _keptClips = [];
    private int _clipsGiven;
    private DrawList? _spareList;

    /// <summary>
    /// Hands back a draw list the host no longer holds (one it has replaced on screen, or one it did
    /// not draw), so the next frame fills it again instead of making a new one. <see cref="DrawList"/>
    /// stays as it is until then.
    /// </summary>
    public void Recycle(DrawList list)
    {
        _spareList = list;
        if (ReferenceEquals(list, _drawList))
        {
            _lastHandedBack = true;
        }
    }

    /// <summary>
    /// The host shows this list and holds no older one, so an item that only older lists contain may be
    /// filled again by a later frame. A host that never says so (a test reading frames side by side)
    /// may hold every list: its frames make every changed item anew.
    /// </summary>
    public void Showing(DrawList list) => _shownBuild = list.Build;

    private long _builds;
    private long _shownBuild;
    private bool _lastHandedBack;

    private DrawList BuildDrawList()
    {
        var list = _spareList ?? new DrawList();
        _spareList = null;
        list.Build = ++_builds;
        // Held: the list on screen, and the last one built unless it came back undrawn.
        list.FreeBefore = !_lastHandedBack && _drawList.Build > 0 ? Math.Min(_shownBuild, _drawList.Build) : _shownBuild;
        _lastHandedBack = false;
        list.Items.Clear();
        list.ClearColor = ClearColor;
        _clipsGiven = 0;
        _cameras.Clear();
        _sprites.Clear();
        _lights.Clear();
        foreach (var r in _roots)
        {
            CollectActive(r, _cameras);
            CollectActive(r, _sprites);
            CollectActive(r, _lights);
        }
        _cameras.RemoveAll(c => !c.Enabled);
        _sprites.RemoveAll(s => !s.Enabled);
        _lights.RemoveAll(l => !l.Enabled);
        StableSort(_cameras, c => c.Depth);
        StableSort(_sprites, s => s.Order);

        if (_cameras.Count == 0)
        {
            if (_sprites.Count > 0 || _lights.Count > 0)
            {
                DrawWorld(list, null, Canvas.Scale);
            }
        }
        else
        {
            foreach (var cam in _cameras)
            {
                if (cam.Background is { } bg)
                {
                    cam.KeptBackground.Box(list, new RectF(0, 0, ScreenWidth, ScreenHeight), bg);
                }
                DrawWorld(list, cam, Canvas.Scale * cam.Zoom);
            }
        }

        _overlay.Clear();
        RectF? openClip = null;
        foreach (var x in CanvasInOrder())
        {
            if (TopOf(x.Entity).Layer >= OverlayLayer)
            {
                _overlay.Add(x);
                continue;
            }
            EmitCanvas(list, x, ref openClip);
        }
        if (openClip != null)
        {
            list.Add(DrawClipEnd.Instance);
            openClip = null;
        }
        list.Items.AddRange(_gui.Items);
        foreach (var x in _overlay)
        {
            EmitCanvas(list, x, ref openClip);
        }
        if (openClip != null)
        {
            list.Add(DrawClipEnd.Instance);
        }
        EmitFocusRing(list);
        return list;
    }

    private void DrawWorld(DrawList list, ViewCamera? cam, float scale)
    {
        foreach (var s in _sprites)
        {
            var dest = cam?.WorldToScreen(s.WorldRect) ?? Canvas.ToScreen(s.WorldRect);
            if (s.Backing is { } backing && !(s.BackingOnlyAlone && s.Sprite != null))
            {
                s.KeptBacking.Box(list, dest, backing, s.Corner * scale);
            }
            if (s.Sprite != null)
            {
                s.Kept.Sprite(list, s.Sprite, dest, s.Tint);
            }
        }
        if (_lights.Count > 0)
        {
            var spots = new List<LightSpot>(_lights.Count);
            foreach (var l in _lights)
            {
                var at = cam?.WorldToScreen(l.Entity.Position) ?? Canvas.ToScreen(l.Entity.Position);
                spots.Add(new LightSpot(at, l.Radius * scale, l.Color, l.Intensity));
            }
            list.Add(new DrawLighting(Ambient, spots));
        }
    }

    private void EmitCanvas(DrawList list, (Entity Entity, RectF? Clip) x, ref RectF? openClip)
    {
        if (x.Clip != openClip)
        {
            if (openClip != null)
            {
                list.Add(DrawClipEnd.Instance);
            }
            if (x.Clip != null)
            {
                if (_clipsGiven == _keptClips.Length)
                {
                    Array.Resize(ref _keptClips, Math.Max(4, _keptClips.Length * 2));
                }
                _keptClips[_clipsGiven++].Clip(list, x.Clip.Value);
            }
            openClip = x.Clip;
        }
        var fade = Dimmed(x.Entity) ? 0.5f : 1f;
        var components = x.Entity.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiElement { Enabled: true } el)
            {
                el.Emit(list, el.ScreenRect, fade);
            }
        }
    }

    /// <summary>Sorts in place by a key, keeping the order of equal keys (few items, mostly in order already).</summary>
    private static void StableSort<T>(List<T> items, Func<T, int> key)
    {
        for (var i = 1; i < items.Count; i++)
        {
            var item = items[i];
            var k = key(item);
            var j = i;
            while (j > 0 && key(items[j - 1]) > k)
            {
                items[j] = items[j - 1];
                j--;
            }
            items[j] = item;
        }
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
