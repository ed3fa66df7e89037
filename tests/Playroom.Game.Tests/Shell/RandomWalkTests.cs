/*
 * Plays the game at random for a fixed number of frames per seed and checks its rules after each
 * one. The test builds a Walk, whose Run repeats Step until the frame budget is used up; Step
 * picks a move and sends every frame of it through Frame, which runs the stage and then calls
 * Check. Check notes the scene, counts what was on show and throws if Broken names a broken rule.
 * All of the walk's choices come from one seeded Random, so adding, removing or reordering a draw
 * changes every later move of every seed.
 */
using System.Diagnostics;
using System.Numerics;
using Playroom.Engine;
using Playroom.Game;
using Playroom.Platform;
using Playroom.Testing;
using Xunit.Abstractions;

namespace Playroom.Game.Tests.Shell;

/// <summary>
/// A child let loose on the whole game: a seeded random walk over every scene and the screenshot
/// tool's, pressing anywhere and on buttons by caption, dragging, pressing Escape and keys, stepping
/// game time by 0 to a quarter second and loading scenes, with the rules that must always hold
/// checked after every frame. A failure names its seed and frame; run that seed's row again to replay it.
/// </summary>
public sealed class RandomWalkTests(ITestOutputHelper output)
{
    /// <summary>
    /// An exact figure, not a minimum: Step is told how many frames are left and never takes more.
    /// </summary>
    private const int FramesPerSeed = 10_000;

    /// <summary>
    /// Read from the real scene table, so a new scene must also be visited. The test adds one for
    /// the screenshot scene, which is loaded by name and not by index.
    /// </summary>
    private static readonly int _sceneCount = GameScenes.Create(GameHost.Catalog).Count;

    public static TheoryData<int> Seeds => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void No_walk_breaks_a_rule_of_the_game(int seed)
    {
        var clock = Stopwatch.StartNew();
        var walk = new Walk(seed);
        walk.Run(FramesPerSeed);
        output.WriteLine($"seed {seed}: {walk.Frames} frames in {clock.Elapsed.TotalSeconds:0.00} s, {walk.Loads} scene loads, {walk.Presses} presses, "
            + $"{walk.Seen["puzzle"]} frames on a dealt puzzle, {walk.Seen["memory"]} in memory play, {walk.Seen["switch"]} with a speaker switch");
        Assert.Equal(FramesPerSeed, walk.Frames);
        // The walk went everywhere and met what it checks (a fixed seed walks the same way each time).
        Assert.Equal(_sceneCount + 1, walk.Scenes.Count);
        // Guards against a walk that passes because it hardly met the puzzle, the memory game or a
        // speaker switch: 100 frames of any of them is still too few, 101 is enough.
        Assert.All(walk.Seen, kv => Assert.True(kv.Value > 100, $"only {kv.Value} frames with {kv.Key}"));
    }

    /// <summary>
    /// One walk: the host, the dice and the tallies that the test reads afterwards. An instance is
    /// used for a single run, since its counters only go up.
    /// </summary>
    private sealed class Walk
    {
        private static readonly GameKey[] Keys = Enum.GetValues<GameKey>();

        private readonly int _seed;
        private readonly Random _dice;
        private readonly TestHost _host;
        private bool _menuStarted;
        /// <summary>
        /// Start values that differ from the first scene's, so the first Check looks up its boards
        /// and switches.
        /// </summary>
        private int _checkedScene = -1;
        private string? _checkedName;
        private PuzzleBoard? _puzzle;
        private MemoBoard? _memo;
        private MuteToggle[] _mutes = [];

        /// <summary>
        /// One seed feeds both the walk's dice and the host, so the choices of the child and of the
        /// game repeat together. Check runs once before any frame, which puts the starting scene
        /// among those visited.
        /// </summary>
        public Walk(int seed)
        {
            _seed = seed;
            _dice = new Random(seed);
            _host = GameHost.WithPlatformWindows();
            _host.Seed(seed);
            _menuStarted = true;
            Check("after start-up");
        }

        public int Frames { get; private set; }
        public int Loads { get; private set; }
        public int Presses { get; private set; }
        public HashSet<string> Scenes { get; } = new();
        /// <summary>
        /// The three keys must be there from the start, because Check adds to them with += and that
        /// reads the entry first; a missing key would throw.
        /// </summary>
        public Dictionary<string, int> Seen { get; } = new() { ["puzzle"] = 0, ["memory"] = 0, ["switch"] = 0 };

        public void Run(int frames)
        {
            while (Frames < frames)
            {
                Step(frames - Frames);
            }
        }

