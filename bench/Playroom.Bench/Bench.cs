using System.Diagnostics;
using System.Globalization;

/// <summary>
/// The bench's sections, in the order they run, each adding its rows to the table. Every build of the
/// game is measured in each, taking turns with the others (or beside them, where a figure is read over
/// the same stretch of time), so that a busy machine slows them alike.
/// </summary>
internal sealed class Bench : IDisposable
{
    // A first frame varies by tens of milliseconds from one start to the next on a shared machine, so
    // its median is taken over more starts than memory's, which waits 5 s a start and hardly varies.
    private const int Starts = 11;
    private const int MemoryStarts = 5;
    private const int Moves = 20;

    private static readonly string FifteenProgram = "/usr/games/sgt-fifteen";
    // A 3x3 deal with the gap in the middle, so the arrows Right and Left slide a tile to and fro.
    private const string FifteenDeal = "3x3:8,1,3,4,0,2,7,6,5";

    private readonly Builds _builds;
    private readonly BenchOptions _options;
    private readonly ShaderCaches _caches = new();
    private readonly List<Row> _table = new();
    private Desk? _desk;

    public Bench(Builds builds, BenchOptions options)
    {
        _builds = builds;
        _options = options;
    }

    private Desk Desk => _desk ??= Desk.Open();

    public void Dispose()
    {
        _desk?.Dispose();
        _caches.Dispose();
    }

    public void Measure()
    {
        WarmTheSharedCache();
        if (_options.Runs("start"))
        {
            Section("start", FirstFramesAndMemory);
        }
        if (new[] { "idle", "tabs", "presses", "glides", "openings", "screens", "loads" }.Any(_options.Runs))
        {
            Section("a session", OneSession);
        }
        if (_options.Runs("play"))
        {
            Section("play", PlayEveryScreen);
        }
    }

    public void Print()
    {
        Console.WriteLine();
        Console.WriteLine(Row.Columns("Fifteen"));
        foreach (var line in _table.SelectMany(r => r.Lines()))
        {
            Console.WriteLine(line);
        }
        Console.WriteLine($"load at the end {Loads.Now()}");
    }

    private static void Section(string name, Action measure)
    {
        var clock = Stopwatch.StartNew();
        Console.WriteLine($"{DateTime.Now:HH:mm:ss} {name} ... (load {Loads.Now()})");
        measure();
        Console.WriteLine($"{DateTime.Now:HH:mm:ss} {name} done in {clock.Elapsed.TotalMinutes:0.0} min");
    }

    private void Add(Row row)
    {
        _table.Add(row);
        // Printed as it comes too, so a long run shows its figures before it ends.
        foreach (var line in row.Lines())
        {
            Console.WriteLine(line);
        }
    }

    private Dictionary<string, Figure> PerGame(Func<GameBuild, Figure> figure) => _builds.Games.ToDictionary(g => g.Name, figure);

    // ---- start-up ----

    /// <summary>One start of every program into the shared cache, to the menu and a board for the game, as the days before fill a family's.</summary>
    private void WarmTheSharedCache()
    {
        foreach (var game in _builds.Games)
        {
            using var run = Run.Game(game, _caches.Warm);
            run.Next("trace: scene 1 ");
            Thread.Sleep(1500);
            run.LoadAndAwait(4);
            Thread.Sleep(1500);
        }
        using (var floor = Run.Floor(_builds, _caches.Warm))
        {
            floor.Await("trace: first frame presented");
            Thread.Sleep(1000);
        }
        using var picture = Run.FloorWithPicture(_builds, _caches.Warm);
        picture.Await("trace: first frame presented");
        Thread.Sleep(1000);
    }

