using Playroom.Platform;

namespace Playroom.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record Options
{
    public const string Usage =
        """
        Playroom: a sound board, sliding puzzles and a memory game for children.

        Usage: playroom [--screenshot-maker]

          --screenshot-maker   open the tool that photographs the game's art for store pages
          --add-picture FILE   add a family photo (PNG, JPEG or WebP) to the sliding puzzle and exit
          --version            print the name and version and exit
          --help               show this help and exit

        For developers:
          --allow-missing-assets   report missing files and start anyway
          --trace                  write timing and presentation markers on standard error
          --control                read commands ("capture NAME FACTOR", "quit") on standard input
          --gallery                show every kind of drawing the renderer knows

        In the game, F11 switches full screen on and off. A second launch brings the open
        game to the front.

        """;

    public bool Help { get; init; }

    /// <summary>A photo to add to the family pictures, without opening a window.</summary>
    public string? AddPicture { get; init; }
    public bool Version { get; init; }
    public bool ScreenshotMaker { get; init; }

    /// <summary>Developer switch: report missing assets and start anyway.</summary>
    public bool AllowMissingAssets { get; init; }

    /// <summary>Developer switch: open the renderer's gallery of drawing kinds instead of the game.</summary>
    public bool Gallery { get; init; }

    /// <summary>Developer switch: timing and presentation markers on standard error (tests, bench).</summary>
    public bool Trace { get; init; }

    /// <summary>Developer switch: read commands ("capture NAME FACTOR", "quit") from standard input.</summary>
    public bool Control { get; init; }

    /// <summary>Started by a reminder's timer: the id of the reminder to deliver, without a window.</summary>
    public string? DeliverNotification { get; init; }

    /// <summary>Run by an uninstaller: remove the reminders' timers, tasks or agents of this user and end.</summary>
    public bool RemoveReminders { get; init; }

    /// <summary>Started by a click on a reminder: the id of that reminder, whose data the menu greets with.</summary>
    public string? OpenedFromNotification { get; init; }

    /// <summary>Parses the arguments; an unknown one gives an error text instead of options.</summary>
    public static (Options? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (var n = 0; n < args.Count; n++)
        {
            var a = args[n];
            if (a is NotificationService.DeliverSwitch or NotificationService.OpenedSwitch)
            {
                // The id is checked where it is used: a stale or odd one is a reminder to drop, not a usage error.
                if (n + 1 >= args.Count)
                {
                    return (null, $"Playroom's option \"{a}\" needs a reminder's id after it.");
                }
                var id = args[++n];
                o = a == NotificationService.DeliverSwitch ? o with { DeliverNotification = id } : o with { OpenedFromNotification = id };
                continue;
            }
            if (a == "--add-picture")
            {
                if (n + 1 >= args.Count)
                {
                    return (null, "Playroom's option \"--add-picture\" needs a picture file after it.");
                }
                o = o with { AddPicture = args[++n] };
                continue;
            }
            o = a switch
            {
                "--help" or "-h" or "-?" => o with { Help = true },
                "--version" => o with { Version = true },
                "--screenshot-maker" => o with { ScreenshotMaker = true },
                "--allow-missing-assets" => o with { AllowMissingAssets = true },
                "--gallery" => o with { Gallery = true },
                "--trace" => o with { Trace = true },
                "--control" => o with { Control = true },
                DesktopPlatform.RemoveRemindersSwitch => o with { RemoveReminders = true },
                _ => null!,
            };
            if (o == null)
            {
                return (null, $"Playroom does not know the option \"{a}\".");
            }
        }
        return (o, null);
    }
}
