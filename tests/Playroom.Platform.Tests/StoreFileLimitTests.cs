/*
 * Holds JsonPreferences and NotificationStore to a size limit of 1,048,576 bytes per file. Plant
 * puts a file of a chosen size under the store's own file name before the store is first used; the
 * test then reads through the store, counts the recorded log lines and measures the file left
 * under the .corrupt name. The later tests send the same damage through the delivery entry point,
 * and make the schedule file impossible to write. The temporary folder and the log are shared by
 * every store a test opens, so line counts cover them all.
 */
using System.Text;
using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Platform.Tests;

/// <summary>
/// Store files far larger than the game ever writes (a truncate gone wrong, a disk's garbage, a file
/// someone filled by hand): each is put aside whole, told in one line and read as empty, and the game
/// goes on storing. Files of billions of bytes are sparse, so they cost the test no disk.
/// </summary>
public sealed class StoreFileLimitTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly LogRecorder _log = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// 3,000,000,000 does not fit an int (at most 2,147,483,647), while 1,200,000,000 does but is
    /// longer than a .NET string can be. The JSON row is readable preferences, so there only the
    /// size can get it refused.
    /// </summary>
    public static TheoryData<string, long> Sizes => new()
    {
        { "3 GB of nothing", 3_000_000_000 },
        { "1.2 GB of nothing", 1_200_000_000 },
        { "a valid JSON object of 2 MB", 2_000_000 },
        { "just past the limit", 1024 * 1024 + 1 },
    };

    /// <summary>A file of the size: sparse, or for the JSON one a real object of that many bytes.</summary>
    private static void Plant(string path, string kind, long size)
    {
        // The wording of the row picks the content: a kind that does not start this way, the empty
        // one included, gets a file of zero bytes.
        if (kind.StartsWith("a valid JSON", StringComparison.Ordinal))
        {
            File.WriteAllText(path, Json(size));
            return;
        }
        using var f = new FileStream(path, FileMode.Create, FileAccess.Write);
        f.SetLength(size);
    }

    /// <summary>A preferences object of exactly this many bytes, the consent answer in it.</summary>
    private static string Json(long size)
    {
        // The opening is 30 characters and the closing 2, so a size of 1,048,576 takes 1,048,544
        // fillers. Every character is ASCII and WriteAllText adds no byte order mark, so
        // characters count as bytes.
        var json = new StringBuilder("{\"UserConsent\": 2, \"Filler\": \"");
        return json.Append('x', (int)size - json.Length - 2).Append("\"}").ToString();
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Huge_preferences_are_put_aside_in_one_line_and_the_game_starts_empty(string kind, long size)
    {
        var file = _dir.File(JsonPreferences.FileName);
        Plant(file, kind, size);

        var prefs = new JsonPreferences(_dir.Path, _log);

        Assert.False(prefs.Has("UserConsent"));
        var line = Assert.Single(_log.Lines);
        Assert.Contains("is damaged", line);
        Assert.Contains(size.ToString(System.Globalization.CultureInfo.InvariantCulture), line);
        Assert.Equal(size, new FileInfo(file + ".corrupt").Length);
        // A second instance has to read the value from disk, which shows that the damaged file no
        // longer stands in the way of saving.
        prefs.SetInt("UserConsent", 1);
        Assert.Equal(1, new JsonPreferences(_dir.Path, _log).GetInt("UserConsent"));
        Assert.Single(_log.Lines);
    }

    [Fact]
    public void A_file_just_inside_the_limit_is_still_read()
    {
        // Exactly 1,048,576 bytes, the largest size the limit lets through; the last row of Sizes
        // is one byte more.
        File.WriteAllText(_dir.File(JsonPreferences.FileName), Json(1024 * 1024));

        Assert.Equal(2, new JsonPreferences(_dir.Path, _log).GetInt("UserConsent"));
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_huge_schedule_is_put_aside_and_read_as_empty(string kind, long size)
    {
        var file = _dir.File(NotificationStore.FileName);
        Plant(file, kind, size);
        var store = new NotificationStore(_dir.Path, _log);

        Assert.Empty(store.Read());

        var line = Assert.Single(_log.Lines);
        Assert.Contains("is damaged", line);
        Assert.Equal(size, new FileInfo(file + ".corrupt").Length);
        store.Update(items =>
        {
            items.Add(new PendingNotification { Id = "00000000000000ab", Text = "Come and play", Due = DateTimeOffset.Now.AddDays(1) });
            return 0;
        });
        Assert.Single(store.Read());
    }

    [Fact]
    public void A_timer_run_over_a_huge_schedule_ends_with_its_lines_and_an_exit_code()
    {
        var data = Directory.CreateDirectory(_dir.File("data")).FullName;
        Plant(Path.Combine(data, NotificationStore.FileName), "", 3_000_000_000);
        var folders = new UserFolders(Directory.CreateDirectory(_dir.File("config")).FullName, data);

        var code = DesktopPlatform.RunDelivery(["--deliver-notification", "00000000000000ab"], _log, new PlatformOptions { Folders = folders, Clock = new FakeClock() });

        Assert.Equal(0, code);
        Assert.Equal(2, _log.Lines.Count);
        Assert.Contains("is damaged", _log.Lines[0]);
        Assert.Contains("reminder 00000000000000ab is not delivered: the schedule does not hold it", _log.Lines[1]);
    }

    [Fact]
    public void A_schedule_that_cannot_be_written_is_told_once_however_often_it_changes()
    {
        // A folder under the file's own name makes each write fail, whatever rights the test runs
        // with.
        Directory.CreateDirectory(_dir.File(NotificationStore.FileName));
        var store = new NotificationStore(_dir.Path, _log);

        for (var i = 0; i < 12; i++)
        {
            store.Update(items =>
            {
                items.Add(new PendingNotification { Id = $"00000000000000{i:x2}", Text = "Come and play", Due = DateTimeOffset.Now.AddDays(1) });
                return 0;
            });
        }

        var line = Assert.Single(_log.Lines);
        Assert.StartsWith($"Notifications: cannot write {_dir.File(NotificationStore.FileName)} ", line);
    }
}
