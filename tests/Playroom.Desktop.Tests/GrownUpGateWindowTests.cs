using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Playroom.Engine;
using Playroom.Game;
using Playroom.Platform;
using Playroom.Testing;
using Xunit.Abstractions;

namespace Playroom.Desktop.Tests;

/// <summary>
/// The real program with a stand-in xdg-open on PATH that only writes down what it was asked to open.
/// Where to press comes from a headless rehearsal of the same screens at the window's size, which is
/// driven along press for press, so both show the same windows.
/// </summary>
[Collection(WindowLanes.Third)]
public sealed partial class GrownUpGateWindowTests(ITestOutputHelper output) : IDisposable
{
    private static string LaneDisplay => WindowLanes.DisplayOf(typeof(GrownUpGateWindowTests));

    private readonly string _home = Directory.CreateTempSubdirectory("playroom-gate-").FullName;

    private string Opened => Path.Combine(_home, "opened.txt");

    /// <summary>What the stand-in opener wrote down, waiting for it to run (and a moment more, for a second link).</summary>
    private string[] OpenedOnceWritten()
    {
        var deadline = DateTime.UtcNow + PlayroomProcess.Patience;
        while (!File.Exists(Opened) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(50);
        }
        Thread.Sleep(500);
        return File.Exists(Opened) ? File.ReadAllLines(Opened) : [];
    }

    public void Dispose() => Directory.Delete(_home, recursive: true);