    /// <summary>
    /// Starts taken in turns: each program with the shared warm cache, then each with a fresh one;
    /// resident memory 5 s after the first warm starts.
    /// </summary>
    private void FirstFramesAndMemory()
    {
        var first = new Dictionary<(string Who, bool Cold), List<double>>();
        var memory = new Dictionary<string, List<double>>();
        List<double> Of<TKey>(Dictionary<TKey, List<double>> d, TKey key) where TKey : notnull => d.TryGetValue(key, out var l) ? l : d[key] = new List<double>();
        var starters = new List<(string Who, Func<string, Run> Start, bool Memory)>
        {
            ("floor", c => Run.Floor(_builds, c), true),
            ("picture", c => Run.FloorWithPicture(_builds, c), false),
        };
        starters.AddRange(_builds.Games.Select(g => (g.Name, (Func<string, Run>)(c => Run.Game(g, c)), true)));
        for (var round = 0; round < Starts; round++)
        {
            foreach (var cold in new[] { false, true })
            {
                foreach (var (who, start, measureMemory) in starters)
                {
                    var cache = cold ? _caches.Fresh() : _caches.Warm;
                    using (var run = start(cache))
                    {
                        Of(first, (who, cold)).Add(run.Await("trace: first frame presented"));
                        if (!cold && measureMemory && round < MemoryStarts)
                        {
                            run.SleepUntil(5000);
                            Of(memory, who).Add(run.ResidentMegabytes());
                        }
                    }
                    if (cold)
                    {
                        _caches.Drop(cache);
                    }
                }
            }
        }
        Row FirstFrame(string what, bool cold, string floor, double? most, string note) => new()
        {
            What = what,
            Unit = "ms",
            Games = PerGame(g => Figure.Of(first[(g.Name, cold)])),
            Floor = Figure.Median(first[(floor, cold)]),
            Met = most is { } m ? (f, against) => f.Value / against <= m : null,
            Mark = most is { } within ? FormattableString.Invariant($"within {within:0.0}x of {floor}") : "for comparison",
            Note = $"{note}: {Figure.List(first[(floor, cold)])}",
        };
        Add(FirstFrame("ms to first frame, warm shader cache", false, "floor", 1.2, $"{Starts} starts each, taken in turns; the floor"));
        Add(FirstFrame("  beside a floor showing a picture", false, "picture", null, "the floor drawing the start-up art over its one frame"));
        Add(FirstFrame("ms to first frame, fresh shader cache", true, "picture", 1.3,
            "a new cache for each start, as a new user's first or the first after an update; the floor showing a picture, which pays the same shader cost"));
        Add(FirstFrame("  beside the bare floor", true, "floor", null, "the bare floor with a fresh cache"));
        Add(new Row
        {
            What = "resident memory 5 s after start",
            Unit = "MB",
            Games = PerGame(g => Figure.Of(memory[g.Name])),
            Floor = Figure.Median(memory["floor"]),
            Met = (f, floor) => f.Value - floor <= 40,
            Mark = "within 40 MB of floor",
            Note = $"{MemoryStarts} warm starts each; floor {Figure.List(memory["floor"])}",
        });
    }

    // ---- one session: the game (and the build before) beside the floor, screen after screen ----

    /// <summary>The floor and every build started with the shared cache, the builds on their menu, for the time of the work.</summary>
    private void OnTheMenu(Action<List<Run>, Run> work)
    {
        using var floor = Run.Floor(_builds, _caches.Warm);
        floor.Await("trace: first frame presented");
        var games = _builds.Games.Select(g => Run.Game(g, _caches.Warm)).ToList();
        try
        {
            foreach (var g in games)
            {
                g.SleepUntil(g.Await("trace: scene 1 ") + 1500);
            }
            work(games, floor);
        }
        finally
        {
            foreach (var g in games)
            {
                g.Dispose();
            }
        }
    }

