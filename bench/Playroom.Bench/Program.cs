using System.Globalization;

// Measures the real program side by side with the floor (a bare Raylib-cs window that draws one frame,
// bench/Playroom.Floor), with a peer where a family has one to compare (Debian's sgt-puzzles Fifteen
// beside the sliding board), and with another build of the game when one is named (--before), all
// in one run so that each meets the same load on a shared machine. What a family meets is measured:
// a first start with a fresh shader cache as well as the usual one, presses through the X server
// timed to the pixels they change, the board with the largest tiles, ten minutes of play.
// Everything is printed, with medians and ratios; nothing is asserted.
//   --span SECONDS          how long each screen is watched for its CPU (default 60)
//   --only SECTION,...      only those sections: start, idle, tabs, presses, glides, openings, screens, loads, play
//   --idle                  only the screens sitting still, each with its CPU split by thread
//   --as-built              the builds beside the bench instead of all published as the Linux package is
//   --before PATH           also measures another build beside ours: a checkout (published as ours is) or a program
//   --before-name NAME      what the table calls it (default "before")
//   --before-env NAME=VALUE its environment adds this (LP_NUM_THREADS=15 measures our own build the other way)
//   --play-minutes M        how long the play round goes through every screen (default 10)
//   --compare-start [--rounds N] NAME=PROGRAM ...   instead: times the given builds to their first frame, side by side
//   --album-peak NAME=PROGRAM ...      instead: the peak memory of adding the largest photos, side by side
//   --hints                 instead: the hint solver's figures (HintLatency.cs); --solver-only leaves out the fresh programs
//   --thumbnails            instead: the photo chooser's first thumbnail and first page

if (args is ["--album-peak", .. var albumBuilds])
{
    return AlbumPeak.Run(albumBuilds);
}

if (args is ["--compare-start", .. var named])
{
    var server = XServer.StartIfNeeded();
    try
    {
        return StartCompare.Run(named);
    }
    finally
    {
        server?.Stop();
    }
}
if (args.Contains("--hints-run"))
{
    return HintLatency.RunDeals();
}
if (args.Contains("--hints"))
{
    return HintLatency.Print(args.Contains("--solver-only") ? null : args.Contains("--as-built") ? Builds.AsBuilt(null) : Builds.AsShipped(null));
}

if (args.Contains("--thumbnails"))
{
    ThumbnailLatency.Print();
    return 0;
}

var options = BenchOptions.Parse(args);
var ownServer = XServer.StartIfNeeded();
try
{
    var before = options.Before is { } path ? Builds.Another(path, options.BeforeName, options.BeforeEnvironment) : null;
    var programs = options.AsBuilt ? Builds.AsBuilt(before) : Builds.AsShipped(before);
    Console.WriteLine($"Playroom bench on DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")}{(ownServer != null ? " (a virtual X server of our own)" : "")}, {Environment.ProcessorCount} cores, load {Loads.Now()}");
    Console.WriteLine($"Every program {programs.Description}");
    foreach (var g in programs.Games)
    {
        Console.WriteLine($"  {g.Name}: {g.Description}{string.Concat(g.Environment.Select(e => $", with {e.Key}={e.Value}"))}");
    }
    using var bench = new Bench(programs, options);
    bench.Measure();
    bench.Print();
    return 0;
}
finally
{
    ownServer?.Stop();
}

internal sealed record BenchOptions(double Span, HashSet<string> Sections, bool AsBuilt, string? Before, string BeforeName, Dictionary<string, string> BeforeEnvironment, double PlayMinutes, bool ThreadSplit)
{
    public static readonly string[] All = ["start", "idle", "tabs", "presses", "glides", "openings", "screens", "loads", "play"];

    public bool Runs(string section) => Sections.Contains(section);

    public static BenchOptions Parse(string[] args)
    {
        string? Value(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        var sections = Value("--only") is { } only ? only.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToHashSet() : All.ToHashSet();
        var idle = args.Contains("--idle");
        if (idle)
        {
            sections = ["idle"];
        }
        if (sections.Except(All).FirstOrDefault() is { } unknown)
        {
            throw new ArgumentException($"--only {unknown}: the sections are {string.Join(", ", All)}.");
        }
        var environment = new Dictionary<string, string>();
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--before-env" && args[i + 1].Split('=', 2) is [var key, var value])
            {
                environment[key] = value;
            }
        }
        return new(
            Value("--span") is { } span ? double.Parse(span, CultureInfo.InvariantCulture) : 60,
            sections,
            args.Contains("--as-built"),
            Value("--before"),
            Value("--before-name") ?? "before",
            environment,
            Value("--play-minutes") is { } minutes ? double.Parse(minutes, CultureInfo.InvariantCulture) : 10,
            idle);
    }
}