    private PlayroomProcess Start(bool keepPreferences = false)
    {
        WindowFactAttribute.RequireDisplay();
        var bin = Directory.CreateDirectory(Path.Combine(_home, "bin")).FullName;
        var opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, $"#!/bin/sh\nprintf '%s\\n' \"$*\" >> '{Opened}'\n");
        // The window tests run on an X server: a Linux desktop, where the link opener is xdg-open.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        // The ads question is answered, so the menu opens without the consent popup over it.
        var config = Directory.CreateDirectory(Path.Combine(_home, "config", "Playroom")).FullName;
        if (!keepPreferences)
        {
            File.WriteAllText(Path.Combine(config, "preferences.json"), $"{{\"{ConsentPopup.ConsentKey}\": 2}}");
        }
        return PlayroomProcess.Start(LaneDisplay, ["--trace", "--control"], env =>
        {
            env["XDG_DATA_HOME"] = Path.Combine(_home, "data");
            env["XDG_CONFIG_HOME"] = Path.Combine(_home, "config");
            env["PATH"] = bin + ":" + env["PATH"];
        });
    }

    [WindowFact]
    public void NothingLeavesTheGameUntilAGrownUpAnswersAndThenExactlyOneLink()
    {
        using var p = Start();
        p.WaitForLine("trace: scene 1 ");
        var (w, h) = WindowSize(p);
        var both = new RehearsedProgram(p, Tools.WindowOf(LaneDisplay, p.Id), GameHost.WithPlatformWindows(w, h));
        var rehearsal = both.Rehearsal;

        var tab = rehearsal.Component<menu_handler>().about!.Get<HitBox>()!.WorldRect.Center;
        both.Press(rehearsal.Stage.WorldToScreen(tab));
        var banner = rehearsal.Stage.Find(AdLayer.BannerName)!.SelfAndDescendants().Select(e => e.Get<UiButton>()).OfType<UiButton>().Single();

        both.AskedThenClosed(() => both.Press(banner.ScreenRect.Center));
        foreach (var button in new[] { "openFacebook", "openother", "openoemail", "openApp1" })
        {
            both.AskedThenClosed(() => both.Press(button));
        }
        both.AskedThenClosed(() =>
        {
            both.Press("rate");
            return both.Press(rehearsal.ButtonsCaptioned("Rate").Single().ScreenRect.Center);
        });
        both.AskedThenClosed(() =>
        {
            both.Press("share");
            return both.Press("mail");
        });
        both.Press("close", rehearsal.Stage.Find(ShareSheet.WindowName));
        // The stand-in opener would have been run at once; give it a moment all the same.
        Thread.Sleep(500);
        Assert.False(File.Exists(Opened), "something was opened without the gate: " + (File.Exists(Opened) ? File.ReadAllText(Opened) : ""));

        var seen = both.Solve(both.Press("openFacebook"));
        p.WaitForLine("Gate: passed; opening https://www.facebook.com/littleowlstudio.", seen);

        Assert.Equal(["https://www.facebook.com/littleowlstudio"], OpenedOnceWritten());

        p.Send("quit");
        Assert.Equal(0, p.WaitForExit());
    }

    [WindowFact]
    public void AGrownUpTypesTheAnswerOnTheKeyboardAndEnterOpensTheLink()
    {
        using var p = Start();
        p.WaitForLine("trace: scene 1 ");
        var (w, h) = WindowSize(p);
        var window = Tools.WindowOf(LaneDisplay, p.Id);
        var both = new RehearsedProgram(p, window, GameHost.WithPlatformWindows(w, h));
        both.Press(both.Rehearsal.Stage.WorldToScreen(both.Rehearsal.Component<menu_handler>().about!.Get<HitBox>()!.WorldRect.Center));
        var seen = both.Press("openFacebook");
        var question = RehearsedProgram.QuestionOf(p.WaitForLine("Gate: asking ", seen));
        var answer = EnglishSums.Answer(question).ToString(CultureInfo.InvariantCulture);
        Thread.Sleep(800);
        Tools.OnDisplay(LaneDisplay, "xdotool", "windowfocus", "--sync", window);

        // A slip first, taken back with Backspace, then the answer on the number pad and Enter.
        seen = p.LineCount;
        Tools.OnDisplay(LaneDisplay, "xdotool", "key", "--delay", "120", answer[0].ToString(), "7", "BackSpace", $"KP_{answer[1]}", $"KP_{answer[2]}");
        p.WaitForLine("trace: key Digit", seen);
        Tools.OnDisplay(LaneDisplay, "xdotool", "key", "Return");

        p.WaitForLine("Gate: passed; opening https://www.facebook.com/littleowlstudio.", seen);
        Assert.Equal(["https://www.facebook.com/littleowlstudio"], OpenedOnceWritten());
        p.Send("quit");
        Assert.Equal(0, p.WaitForExit());
    }

    [WindowFact]
    public void TheCornersChoicesAreSavedAtOnceAndTheNextStartIsQuiet()
    {
        using (var p = Start())
        {
            p.WaitForLine("trace: scene 1 ");
            var (w, h) = WindowSize(p);
            var both = new RehearsedProgram(p, Tools.WindowOf(LaneDisplay, p.Id), GameHost.WithPlatformWindows(w, h));
            var rehearsal = both.Rehearsal;
            both.Press(rehearsal.Stage.WorldToScreen(rehearsal.Component<menu_handler>().about!.Get<HitBox>()!.WorldRect.Center));

            var seen = both.Solve(both.Press("grown-ups"));
            p.WaitForLine("Gate: passed.", seen);
            rehearsal.PassGate();

            both.Press("sound-off");
            both.Press("reminders-off");
            both.Press("ads-yes");
            // Each press is in the file as soon as it is made, before the game ends.
            var prefs = Path.Combine(_home, "config", "Playroom", "preferences.json");
            var deadline = DateTime.UtcNow + PlayroomProcess.Patience;
            string text;
            while (!((text = File.ReadAllText(prefs)).Contains("\"SoundAtStart\": 0") && text.Contains("\"RemindersOn\": 0") && text.Contains($"\"{ConsentPopup.ConsentKey}\": 1"))
                && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(50);
            }
            Assert.Contains("\"SoundAtStart\": 0", text);
            Assert.Contains("\"RemindersOn\": 0", text);
            Assert.Contains($"\"{ConsentPopup.ConsentKey}\": 1", text);
            p.Send("quit");
            Assert.Equal(0, p.WaitForExit());
        }

        using var next = Start(keepPreferences: true);
        next.WaitForLine("trace: scene 1 ");
        Assert.Contains(splash.QuietStart, next.Lines);
        next.Send("quit");
        Assert.Equal(0, next.WaitForExit());
    }

    /// <summary>
    /// A child let loose on the real window with xdotool, at a child's pace: held presses anywhere and
    /// on the banner and the tabs, drags, the wheel, keys (Tab, arrows, Enter, Space, digits, Backspace,
    /// Escape, F11). Escape on the about page ends the game, as it should; the child starts it again.
    /// Nothing reaches the stand-in link opener. 40 s here; PLAYROOM_WINDOW_STORM_SECONDS sets another
    /// length (600 for a ten-minute storm).
    /// </summary>
    [WindowFact]
    public void A_storm_of_random_input_in_the_window_opens_nothing()
    {
        var seconds = Environment.GetEnvironmentVariable("PLAYROOM_WINDOW_STORM_SECONDS") is { Length: > 0 } s ? double.Parse(s, CultureInfo.InvariantCulture) : 40;
        var dice = new Random(29);
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        var (actions, starts) = (0, 0);
        var lines = new List<string>();
        while (DateTime.UtcNow < until)
        {
            using var p = Start(keepPreferences: starts > 0);
            starts++;
            p.WaitForLine("trace: scene 1 ");
            var window = Tools.WindowOf(LaneDisplay, p.Id);
            Tools.OnDisplay(LaneDisplay, "xdotool", "windowfocus", "--sync", window);
            while (DateTime.UtcNow < until && !p.HasExited)
            {
                var (w, h) = WindowSize(p);
                StormStep(dice, window, w, h);
                actions++;
                Thread.Sleep(Gap(dice));
            }
            if (!p.HasExited)
            {
                p.Send("quit");
                Assert.Equal(0, p.WaitForExit());
            }
            else
            {
                // Only Escape on the about page ends the game: it is never a crash.
                Assert.Equal(0, p.WaitForExit());
            }
            lines.AddRange(p.Lines);
        }
        var rests = lines.Select(l => RestLine().Match(l)).Where(m => m.Success).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
        output.WriteLine($"{seconds:0} s of storm: {actions} actions over {starts} starts; gates asked {lines.Count(l => l.StartsWith("Gate: asking ", StringComparison.Ordinal))}, "
            + $"answers sent {rests.Count}, longest rest {(rests.Count > 0 ? rests.Max() : 0)} s, links opened {(File.Exists(Opened) ? File.ReadAllLines(Opened).Length : 0)}");

        Thread.Sleep(500);
        Assert.False(File.Exists(Opened), "the storm opened: " + (File.Exists(Opened) ? File.ReadAllText(Opened) : ""));
        Assert.DoesNotContain(lines, l => l.StartsWith("Gate: passed", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("Gate: asking ", StringComparison.Ordinal));
    }

    private static readonly string[] StormKeys =
        ["Tab", "shift+Tab", "Left", "Right", "Up", "Down", "Return", "space", "BackSpace", "0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    // Mostly mashing, now and then a pause.
    private static int Gap(Random dice) => dice.Next(100) switch
    {
        < 70 => dice.Next(100, 500),
        < 95 => dice.Next(500, 2000),
        _ => dice.Next(2000, 5000),
    };

    private static void StormStep(Random dice, string window, int w, int h)
    {
        string X(double f) => ((int)(f * w)).ToString(CultureInfo.InvariantCulture);
        string Y(double f) => ((int)(f * h)).ToString(CultureInfo.InvariantCulture);
        string Hold() => (dice.Next(100, 400) / 1000.0).ToString(CultureInfo.InvariantCulture);
        var roll = dice.Next(100);
        if (roll < 55)
        {
            // Anywhere, or where a child's eye goes: the banner along the bottom, the tabs along the top.
            var (fx, fy) = dice.Next(4) switch
            {
                0 => (0.3 + dice.NextDouble() * 0.4, 0.93 + dice.NextDouble() * 0.05),
                1 => (0.05 + dice.NextDouble() * 0.8, 0.05 + dice.NextDouble() * 0.2),
                _ => (dice.NextDouble(), dice.NextDouble()),
            };
            Tools.OnDisplay(LaneDisplay, "xdotool", "mousemove", "--window", window, X(fx), Y(fy), "sleep", "0.05", "mousedown", "1", "sleep", Hold(), "mouseup", "1");
        }
        else if (roll < 63)
        {
            var (fx, fy) = (dice.NextDouble(), dice.NextDouble());
            var (tx, ty) = (Math.Clamp(fx + dice.NextDouble() * 0.4 - 0.2, 0, 1), Math.Clamp(fy + dice.NextDouble() * 0.4 - 0.2, 0, 1));
            Tools.OnDisplay(LaneDisplay, "xdotool", "mousemove", "--window", window, X(fx), Y(fy), "mousedown", "1", "sleep", "0.1",
                "mousemove", "--window", window, X((fx + tx) / 2), Y((fy + ty) / 2), "sleep", "0.1",
                "mousemove", "--window", window, X(tx), Y(ty), "sleep", "0.05", "mouseup", "1");
        }
        else if (roll < 88)
        {
            Tools.OnDisplay(LaneDisplay, "xdotool", "key", StormKeys[dice.Next(StormKeys.Length)]);
        }
        else if (roll < 91)
        {
            Tools.OnDisplay(LaneDisplay, "xdotool", "key", "Escape");
        }
        else if (roll < 97)
        {
            Tools.OnDisplay(LaneDisplay, "xdotool", "click", dice.Next(2) == 0 ? "4" : "5");
        }
        else if (roll < 98)
        {
            Tools.OnDisplay(LaneDisplay, "xdotool", "key", "F11");
        }
    }

    [GeneratedRegex(@"^Gate: .*; nothing opens, and the keys rest (\d+) s\.$")]
    private static partial Regex RestLine();

    private static (int W, int H) WindowSize(PlayroomProcess p)
    {
        var last = p.Lines.Last(l => Size().IsMatch(l));
        var m = Size().Match(last);
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"^trace: window (\d+)x(\d+)$")]
    private static partial Regex Size();
}
