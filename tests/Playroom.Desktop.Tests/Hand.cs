using System.Globalization;
using System.Numerics;

namespace Playroom.Desktop.Tests;

/// <summary>
/// Presses made as a hand makes them, through the X server: the pointer comes to rest on the spot (or
/// jumps there, as a finger on a touch screen does), the button stays down for a moment and comes up,
/// and the hand keeps still after. What the program did is read from its trace: the frame a press ran
/// in starts at "trace: press at", the frame a release ran in at "trace: release at", and a frame that
/// changed what is on screen ends with "... answered after".
/// </summary>
internal sealed class Hand(PlayroomProcess program, string window)
{
    /// <summary>
    /// A frame is due at once after a release, so this is only how long a loaded machine may take to
    /// run one; a release the loop does not wake for is never run at all, with a still hand.
    /// </summary>
    public static readonly TimeSpan FrameWait = TimeSpan.FromSeconds(10);

    public PlayroomProcess Program => program;

    /// <summary>Comes to rest on a window pixel, holds the button down for a while, lets go and keeps still; returns the lines seen before.</summary>
    public int Tap(Vector2 at, int holdMs) => Run(at, holdMs, jump: false);

    /// <summary>A finger's tap or long press: the pointer jumps to the spot and goes down at once, with no motion before or after.</summary>
    public int Touch(Vector2 at, int holdMs) => Run(at, holdMs, jump: true);

    /// <summary>Goes down at one point (resting there first, or jumping there as a finger does), moves to another in a few steps while held, and lets go there.</summary>
    public int Drag(Vector2 from, Vector2 to, int steps = 6, bool jump = false)
    {
        var seen = program.LineCount;
        var args = new List<string> { "mousemove", "--window", window, X(from), Y(from) };
        args.AddRange(jump ? ["mousedown", "1", "sleep", "0.1"] : ["sleep", "0.05", "mousedown", "1", "sleep", "0.1"]);
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            args.AddRange(["mousemove", "--window", window, X(p), Y(p), "sleep", "0.03"]);
        }
        args.AddRange(["sleep", "0.1", "mouseup", "1"]);
        Tools.OnDisplay(program.Display, "xdotool", [.. args]);
        return seen;
    }

    private int Run(Vector2 at, int holdMs, bool jump)
    {
        var seen = program.LineCount;
        var rest = jump ? Array.Empty<string>() : ["sleep", "0.05"];
        Tools.OnDisplay(program.Display, "xdotool", ["mousemove", "--window", window, X(at), Y(at), .. rest, "mousedown", "1",
            "sleep", (holdMs / 1000.0).ToString("0.000", CultureInfo.InvariantCulture), "mouseup", "1"]);
        return seen;
    }

    private static string X(Vector2 p) => ((int)MathF.Round(p.X)).ToString(CultureInfo.InvariantCulture);

    private static string Y(Vector2 p) => ((int)MathF.Round(p.Y)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The press's own frame and the release's: what the game wrote in each, and whether each changed the screen.</summary>
    public Frames FramesOf(int seen, bool releaseRedraws)
    {
        var up = WaitFor("trace: release at ", seen, "the release to run a frame of its own, with no further input");
        var lines = program.Lines;
        var down = IndexFrom(lines, "trace: press at ", seen, up);
        var pressFrame = down < 0 ? [] : lines.Skip(down + 1).Take(up - down - 1).ToList();
        var answered = releaseRedraws ? WaitFor("trace: release answered after ", up, "the release's frame to reach the screen") : -1;
        lines = program.Lines;
        var releaseFrame = answered < 0 ? [] : lines.Skip(up + 1).Take(answered - up - 1).ToList();
        return new Frames(GameLines(pressFrame), pressFrame.Any(l => l.StartsWith("trace: press answered after ", StringComparison.Ordinal)), GameLines(releaseFrame));
    }

    /// <summary>Waits, bounded, for a line that starts with the text after a point, and says what it waited for when none comes.</summary>
    public int WaitFor(string start, int after, string what)
    {
        var deadline = DateTime.UtcNow + FrameWait;
        while (true)
        {
            var lines = program.Lines;
            var at = IndexFrom(lines, start, after, lines.Count);
            if (at >= 0)
            {
                return at;
            }
            if (DateTime.UtcNow > deadline)
            {
                Assert.Fail($"Waited {FrameWait.TotalSeconds:0} s for {what} (a line starting \"{start}\"). Since then Playroom wrote:\n{string.Join("\n", lines.Skip(after))}");
            }
            Thread.Sleep(20);
        }
    }

    /// <summary>Asks the program a question on its control channel and returns the answer's words.</summary>
    public string Ask(string command, string answer)
    {
        var seen = program.LineCount;
        program.Send(command);
        var at = WaitFor($"trace: {answer} ", seen, $"the answer to \"{command}\"");
        var line = program.Lines[at];
        return line[$"trace: {answer} ".Length..];
    }

    private static int IndexFrom(IReadOnlyList<string> lines, string start, int from, int before)
    {
        for (var i = from; i < before && i < lines.Count; i++)
        {
            if (lines[i].StartsWith(start, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The game's own lines, without the trace's markers (type baked, pictures decoded...).</summary>
    private static List<string> GameLines(IEnumerable<string> lines) => lines.Where(l => !l.StartsWith("trace: ", StringComparison.Ordinal)).ToList();
}

/// <summary>
/// What the game wrote between a press and its release (the press's frame and any that ran for
/// routines meanwhile), whether the screen changed then, and what it wrote in the release's own frame.
/// </summary>
internal sealed record Frames(List<string> WhileDown, bool ChangedWhileDown, List<string> OnRelease);
