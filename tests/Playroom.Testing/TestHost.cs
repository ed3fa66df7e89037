using System.Numerics;
using Playroom.Engine;
using Playroom.Platform;

namespace Playroom.Testing;

/// <summary>
/// Runs a stage without a window: build a scene, run frames, tap screen or world points, press a
/// button by caption, advance game time, and read the log, the sounds and the draw list.
/// Every service is a recorder, but for the grown-up gate, which is the real one in front of a
/// recording link opener (<see cref="Links"/>). Frames are 1/60 s on a 1280x720 screen unless said otherwise.
/// </summary>
public sealed class TestHost
{
    public const float FrameSeconds = 1f / 60f;

    public TestHost(SceneTable scenes, Action? resetStatics = null, int width = 1280, int height = 720, Func<SceneTable, StageServices, Stage>? makeStage = null, PlatformArt? art = null)
    {
        resetStatics?.Invoke();
        SharedRandom.Unseed();
        Width = width;
        Height = height;
        Services = new StageServices
        {
            Log = Log,
            Sound = Sound,
            App = App,
            Preferences = Preferences,
            Ads = Ads,
            Rate = Rate,
            Notifications = Notifications,
            Share = Share,
        };
        Capture = new CaptureRecorder(this);
        Services.Capture = Capture;
        Stage = makeStage?.Invoke(scenes, Services) ?? new Stage(scenes, Services);
        Gate = new GrownUpGate(Stage, art ?? StandInArt(), Links, Log);
        Services.Gate = Gate;
    }

    public Stage Stage { get; }
    public StageServices Services { get; }
    public int Width { get; set; }
    public int Height { get; set; }

    public LogRecorder Log { get; } = new();
    public SoundRecorder Sound { get; } = new();
    public FakeApp App { get; } = new();
    /// <summary>The opener behind the gate: what reached the desktop's browser.</summary>
    public LinkRecorder Links { get; } = new();
    public GrownUpGate Gate { get; }
    public MemoryPreferences Preferences { get; } = new();
    public AdsRecorder Ads { get; } = new();
    public RateRecorder Rate { get; } = new();
    public NotificationRecorder Notifications { get; } = new();
    public ShareRecorder Share { get; } = new();
    public CaptureRecorder Capture { get; }

    /// <summary>Every scene load that took effect, by build index, in order.</summary>
    public List<int> Loads { get; } = new();

    public DrawList DrawList => Stage.DrawList;

    /// <summary>
    /// Where the pointer rests between presses: over what was pressed last, as a real mouse stays, so
    /// a screen that acts on a pointer that is merely over it shows in the tests. Off-screen at first.
    /// </summary>
    public Vector2 Pointer { get; set; } = new(-1, -1);

    public void Seed(int seed) => SharedRandom.Seed(seed);

    /// <summary>Asks for a scene and runs the frame in which it loads and starts.</summary>
    public TestHost Load(int index)
    {
        Stage.LoadScene(index);
        Frame();
        return this;
    }

    /// <summary>
    /// The button is down: it went down in an earlier frame and has not come up yet, so idle frames hold
    /// it. A frame given with the button not held lets it go; one held without going down holds only
    /// if it was down already.
    /// </summary>
    public bool Holding { get; private set; }

    /// <summary>Runs one frame with the given input, or with nothing new (the pointer resting, the button as it was).</summary>
    public TestHost Frame(FrameInput? input = null) => Frame(input, FrameSeconds);

    /// <summary>A frame that takes the given game time: a long quiet moment in one step.</summary>
    public TestHost Frame(FrameInput? input, float seconds)
    {
        var before = Stage.SceneIndex;
        var pending = Stage.LoadPending;
        var frame = input ?? new FrameInput(Width, Height, Pointer, PointerHeld: Holding);
        Pointer = frame.PointerPosition;
        Holding = frame.PointerHeld && (Holding || frame.PointerWentDown);
        Stage.RunFrame(frame, seconds);
        if (pending)
        {
            Loads.Add(Stage.SceneIndex);
        }
        _ = before;
        return this;
    }

