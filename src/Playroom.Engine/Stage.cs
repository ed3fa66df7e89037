using System.Numerics;

namespace Playroom.Engine;

/// <summary>
/// The running game: the frame, its time and input, the shared GUI skin and the services, over the
/// parts that do each job (the scene and its things, hit testing, the keyboard focus, animation and
/// the draw-list build). One frame, in this order:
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
public sealed class Stage
{
    /// <summary>Layers at or above this are drawn over the immediate-mode windows (banner, prompts).</summary>
    public const int OverlayLayer = 100;

    private readonly SceneThings _scene;
    private readonly Hits _hits;
    private readonly KeyFocus _focus;
    private readonly DrawListBuilder _draw;
    private readonly Gui _gui;
    private readonly Queue<bool> _focusChanges = new();
    // What behaviours heard last: a focus loss (the player switched away) or not.
    private bool _focusLost;
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _due = new();
    private readonly Action<Behaviour> _runGui;
    private FrameInput _raw;
    private float _listenerVolume = 1f;

    public Stage(SceneTable scenes, StageServices? services = null)
    {
        Scenes = scenes;
        Services = services ?? new StageServices();
        Routines = new RoutineSet(this);
        Canvas = new CanvasMap(this);
        _gui = new Gui(this);
        _scene = new SceneThings(this);
        _hits = new Hits(this, _scene, _gui);
        _focus = new KeyFocus(this, _scene, _hits, _gui);
        _draw = new DrawListBuilder(this, _scene, _gui, _focus);
        Motions = new Motions(this);
        _runGui = b => b.RunGui(_gui);
        _raw = FrameInput.Idle(1280, 720, Vector2.Zero);
    }

    public SceneTable Scenes { get; }
    public StageServices Services { get; }
    public RoutineSet Routines { get; }
    public CanvasMap Canvas { get; }
    public GuiSkin Skin { get; } = new();
    internal Motions Motions { get; }

    /// <summary>Game time in seconds since the stage began.</summary>
    public double Time { get; private set; }
    public float DeltaTime { get; private set; }
    public long FrameNumber { get; private set; }

    public int ScreenWidth => _raw.ScreenWidth;
    public int ScreenHeight => _raw.ScreenHeight;

    /// <summary>The build index of the scene on show (-1 before the first load, or for a scene outside the table).</summary>
    public int SceneIndex => _scene.SceneIndex;
    public string SceneName => _scene.SceneName;
    public bool LoadPending => _scene.LoadPending;

    /// <summary>
    /// The scene this one hands over to next when that is known (the start-up screen's menu, a game
    /// screen's way back to it), or null: a host may ready that scene's pictures meanwhile
    /// (<see cref="CollectPicturesOf"/>). Cleared by each load.
    /// </summary>
    public int? SceneComingNext
    {
        get => _scene.SceneComingNext;
        set => _scene.SceneComingNext = value;
    }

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
    public Rgba Ambient { get; set; } = Palette.Ambient;

    public IReadOnlyList<Entity> Roots => _scene.Roots;
    public DrawList DrawList => _draw.Last;

    /// <summary>True while something animates, so the host keeps drawing.</summary>
    public bool Animating => Motions.Any || _focus.Breathing;

    public void Log(string line) => Services.Log.Write(line);

    // ---- things ----

    public Entity Create(string name, Entity? parent = null) => _scene.Create(name, parent);

    public Entity Create(string name, Entity? parent, Vector2 localPosition)
    {
        var e = Create(name, parent);
        e.LocalPosition = localPosition;
        return e;
    }

    /// <summary>A template lives outside the scene: it is never drawn, started or hit, only copied.</summary>
    public Entity CreateTemplate(string name) => _scene.CreateTemplate(name);

    /// <summary>Keeps a top-level thing (and everything under it) when another scene loads.</summary>
    public void KeepAcrossLoads(Entity e) => SceneThings.KeepAcrossLoads(e);

    /// <summary>Removes a thing and everything under it at once; its routines end with it.</summary>
    public void Destroy(Entity e) => _scene.Destroy(e);

    /// <summary>
    /// Makes a copy of a template (or of any thing) at a world position under a parent, with copies of
    /// its components and children. The copy keeps the original's name.
    /// </summary>
    public Entity Copy(Entity template, Vector2 position, Entity? parent)
    {
        var copy = _scene.Copy(template, parent);
        copy.Position = position;
        return copy;
    }