    private void OneSession() => OnTheMenu((games, floor) =>
    {
        var session = new Session(games, floor, this);
        if (_options.Runs("idle"))
        {
            session.Idle("menu sitting still");
        }
        if (_options.Runs("tabs"))
        {
            session.TabsInside();
        }
        if (_options.Runs("presses"))
        {
            session.TabsThroughTheServer();
        }
        if (_options.Runs("idle"))
        {
            session.Idle("sound screen after its sound", g => g.LoadAndAwait(2));
            session.Idle("27-pair memory board", g => g.LoadAndAwait(8));
            session.Idle("5x5 puzzle board", g => g.LoadAndAwait(6));
        }
        if (_options.Runs("openings"))
        {
            session.BoardOpenings();
        }
        if (_options.Runs("glides"))
        {
            session.Glides();
        }
        if (_options.Runs("presses"))
        {
            session.TilesThroughTheServer();
        }
        if (_options.Runs("idle"))
        {
            session.Idle("win screen after its confetti", session.SolveTheEasyBoard);
        }
        if (_options.Runs("screens"))
        {
            session.GameScreenAndBack();
        }
        if (_options.Runs("loads"))
        {
            session.LoadsOfEveryScene();
        }
    });

    private sealed class Session(List<Run> games, Run floor, Bench bench)
    {
        private Dictionary<string, Figure> Each(Func<Run, Figure> figure) => games.ToDictionary(g => g.Name, figure);

        /// <summary>Every build sits on a screen for the span, beside the floor, all measured over the same stretch.</summary>
        public void Idle(string what, Action<Run>? before = null)
        {
            foreach (var g in games)
            {
                before?.Invoke(g);
            }
            Thread.Sleep(3000);
            var runs = games.Append(floor).ToList();
            var threads = games.Select(g => (g.ThreadTicks(), g.CpuTicks())).ToList();
            var span = TimeSpan.FromSeconds(bench._options.Span);
            var cpu = Run.CpuSide(runs, span);
            var split = games.Select((g, i) => bench._options.ThreadSplit ? "; ticks by thread: " + Run.TicksSince(threads[i].Item1, g.ThreadTicks(), g.CpuTicks() - threads[i].Item2) : "").ToList();
            bench.Add(new Row
            {
                What = $"CPU, {what}",
                Unit = "% core",
                Games = games.Select((g, i) => (g.Name, Figure.One(cpu[i], $"over {span.TotalSeconds:0} s{split[i]}"))).ToDictionary(),
                Floor = cpu[^1],
                Met = (f, _) => f.Value < 0.5,
                Mark = "under 0.5 %",
            });
        }

        private static double TabX(int tab) => 36 + 131 + tab * 280;

        /// <summary>Each menu tab pressed through the control line, twice round, timed by the game from the press to the changed frame.</summary>
        public void TabsInside()
        {
            var times = games.ToDictionary(g => g.Name, _ => new List<double>());
            foreach (var g in games)
            {
                g.LoadAndAwait(1);
            }
            Thread.Sleep(2500);
            for (var visit = 0; visit < 2; visit++)
            {
                foreach (var tab in new[] { 1, 2, 3, 0 })
                {
                    foreach (var g in games)
                    {
                        times[g.Name].Add(g.PressAndAwaitAnswer(TabX(tab), 74));
                    }
                    Thread.Sleep(2500);
                }
            }
            bench.Add(new Row
            {
                What = "press on a menu tab to frame, inside",
                Unit = "ms",
                Games = Each(g => Figure.Of(times[g.Name], "(puzzle, memory, about, sounds, twice)")),
                Met = (f, _) => f.Values.Max() < 30,
                Mark = "under 30 ms (slowest)",
                Note = "from the press the control line hands the loop to the frame drawn",
            });
        }

        /// <summary>
        /// Each menu tab pressed as a hand does, through the X server (the button held 150 ms), timed from
        /// the button going down to the first change of the screen's pixels at the tab.
        /// </summary>
        public void TabsThroughTheServer()
        {
            foreach (var g in games)
            {
                g.LoadAndAwait(1);
            }
            Thread.Sleep(2500);
            var times = Through((g, window) =>
                new[] { 1, 2, 3, 0 }.Select(tab =>
                {
                    var x = window.X + (int)TabX(tab);
                    var y = window.Y + 74;
                    var t = bench.Desk.PressAndTime(x, y, (x - 100, y - 30, 200, 60), 150);
                    Thread.Sleep(1500);
                    return t;
                }).ToList());
            AddPressRow("press on a menu tab to pixels, X server", "from the button going down, held 150 ms; puzzle, memory, about, sounds, twice; the screen read back at the tab", times, t => t.Down);
        }

