using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Playroom.Engine;
using Playroom.Game;
using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Desktop.Tests;

/// <summary>
/// The real program with a stand-in xdg-open on PATH that only writes down what it was asked to open.
/// Where to press comes from a headless rehearsal of the same screens at the window's size, which is
/// driven along press for press, so both show the same windows.
/// </summary>
[Collection(WindowFactAttribute.OneWindowAtATime)]
public sealed partial class GrownUpGateWindowTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("playroom-gate-").FullName;

    private string Opened => Path.Combine(_home, "opened.txt");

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
        return PlayroomProcess.Start(["--trace", "--control"], env =>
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
        var both = new RehearsedProgram(p, Tools.WindowOf(p.Id), GameHost.WithPlatformWindows(w, h));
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
        p.WaitForLine($"Gate: passed; opening {MakerLinks.Facebook}.", seen);

        var deadline = DateTime.UtcNow + PlayroomProcess.Patience;
        while (!File.Exists(Opened) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(50);
        }
        Thread.Sleep(500);
        Assert.Equal([MakerLinks.Facebook], File.ReadAllLines(Opened));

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
            var both = new RehearsedProgram(p, Tools.WindowOf(p.Id), GameHost.WithPlatformWindows(w, h));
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

    private static (int W, int H) WindowSize(PlayroomProcess p)
    {
        var last = p.Lines.Last(l => Size().IsMatch(l));
        var m = Size().Match(last);
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"^trace: window (\d+)x(\d+)$")]
    private static partial Regex Size();
}
