using System.Diagnostics;
using System.Globalization;

namespace Playroom.Desktop.Tests;

// Part of the window tests' class, so that no other test's window comes and goes meanwhile.
public sealed partial class ProgramWindowTests
{
    [WindowFact]
    public void ASecondLaunchRaisesTheOpenWindowAndEndsWithoutShowingOne()
    {
        using var first = Start();
        first.WaitForLine("trace: first frame presented");
        var firstWindow = Tools.WindowOf(LaneDisplay, first.Id);
        // The desktop matches the window with its launcher entry and icon by its class.
        Assert.Contains($"\"{Playroom.Platform.AppIdentity.Id}\"", Tools.Run("xprop", "-id", firstWindow, "WM_CLASS"));
        // Its icons are given once the first frame is on screen: they follow within a moment.
        var icon = "";
        for (var i = 0; i < 50 && !icon.Contains("Icon (256 x 256)", StringComparison.Ordinal); i++)
        {
            Thread.Sleep(i == 0 ? 0 : 100);
            // Read whole: xprop shortens long properties unless told how much to read.
            icon = Tools.Run("xprop", "-len", "2000000", "-id", firstWindow, "_NET_WM_ICON");
        }
        Assert.Contains("Icon (256 x 256)", icon);
        Assert.Contains("Icon (16 x 16)", icon);

        // Another player's game (its own data folder) opens over ours.
        var otherHome = Path.Combine(_home, "other");
        using var other = PlayroomProcess.Start(LaneDisplay, ["--trace"], env => env["XDG_DATA_HOME"] = otherHome);
        other.WaitForLine("trace: first frame presented");
        var otherWindow = Tools.WindowOf(LaneDisplay, other.Id);
        Assert.True(Above(otherWindow, firstWindow), "the other game's window should open on top");
        // The open game settles: its menu is on, the other window's coming is handled, and the few looks
        // after a new screen for pictures to give back are over.
        first.WaitForLine("trace: scene 1 ");
        Thread.Sleep(5000);

        // Every window mapped on the display from now on is seen: the second launch may make its window
        // while it finds out that it hands over, but never shows it.
        using var maps = MapWatch.Start();
        var clock = Stopwatch.StartNew();
        var secondConfig = Path.Combine(_home, "second-config");
        using var second = PlayroomProcess.Start(LaneDisplay, ["--trace"], env =>
        {
            env["XDG_DATA_HOME"] = _home;
            env["XDG_CONFIG_HOME"] = secondConfig;
        });
        Assert.Equal(0, second.WaitForExit());
        var took = clock.Elapsed;
        Assert.True(took < TimeSpan.FromSeconds(2), $"the second launch took {took.TotalSeconds:0.0} s to end");
        Assert.Contains("trace: handed over to the game that is open already", second.Lines);
        Assert.Empty(maps.Stop());

        // The request ends the open game's wait: it sleeps otherwise until its banner turns, half a minute on.
        clock.Restart();
        first.WaitForLine("trace: raised by a later launch");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(6), $"the open game answered only {clock.Elapsed.TotalSeconds:0.0} s after the later launch ended");
        var raised = false;
        for (var i = 0; i < 50 && !raised; i++)
        {
            raised = Above(firstWindow, otherWindow);
            Thread.Sleep(100);
        }
        Assert.True(raised, "the open game's window did not come to the top of the X server's stack");
        // The second launch touched nothing of the player's: its preferences folder was never even made.
        Assert.False(Directory.Exists(secondConfig));

        first.Send("quit");
        Assert.Equal(0, first.WaitForExit());
    }

    /// <summary>Watches the root window for windows being mapped (shown), with xev.</summary>
    private sealed class MapWatch : IDisposable
    {
        private readonly Process _xev;
        private readonly List<string> _lines = new();

        private MapWatch(Process xev) => _xev = xev;

        public static MapWatch Start()
        {
            var start = new ProcessStartInfo("stdbuf") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.Environment["DISPLAY"] = LaneDisplay;
            foreach (var a in new[] { "-oL", "xev", "-root", "-event", "substructure" })
            {
                start.ArgumentList.Add(a);
            }
            var watch = new MapWatch(Process.Start(start)!);
            watch._xev.OutputDataReceived += (_, e) =>
            {
                if (e.Data != null)
                {
                    lock (watch._lines)
                    {
                        watch._lines.Add(e.Data);
                    }
                }
            };
            watch._xev.BeginOutputReadLine();
            // xev says nothing until an event comes; give it the moment it takes to connect.
            Thread.Sleep(500);
            return watch;
        }

        /// <summary>Stops watching; the map events seen.</summary>
        public List<string> Stop()
        {
            Thread.Sleep(300);
            Dispose();
            lock (_lines)
            {
                return _lines.Where(l => l.StartsWith("MapNotify", StringComparison.Ordinal)).ToList();
            }
        }

        private bool _stopped;

        public void Dispose()
        {
            if (_stopped)
            {
                return;
            }
            _stopped = true;
            if (!_xev.HasExited)
            {
                _xev.Kill();
                _xev.WaitForExit();
            }
            _xev.Dispose();
        }
    }

    /// <summary>Whether window a is above window b on the X server (xwininfo lists the top one first).</summary>
    private static bool Above(string a, string b)
    {
        var order = Tools.Run("xwininfo", "-root", "-children")
            .Split('\n')
            .Select(l => l.Trim())
            .Where(l => l.StartsWith("0x", StringComparison.Ordinal))
            .Select(l => ulong.Parse(l[2..l.IndexOf(' ', StringComparison.Ordinal)], NumberStyles.HexNumber, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture))
            .ToList();
        int ia = order.IndexOf(a), ib = order.IndexOf(b);
        Assert.True(ia >= 0 && ib >= 0, $"xwininfo did not list windows {a} and {b}:\n{string.Join("\n", order)}");
        return ia < ib;
    }
}
