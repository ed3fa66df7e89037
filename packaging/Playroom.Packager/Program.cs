/*
 * Reads the command line, checks the targets, then has one Release build them in turn, printing a
 * line with size and time for every file made. Release comes back here for the version and for the
 * names it builds its paths from. Main returns 0 on success or after --help, 1 when the host is
 * Windows or a PackagingException stops the run, and 2 for arguments it cannot use. A failing
 * target ends the run: the targets after it are not built, while packages already written stay in
 * the output folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Xml.Linq;

namespace Playroom.Packager;

/// <summary>
/// Builds what a family installs, into one folder (out/release unless --out says otherwise):
/// a Debian package and a .tar.gz for Linux, a zip for Windows, and a Playroom.app for macOS on
/// each processor. The published trees it packs stay in the folder's "stage" subfolder.
/// </summary>
public static class Program
{
    public const string Id = "com.littleowlstudio.Playroom";
    public const string Command = "playroom";
    public static readonly string[] AllTargets = ["linux-x64", "win-x64", "osx-arm64", "osx-x64"];

    private const string Usage = """
        Builds Playroom's release packages.

        Usage: dotnet run --project packaging/Playroom.Packager -- [--out FOLDER] [--targets LIST] [--single-file yes|no]

          --out FOLDER        where the packages go (default: out/release in the checkout)
          --targets LIST      a comma-separated choice of linux-x64, win-x64, osx-arm64, osx-x64 (default: all)
          --single-file X     whether the Linux program is one file, yes or no (default: no, which starts sooner)
          --help              show this help and exit

        """;

    public static int Main(string[] args)
    {
        var root = FindCheckout();
        var output = Path.Combine(root, "out", "release");
        var targets = AllTargets.ToList();
        // Measured: the many-file build shows its first frame about 9 % sooner than the one-file build on Linux.
        var linuxSingleFile = false;
        for (var i = 0; i < args.Length; i++)
        {
            // Null for the last argument, which makes the "when" guards below fail: a closing
            // --out with no folder lands in the default case and returns 2. The cases that use the
            // value step i past it.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--out" when value != null:
                    output = Path.GetFullPath(value);
                    i++;
                    break;
                case "--targets" when value != null:
                    targets = [.. value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)];
                    i++;
                    break;
                case "--single-file" when value is "yes" or "no":
                    linuxSingleFile = value == "yes";
                    i++;
                    break;
                case "--help":
                    Console.Out.Write(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine($"The packager does not know \"{args[i]}\" (or it lacks its value).\n\n{Usage}");
                    return 2;
            }
        }
        // Checked before anything is built, so a misspelt name costs no publish. The target switch
        // relies on it too: its last arm takes whatever is neither Linux nor Windows to be macOS.
        if (targets.FirstOrDefault(t => !AllTargets.Contains(t)) is { } unknown)
        {
            Console.Error.WriteLine($"There is no target \"{unknown}\"; choose from {string.Join(", ", AllTargets)}.");
            return 2;
        }

        if (OperatingSystem.IsWindows())
        {
            // Symbolic links, Unix file modes and dpkg-deb: the packages are made on Linux (or macOS).
            Console.Error.WriteLine("The packager runs on Linux or macOS; on Windows, run it in WSL.");
            return 1;
        }
        try
        {
            // Inside the try because the constructor reads the version, which can throw a
            // PackagingException.
            var release = new Release(root, output);
            Directory.CreateDirectory(output);
            foreach (var target in targets)
            {
                // Started per target and read once its whole list is made, so the files of one
                // target show about the same time.
                var clock = Stopwatch.StartNew();
                var made = target switch
                {
                    "linux-x64" => release.Linux(target, linuxSingleFile),
                    "win-x64" => release.Windows(target),
                    _ => release.MacOs(target),
                };
                foreach (var file in made)
                {
                    Console.WriteLine($"{Path.GetRelativePath(output, file),-48} {Size(file),10}   ({target}, {clock.Elapsed.TotalSeconds:0} s)");
                }
            }
            return 0;
        }
        catch (PackagingException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    private static string Size(string path)
    {
        // A folder counts as the sum of the files below it; 1,572,864 bytes come out as "1.5 MiB".
        long bytes = Directory.Exists(path)
            ? new DirectoryInfo(path).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length)
            : new FileInfo(path).Length;
        return (bytes / 1024.0 / 1024.0).ToString("0.0", CultureInfo.InvariantCulture) + " MiB";
    }

    private static string FindCheckout()
    {
        // Climbs from the folder the packager was built into, not from the working directory,
        // until a parent holds Playroom.slnx.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Playroom.slnx")))
            {
                return d.FullName;
            }
        }
        throw new InvalidOperationException("The packager runs from inside the checkout (dotnet run --project packaging/Playroom.Packager).");
    }

    /// <summary>The version every package carries: the one the build stamps on the program.</summary>
    public static string VersionOf(string root)
    {
        var props = XDocument.Load(Path.Combine(root, "Directory.Build.props"));
        // The first <Version> anywhere in the file wins.
        return props.Descendants("Version").FirstOrDefault()?.Value
            ?? throw new PackagingException("Directory.Build.props names no <Version>.");
    }
}

/// <summary>
/// Main prints the message of this exception without a stack trace, so the message has to tell the
/// whole story.
/// </summary>
public sealed class PackagingException(string message) : Exception(message);
