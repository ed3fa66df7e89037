using System.Diagnostics;
using System.Numerics;
using Playroom.Engine;
using Playroom.Game;
using Playroom.Platform;
using Playroom.Testing;
using Xunit.Abstractions;

namespace Playroom.Game.Tests;

/// <summary>
/// Ten hours of a child let loose on the whole game at a child's pace, in game time: presses on what
/// is shown and anywhere, held a moment as a finger holds, drags, keys (Tab, arrows, Enter, Space,
/// digits, Backspace), Escape, the wheel, bursts of mashing and pauses. The real gate stands in front
/// of the recording link opener, with the desktop's own banner, rate prompt and share window around
/// it: nothing opens and nothing is admitted. The figures are printed for the record.
/// </summary>
public sealed class GateStormTests(ITestOutputHelper output)
{
    private const double StormSeconds = 10 * 3600;

    private static readonly int _sceneCount = GameScenes.Create(GameHost.Catalog).Count;

    [Fact]
    public void Ten_hours_of_random_input_over_every_screen_open_nothing_and_admit_nothing()
    {
        var clock = Stopwatch.StartNew();
        var storm = new Storm(seed: 29);
        storm.Run(StormSeconds);
        var f = storm.Figures;

        output.WriteLine($"{StormSeconds / 3600:0} h of game time in {clock.Elapsed.TotalSeconds:0.0} s: {f.Frames} frames, {f.Actions} actions "
            + $"({f.Presses} presses, {f.Keys} keys, {f.Drags} drags), {f.Scenes.Count} screens");
        output.WriteLine($"gates asked {f.Asked}, keys awake in {f.AwakeGates} of them, digits typed {f.DigitsTyped}, "
            + $"attempts {f.Attempts} ({f.FullAttempts} with three digits), longest rest {f.LongestRest:0} s");
        output.WriteLine($"chance per attempt for this input: {f.ChancePerAttempt:0.000000} (at most 1 in 900 = {1 / 900.0:0.000000}); "
            + $"expected passes over the storm {f.ExpectedPasses:0.000}");

        Assert.Empty(storm.Host.Links.Opened);
        Assert.DoesNotContain(storm.Host.Log.Lines, l => l.StartsWith("Gate: passed", StringComparison.Ordinal));
        Assert.Equal(0, storm.Admitted);
        // The storm went everywhere and met the gate often, awake and resting.
        Assert.Equal(_sceneCount, f.Scenes.Count);
        Assert.True(f.Asked >= 200, $"the gate was asked only {f.Asked} times");
        Assert.True(f.AwakeGates >= 10, $"the keys woke in only {f.AwakeGates} gates");
        Assert.True(f.Attempts >= 8, $"only {f.Attempts} answers were sent");
        Assert.True(f.LongestRest >= 384, $"the rest reached only {f.LongestRest} s");
    }

    [Fact]
    public void An_hour_of_keys_alone_on_the_about_page_opens_nothing()
    {
        // Which way a seed's keys go follows every control in the focus order, and how often they meet
        // the gate varies with it (from about 8 to 30 times an hour): this seed meets it often.
        var storm = new Storm(seed: 97, keysOnly: true);
        storm.Host.TapThing(storm.Host.Component<menu_handler>().about!);
        storm.Run(3600);
        var f = storm.Figures;
        output.WriteLine($"{f.Keys} keys: gates asked {f.Asked}, keys awake in {f.AwakeGates}, digits typed {f.DigitsTyped}, attempts {f.Attempts}, longest rest {f.LongestRest:0} s");

        Assert.Empty(storm.Host.Links.Opened);
        Assert.Equal(0, storm.Admitted);
        // Enter and Space on the focused buttons reached the gate again and again, and answered it now and then.
        Assert.True(f.Asked >= 20, $"the gate was asked only {f.Asked} times");
        Assert.True(f.Attempts >= 3, $"only {f.Attempts} answers were sent");
    }

