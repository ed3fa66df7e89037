namespace Playroom.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record Options
{
    public const string Usage =
        """
        Playroom: a sound board, sliding puzzles and a memory game for children.

        Usage: Playroom [--screenshot-maker]

          --screenshot-maker   open the developer tool that photographs objects under lights
          --help               show this help and exit

        In the game, F11 switches full screen on and off.
        """;

    public bool Help { get; init; }
    public bool ScreenshotMaker { get; init; }

    /// <summary>Developer switch: report missing assets and start anyway.</summary>
    public bool AllowMissingAssets { get; init; }

    /// <summary>Developer switch: open the renderer's gallery of drawing kinds instead of the game.</summary>
    public bool Gallery { get; init; }

    /// <summary>Developer switch: timing and presentation markers on standard error (tests, bench).</summary>
    public bool Trace { get; init; }

    /// <summary>Developer switch: read commands ("capture NAME FACTOR", "quit") from standard input.</summary>
    public bool Control { get; init; }

    /// <summary>Parses the arguments; an unknown one gives an error text instead of options.</summary>
    public static (Options? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        foreach (var a in args)
        {
            o = a switch
            {
                "--help" or "-h" or "-?" => o with { Help = true },
                "--screenshot-maker" => o with { ScreenshotMaker = true },
                "--allow-missing-assets" => o with { AllowMissingAssets = true },
                "--gallery" => o with { Gallery = true },
                "--trace" => o with { Trace = true },
                "--control" => o with { Control = true },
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