    /// <summary>Every thing of the scene, top level first and depth first, templates excluded.</summary>
    public IEnumerable<Entity> All() => _scene.All();

    /// <summary>The first thing of that name, in the order of <see cref="All"/>.</summary>
    public Entity? Find(string name) => _scene.Find(name);

    /// <summary>Every component of a kind on things active in the hierarchy.</summary>
    public IReadOnlyList<T> Active<T>() where T : class
    {
        // One walk into one list: a query per thing made heaps of garbage.
        var found = new List<T>();
        _scene.CollectActive(found);
        return found;
    }

    // ---- scenes ----

    /// <summary>Asks for a scene by build index. It loads once the current frame's work is done.</summary>
    public void LoadScene(int index) => _scene.LoadScene(index, Scenes.BuilderOf(index), Scenes.NameOf(index));

    /// <summary>Asks for a scene that is not in the table (developer tools).</summary>
    public void LoadScene(string name, Action<Stage> build) => _scene.LoadScene(-1, build, name);

    // ---- cameras and hits ----

    /// <summary>The main camera: the first active camera marked main, else the first active camera.</summary>
    public ViewCamera? MainCamera => _scene.MainCamera();

    /// <summary>Maps a screen point to the world through the main camera (or the canvas when there is none).</summary>
    public Vector2 ScreenToWorld(Vector2 screen) => MainCamera?.ScreenToWorld(screen) ?? Canvas.ToCanvas(screen);

    public Vector2 WorldToScreen(Vector2 world) => MainCamera?.WorldToScreen(world) ?? Canvas.ToScreen(world);

    /// <summary>The enabled hit box of an active thing under a world point (the topmost one), or null.</summary>
    public HitBox? HitBoxAt(Vector2 world) => _hits.HitBoxAt(world);

    // ---- animation ----

    /// <summary>
    /// Runs a step every frame for a while, with progress from 0 to 1 (the last call gets exactly 1).
    /// It ends with its owner.
    /// </summary>
    public void Animate(Entity owner, float seconds, Action<float> step) => Motions.Animate(owner, seconds, 0, step);

    /// <summary>
    /// Like <see cref="Animate(Entity, float, Action{float})"/>, stepped at most stepsPerSecond times a
    /// second, on a beat of its own: progress moves in even steps and frames between two beats leave
    /// it as it was, so nothing needs drawing then. For a soft change over a small area (a fade) that
    /// looks as smooth at a few steps a second as at the display's refresh. The last call still gets
    /// exactly 1, at the end.
    /// </summary>
    public void Animate(Entity owner, float seconds, float stepsPerSecond, Action<float> step) => Motions.Animate(owner, seconds, stepsPerSecond, step);

    /// <summary>The little squeeze a pressed control gives.</summary>
    public void Pulse(Entity e) => Motions.Pulse(e);

    /// <summary>A springy hop in size that says "press me" (a control waiting to be used).</summary>
    public void Bounce(Entity e) => Motions.Bounce(e);

    /// <summary>One soft swell, to show where something is.</summary>
    public void Swell(Entity e) => Motions.Swell(e);

    /// <summary>A short side-to-side shake of a thing, returning exactly to where it was.</summary>
    public void Wiggle(Entity e, float distance, float seconds = 0.3f) => Motions.Wiggle(e, distance, seconds);

    // ---- keyboard focus ----

    public FocusLook FocusLook => _focus.Look;

    /// <summary>The ring is on show (a key was used since the last pointer press).</summary>
    public bool FocusVisible => _focus.Visible;

    /// <summary>What has the focus: a button, a toggle, a hit box, or an immediate-mode button (by its place in the pass).</summary>
    public object? Focused => _focus.Focused;

    /// <summary>The focused control's rectangle on screen, or null.</summary>
    public RectF? FocusRect => _focus.Rect;

    /// <summary>A behaviour that acts on this frame's key itself (a board sliding a tile) keeps the focus from moving.</summary>
    public void TakeKey() => _focus.TakeKey();

    /// <summary>Puts the focus on a control (for a screen that knows where the child will want to start).</summary>
    public void FocusOn(object target) => _focus.Focused = target;

