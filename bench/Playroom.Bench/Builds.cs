using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;

/// <summary>
/// The two programs the bench runs, the game and the floor, each as the command that starts it. By
/// default both are published the way the Linux package publishes the game (see
/// packaging/Playroom.Packager: self-contained, trimmed, ReadyToRun), so the figures are those of
/// what a family installs and the floor is built alike; "--as-built" runs the builds beside the
/// bench instead, which compile their code as they run.
/// </summary>
internal sealed record Builds(string Description, string[] Game, string[] Floor)
{
    public static Builds AsBuilt() => new(
        "as dotnet build makes them (compiled as they run)",
        [Dotnet(), Path.Combine(AppContext.BaseDirectory, "Playroom.dll")],
        [Dotnet(), Path.Combine(AppContext.BaseDirectory, "Playroom.Floor.dll")]);

    /// <summary>The checkout the bench was built from.</summary>
    public static string RepositoryRoot => typeof(Builds).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "RepositoryRoot").Value!;

    /// <summary>Publishes both (again only what changed) into the bench's own folder.</summary>
    public static Builds AsShipped()
    {
        var root = RepositoryRoot;
        var folder = Path.Combine(AppContext.BaseDirectory, "shipped");
        string Publish(string project, string name)
        {
            var output = Path.Combine(folder, name);
            var start = new ProcessStartInfo(Dotnet()) { UseShellExecute = false };
            foreach (var a in new[]
            {
                "publish", Path.Combine(root, project), "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier,
                "--self-contained", "-o", output, "-nologo", "-v", "quiet",
                // Out of the way of the builds the bench itself runs from.
                "--artifacts-path", Path.Combine(folder, "build-" + name),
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
            return Path.Combine(output, name);
        }
        Console.WriteLine("Publishing the game and the floor as the Linux package is built ...");
        return new("as the Linux package ships them (self-contained, trimmed, ReadyToRun), the floor alike",
            [Publish(Path.Combine("src", "Playroom.Desktop", "Playroom.Desktop.csproj"), "Playroom")],
            [Publish(Path.Combine("bench", "Playroom.Floor", "Playroom.Floor.csproj"), "Playroom.Floor")]);
    }

    public static string Dotnet() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host
        : Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
}