        /// <summary>
        /// Tiles pressed as a hand does on the 3x3 board (the tile left of the gap and back), timed to the
        /// first change of the pixels over the two cells: while the button is held, and after its release.
        /// </summary>
        public void TilesThroughTheServer()
        {
            foreach (var g in games)
            {
                ShuffledEasyBoard(g, 1);
            }
            var times = Through((g, window) =>
                Enumerable.Range(0, 4).Select(i =>
                {
                    // The gap starts bottom right: cell 7 slides into it, then cell 8 slides back.
                    var x = window.X + (i % 2 == 0 ? 300 : 467);
                    var y = window.Y + 499;
                    var t = bench.Desk.PressAndTime(x, y, (window.X + 215, window.Y + 414, 340, 170), 150);
                    Thread.Sleep(1000);
                    return t;
                }).ToList());
            AddPressRow("press on a 3x3 tile to pixels, X server", "from the button going down, held 150 ms; four slides, twice; the screen read back over the tile and the gap", times, t => t.Down);
            AddPressRow("  its release to pixels", "from the button's release", times, t => t.Release);
        }

        /// <summary>Two rounds of a build's presses in turns, each build brought to the front with the keyboard's focus for its own.</summary>
        private Dictionary<string, List<(double? Down, double? Release)>> Through(Func<Run, (int X, int Y, int W, int H), List<(double? Down, double? Release)>> presses)
        {
            var times = games.ToDictionary(g => g.Name, _ => new List<(double? Down, double? Release)>());
            for (var round = 0; round < 2; round++)
            {
                foreach (var g in games)
                {
                    var window = Desk.WindowOf(g);
                    Desk.Front(window);
                    Thread.Sleep(1500);
                    times[g.Name].AddRange(presses(g, Desk.Geometry(window)));
                }
            }
            return times;
        }

        // A press that changed nothing counts as never answered: it fails the mark.
        private void AddPressRow(string what, string note, Dictionary<string, List<(double? Down, double? Release)>> times, Func<(double? Down, double? Release), double?> pick) =>
            bench.Add(new Row
            {
                What = what,
                Unit = "ms",
                Games = Each(g =>
                {
                    var all = times[g.Name].Select(pick).ToList();
                    var seen = all.Where(t => t != null).Select(t => t!.Value).ToList();
                    var missed = all.Count - seen.Count;
                    return new Figure(Figure.Median(seen), [.. seen, .. Enumerable.Repeat(double.PositiveInfinity, missed)],
                        Figure.List(seen) + (missed > 0 ? $" ({missed} of {all.Count} changed nothing within 2 s)" : ""));
                }),
                Met = (f, _) => f.Values.Count > 0 && f.Values.Max() < 30,
                Mark = "under 30 ms (slowest)",
                Note = note,
            });

        /// <summary>The 3x3 board shuffled, the gap bottom right, the window at the given scale.</summary>
        private static void ShuffledEasyBoard(Run g, double k)
        {
            g.LoadAndAwait(4);
            Thread.Sleep(1500);
            g.Press(1075 * k, 318 * k);
            Thread.Sleep(1500);
        }