    /// <summary>An immediate-mode button, known by its place among the buttons of the pass.</summary>
    public readonly record struct GuiSlot(int Index);

    /// <summary>A control that can take the focus, with where it is on screen.</summary>
    public readonly record struct FocusSpot(object Target, RectF Screen);

    /// <summary>Every control a key can reach, in Tab order (the open window's alone while one holds the keys).</summary>
    public List<FocusSpot> FocusSpots() => _focus.Spots();

    // ---- window focus ----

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
            ForEachLive(b => b.RunFocus(focused));
        }
    }

    // ---- pictures and draw lists, for the host ----

    /// <summary>
    /// Every picture the scene's things show or can show, active or not (a menu's other tabs), with
    /// the sizes the screen shows it at now, so a host can load them ahead at the size they need.
    /// </summary>
    public void CollectPictures(Dictionary<Texture, PictureScale> into) => ScenePictures.Collect(this, into);

    /// <summary>
    /// Every picture another scene of the table shows or can show, with the sizes this screen would
    /// show it at. The scene is built apart, on a stage of its own that shares this one's services and
    /// screen, and never runs a frame there: nothing in it starts, and this stage is left as it was.
    /// </summary>
    public void CollectPicturesOf(int sceneIndex, Dictionary<Texture, PictureScale> into) => ScenePictures.CollectOf(this, sceneIndex, into);

    /// <summary>The pictures a draw list shows, with the sizes it shows them at.</summary>
    public static void CollectPictures(DrawList list, Dictionary<Texture, PictureScale> into) => ScenePictures.Collect(list, into);

    /// <summary>Screen pixels per picture pixel when a part of a picture fills a rectangle (the larger of the two ways).</summary>
    public static float ScaleOf(RectF dest, RectF source) => ScenePictures.ScaleOf(dest, source);

    /// <summary>A stage built apart sees the screen this one sees.</summary>
    internal void TakeScreenOf(Stage other) => _raw = other._raw;

    /// <summary>The next game time at which something is due, for a host that sleeps while idle.</summary>
    public double? NextDue => LoadPending || _focus.Breathing ? Time : Motions.NextDue(Routines.NextWake);

    // ---- the frame ----

    public void RunFrame(FrameInput input, float deltaTime)
    {
        FrameNumber++;
        DeltaTime = deltaTime;
        Time += deltaTime;

        _scene.ApplyPendingLoad();

        _raw = input;
        Arrived = input;
        var modal = _hits.TopModal();
        input = _focus.KeyToPress(input);
        _raw = input;
        Input = modal != null ? input with { PointerWentDown = false, EscapeWentDown = false, Key = GameKey.None }
            : input.Key != GameKey.None && (_hits.FocusOwner() != null || _gui.WindowRects.Count > 0) ? input with { Key = GameKey.None }
            : input;

        // A press belongs to what was on screen when it landed: a window that a frame call opens
        // in this frame must not take the very press that opened it.
        var pressed = _hits.Pressed(_raw, modal);

        StartDue();
        ForEachLive(static b => b.RunFrame());

        Routines.ResumeDue();
        Motions.Step();

        if (pressed != null && pressed.Entity.ActiveInHierarchy)
        {
            Hits.Press(pressed);
        }

        _gui.BeginPass();
        ForEachLive(_runGui);

        DeliverFocusChanges();

        _focus.Move(input);
        _draw.Build();
    }

    private static bool IsLive(Behaviour b) => b.Enabled && b.Entity.ActiveInHierarchy;

    /// <summary>
    /// Calls each started behaviour on an active thing, in scene order, from a list filled again (not
    /// allocated) at each step: a frame call can show or hide things.
    /// </summary>
    private void ForEachLive(Action<Behaviour> call)
    {
        _scene.CollectActive(_behaviours);
        for (var i = 0; i < _behaviours.Count; i++)
        {
            if (_behaviours[i].Started && IsLive(_behaviours[i]))
            {
                call(_behaviours[i]);
            }
        }
    }

    private void StartDue()
    {
        // Starting one behaviour can show another (a menu showing its panel); those start in this pass too.
        for (var round = 0; round < 16; round++)
        {
            var due = _due;
            _scene.CollectActive(_behaviours);
            due.Clear();
            foreach (var b in _behaviours)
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
}
