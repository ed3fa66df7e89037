/*
 * Plays one short game session over seeded folders after one of them has been spoiled, and
 * compares its log with that of a session over healthy folders. The constructor writes the seed,
 * Break applies the fault named by the theory's string and returns a check for later, and Session
 * plays and returns the log lines. Steps that lift a fault gather in _undo and run last to first,
 * before the returned check, because some faults would stop the check from reading too. Dispose
 * runs the steps still left, so a failed assertion does not leave the temporary folder locked or
 * read-only.
 */
using System.Diagnostics;
using Playroom.Engine;
using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Platform.Tests;

/// <summary>
/// What a family's computer does to the game's two folders (the configuration folder with the
/// preferences, the data folder with the reminder schedule), each fault run against the real stores
/// in a temporary folder: the services start and play, the fault is told in one line that names the
/// folder, and nothing stored before is lost.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FolderFaultTests : IDisposable
{
    /// <summary>
    /// Session sets nothing under Sticker, so it must still read 7 afterwards, while RateLaunches
    /// goes from 5 to 6 when a session can save.
    /// </summary>
    private const string SeedPreferences = "{\"UserConsent\": 2, \"RateLaunches\": 5, \"Sticker\": 7}";
    private const string SeedId = "00000000000000aa";

    private readonly TempFolder _dir = new();
    private readonly List<Action> _undo = new();

    public FolderFaultTests()
    {
        Directory.CreateDirectory(Config);
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Config, JsonPreferences.FileName), SeedPreferences);
        new NotificationStore(Data, new LogRecorder()).Update(items =>
        {
            items.Add(new PendingNotification { Id = SeedId, Text = "Kept", Due = DateTimeOffset.Now.AddDays(1), CustomData = "Welcome Back" });
            return 0;
        });
    }

    private string Config => Path.Combine(_dir.Path, "config");
    private string Data => Path.Combine(_dir.Path, "data");

    public void Dispose()
    {
        // Enumerable.Reverse is called by name because _undo.Reverse() would bind to the List
        // method, which reverses in place and returns nothing to loop over.
        foreach (var undo in Enumerable.Reverse(_undo))
        {
            undo();
        }
        _dir.Dispose();
    }

    public static TheoryData<string> Faults => new()
    {
        "config read-only", "data read-only",
        "config a file", "data a file",
        "config lock a directory", "data lock a directory",
        "config lock held", "data lock held",
        "config FIFO", "data FIFO",
        "config symlink to a device", "data a dangling symlink",
        "config lock a dangling symlink", "data lock a dangling symlink",
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_services_start_say_so_once_and_lose_nothing_stored(string fault)
    {
        var folder = fault.StartsWith("config", StringComparison.Ordinal) ? Config : Data;
        using var elsewhere = new TempFolder();
        // The healthy session has folders of its own, so it shows what is logged anyway without
        // adding a launch to the seeded preferences.
        var usual = Session(Path.Combine(elsewhere.Path, "config"), Path.Combine(elsewhere.Path, "data"));
        var kept = Break(fault, folder);

        var lines = Session(Config, Data);

        // Lines that the healthy session logged as well drop out, which leaves those the fault
        // caused.
        var line = Assert.Single(lines.Except(usual));
        Assert.Contains(folder, line);

        foreach (var undo in Enumerable.Reverse(_undo))
        {
            undo();
        }
        // Emptied so that Dispose does not run the same steps a second time.
        _undo.Clear();
        kept();
    }

    [Fact]
    public void Without_a_fault_both_files_hold_the_session()
    {
        var lines = Session(Config, Data);
        Assert.DoesNotContain(lines, l => l.Contains(_dir.Path));
        var log = new LogRecorder();
        // The seed holds 5 launches and the session counts one more. New store objects are built
        // here, so the values come from the files and not from the session's memory.
        Assert.Equal(6, new JsonPreferences(Config, log).GetInt("RateLaunches"));
        Assert.Equal("later", new JsonPreferences(Config, log).GetText("RateLater"));
        Assert.Contains(new NotificationStore(Data, log).Read(), n => n.Text == "See you soon");
    }

    // A short session: the rate prompt counts the launch, consent is answered, a reminder is set and looked at.
    private static List<string> Session(string config, string data)
    {
        var host = Fixture.Host();
        var log = (LogRecorder)host.Services.Log;
        log.Lines.Clear();
        // The platform is disposed before the lines are copied, so what it logs while shutting
        // down is compared too.
        using (var platform = DesktopPlatform.Install(host.Services, host.Stage, Fixture.Art(), Fixture.HouseAds(), [], new NullClipboard(),
            new PlatformOptions { Folders = new UserFolders(config, data), Clock = new FakeClock() }))
        {
            var s = host.Services;
            s.Rate.ShowIfDue();
            s.Ads.RecordConsent(true);
            s.Notifications.OpeningData();
            s.Notifications.Schedule("", "See you soon", TimeSpan.FromDays(1), null, null, "Welcome Back");
            host.Frame();
            platform.Pump();
            s.Preferences.SetText("RateLater", "later");
            // This must hold under a fault as well: a setting that cannot be saved still has to be
            // readable for the rest of the session.
            Assert.Equal("later", s.Preferences.GetText("RateLater"));
        }
        return log.Lines.ToList();
    }

    /// <summary>Does the harm; returns the check that what was stored before is still there.</summary>
    private Action Break(string fault, string folder)
    {
        var preferences = Path.Combine(Config, JsonPreferences.FileName);
        var schedule = Path.Combine(Data, NotificationStore.FileName);
        switch (fault)
        {
            case "config read-only" or "data read-only":
                MakeReadOnly(folder);
                return BothKept;
            case "config a file" or "data a file":
                // The seed goes with the folder, so the check is that the file now in its place is
                // neither overwritten nor removed.
                Directory.Delete(folder, recursive: true);
                File.WriteAllText(folder, "a family photo");
                return () => Assert.Equal("a family photo", File.ReadAllText(folder));
            case "config lock a directory":
                Directory.CreateDirectory(preferences + ".lock");
                return BothKept;
            case "data lock a directory":
                // A lock file left by the seeding would make CreateDirectory throw; File.Delete
                // does nothing when there is none.
                File.Delete(schedule + ".lock");
                Directory.CreateDirectory(schedule + ".lock");
                return BothKept;
            case "config lock held" or "data lock held":
                // FileShare.None keeps other openers out until the undo step disposes the stream,
                // which has to happen before BothKept opens the stores again.
                var held = new FileStream((folder == Config ? preferences : schedule) + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                _undo.Add(held.Dispose);
                return BothKept;
            case "config FIFO":
                // The seed moves aside to free its name and stay readable for the check. Opening a
                // FIFO for reading waits for a writer, so a store that simply opened it would hang
                // the session.
                File.Move(preferences, preferences + ".saved");
                MakeFifo(preferences);
                return () => Assert.Equal(SeedPreferences, File.ReadAllText(preferences + ".saved"));
            case "data FIFO":
                File.Move(schedule, schedule + ".saved");
                MakeFifo(schedule);
                return () => Assert.Contains(SeedId, File.ReadAllText(schedule + ".saved"));
            case "config symlink to a device":
                File.Move(preferences, preferences + ".saved");
                // /dev/zero yields bytes without end, so reading this file to its end would never
                // finish.
                File.CreateSymbolicLink(preferences, "/dev/zero");
                return () => Assert.Equal(SeedPreferences, File.ReadAllText(preferences + ".saved"));
            case "config lock a dangling symlink" or "data lock a dangling symlink":
                // Followed, the link would make its target, outside the game's folders.
                var lockFile = (folder == Config ? preferences : schedule) + ".lock";
                var target = Path.Combine(_dir.Path, "planted", "made-by-the-game");
                // The target's parent has to exist, or creating a file through the link would fail
                // anyway and its absence would prove nothing.
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Delete(lockFile);
                File.CreateSymbolicLink(lockFile, target);
                return () =>
                {
                    Assert.False(File.Exists(target));
                    BothKept();
                };
            case "data a dangling symlink":
                // Nothing here makes "gone", so finding it afterwards would mean that directories
                // were built through the link.
                Directory.Delete(folder, recursive: true);
                Directory.CreateSymbolicLink(folder, Path.Combine(_dir.Path, "gone", "nowhere"));
                return () => Assert.False(Directory.Exists(Path.Combine(_dir.Path, "gone")));
            default:
                throw new ArgumentException(fault);
        }
    }

    private void BothKept()
    {
        var log = new LogRecorder();
        var preferences = new JsonPreferences(Config, log);
        Assert.Equal(7, preferences.GetInt("Sticker"));
        // Six when the session could save its launch, five when the fault kept the preferences
        // from being written.
        Assert.InRange(preferences.GetInt("RateLaunches"), 5, 6);
        Assert.Contains(new NotificationStore(Data, log).Read(), n => n.Id == SeedId && n.CustomData == "Welcome Back");
    }

    // No write permission for its owner; the super-user, whom that does not stop, gets an immutable folder.
    private void MakeReadOnly(string folder)
    {
        var mode = File.GetUnixFileMode(folder);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
        _undo.Add(() => File.SetUnixFileMode(folder, mode));
        // The immutable flag's undo is added after the one for the mode and so runs before it, as
        // the mode of an immutable folder cannot be changed. Where chattr fails, no undo is added
        // and the probe below decides.
        if (Environment.UserName == "root" && Run("chattr", "+i", folder))
        {
            _undo.Add(() => Run("chattr", "-i", folder));
        }
        // Proves that the fault took hold. A refused write is the expected way out; a successful
        // one reaches Assert.Fail, whose exception the catch lets through.
        var probe = Path.Combine(folder, "probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            Assert.Fail($"{folder} could not be made read-only on this machine");
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static void MakeFifo(string path) => Assert.True(Run("mkfifo", path), "mkfifo failed");

    /// <summary>
    /// True only for exit code 0. Arguments are passed as a list without a shell, so a path with
    /// spaces stays one argument; a program that cannot be started throws instead of giving false.
    /// </summary>
    private static bool Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var p = Process.Start(start)!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    private sealed class NullClipboard : IClipboard
    {
        public void SetText(string text) { }
    }
}
