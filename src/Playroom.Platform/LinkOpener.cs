using Playroom.Engine;

namespace Playroom.Platform;

/// <summary>
/// Hands a link to the desktop's own opener (xdg-open, open, or the Windows shell) as one argument,
/// never through a shell, and returns at once. Only web and mail links are opened: anything else
/// (a file, a program, another scheme) is refused and logged, as are failures of the opener.
/// It stays inside the platform: the one made there goes to the grown-up gate, and the game cannot make another.
/// </summary>
internal sealed class LinkOpener : ILinkOpener
{
    private static readonly string[] Allowed = ["http", "https", "mailto"];

    private readonly IProcessLauncher _launcher;
    private readonly ILogSink _log;
    private readonly string _system;

    /// <param name="system">"linux", "macos" or "windows": which opener to use.</param>
    public LinkOpener(IProcessLauncher launcher, ILogSink log, string system)
    {
        _launcher = launcher;
        _log = log;
        _system = system;
    }

    public static string ThisSystem => OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "linux";

    public static bool IsSafe(string link)
    {
        if (string.IsNullOrWhiteSpace(link) || link.Any(char.IsControl))
        {
            return false;
        }
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || !Allowed.Contains(uri.Scheme))
        {
            return false;
        }
        return uri.Scheme == "mailto" || uri.Host.Length > 0;
    }

    public void Open(string link)
    {
        if (!IsSafe(link))
        {
            _log.Write($"Links: refused to open \"{link}\": only http, https and mailto links are opened.");
            return;
        }
        var command = _system switch
        {
            "windows" => new Command(link, [], ShellExecute: true),
            "macos" => new Command("open", [link]),
            _ => new Command("xdg-open", [link]),
        };
        // What the opener prints (a browser it could not find, say) is not the game's to show on its
        // standard error; its last words go into the one line that tells of the failure.
        _launcher.StartQuietly(command, (code, output) =>
        {
            if (code != 0)
            {
                _log.Write($"Links: {command.File} could not open {link} (exit code {code}){LastWords(output)}.");
            }
        });
    }

    private static string LastWords(string output)
    {
        var last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
        if (string.IsNullOrEmpty(last))
        {
            return "";
        }
        last = new string(last.Select(c => char.IsControl(c) ? ' ' : c).ToArray());
        return ": " + (last.Length > 200 ? last[..200] + "..." : last);
    }
}
