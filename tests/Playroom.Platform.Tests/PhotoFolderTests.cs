/*
 * Runs PhotoFolder over real files in a temporary folder. A test first calls Want with a number of
 * entries, then polls Entries and More through Settled, because the entries turn up on a worker
 * while the test goes on. Photo writes the pictures with chosen sizes and times, so the order and
 * the thumbnail sizes can be known beforehand.
 */
using System.Diagnostics;
using Playroom.Engine;
using SkiaSharp;

namespace Playroom.Platform.Tests;

/// <summary>A folder as our photo chooser reads it: folders, then photos that decode, newest first, made ready on a worker.</summary>
public sealed class PhotoFolderTests : IDisposable
{
    private readonly TempFolder _home = new();

    public void Dispose() => _home.Dispose();

    private string Thumbs => _home.File("thumbs");

    /// <summary>
    /// File times are counted in minutes from this fixed moment, so the order does not depend on
    /// how fast the files are written.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    private string Photo(string folder, string name, int w, int h, int minute, SKEncodedImageFormat format = SKEncodedImageFormat.Png)
    {
        using var bitmap = new SKBitmap(w, h);
        using (var c = new SKCanvas(bitmap))
        {
            c.Clear(SKColor.FromHsv(minute * 30 % 360, 80, 90));
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 90);
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, data.ToArray());
        // Must come after the write, which would set the time to now.
        File.SetLastWriteTimeUtc(path, Noon.AddMinutes(minute));
        return path;
    }

    /// <summary>
    /// Waits until enough entries are ready or the folder has no more to give, so it may return
    /// fewer than count: asked for 20 below, it returns 6.
    /// </summary>
    private static IReadOnlyList<PhotoEntry> Settled(IPhotoFolder folder, int count)
    {
        var clock = Stopwatch.StartNew();
        while ((folder.Entries.Count < count && folder.More) && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(5);
        }
        Assert.True(folder.Entries.Count >= count || !folder.More, $"waited ten seconds in vain for {count} entries, {folder.Entries.Count} are ready");
        return folder.Entries;
    }

    private static void Quiet(IPhotoFolder folder, int count)
    {
        // Asked for so many, the worker makes no more than that.
        Thread.Sleep(200);
        Assert.Equal(count, folder.Entries.Count);
    }

    [Fact]
    public void Folders_come_first_then_photos_that_decode_newest_first_and_only_as_many_as_are_wanted()
    {
        var root = Directory.CreateDirectory(_home.File("Pictures")).FullName;
        var old = Directory.CreateDirectory(Path.Combine(root, "2019 Zoo")).FullName;
        var recent = Directory.CreateDirectory(Path.Combine(root, "Beach")).FullName;
        Directory.CreateDirectory(Path.Combine(root, ".cache"));
        Directory.SetLastWriteTimeUtc(old, Noon.AddYears(-5));
        Directory.SetLastWriteTimeUtc(recent, Noon);
        Photo(root, "oldest.png", 640, 480, 1);
        Photo(root, "tall.jpg", 300, 900, 5, SKEncodedImageFormat.Jpeg);
        Photo(root, "newest.webp", 800, 600, 9, SKEncodedImageFormat.Webp);
        Photo(root, "middle.png", 500, 500, 3);
        File.WriteAllText(Path.Combine(root, "letter.jpg"), "Dear grandma");
        // At minute 10 this text sorts ahead of every photo that is expected, and the cut one at
        // minute 8 falls between the first two. Neither may take up one of the four places asked
        // for.
        File.SetLastWriteTimeUtc(Path.Combine(root, "letter.jpg"), Noon.AddMinutes(10));
        var cut = Path.Combine(root, "cut.png");
        var whole = File.ReadAllBytes(Path.Combine(root, "middle.png"));
        // Half a PNG starts like a real one, so a look at the name or the first bytes would not be
        // enough to rule it out.
        File.WriteAllBytes(cut, whole[..(whole.Length / 2)]);
        File.SetLastWriteTimeUtc(cut, Noon.AddMinutes(8));
        File.WriteAllText(Path.Combine(root, "notes.txt"), "milk");
        // A good photo and the newest of all; it is missing from the lists below because of the
        // dot in front of its name.
        Photo(root, ".hidden.png", 100, 100, 11);

        using var folder = new PhotoFolder(root, Thumbs);
        Assert.Equal(_home.Path, folder.Parent);
        folder.Want(4);
        var first = Settled(folder, 4);
        Quiet(folder, 4);
        // Beach comes before 2019 Zoo by its later time, not by name.
        Assert.Equal(["Beach", "2019 Zoo", "newest.webp", "tall.jpg"], first.Select(e => e.Name));
        Assert.True(first[0].IsFolder);
        Assert.Equal(recent, first[0].Path);
        Assert.True(folder.More);

        folder.Want(20);
        var all = Settled(folder, 20);
        Assert.False(folder.More);
        Assert.Equal(["Beach", "2019 Zoo", "newest.webp", "tall.jpg", "middle.png", "oldest.png"], all.Select(e => e.Name));
        // Thumbnails keep the photo's shape, at most 200 pixels on their long side, and are real files.
        Assert.Equal((200, 150), (all[2].Thumb!.Width, all[2].Thumb!.Height));
        // 300 by 900 is scaled by 200/900, which makes the width 66.7, rounded to 67.
        Assert.Equal((67, 200), (all[3].Thumb!.Width, all[3].Thumb!.Height));
        using (var thumb = SKBitmap.Decode(all[3].Thumb!.Path))
        {
            Assert.Equal((67, 200), (thumb.Width, thumb.Height));
        }
        var made = Path.GetDirectoryName(all[2].Thumb!.Path)!;
        Assert.StartsWith(Thumbs, made);

        // Disposed by hand to watch the clean-up, and again by the using at the end, so a second
        // Dispose must do no harm. The loop allows for thumbnails being removed a little later.
        folder.Dispose();
        var clock = Stopwatch.StartNew();
        while (Directory.Exists(made) && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(5);
        }
        Assert.False(Directory.Exists(made), "the thumbnails outlived their chooser");
    }

    [Fact]
    public void A_folder_that_is_gone_says_so_and_the_top_of_the_disk_has_nothing_above()
    {
        using var gone = new PhotoFolder(_home.File("not here"), Thumbs);
        gone.Want(10);
        // No entry will come, so the wait ends when More turns false.
        Settled(gone, 1);
        Assert.True(gone.Unreadable);
        Assert.Empty(gone.Entries);
        using var top = new PhotoFolder("/", Thumbs);
        Assert.Null(top.Parent);
    }

    [Fact]
    public void A_photo_turned_by_its_camera_gets_an_upright_thumbnail()
    {
        // Stored 400 wide and 200 high, with the tag that says "turn me a quarter": upright it stands tall.
        var root = Directory.CreateDirectory(_home.File("Camera")).FullName;
        using var stored = new SKBitmap(400, 200);
        using (var c = new SKCanvas(stored))
        {
            c.Clear(SKColors.Teal);
        }
        File.WriteAllBytes(Path.Combine(root, "turned.jpg"), FamilyAlbumTests.JpegWithOrientation(stored, 6));
        using var folder = new PhotoFolder(root, Thumbs);
        folder.Want(1);
        var entry = Assert.Single(Settled(folder, 1));
        // Turned upright the photo is 200 by 400, and halving it brings the long side to 200.
        Assert.Equal((100, 200), (entry.Thumb!.Width, entry.Thumb.Height));
    }
}