        /// <summary>
        /// Opening every board from the menu, once the 4x4 board's pattern table is built: the CPU the
        /// process spends from the load to 3 s after it (pictures decoded, type baked, the menu's pictures
        /// readied, the scene settled). The first 4x4 opening, which builds the table, is printed apart.
        /// </summary>
        public void BoardOpenings()
        {
            var first = new Dictionary<string, double>();
            foreach (var g in games)
            {
                g.LoadAndAwait(1);
                Thread.Sleep(3000);
                var ticks = g.CpuTicks();
                g.LoadAndAwait(5);
                Quiet(g);
                first[g.Name] = Run.Milliseconds(g.CpuTicks() - ticks);
            }
            var boards = new[] { (4, "3x3"), (5, "4x4"), (6, "5x5"), (3, "12 pairs"), (7, "20 pairs"), (8, "27 pairs") };
            var cost = games.ToDictionary(g => g.Name, _ => new List<double>());
            foreach (var (scene, _) in boards)
            {
                foreach (var g in games)
                {
                    g.LoadAndAwait(1);
                }
                Thread.Sleep(3000);
                var ticks = games.Select(g => g.CpuTicks()).ToList();
                foreach (var g in games)
                {
                    g.LoadAndAwait(scene);
                }
                Thread.Sleep(3000);
                for (var i = 0; i < games.Count; i++)
                {
                    cost[games[i].Name].Add(Run.Milliseconds(games[i].CpuTicks() - ticks[i]));
                }
            }
            bench.Add(new Row
            {
                What = "CPU to open a board, its table ready",
                Unit = "ms",
                Games = Each(g => new Figure(cost[g.Name].Max(), cost[g.Name], "the largest of " + string.Join(", ", boards.Select((b, i) => FormattableString.Invariant($"{b.Item2} {cost[g.Name][i]:0}"))))),
                Met = (f, _) => f.Value < 200,
                Mark = "under 200 ms (each)",
                Note = "from the menu, over the 3 s after the load, the builds opening each board together",
            });
            bench.Add(new Row
            {
                What = "  the first 4x4 opening, table built",
                Unit = "ms",
                Games = Each(g => Figure.One(first[g.Name], "until the process fell quiet")),
            });
        }

        /// <summary>Waits until the process has spent under 30 ms of CPU in a second (at most 60 s).</summary>
        private static void Quiet(Run g)
        {
            for (var s = 0; s < 60; s++)
            {
                var ticks = g.CpuTicks();
                Thread.Sleep(1000);
                if (g.CpuTicks() - ticks < 3)
                {
                    return;
                }
            }
        }