        private int W => _host.Width;
        private int H => _host.Height;

        private Vector2 Anywhere() => new((float)(_dice.NextDouble() * W), (float)(_dice.NextDouble() * H));

        /// <summary>
        /// Of ten equal chances one is a frozen frame, one a quarter-second jump, three (2 to 4, as
        /// 0 and 1 are already taken) a random length below a quarter second, and five a normal
        /// frame.
        /// </summary>
        private float Dt() => _dice.Next(10) switch
        {
            0 => 0f,
            1 => 0.25f,
            < 5 => (float)(_dice.NextDouble() * 0.25),
            _ => TestHost.FrameSeconds,
        };

        // One move of the child; each frame it takes is checked.
        private void Step(int left)
        {
            // The thresholds add up, so each branch gets the gap to the one before: 30 in 100 a
            // captioned button, 25 any point, 10 a drag, 5 Escape, 5 a key, 3 a scene load and 22
            // waiting.
            var roll = _dice.Next(100);
            if (roll < 30)
            {
                var buttons = _host.Stage.Active<UiButton>().Where(b => b.Enabled && b.Caption.Length > 0).ToList();
                if (buttons.Count > 0)
                {
                    var b = buttons[_dice.Next(buttons.Count)];
                    // The press is aimed at a point on the screen and not handed to the button, so
                    // it goes through the same input path as a child's finger.
                    Press(b.ScreenRect.Center, $"button \"{b.Caption}\"");
                    return;
                }
                Press(Anywhere(), "anywhere");
            }
            else if (roll < 55)
            {
                Press(Anywhere(), "anywhere");
            }
            else if (roll < 65 && left > 8)
            {
                // A drag takes one frame down, one to five moving and one up, so seven at most;
                // asking for more than eight left keeps it within the budget. With fewer left,
                // these rolls fall through to the Escape branch.
                var from = Anywhere();
                // The end point is up to 300 pixels away on each axis and may lie off the screen,
                // so drags that leave the window are tried too.
                var to = from + new Vector2(_dice.Next(-300, 300), _dice.Next(-300, 300));
                var steps = _dice.Next(1, 6);
                Frame(new FrameInput(W, H, from, PointerWentDown: true, PointerHeld: true), "drag down");
                for (var i = 1; i <= steps; i++)
                {
                    // Starting at 1 skips the point already pressed and ends exactly on the
                    // target: with four steps the pointer is at 0.25, 0.5, 0.75 and 1 of the way.
                    Frame(new FrameInput(W, H, Vector2.Lerp(from, to, i / (float)steps), PointerHeld: true), "drag");
                }
                Frame(new FrameInput(W, H, to), "drag up");
            }
            else if (roll < 70)
            {
                Frame(new FrameInput(W, H, _host.Pointer, EscapeWentDown: true), "Escape");
            }
            else if (roll < 75)
            {
                Frame(new FrameInput(W, H, _host.Pointer, Key: Keys[_dice.Next(Keys.Length)]), "key");
            }
            else if (roll < 78)
            {
                // One number more than there are scenes: with nine scenes, 0 to 8 load by index
                // and 9 stands for the screenshot scene.
                var scene = _dice.Next(_host.Stage.Scenes.Count + 1);
                Loads++;
                if (scene == _host.Stage.Scenes.Count)
                {
                    _host.Stage.LoadScene("Screenshot maker", s => ScreenshotScene.Build(s, GameHost.Catalog));
                }
                else
                {
                    _host.Stage.LoadScene(scene);
                }
                Frame(FrameInput.Idle(W, H, _host.Pointer), $"load {scene}");
            }
            else
            {
                // The upper bound is exclusive, so a wait is 1 to 19 frames and never longer than
                // what is left: with 5 left it is 1 to 5, with 1 left exactly 1.
                var idle = _dice.Next(1, Math.Min(20, left + 1));
                for (var i = 0; i < idle; i++)
                {
                    Frame(FrameInput.Idle(W, H, _host.Pointer), "wait");
                }
            }
        }

        private void Press(Vector2 at, string what)
        {
            Presses++;
            Frame(new FrameInput(W, H, at, PointerWentDown: true), $"press {what} at {at.X:0},{at.Y:0}");
        }

