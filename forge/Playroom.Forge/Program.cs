/*
 * Runs the whole asset build in sequence: arguments, source emoji and font, removal of old output,
 * pictures, sounds, hint table, credits and finally a report. Art and Output hold shared settings
 * that are filled in before a picture is drawn. The clips made by Synth stay in memory after they
 * are written, because the report plots and tabulates them. A bad argument ends the run with code
 * 2, and a failure in a step shown here surfaces as an exception.
 */
using System.Diagnostics;
using Playroom.Forge;

// The forge rebuilds every picture and sound under assets/ from the Twemoji sources, the Debian font and our own code.
string outDir = "assets";
string? reportDir = null;
// An option takes the argument after it by advancing i. An option given last, with no value, fails
// both tests and is reported as unknown.
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--out" && i + 1 < args.Length)
        outDir = args[++i];
    else if (args[i] == "--report" && i + 1 < args.Length)
        reportDir = args[++i];
    else
    {
        Console.Error.WriteLine($"unknown argument '{args[i]}'. Usage: Playroom.Forge [--out assets] [--report forge/report]");
        return 2;
    }
}

string forgeDir = FindForgeDir();
reportDir ??= Path.Combine(forgeDir, "report");
outDir = Path.GetFullPath(outDir);
var clock = Stopwatch.StartNew();

// These come before the deletion below, so a failed npm install stops the run with the old assets
// still in place.
string twemoji = EnsureTwemoji(Path.Combine(forgeDir, ".cache"));
string font = Fonts.Install(outDir);
Art.Init(twemoji, font);
Output.Root = outDir;

// generated folders are rebuilt from scratch so a renamed asset leaves no stale file behind
foreach (var dir in new[] { "ui", "puzzle", "memory", "soundboard", "sounds", "ads", "apps" })
{
    string full = Path.Combine(outDir, dir);
    if (Directory.Exists(full))
        Directory.Delete(full, true);
}

Ui.Build();
Console.WriteLine($"ui done ({clock.Elapsed.TotalSeconds:0.0} s)");
Pictures.Build();
Console.WriteLine($"puzzle done ({clock.Elapsed.TotalSeconds:0.0} s)");
Memory.Build();
Console.WriteLine($"memory done ({clock.Elapsed.TotalSeconds:0.0} s)");
Instruments.Build();
Apps.Build();
Console.WriteLine($"badges, apps and ads done ({clock.Elapsed.TotalSeconds:0.0} s)");

var clips = Synth.All();
foreach (var clip in clips)
    Synth.WriteWav(Path.Combine(outDir, clip.File), clip.Samples);
Console.WriteLine($"sounds done ({clock.Elapsed.TotalSeconds:0.0} s)");

// Has to follow the deletion loop, since the table is written into the puzzle folder which that
// loop removes.
HintTable.Build(outDir);

Credits.Write(outDir);
Directory.CreateDirectory(reportDir);
File.WriteAllText(Path.Combine(reportDir, "sounds.txt"), Report.SoundTable(clips));
foreach (var name in new[] { "bell", "drum", "flute", "guitar", "violin", "trumpet", "accordion", "maracas" })
{
    // The first match counts: "-drum.wav" also ends the long-drum file, but 06-drum.wav comes
    // earlier in the list. A name with no clip makes First throw.
    var clip = clips.First(c => c.File.EndsWith("-" + name + ".wav", StringComparison.Ordinal));
    Report.Plot(Path.Combine(reportDir, $"sound-{name}.png"), clip);
}
Report.Plot(Path.Combine(reportDir, "sound-win.png"), clips.First(c => c.File == "sounds/win.wav"));
Report.ContactSheet(Path.Combine(reportDir, "contact-sheet.png"));
Console.WriteLine($"forge finished: {Output.Items.Count} pictures, {clips.Count} sounds in {clock.Elapsed.TotalSeconds:0.0} s -> {outDir}");
return 0;

static string FindForgeDir()
{
    // Climbs from the program's own folder first, then from the current directory, so it works
    // from build output as well as from a shell in the repository. Both tests yield the same
    // folder, the one that contains Playroom.Forge.
    foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
    {
        for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Playroom.Forge.csproj")))
                return d.Parent!.FullName;
            if (File.Exists(Path.Combine(d.FullName, "forge", "Playroom.Forge", "Playroom.Forge.csproj")))
                return Path.Combine(d.FullName, "forge");
        }
    }
    throw new InvalidOperationException("cannot find the forge folder (run from the repository)");
}

static string EnsureTwemoji(string cache)
{
    const string version = "15.0.0";
    string dir = Path.Combine(cache, "node_modules", "@twemoji", "svg");
    string pkg = Path.Combine(dir, "package.json");
    // npm runs only when package.json is missing or lacks this exact version text, so later runs
    // reuse the cache without a network.
    if (!File.Exists(pkg) || !File.ReadAllText(pkg).Contains($"\"version\": \"{version}\"", StringComparison.Ordinal))
    {
        Console.WriteLine($"installing @twemoji/svg@{version} into {cache} ...");
        Directory.CreateDirectory(cache);
        var psi = new ProcessStartInfo("npm") { UseShellExecute = false };
        // Passed as separate arguments, so a cache path with spaces needs no quoting.
        foreach (var a in new[] { "install", "--prefix", cache, "--no-audit", "--no-fund", $"@twemoji/svg@{version}" })
            psi.ArgumentList.Add(a);
        using var npm = Process.Start(psi) ?? throw new InvalidOperationException("cannot start npm");
        npm.WaitForExit();
        // The exit code alone is not relied on; the package file has to exist as well.
        if (npm.ExitCode != 0 || !File.Exists(pkg))
            throw new InvalidOperationException($"npm could not install @twemoji/svg@{version} (exit {npm.ExitCode})");
    }
    return dir;
}