        /// <summary>
        /// Slides on the 3x3 board (the largest tiles), pressed with the arrow keys through the X server,
        /// at two window sizes, beside Fifteen doing the same: the CPU a move costs, in blocks taken in
        /// turns after a few moves of warm-up each, with how it splits over the threads.
        /// </summary>
        public void Glides()
        {
            using var fifteen = File.Exists(FifteenProgram) ? Run.Peer("Fifteen", [FifteenProgram, FifteenDeal], bench._caches.Warm) : null;
            foreach (var g in games)
            {
                ShuffledEasyBoard(g, 1);
            }
            var players = games.Select(g => (Run: g, Game: true)).ToList();
            if (fifteen != null)
            {
                players.Insert(0, (fifteen, false));
            }
            var keys = players.ToDictionary(p => p.Run.Name, _ => 0);
            void Slide(Run who) => Desk.Key(keys[who.Name]++ % 2 == 0 ? "Right" : "Left");
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
            {
                foreach (var g in games)
                {
                    g.Send($"size {w} {h}");
                }
                Thread.Sleep(1500);
                var windows = players.ToDictionary(p => p.Run.Name, p => Desk.WindowOf(p.Run));
                void Front(Run who)
                {
                    Desk.Front(windows[who.Name], who == fifteen ? w : null, who == fifteen ? h : null);
                    Thread.Sleep(1500);
                }
                // A few moves first: the runtime compiles the hot code again, optimised, over the first glides.
                foreach (var (who, _) in players)
                {
                    Front(who);
                    for (var m = 0; m < 6; m++)
                    {
                        Slide(who);
                        Thread.Sleep(600);
                    }
                }
                var cpu = players.ToDictionary(p => p.Run.Name, _ => 0L);
                var drawn = players.ToDictionary(p => p.Run.Name, _ => 0L);
                var byThread = players.ToDictionary(p => p.Run.Name, _ => new List<string>());
                var bytes = new Dictionary<string, FrameBytes>();
                for (var block = 0; block < 2; block++)
                {
                    foreach (var (who, game) in players)
                    {
                        Front(who);
                        var frames0 = game ? who.Stats().Drawn : 0;
                        var (threads0, ticks0) = (who.ThreadTicks(), who.CpuTicks());
                        for (var m = 0; m < Moves / 2; m++)
                        {
                            Slide(who);
                            Thread.Sleep(880);
                        }
                        var ticks = who.CpuTicks() - ticks0;
                        cpu[who.Name] += ticks;
                        byThread[who.Name].Add(Run.TicksSince(threads0, who.ThreadTicks(), ticks, Moves / 2.0, " ms"));
                        if (game)
                        {
                            var stats = who.Stats();
                            drawn[who.Name] += stats.Drawn - frames0;
                            bytes[who.Name] = stats.Bytes;
                        }
                    }
                }
                // The rate while a tile glides, by the game loop's own clock, between two looks inside the glide.
                var rates = games.ToDictionary(g => g.Name, _ => new List<double>());
                foreach (var g in games)
                {
                    Front(g);
                    for (var i = 0; i < 4; i++)
                    {
                        var key = keys[g.Name]++ % 2 == 0 ? "Right" : "Left";
                        Desk.Tool("xdotool", "keydown", key);
                        Thread.Sleep(20);
                        var before = g.Stats();
                        Thread.Sleep(100);
                        var after = g.Stats();
                        Desk.Tool("xdotool", "keyup", key);
                        rates[g.Name].Add((after.Drawn - before.Drawn) / (after.Clock - before.Clock));
                        Thread.Sleep(600);
                    }
                }
                double PerMove(string name) => Run.Milliseconds(cpu[name]) / Moves;
                bench.Add(new Row
                {
                    What = $"CPU per move, 3x3 board, {w}x{h}",
                    Unit = "ms",
                    Games = Each(g => Figure.One(PerMove(g.Name), FormattableString.Invariant(
                        $"{Moves} moves, {drawn[g.Name] / (double)Moves:0.#} frames a move, {Run.Milliseconds(cpu[g.Name]) / Math.Max(1, drawn[g.Name]):0.00} ms a drawn frame; a move by thread, two blocks: {string.Join(" | ", byThread[g.Name])}"))),
                    Peer = fifteen != null ? PerMove(fifteen.Name) : null,
                    Against = r => r.Peer,
                    Met = (f, peer) => peer is { } p && f.Value <= 3 * p,
                    Mark = "at most 3x Fifteen",
                    Note = fifteen != null ? $"arrow keys through the X server, a slide a second; Fifteen ({FifteenDeal}): {string.Join(" | ", byThread[fifteen.Name])}" : "Fifteen is not installed (Debian: sgt-puzzles)",
                });
                bench.Add(new Row
                {
                    What = $"frames a second while a tile glides, {w}x{h}",
                    Unit = "fps",
                    Games = Each(g => Figure.Of(rates[g.Name])),
                    Met = (f, _) => f.Value >= 57,
                    Mark = "60 (57 or more)",
                    Note = "over 0.1 s inside a glide, by the game loop's clock; frames come at most at the display's refresh",
                });
                if (w == 1280)
                {
                    bench.Add(new Row
                    {
                        What = "managed bytes per glide frame",
                        Unit = "B",
                        Games = Each(g => Figure.One(bytes[g.Name].Median, $"median of {bytes[g.Name].Frames} frames between presses, mean {bytes[g.Name].Mean} B; a frame answering a key {bytes[g.Name].Press} B")),
                        // Gen-0 garbage, collected in microseconds: a frame that runs while something moves may make it.
                        Met = (f, _) => f.Value <= 64 * 1024,
                        Mark = "at most 64 KB",
                    });
                }
            }
            foreach (var g in games)
            {
                g.Send("size 1280 720");
            }
            Thread.Sleep(1500);
        }

        /// <summary>A 3x3 board shuffled, then solved by pressing the hint bulb until the win shows; measured once the confetti has fallen.</summary>
        public void SolveTheEasyBoard(Run g)
        {
            ShuffledEasyBoard(g, 1);
            var hints = 0;
            while (!g.Shown("wincanvas"))
            {
                if (++hints > 80)
                {
                    throw new InvalidOperationException($"the hints never finished {g.Name}'s 3x3 board");
                }
                g.Press(1160, 532);
                Thread.Sleep(1200);
            }
            Thread.Sleep(4000);
        }