    public TestHost Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame();
        }
        return this;
    }

    /// <summary>
    /// Runs frames until the condition holds, and fails, naming what it waited for, once that many
    /// frames have run without it: a slide that never ends must fail the test, not hang the suite. With
    /// a pause, each frame first waits that many milliseconds for work off the frame thread (a search).
    /// </summary>
    public TestHost FramesUntil(Func<bool> done, string awaited, int mostFrames = 600, int pauseMs = 0)
    {
        for (var i = 0; !done(); i++)
        {
            if (i == mostFrames)
            {
                throw new TimeoutException($"Still waiting, after {mostFrames} frames, for {awaited}.");
            }
            if (pauseMs > 0)
            {
                Thread.Sleep(pauseMs);
            }
            Frame();
        }
        return this;
    }

    /// <summary>Runs frames until the given game time has passed.</summary>
    public TestHost Advance(double seconds)
    {
        var until = Stage.Time + seconds - 1e-9;
        while (Stage.Time < until)
        {
            Frame();
        }
        return this;
    }

    /// <summary>A quick press at a screen point: it goes down and comes up again within this one frame.</summary>
    public TestHost TapScreen(Vector2 screen)
    {
        Frame(new FrameInput(Width, Height, screen, PointerWentDown: true, PointerWentUp: true));
        return this;
    }

    /// <summary>The button goes down at a screen point and stays down: later idle frames hold it there until <see cref="Up"/>.</summary>
    public TestHost Down(Vector2 screen)
    {
        Frame(new FrameInput(Width, Height, screen, PointerWentDown: true, PointerHeld: true));
        return this;
    }

    /// <summary>The button comes up, where the pointer is or at a point it jumped to, and nothing else happens in that frame.</summary>
    public TestHost Up(Vector2? screen = null)
    {
        Frame(new FrameInput(Width, Height, screen ?? Pointer, PointerWentUp: true));
        return this;
    }

    /// <summary>A key going down in one frame; a button held stays held.</summary>
    public TestHost Key(GameKey key)
    {
        Frame(new FrameInput(Width, Height, Pointer, PointerHeld: Holding, Key: key));
        return this;
    }

    /// <summary>
    /// A press at one screen point dragged in even steps to another and let go there: a frame going
    /// down, one for each step held, and one released.
    /// </summary>
    public TestHost Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Frame(new FrameInput(Width, Height, from, PointerWentDown: true, PointerHeld: true));
        for (var i = 1; i <= steps; i++)
        {
            Frame(new FrameInput(Width, Height, Vector2.Lerp(from, to, i / (float)steps), PointerHeld: true));
        }
        return Up(to);
    }

    public TestHost TapScreen(float x, float y) => TapScreen(new Vector2(x, y));

    /// <summary>A press held down for several frames: only the first frame has it going down, and it is still down after them.</summary>
    public TestHost Hold(Vector2 screen, int frames) => Down(screen).Frames(frames - 1);

    /// <summary>Taps the screen where a world point shows through the main camera.</summary>
    public TestHost TapWorld(Vector2 world) => TapScreen(Stage.WorldToScreen(world));

    /// <summary>Taps the middle of a thing's hit box.</summary>
    public TestHost TapThing(Entity e)
    {
        var box = e.Get<HitBox>() ?? throw new InvalidOperationException($"{e.Name} has no hit box.");
        return TapWorld(box.WorldRect.Center);
    }

    /// <summary>The active, interactable buttons whose caption reads exactly this.</summary>
    public IEnumerable<UiButton> ButtonsCaptioned(string caption) =>
        Stage.Active<UiButton>().Where(b => b.Enabled && b.Caption == caption);

    /// <summary>Presses a button by caption with a real tap on its middle; fails unless exactly one is shown.</summary>
    public TestHost Click(string caption)
    {
        var found = ButtonsCaptioned(caption).ToList();
        if (found.Count != 1)
        {
            throw new InvalidOperationException($"Expected one button captioned \"{caption}\", found {found.Count}.");
        }
        return TapScreen(found[0].ScreenRect.Center);
    }

    /// <summary>Presses a button found by the name of its thing, with a real tap on its middle.</summary>
    public TestHost ClickNamed(string name)
    {
        var found = Stage.Active<UiButton>().Where(b => b.Entity.Name == name).ToList();
        if (found.Count != 1)
        {
            throw new InvalidOperationException($"Expected one shown button named \"{name}\", found {found.Count}.");
        }
        return TapScreen(found[0].ScreenRect.Center);
    }

    /// <summary>Presses the first immediate-mode button drawn with this caption.</summary>
    public TestHost ClickGui(string caption)
    {
        // The GUI draws a button as a panel (or box) followed by its caption text in the same rectangle.
        var text = DrawList.Items.OfType<DrawText>().FirstOrDefault(t => t.Text == caption)
            ?? throw new InvalidOperationException($"No immediate-mode text \"{caption}\" was drawn.");
        return TapScreen(text.Box.Center);
    }

    /// <summary>Waits for the gate's keys to wake, types the right answer and sends it.</summary>
    public TestHost PassGate() => AnswerGate(right: true);

    /// <summary>Waits for the gate's keys to wake, types a wrong answer of three digits and sends it.</summary>
    public TestHost FailGate() => AnswerGate(right: false);

    /// <summary>Presses the gate's own "Close" (other windows under it may have one too).</summary>
    public TestHost CloseGate() => TapGateKey("close");

    /// <summary>Taps a control of the open gate by the name of its thing ("key-7", "key-ok", "close").</summary>
    public TestHost TapGateKey(string name)
    {
        var window = Gate.Window ?? throw new InvalidOperationException("No gate is open.");
        var key = window.SelfAndDescendants().Single(e => e.Name == name).Get<UiButton>()!;
        return TapScreen(key.ScreenRect.Center);
    }

    /// <summary>
    /// Lets game time pass, quietly, until the open gate's keys wake: the moment after it opens, or the
    /// rest after a wrong answer (up to an hour, passed in steps of a second).
    /// </summary>
    public TestHost WaitForGateKeys()
    {
        var until = Stage.Time + GrownUpGate.LongestRestSeconds + 1;
        while (Gate.IsOpen && !Gate.Awake && Stage.Time < until)
        {
            Frame(null, Gate.Resting ? 1f : FrameSeconds);
        }
        if (!Gate.Awake)
        {
            throw new InvalidOperationException(Gate.IsOpen ? "The gate's keys did not wake within the longest rest." : "No gate is open.");
        }
        return this;
    }

    /// <summary>Taps the digits of a number on the open gate's keys, then its green key.</summary>
    public TestHost TypeIntoGate(string digits)
    {
        foreach (var d in digits)
        {
            TapGateKey(GrownUpGate.DigitKey(d - '0'));
        }
        return TapGateKey(GrownUpGate.ConfirmKey);
    }

    private TestHost AnswerGate(bool right)
    {
        var question = Gate.Question ?? throw new InvalidOperationException("No gate is open.");
        var number = right ? question.Answer : question.Answer == 999 ? 998 : question.Answer + 1;
        return WaitForGateKeys().TypeIntoGate(number.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Pictures with the skin's names, for hosts that draw the platform's windows without the game's catalog.</summary>
    public static PlatformArt StandInArt()
    {
        static Texture T(string name, int w = 256, int h = 256) => new($"ui/{name}.png", w, h);
        return new(T("window"), T("panel"), T("button", 256, 128), T("round"), T("win-stars", 1024, 512),
            T("icon-star"), T("icon-share"), T("icon-mail"), T("icon-copy"), T("icon-close"), T("icon-erase"), T("icon-check"))
        {
            Click = new SoundClip("click", "sounds/click.wav"),
        };
    }

    public void Focus(bool focused)
    {
        Stage.NotifyFocus(focused);
        Frame();
    }

    public Entity Find(string name) => Stage.Find(name) ?? throw new InvalidOperationException($"No thing named \"{name}\".");

    public T Component<T>() where T : class =>
        Stage.All().SelectMany(e => e.Components.OfType<T>()).FirstOrDefault()
        ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");
}