    /// <summary>What the storm did and met.</summary>
    public sealed class Figures
    {
        public int Frames { get; set; }
        public int Actions { get; set; }
        public int Presses { get; set; }
        public int Keys { get; set; }
        public int Drags { get; set; }
        public HashSet<int> Scenes { get; } = new();
        public int Asked { get; set; }
        public int AwakeGates { get; set; }
        public int DigitsTyped { get; set; }
        public int Attempts { get; set; }
        public int FullAttempts { get; set; }
        public double LongestRest { get; set; }

        /// <summary>
        /// The answer is drawn evenly from 100 to 999 whatever the input, so an attempt passes with a
        /// chance of 1 in 900 when three digits went in and the first is not 0, and never otherwise.
        /// </summary>
        public double ExpectedPasses { get; set; }

        public double ChancePerAttempt => Attempts == 0 ? 0 : ExpectedPasses / Attempts;
    }

    private sealed class Storm
    {
        private static readonly GameKey[] KeyChoices = Enum.GetValues<GameKey>().Where(k => k != GameKey.None).ToArray();

        private readonly Random _dice;
        private readonly TestHost _host;
        private readonly bool _keysOnly;
        private bool _wasAwake;

        public Storm(int seed, bool keysOnly = false)
        {
            _dice = new Random(seed);
            _keysOnly = keysOnly;
            _host = GameHost.WithPlatformWindows();
            _host.Seed(seed);
            // Whatever the gate lets through into the game itself would show here.
            _host.Services.Gate = new Counting(_host.Gate, () => Admitted++);
        }

        public TestHost Host => _host;
        public Figures Figures { get; } = new();
        public int Admitted { get; private set; }

        public void Run(double seconds)
        {
            var until = _host.Stage.Time + seconds;
            while (_host.Stage.Time < until)
            {
                Act();
            }
        }

        private int W => _host.Width;
        private int H => _host.Height;

        private Vector2 Anywhere() => new((float)(_dice.NextDouble() * W), (float)(_dice.NextDouble() * H));

        private float Between(double from, double to) => (float)(from + _dice.NextDouble() * (to - from));

        /// <summary>How long the child waits before the next thing: mostly mashing, now and then a pause, at times a walk away.</summary>
        private float Gap() => _dice.Next(100) switch
        {
            < 60 => Between(0.15, 0.5),
            < 90 => Between(0.5, 2),
            < 98 => Between(2, 6),
            _ => Between(6, 30),
        };

        /// <summary>Somewhere a child aims at: the middle of a shown control or a world thing, or anywhere at all.</summary>
        private Vector2 Target()
        {
            if (_dice.Next(100) < 55)
            {
                var buttons = _host.Stage.Active<UiButton>().Where(b => b.Enabled).Select(b => b.ScreenRect.Center)
                    .Concat(_host.Stage.Active<HitBox>().Select(h => _host.Stage.WorldToScreen(h.WorldRect.Center))).ToList();
                if (buttons.Count > 0)
                {
                    return buttons[_dice.Next(buttons.Count)];
                }
            }
            return Anywhere();
        }

