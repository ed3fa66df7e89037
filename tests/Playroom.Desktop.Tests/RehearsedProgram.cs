using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Playroom.Engine;
using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Desktop.Tests;

/// <summary>
/// The real program and a headless rehearsal of the same screens at the window's size, pressed
/// together, so the rehearsal says where the program's controls are.
/// </summary>
internal sealed partial class RehearsedProgram(PlayroomProcess program, string window, TestHost rehearsal)
{
    public TestHost Rehearsal => rehearsal;

    public int Press(Vector2 point)
    {
        var (x, y) = ((int)MathF.Round(point.X), (int)MathF.Round(point.Y));
        var seen = program.LineCount;
        rehearsal.TapScreen(x, y);
        Tools.OnDisplay(program.Display, "xdotool", "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "mousedown", "1");
        Thread.Sleep(100);
        Tools.OnDisplay(program.Display, "xdotool", "mouseup", "1");
        program.WaitForLine($"trace: press at {x},{y}", seen);
        return seen;
    }

    public int Press(string name, Entity? within = null)
    {
        var buttons = within == null ? rehearsal.Stage.Active<UiButton>() : within.SelfAndDescendants().Select(e => e.Get<UiButton>()).OfType<UiButton>();
        return Press(buttons.Single(b => b.Entity.Name == name && b.Entity.ActiveInHierarchy).ScreenRect.Center);
    }

    /// <summary>
    /// Reads the gate's question from the log, waits as a grown-up reading it would, and types the
    /// answer on the keypad with held presses, then presses the green key. The rehearsal's own gate
    /// asks another question; its keys are still asleep under these presses, so it stays open.
    /// </summary>
    public int Solve(int seen)
    {
        var question = QuestionOf(program.WaitForLine("Gate: asking ", seen));
        var answer = EnglishSums.Answer(question).ToString(CultureInfo.InvariantCulture);
        // The keys wake only after a quiet moment.
        Thread.Sleep(800);
        foreach (var digit in answer)
        {
            Press(GrownUpGate.DigitKey(digit - '0'), rehearsal.Gate.Window);
        }
        return Press(GrownUpGate.ConfirmKey, rehearsal.Gate.Window);
    }

    /// <summary>Presses something that must ask the gate, then the gate's Close; returns the question's log line.</summary>
    public string AskedThenClosed(Func<int> press)
    {
        var seen = press();
        var asked = program.WaitForLine("Gate: asking ", seen);
        var gate = rehearsal.Gate.Window ?? throw new InvalidOperationException("The rehearsal shows no gate.");
        seen = Press("close", gate);
        program.WaitForLine("Gate: closed; nothing opens.", seen);
        return asked;
    }

    /// <summary>The English question in the gate's "Gate: asking" line.</summary>
    public static string QuestionOf(string line) => Asked().Match(line).Groups[1].Value;

    [GeneratedRegex(@"^Gate: asking ""(What is [a-z -]+\?)""\.$")]
    private static partial Regex Asked();
}