        /// <summary>
        /// From the menu's sound board, the piano, then the way back, each press timed to the new scene's
        /// first frame; 3 s apart, so each scene's pictures not in use are given back.
        /// </summary>
        public void GameScreenAndBack()
        {
            foreach (var g in games)
            {
                g.LoadAndAwait(1);
            }
            Thread.Sleep(3000);
            var into = games.ToDictionary(g => g.Name, _ => new List<double>());
            var back = games.ToDictionary(g => g.Name, _ => new List<double>());
            for (var round = 0; round < 4; round++)
            {
                foreach (var g in games)
                {
                    into[g.Name].Add(g.PressAndAwaitAnswer(142, 262));
                }
                Thread.Sleep(3000);
                foreach (var g in games)
                {
                    back[g.Name].Add(g.PressAndAwaitAnswer(85, 77));
                }
                Thread.Sleep(3000);
            }
            bench.Add(new Row { What = "press to a game screen's frame", Unit = "ms", Games = Each(g => Figure.Of(into[g.Name])), Note = "the menu to the sound screen, four times" });
            bench.Add(new Row { What = "  press back to the menu's frame", Unit = "ms", Games = Each(g => Figure.Of(back[g.Name])), Note = "the sound screen to the menu, four times" });
        }

        /// <summary>Every scene but the start-up screen loaded in turn, 1,000 loads, the builds side by side: resident memory after 10 loads and after 1,000.</summary>
        public void LoadsOfEveryScene()
        {
            var after10 = new double[games.Count];
            var after1000 = new double[games.Count];
            Parallel.For(0, games.Count, i =>
            {
                var g = games[i];
                Cycle(g, 0, 10);
                Thread.Sleep(4000);
                after10[i] = g.ResidentMegabytes();
                Cycle(g, 10, 1000);
                Thread.Sleep(4000);
                after1000[i] = g.ResidentMegabytes();
            });
            bench.Add(new Row
            {
                What = "memory after 1,000 loads",
                Unit = "MB",
                Games = games.Select((g, i) => (g.Name, new Figure(after1000[i], [after1000[i], after10[i]], FormattableString.Invariant($"after 10 loads {after10[i]:0.0} MB, {after1000[i] / after10[i] * 100 - 100:+0.0;-0.0} %")))).ToDictionary(),
                Met = (f, _) => f.Values[0] <= f.Values[1] * 1.05,
                Mark = "within 5 % of 10 loads",
                Note = "scenes 1 to 8 in turn (menu, sounds, three memory boards, three puzzle boards), each to its first frame",
            });
        }

        private static void Cycle(Run g, int from, int to)
        {
            for (var i = from; i < to; i++)
            {
                g.LoadAndAwait(1 + i % 8);
            }
        }
    }

    // ---- ten minutes of play ----

    /// <summary>
    /// Fresh processes beside a fresh floor play through every screen for the play span (the menu's
    /// tabs, a sound, the three puzzle boards shuffled, slid and hinted, the three memory boards started
    /// and their cards turned), every build given the same presses; then on the menu, resident memory.
    /// </summary>
    private void PlayEveryScreen() => OnTheMenu((games, floor) =>
    {
        var rounds = Tour.Play(games, TimeSpan.FromMinutes(_options.PlayMinutes));
        foreach (var g in games)
        {
            g.LoadAndAwait(1);
        }
        Thread.Sleep(8000);
        var floorMemory = floor.ResidentMegabytes();
        Add(new Row
        {
            What = $"resident memory after {_options.PlayMinutes:0.#} min of play",
            Unit = "MB",
            Games = games.ToDictionary(g => g.Name, g => Figure.One(g.ResidentMegabytes(), "")),
            Floor = floorMemory,
            Met = (f, floor) => f.Value - floor <= 60,
            Mark = "within 60 MB of floor",
            Note = $"{rounds} rounds through every screen, then 8 s on the menu",
        });
    });
}