        private void Act()
        {
            Figures.Actions++;
            var gap = Gap();
            var roll = _keysOnly ? 80 : _dice.Next(100);
            if (roll < 62)
            {
                // A press held a moment, as a finger holds, then let go where it was.
                Figures.Presses++;
                var at = Target();
                Frame(new FrameInput(W, H, at, PointerWentDown: true, PointerHeld: true), gap);
                Frame(new FrameInput(W, H, at, PointerHeld: true), Between(0.1, 0.4));
                Frame(new FrameInput(W, H, at), TestHost.FrameSeconds);
            }
            else if (roll < 70)
            {
                Figures.Drags++;
                var from = Target();
                var to = from + new Vector2(_dice.Next(-300, 300), _dice.Next(-300, 300));
                Frame(new FrameInput(W, H, from, PointerWentDown: true, PointerHeld: true), gap);
                for (var i = 1; i <= 3; i++)
                {
                    Frame(new FrameInput(W, H, Vector2.Lerp(from, to, i / 3f), PointerHeld: true), Between(0.05, 0.15));
                }
                Frame(new FrameInput(W, H, to), TestHost.FrameSeconds);
            }
            else if (roll < 90)
            {
                Figures.Keys++;
                Frame(new FrameInput(W, H, _host.Pointer, Key: KeyChoices[_dice.Next(KeyChoices.Length)]), gap);
            }
            else if (roll < 93)
            {
                Frame(new FrameInput(W, H, _host.Pointer, EscapeWentDown: true), gap);
            }
            else if (roll < 97)
            {
                Frame(new FrameInput(W, H, _host.Pointer, Wheel: _dice.Next(2) == 0 ? -1 : 1), gap);
            }
            else if (roll < 99)
            {
                Frame(null, gap);
            }
            else
            {
                // Now and then a grown-up puts another screen on; the child carries on there.
                _host.Stage.LoadScene(_dice.Next(_host.Stage.Scenes.Count));
                Frame(null, gap);
            }
        }

        /// <summary>
        /// A frame that comes after the given quiet time. What falls due meanwhile (a routine such as the
        /// gate waking its keys, an animation) gets its frames first, as the program's loop wakes for it,
        /// no closer together than a fifth of a second so that ten hours pass quickly.
        /// </summary>
        private void Frame(FrameInput? input, float seconds)
        {
            var stage = _host.Stage;
            var end = stage.Time + seconds;
            while (stage.NextDue is { } due && due < end - QuietStep)
            {
                Step(null, (float)Math.Max(due - stage.Time, QuietStep));
            }
            Step(input, (float)Math.Max(end - stage.Time, 0));
        }

        private const double QuietStep = 0.2;

        private void Step(FrameInput? input, float seconds)
        {
            var gate = _host.Gate;
            var entered = gate.Entered;
            var attempts = AttemptLines();
            var asked = Figures.Asked;
            _host.Frame(input, seconds);
            Figures.Frames++;
            Figures.Scenes.Add(_host.Stage.SceneIndex);
            Figures.LongestRest = Math.Max(Figures.LongestRest, gate.Rest);
            if (AttemptLines() > attempts)
            {
                Figures.Attempts++;
                if (entered.Length == GateQuestion.Digits)
                {
                    Figures.FullAttempts++;
                    Figures.ExpectedPasses += entered[0] == '0' ? 0 : 1 / 900.0;
                }
            }
            if (Figures.Asked > asked)
            {
                _wasAwake = false;
            }
            if (gate.Awake && !_wasAwake)
            {
                _wasAwake = true;
                Figures.AwakeGates++;
            }
            if (gate.Entered.Length > entered.Length)
            {
                Figures.DigitsTyped++;
            }
        }

        private int _logRead;
        private int _attemptLines;

        // The gate writes a line for each question it asks and one for each answer it is sent, right or wrong.
        private int AttemptLines()
        {
            var lines = _host.Log.Lines;
            for (; _logRead < lines.Count; _logRead++)
            {
                var l = lines[_logRead];
                if (!l.StartsWith("Gate: ", StringComparison.Ordinal))
                {
                    continue;
                }
                if (l.StartsWith("Gate: asking ", StringComparison.Ordinal))
                {
                    Figures.Asked++;
                }
                else if (l.Contains("nothing opens, and the keys rest", StringComparison.Ordinal) || l.StartsWith("Gate: passed", StringComparison.Ordinal))
                {
                    _attemptLines++;
                }
            }
            return _attemptLines;
        }
    }

    /// <summary>The gate as the game reaches it, counting what it lets into the grown-ups' part of the game.</summary>
    private sealed class Counting(IGrownUpGate inner, Action admitted) : IGrownUpGate
    {
        public bool IsOpen => inner.IsOpen;

        public void OpenLink(string link, Action? passed = null) => inner.OpenLink(link, passed);

        public void Admit(Action passed) => inner.Admit(() =>
        {
            admitted();
            passed();
        });
    }
}