        private void Frame(FrameInput input, string what)
        {
            try
            {
                _host.Stage.RunFrame(input, Dt());
                // Remembered because Escape, key, load and waiting frames reuse the last position,
                // as a mouse stays where it was left.
                _host.Pointer = input.PointerPosition;
            }
            catch (Exception e)
            {
                // The counter has not gone up yet here, so a crash in the very first frame is
                // reported as frame 0, while a rule broken by that same frame is reported as frame
                // 1.
                throw new Xunit.Sdk.XunitException($"Seed {_seed}, frame {Frames} ({what}): {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
            Frames++;
            Check(what);
        }

        private void Check(string what)
        {
            var stage = _host.Stage;
            if (stage.SceneIndex != _checkedScene || stage.SceneName != _checkedName)
            {
                _checkedScene = stage.SceneIndex;
                _checkedName = stage.SceneName;
                _puzzle = stage.All().SelectMany(e => e.Components.OfType<PuzzleBoard>()).FirstOrDefault();
                _memo = stage.All().SelectMany(e => e.Components.OfType<MemoBoard>()).FirstOrDefault();
                _mutes = stage.All().SelectMany(e => e.Components.OfType<MuteToggle>()).ToArray();
                Scenes.Add(stage.SceneName);
            }
            // The pattern is false for a missing board as well as for one with no tiles dealt, so
            // only frames with a puzzle in play are counted.
            Seen["puzzle"] += _puzzle is { random.Count: > 0 } ? 1 : 0;
            Seen["memory"] += _memo is { Playing: true } ? 1 : 0;
            Seen["switch"] += _mutes.Any(m => m.Entity.ActiveInHierarchy) ? 1 : 0;
            if (Broken() is { } rule)
            {
                throw new Xunit.Sdk.XunitException($"Seed {_seed}, frame {Frames} ({what}), scene {stage.SceneIndex} \"{stage.SceneName}\": {rule}");
            }
        }

        /// <summary>
        /// Returns the first broken rule as text for the failure message, or null when all hold.
        /// Boards that are absent or not dealt yet are skipped.
        /// </summary>
        private string? Broken()
        {
            var stage = _host.Stage;
            if (_menuStarted && stage.Find(AdLayer.BannerName) == null)
            {
                return "the banner is gone";
            }
            foreach (var mute in _mutes)
            {
                // On must mean a volume above zero and off a volume of zero. Switches that are not
                // on show are left out of the comparison.
                if (mute.Entity.Get<UiToggle>() is { } toggle && mute.Entity.ActiveInHierarchy && toggle.IsOn != (stage.ListenerVolume > 0f))
                {
                    return $"the speaker switch reads {(toggle.IsOn ? "on" : "off")} and the volume is {stage.ListenerVolume}";
                }
            }
            if (_puzzle is { } p && p.random.Count > 0)
            {
                // Count, distinctness and range together prove that each tile is there once. For
                // four tiles, 0,1,1,3 has only three distinct values and 0,1,2,4 has one out of
                // range. This comes before the solvability check, which is then asked only about a
                // complete set.
                if (p.random.Count != p.N || p.random.Values.Distinct().Count() != p.N || p.random.Values.Any(v => v < 0 || v >= p.N))
                {
                    return $"the puzzle board does not hold each of its {p.N} tiles once: {string.Join(",", p.random.Values)}";
                }
                if (!p.Rules.IsSolvable(p.random))
                {
                    return $"the puzzle board cannot be solved: {string.Join(",", p.random.Values)}";
                }
            }
            if (_memo is { } m && m.DealtCards > 0)
            {
                var faces = Enumerable.Range(0, m.DealtCards).Select(m.FaceAt).ToList();
                // The total alone is not enough: with three faces, 0,0,0,1,2,2 has the right six
                // cards, but its groups of three and one are caught by the second test.
                if (faces.Count != 2 * m.Faces || faces.GroupBy(f => f).Any(g => g.Count() != 2))
                {
                    return $"the memory board does not hold each face twice: {string.Join(",", faces)}";
                }
                if (m.Counter is not (0 or 2))
                {
                    return $"the pair lock reads {m.Counter}";
                }
                if (m.Playing)
                {
                    // Counts faces that show on exactly one card. A card is up when its sprite is
                    // not the shared back, and a pair showing both cards drops out: faces 4, 4 and
                    // 7 showing give 1.
                    var up = Enumerable.Range(0, m.DealtCards)
                        .Where(i => m.memos.ChildAt(i).Get<SpriteView>()?.Sprite is { } s && s != m.deafault)
                        .GroupBy(m.FaceAt)
                        .Count(g => g.Count() == 1);
                    if (up > 2)
                    {
                        return $"{up} unmatched cards are face up";
                    }
                }
            }
            return null;
        }
    }
}
