/*
 * Checks that JsonPreferences keeps a player's answers through restarts, damaged files, failed
 * writes and several copies of the game running at once, and that UserFolders picks the right
 * folders on each system. A restart is played by making a second JsonPreferences on the same
 * folder: what it returns came from disk, while the first instance may still hold values in
 * memory. Saving goes through a temporary file that is renamed into place, with a lock file beside
 * it, and several tests depend on those file names.
 */
using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Platform.Tests;

/// <summary>
/// Each test makes its own TempFolder, so no file passes from one test to another and their order
/// does not matter.
/// </summary>
public class PreferencesTests
{
    [Fact]
    public void What_is_written_is_read_back_by_a_new_instance()
    {
        using var dir = new TempFolder();
        var log = new LogRecorder();
        var first = new JsonPreferences(dir.Path, log);
        first.SetInt("UserConsent", 2);
        first.SetText("RateFirstLaunch", "2025-03-01T09:00:00.0000000+01:00");
        // Quotes, a backslash and letters beyond ASCII have to be escaped on writing and restored
        // on reading.
        first.SetText("quote", "say \"hi\" \\ ünïcode");
        first.SetInt("gone", 5);
        // Set first and then deleted, so the second instance shows that the deletion reached the
        // disk too.
        first.Delete("gone");

        var again = new JsonPreferences(dir.Path, log);
        Assert.Equal(2, again.GetInt("UserConsent"));
        Assert.Equal("2025-03-01T09:00:00.0000000+01:00", again.GetText("RateFirstLaunch"));
        Assert.Equal("say \"hi\" \\ ünïcode", again.GetText("quote"));
        Assert.False(again.Has("gone"));
        Assert.Equal(7, again.GetInt("missing", 7));
        Assert.Empty(log.Lines);
        // The lock file stays after a save, but no temporary file does. The names found are sorted
        // before comparing, so the expected ones must stand in sorted order.
        Assert.Equal(new[] { JsonPreferences.FileName, JsonPreferences.LockName }, Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_value_read_as_the_wrong_kind_is_logged_and_left_out()
    {
        using var dir = new TempFolder();
        // The "2" in quotes is a text and is not turned into a number, even though it could be.
        File.WriteAllText(dir.File(JsonPreferences.FileName), "{\"UserConsent\": \"2\", \"RateFirstLaunch\": 5, \"RateLaunches\": 3}");
        var log = new LogRecorder();
        var prefs = new JsonPreferences(dir.Path, log);

        Assert.Equal(-1, prefs.GetInt("UserConsent", -1));
        Assert.Null(prefs.GetText("RateFirstLaunch"));
        Assert.False(prefs.Has("UserConsent"));
        Assert.Equal(3, prefs.GetInt("RateLaunches"));
        // One line for each of the two wrong kinds; reading RateLaunches, which is fine, adds
        // none.
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains(log.Lines, l => l.Contains("\"UserConsent\" holds a text where a whole number belongs"));
    }

    // One bad value costs that value only: the consent answer beside it is kept.
    [Theory]
    [InlineData("null")]
    [InlineData("2.5")]
    [InlineData("1e30")]
    [InlineData("4294967296")]
    [InlineData("-2147483649")]
    [InlineData("true")]
    [InlineData("{\"nested\": true}")]
    [InlineData("[1]")]
    public void A_value_of_no_known_kind_is_dropped_and_the_rest_kept(string value)
    {
        using var dir = new TempFolder();
        // The unfit value stands between two good ones, so reading must carry on past it.
        // 4294967296 is 2 to the power of 32 and -2147483649 is one below the smallest int: both
        // are whole numbers, but cutting them down to 32 bits would store a wrong value without a
        // word.
        File.WriteAllText(dir.File(JsonPreferences.FileName), $"{{\"UserConsent\": 2, \"RateLater\": {value}, \"RateLaunches\": 4}}");
        var log = new LogRecorder();

        var prefs = new JsonPreferences(dir.Path, log);

        Assert.Equal(2, prefs.GetInt("UserConsent"));
        Assert.Equal(4, prefs.GetInt("RateLaunches"));
        Assert.False(prefs.Has("RateLater"));
        var line = Assert.Single(log.Lines);
        Assert.Contains("\"RateLater\"", line);
        // One unfit value does not make the file damaged, so nothing is put aside.
        Assert.False(File.Exists(dir.File("preferences.json.corrupt")));
    }

    /// <summary>
    /// Six ways to be damaged: cut short, a list, a repeated key, a bare text, an empty file and
    /// control characters. Each must lead to empty preferences and a log line, not to an exception
    /// at start.
    /// </summary>
    [Theory]
    [InlineData("{\"UserConsent\": 1, ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"UserConsent\": 1, \"UserConsent\": 2}")]
    [InlineData("\"UserConsent\"")]
    [InlineData("")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_is_logged_kept_aside_and_read_as_empty(string content)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(JsonPreferences.FileName), content);
        var log = new LogRecorder();

        var prefs = new JsonPreferences(dir.Path, log);

        Assert.False(prefs.Has("UserConsent"));
        Assert.Contains(log.Lines, l => l.Contains("damaged"));
        Assert.Equal(content, File.ReadAllText(dir.File("preferences.json.corrupt")));
        // The damaged file is moved, not copied, so the next start does not stumble over it again.
        Assert.False(File.Exists(dir.File(JsonPreferences.FileName)));

        // The game goes on: new answers are stored as usual, next to the kept file.
        prefs.SetInt("UserConsent", 1);
        Assert.Equal(1, new JsonPreferences(dir.Path, log).GetInt("UserConsent"));
        Assert.Equal(content, File.ReadAllText(dir.File("preferences.json.corrupt")));
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_one_kept()
    {
        using var dir = new TempFolder();
        var log = new LogRecorder();
        File.WriteAllText(dir.File(JsonPreferences.FileName), "first{");
        _ = new JsonPreferences(dir.Path, log);
        // Takes the place of the file that was moved away, so the second start finds damage while
        // preferences.json.corrupt already exists. The new one gets ".1" at its end.
        File.WriteAllText(dir.File(JsonPreferences.FileName), "second{");
        _ = new JsonPreferences(dir.Path, log);

        Assert.Equal("first{", File.ReadAllText(dir.File("preferences.json.corrupt")));
        Assert.Equal("second{", File.ReadAllText(dir.File("preferences.json.corrupt.1")));
    }

    [Fact]
    public void A_write_that_fails_before_the_rename_leaves_the_old_file_whole()
    {
        using var dir = new TempFolder();
        var log = new LogRecorder();
        new JsonPreferences(dir.Path, log).SetInt("UserConsent", 1);
        var before = File.ReadAllText(dir.File(JsonPreferences.FileName));

        // The hook runs between writing the temporary file and renaming it, and its exception
        // stops the save at that point. It stands for the worst moment to lose power, when both
        // the old and the new text are on disk.
        var crashing = new AtomicFile(beforeRename: temp =>
        {
            // The new text is complete on disk by now; only the rename is missing.
            Assert.Contains("\"UserConsent\": 2", File.ReadAllText(temp));
            throw new IOException("power cut");
        });
        var prefs = new JsonPreferences(dir.Path, log, crashing);
        // The exception must not come out of SetInt: a failed save is logged and the game goes on.
        prefs.SetInt("UserConsent", 2);

        Assert.Equal(before, File.ReadAllText(dir.File(JsonPreferences.FileName)));
        // A new instance without the failing hook reads 1, which is what a restart would find,
        // while prefs still answers 2 below.
        Assert.Equal(1, new JsonPreferences(dir.Path, log).GetInt("UserConsent"));
        Assert.Contains(log.Lines, l => l.Contains("cannot write") && l.Contains("power cut"));
        // The change still holds for this run, and no temporary file is left behind.
        Assert.Equal(2, prefs.GetInt("UserConsent"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    [Fact]
    public void Two_copies_of_the_game_counting_together_lose_no_count()
    {
        using var dir = new TempFolder();
        var log = new LogRecorder();
        // Each copy has read the file at its start, before the other wrote.
        var copies = Enumerable.Range(0, 4).Select(_ => new JsonPreferences(dir.Path, log)).ToList();
        Parallel.ForEach(copies, copy =>
        {
            for (var i = 0; i < 25; i++)
            {
                // Four copies adding 25 each must reach 100. Adding to the count a copy holds in
                // memory would lose the steps of the others, so each Add has to take the current
                // value from the file and write it back while holding off the other copies.
                copy.Add("RateLaunches", 1);
            }
        });
        // These writes come from two copies that each hold an older picture of the file. Each must
        // change its own key in the current file; saving its whole memory would wipe out the
        // other's answer or set the count back.
        copies[0].SetInt("UserConsent", 1);
        copies[1].SetText("RateLater", "soon");

        var after = new JsonPreferences(dir.Path, log);
        Assert.Equal(100, after.GetInt("RateLaunches"));
        Assert.Equal(1, after.GetInt("UserConsent"));
        Assert.Equal("soon", after.GetText("RateLater"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_write_are_removed_at_start()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(JsonPreferences.FileName), "{\"UserConsent\": 2}");
        // A writer that is gone (no process has that id), and one long stale.
        var gone = dir.File($".{JsonPreferences.FileName}.{int.MaxValue - 1}.0123.tmp");
        // Has no process id in its name, so its age decides; the time is set back an hour further
        // down.
        var old = dir.File($".{JsonPreferences.FileName}.junk.tmp");
        // Carries the id of this running process and is fresh, so it must survive the clean-up.
        var ours = dir.File($".{JsonPreferences.FileName}.{Environment.ProcessId}.4567.tmp");
        var someone = dir.File("notes.tmp");
        foreach (var f in new[] { gone, old, ours, someone })
        {
            File.WriteAllText(f, "{\"UserConsent\"");
        }
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-1));

        // The clean-up happens in the constructor, so the checks below can follow at once. The
        // saved answer must come through it untouched.
        Assert.Equal(2, new JsonPreferences(dir.Path, new LogRecorder()).GetInt("UserConsent"));

        Assert.False(File.Exists(gone));
        Assert.False(File.Exists(old));
        Assert.True(File.Exists(ours), "a write of this very process may be under way");
        Assert.True(File.Exists(someone), "a file that is not ours is left alone");
    }

    [Fact]
    public void A_copy_starting_while_another_writes_leaves_that_write_whole()
    {
        using var dir = new TempFolder();
        var log = new LogRecorder();
        new JsonPreferences(dir.Path, log).SetInt("UserConsent", 1);
        // The first copy is a running process between its write and its rename; a write of the same copy
        // left from long ago is stale all the same.
        using var writer = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("sleep", "30") { UseShellExecute = false })!;
        // The sleep command writes nothing; it lends the id of a living process that is not this
        // one.
        var fresh = dir.File($".{JsonPreferences.FileName}.{writer.Id}.89ab.tmp");
        var old = dir.File($".{JsonPreferences.FileName}.{writer.Id}.cdef.tmp");
        File.WriteAllText(fresh, "{\"UserConsent\": 2}");
        File.WriteAllText(old, "{\"UserConsent\": 3}");
        // Eleven minutes old, so it is removed although its process still runs. A living writer
        // protects its file for a limited time, since a real write takes moments.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddMinutes(-11));
        try
        {
            // The second copy starts and tidies the folder.
            Assert.Equal(1, new JsonPreferences(dir.Path, log).GetInt("UserConsent"));
            Assert.False(File.Exists(old));
            Assert.True(File.Exists(fresh), "the running copy's write was removed before its rename");

            // The first copy renames its write into place, and that is what the next start reads.
            File.Move(fresh, dir.File(JsonPreferences.FileName), overwrite: true);
            Assert.Equal(2, new JsonPreferences(dir.Path, log).GetInt("UserConsent"));
        }
        finally
        {
            // Disposing a Process lets go of the handle but does not stop the program, so it is
            // killed here even when a check above fails.
            writer.Kill();
        }
    }

    /// <summary>
    /// An empty APPDATA counts as not set and the system's own folder is used. On Linux APPDATA is
    /// ignored, and an XDG value that is empty or not a full path gives way to the usual folder
    /// under home. Windows has one folder for both; Linux and macOS keep settings and data apart.
    /// </summary>
    [Theory]
    [InlineData("windows", null, null, "/roaming", "/roaming/Playroom", "/roaming/Playroom")]
    [InlineData("windows", null, null, "", "/appdata/Playroom", "/appdata/Playroom")]
    [InlineData("linux", "/home/kid/.xdg-config", "/home/kid/.xdg-data", "/roaming", "/home/kid/.xdg-config/Playroom", "/home/kid/.xdg-data/Playroom")]
    [InlineData("linux", null, null, null, "/home/kid/.config/Playroom", "/home/kid/.local/share/Playroom")]
    [InlineData("linux", "relative/ignored", "", null, "/home/kid/.config/Playroom", "/home/kid/.local/share/Playroom")]
    [InlineData("macos", null, null, null, "/home/kid/Library/Preferences/Playroom", "/home/kid/Library/Application Support/Playroom")]
    public void Folders_follow_each_systems_habit(string system, string? xdgConfig, string? xdgData, string? appData, string config, string data)
    {
        // Windows keeps both in the roaming application data (APPDATA, else the system's own answer).
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = xdgConfig, ["XDG_DATA_HOME"] = xdgData, ["APPDATA"] = appData };
        // The variables, the system's name and both base folders are handed in, so the rules of
        // all three systems can be checked on any one machine without touching its real settings.
        var folders = UserFolders.Resolve(k => env.GetValueOrDefault(k), system, "/home/kid", "/appdata");
        Assert.Equal(config, folders.Config);
        Assert.Equal(data, folders.Data);
    }
}
