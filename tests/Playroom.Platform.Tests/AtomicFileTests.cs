/*
 * Checks AtomicFile against real files in a temporary folder that is made for each test and
 * removed by Dispose. It covers whole writes, reads that refuse oversized or special files, moving
 * broken files aside, locks between holders, and the clean-up of temporary files left by writers
 * that are gone. The pipe and device cases need a Unix system, as they use mkfifo and /dev/zero.
 */
using System.Diagnostics;
using System.Text;
using Playroom.Platform;

namespace Playroom.Platform.Tests;

/// <summary>The small file writer and reader under the preferences, the schedule and the album.</summary>
public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void The_start_up_clean_up_counts_what_it_removes_and_keeps_what_may_still_be_written()
    {
        var target = _dir.File("notifications.json");
        // A temporary file is named after its target, then the writer's process id. Ids this close
        // to int.MaxValue lie far above those Unix systems hand out, so no living process owns
        // these two.
        var gone = _dir.File($".notifications.json.{int.MaxValue - 1}.aa.tmp");
        var goneToo = _dir.File($".notifications.json.{int.MaxValue - 2}.bb.tmp");
        var nameless = _dir.File(".notifications.json.nopid.tmp");
        var namelessOld = _dir.File(".notifications.json.old.tmp");
        var ours = _dir.File($".notifications.json.{Environment.ProcessId}.cc.tmp");
        var otherFile = _dir.File($".preferences.json.{int.MaxValue - 1}.dd.tmp");
        foreach (var f in new[] { gone, goneToo, nameless, namelessOld, ours, otherFile })
        {
            File.WriteAllText(f, "{");
        }
        // Age decides only where the name holds no process id: this one is 11 minutes old and
        // goes, while the fresh nameless one stays. Our own file is just as old but stays, because
        // its process is alive.
        File.SetLastWriteTimeUtc(namelessOld, DateTime.UtcNow.AddMinutes(-11));
        File.SetLastWriteTimeUtc(ours, DateTime.UtcNow.AddMinutes(-11));

        // The three are gone, goneToo and namelessOld. otherFile has a dead writer too, but
        // belongs to another target.
        Assert.Equal(3, AtomicFile.RemoveStale(target));
        Assert.Equal(
            new[] { nameless, ours, otherFile }.Select(Path.GetFileName).Order(StringComparer.Ordinal),
            Directory.GetFiles(_dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // A folder that does not exist counts as nothing to remove and must not throw, as on a
        // first start.
        Assert.Equal(0, AtomicFile.RemoveStale(_dir.File("missing") + "/x.json"));
    }

    [Fact]
    public void A_file_that_begins_with_a_byte_order_mark_reads_without_it()
    {
        var path = _dir.File("prefs.json");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"Ü\": 1}")]);
        Assert.Equal("{\"Ü\": 1}", AtomicFile.ReadRegular(path));
        // A missing file gives null, not an exception, so callers can tell it from an unreadable
        // one.
        Assert.Null(AtomicFile.ReadRegular(_dir.File("none.json")));
    }

    /// <summary>
    /// The limit itself is still allowed: 10 of 10 is read, 11 of 10 is refused. An empty file
    /// under a limit of 0 gives an empty array, not null.
    /// </summary>
    [Theory]
    [InlineData(10, 10, true)]
    [InlineData(11, 10, false)]
    [InlineData(0, 0, true)]
    public void A_file_up_to_the_limit_is_read_and_one_past_it_refused_before_reading(int size, long limit, bool read)
    {
        var path = _dir.File("album.json");
        File.WriteAllBytes(path, Enumerable.Repeat((byte)'a', size).ToArray());
        if (read)
        {
            Assert.Equal(size, AtomicFile.ReadRegularBytes(path, limit)!.Length);
            return;
        }
        var e = Assert.Throws<FileTooLargeException>(() => AtomicFile.ReadRegularBytes(path, limit));
        Assert.Equal(size, e.Size);
        Assert.Equal($"it is {size} bytes, more than the {limit} taken", e.Message);
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("device")]
    public void A_pipe_or_a_device_in_the_files_place_is_refused_at_once(string kind)
    {
        var path = _dir.File("preferences.json");
        if (kind == "pipe")
        {
            // Opening a pipe that has no writer normally blocks, and /dev/zero never ends, so a
            // plain read would hang or fill the memory in these cases.
            using var mk = Process.Start("mkfifo", path)!;
            mk.WaitForExit();
        }
        else
        {
            File.CreateSymbolicLink(path, "/dev/zero");
        }
        var clock = Stopwatch.StartNew();
        var e = Assert.Throws<IOException>(() => AtomicFile.ReadRegular(path));
        Assert.Equal("it is not a plain file", e.Message);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), $"the read took {clock.Elapsed}");
    }

    [Fact]
    public void A_broken_file_moved_aside_never_overwrites_one_moved_before()
    {
        var path = _dir.File("preferences.json");
        // Each round breaks the same path anew; the first copy takes the bare suffix and later
        // ones get .1 and .2, so all three texts survive.
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(path, $"broken {i}");
            AtomicFile.MoveAside(path, ".corrupt");
        }
        Assert.Equal(["broken 0", "broken 1", "broken 2"], new[] { ".corrupt", ".corrupt.1", ".corrupt.2" }.Select(s => File.ReadAllText(path + s)));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_lock_held_elsewhere_is_waited_for_its_patience_and_a_lock_in_a_new_folder_makes_the_folder()
    {
        var lockPath = _dir.File(Path.Combine("deeper", "still", "x.lock"));
        using (var first = AtomicFile.TakeLock(lockPath, TimeSpan.Zero, out var why))
        {
            Assert.NotNull(first);
            Assert.Null(why);
            var clock = Stopwatch.StartNew();
            // The lock is held by this same process and still refuses a second holder. The lower
            // bound sits a little under the 300 ms to allow for timer slack, the upper one leaves
            // room for a busy machine.
            Assert.Null(AtomicFile.TakeLock(lockPath, TimeSpan.FromMilliseconds(300), out why));
            Assert.InRange(clock.Elapsed, TimeSpan.FromMilliseconds(250), TimeSpan.FromSeconds(10));
            Assert.NotNull(why);
        }
        // Disposing the first lock frees it, so even a try with no patience succeeds now.
        using var again = AtomicFile.TakeLock(lockPath, TimeSpan.Zero, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_write_lands_whole_under_its_name_and_leaves_no_temporary_file()
    {
        var path = _dir.File(Path.Combine("new folder", "schedule.json"));
        new AtomicFile().Write(path, "[\"Wiedersehen\"]");
        Assert.Equal("[\"Wiedersehen\"]", File.ReadAllText(path));
        // No byte order mark: other programs read the file too.
        Assert.Equal((byte)'[', File.ReadAllBytes(path)[0]);
        Assert.Equal(["schedule.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }
}
