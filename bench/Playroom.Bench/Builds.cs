using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;

/// <summary>A build of the game the bench measures: what the table calls it, the command that starts it, what it adds to the environment.</summary>
internal sealed record GameBuild(string Name, string[] Command, IReadOnlyDictionary<string, string> Environment, string Description);

/// <summary>
/// The programs the bench runs: the game, the floor, and another build of the game measured beside it
/// when one is named (a checkout before a change, or the same build with another environment). By
/// default every build is published the way the Linux package publishes the game (see
/// packaging/Playroom.Packager: self-contained, trimmed, ReadyToRun), so the figures are those of
/// what a family installs and the floor is built alike; "--as-built" runs the builds beside the
/// bench instead, which compile their code as they run.
/// </summary>
internal sealed record Builds(string Description, GameBuild Game, string[] Floor, GameBuild? Before)
{
    private static readonly Dictionary<string, string> Nothing = new();

    public IEnumerable<GameBuild> Games => Before is { } before ? [Game, before] : [Game];

    public static Builds AsBuilt(GameBuild? before) => new(
        "as dotnet build makes them (compiled as they run)",
        new("Playroom", [Dotnet(), Path.Combine(AppContext.BaseDirectory, "Playroom.dll")], Nothing, "this checkout, as built"),
        [Dotnet(), Path.Combine(AppContext.BaseDirectory, "Playroom.Floor.dll")],
        before);

    /// <summary>The checkout the bench was built from.</summary>
    public static string RepositoryRoot => typeof(Builds).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "RepositoryRoot").Value!;

    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "shipped");

    /// <summary>Publishes the game and the floor (again only what changed) into the bench's own folder.</summary>
    public static Builds AsShipped(GameBuild? before)
    {
        Console.WriteLine("Publishing the game and the floor as the Linux package is built ...");
        return new("as the Linux package ships them (self-contained, trimmed, ReadyToRun), the floor alike",
            new("Playroom", [Publish(RepositoryRoot, Path.Combine("src", "Playroom.Desktop", "Playroom.Desktop.csproj"), "Playroom", "Playroom")], Nothing, "this checkout, as shipped"),
            [Publish(RepositoryRoot, Path.Combine("bench", "Playroom.Floor", "Playroom.Floor.csproj"), "Playroom.Floor", "Playroom.Floor")],
            before);
    }

    /// <summary>
    /// "--before PATH": a checkout of the game (published here as ours is) or a program as it is; its
    /// environment adds what "--before-env NAME=VALUE" names.
    /// </summary>
    public static GameBuild Another(string path, string name, Dictionary<string, string> environment)
    {
        var full = Path.GetFullPath(path);
        var project = Path.Combine(full, "src", "Playroom.Desktop", "Playroom.Desktop.csproj");
        if (File.Exists(project))
        {
            Console.WriteLine($"Publishing the checkout in {full} as the Linux package is built ...");
            return new(name, [Publish(full, project, "before", "Playroom")], environment, $"the checkout in {full}, as shipped");
        }
        if (!File.Exists(full))
        {
            throw new ArgumentException($"--before {path}: neither a checkout of the game (no {project}) nor a program.");
        }
        return new(name, full.EndsWith(".dll", StringComparison.Ordinal) ? [Dotnet(), full] : [full], environment, full);
    }

    private static string Publish(string root, string project, string folder, string program)
    {
        var output = Path.Combine(Shipped, folder);
        var start = new ProcessStartInfo(Dotnet()) { UseShellExecute = false };
        foreach (var a in new[]
        {
            "publish", Path.Combine(root, project), "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier,
            "--self-contained", "-o", output, "-nologo", "-v", "quiet",
            // Out of the way of the builds the bench itself runs from, and of the checkout's own.
            "--artifacts-path", Path.Combine(Shipped, "build-" + folder),
            "-p:PublishTrimmed=true", "-p:PublishReadyToRun=true", "-p:PublishSingleFile=false",
            "-p:DebugType=none", "-p:DebugSymbols=false",
        })
        {
            start.ArgumentList.Add(a);
        }
        using var publish = Process.Start(start)!;
        publish.WaitForExit();
        if (publish.ExitCode != 0)
        {
            throw new InvalidOperationException($"Publishing {project} failed (exit code {publish.ExitCode}); \"--as-built\" measures without publishing.");
        }
        return Path.Combine(output, program);
    }

    public static string Dotnet() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host
        : Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
}
