/*
 * Tests FamilyAlbum with pictures generated on the spot and real files in a temporary folder. The
 * pictures are made of flat coloured quarters or bands, so sampling a few pixels shows which part
 * of a photo ended up where. Some tests call Prepare directly to check turning and cropping in
 * memory; others go through Add and Remove and then look at the message, the listed pictures and
 * the files on disk. xUnit builds a new instance for each test case, so every case has its own
 * folder, which Dispose deletes.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Playroom.Engine;
using SkiaSharp;

namespace Playroom.Platform.Tests;

/// <summary>The family's own puzzle pictures: made upright, square and small, kept, limited and removed.</summary>
public sealed class FamilyAlbumTests : IDisposable
{
    /// <summary>
    /// The colours must stay far apart for Near to tell them from each other. The closest pair, R
    /// and Y, differs by 10 + 190 + 10 = 210, well over its tolerance of 60.
    /// </summary>
    private static readonly SKColor R = new(230, 30, 30), G = new(30, 200, 30), B = new(30, 30, 230), Y = new(240, 220, 20);

    private readonly string _home = Directory.CreateTempSubdirectory("playroom-album-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>
    /// The album lives in a subfolder, so photos written by Fixture lie outside it and do not show
    /// up in its file listings. A test passes a writer to make saving fail.
    /// </summary>
    private FamilyAlbum Album(AtomicFile? writer = null) => FamilyAlbum.In(Path.Combine(_home, "data"), writer);

    /// <summary>
    /// Writes a photo to offer to the album and returns its full path. The same name a second time
    /// overwrites the first file.
    /// </summary>
    private string Fixture(string name, byte[] bytes)
    {
        var path = Path.Combine(_home, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>A picture of four coloured quarters: top left, top right, bottom left, bottom right.</summary>
    private static SKBitmap Quarters(int w, int h, SKColor tl, SKColor tr, SKColor bl, SKColor br)
    {
        var b = new SKBitmap(w, h);
        using var c = new SKCanvas(b);
        using var p = new SKPaint();
        foreach (var (colour, x, y) in new[] { (tl, 0, 0), (tr, w / 2, 0), (bl, 0, h / 2), (br, w / 2, h / 2) })
        {
            p.Color = colour;
            // Rounding the size up leaves no gap at odd sizes: at width 5 the columns are 0 to 3
            // and 2 to 5, and the later quarter wins the overlap. The caller disposes the bitmap.
            c.DrawRect(x, y, w - w / 2, h - h / 2, p);
        }
        return b;
    }

    /// <summary>Three bands along the long side: first, middle, last.</summary>
    private static SKBitmap Bands(int w, int h)
    {
        var b = new SKBitmap(w, h);
        using var c = new SKCanvas(b);
        using var p = new SKPaint();
        // A square counts as not across, so its bands run from top to bottom.
        var across = w > h;
        var n = across ? w : h;
        foreach (var (colour, i) in new[] { (R, 0), (G, 1), (B, 2) })
        {
            p.Color = colour;
            if (across)
            {
                // The extra pixel covers what integer division drops. A length of 100 gives bands
                // starting at 0, 33 and 66, each 34 long, so the last ends exactly at 100;
                // anything past the edge is clipped by the canvas.
                c.DrawRect(i * n / 3, 0, n / 3 + 1, h, p);
            }
            else
            {
                c.DrawRect(0, i * n / 3, w, n / 3 + 1, p);
            }
        }
        return b;
    }

    /// <summary>
    /// JPEG and WebP lose a little colour on the way, which is why samples are compared through
    /// Near and not for equality.
    /// </summary>
    private static byte[] Encode(SKBitmap b, SKEncodedImageFormat format)
    {
        using var image = SKImage.FromBitmap(b);
        using var data = image.Encode(format, 95);
        return data.ToArray();
    }

    /// <summary>A JPEG carrying a camera's orientation tag (an Exif block right after the start marker).</summary>
    internal static byte[] JpegWithOrientation(SKBitmap b, int orientation)
    {
        var jpeg = Encode(b, SKEncodedImageFormat.Jpeg);
        // The block is 2 marker bytes, 2 length bytes, 6 of Exif header, 8 of TIFF header and 18
        // for a directory with one entry: 36 in all.
        var exif = new byte[36];
        exif[0] = 0xFF;
        exif[1] = 0xE1;
        // The length counts itself but not the marker, so it is 36 - 2 = 34.
        BinaryPrimitives.WriteUInt16BigEndian(exif.AsSpan(2), 34);
        "Exif\0\0"u8.CopyTo(exif.AsSpan(4));
        "MM\0*"u8.CopyTo(exif.AsSpan(10));
        // Offsets count from the TIFF header at byte 10, so 8 points to byte 18, where the
        // directory starts with its entry count.
        BinaryPrimitives.WriteUInt32BigEndian(exif.AsSpan(14), 8);
        BinaryPrimitives.WriteUInt16BigEndian(exif.AsSpan(18), 1);
        BinaryPrimitives.WriteUInt16BigEndian(exif.AsSpan(20), 0x0112);
        BinaryPrimitives.WriteUInt16BigEndian(exif.AsSpan(22), 3);
        BinaryPrimitives.WriteUInt32BigEndian(exif.AsSpan(24), 1);
        // A 16-bit value sits at the front of its four-byte field in big-endian order. The bytes
        // after it stay zero, which also says that no further directory follows.
        BinaryPrimitives.WriteUInt16BigEndian(exif.AsSpan(28), (ushort)orientation);
        // The first two bytes are the JPEG start marker, and the Exif block has to come directly
        // after them.
        return [.. jpeg[..2], .. exif, .. jpeg[2..]];
    }

    /// <summary>A line for the grown-up has its own words in every language the game speaks.</summary>
    private static void SaidInEveryLanguage(Wording line)
    {
        // Skipping one relies on English being listed first, since an English line equals itself
        // and would fail the check. A line without its own translation in another language fails
        // here if Translate hands back the English.
        foreach (var language in Translator.Fixed("en").Languages.Skip(1))
        {
            Assert.NotEqual(line.English, Translator.Fixed(language).Translate(line.English));
        }
    }

    /// <summary>
    /// Takes fractions of the width and height, so tests need not know the pixel size. They must
    /// stay below 1, because 1 gives an index one past the last pixel.
    /// </summary>
    private static SKColor At(SKBitmap b, float fx, float fy) => b.GetPixel((int)(fx * b.Width), (int)(fy * b.Height));

    /// <summary>
    /// Adds up the differences in red, green and blue and ignores alpha. The allowance absorbs
    /// compression and scaling losses.
    /// </summary>
    private static void Near(SKColor want, SKColor got, string what) =>
        Assert.True(Math.Abs(want.Red - got.Red) + Math.Abs(want.Green - got.Green) + Math.Abs(want.Blue - got.Blue) < 60, $"{what}: wanted {want}, got {got}");

    // The stored quarters for each orientation tag of a picture that is R G / B Y when upright.
    public static TheoryData<int, SKColor, SKColor, SKColor, SKColor> Orientations => new()
    {
        { 1, R, G, B, Y },
        { 2, G, R, Y, B },
        { 3, Y, B, G, R },
        { 4, B, Y, R, G },
        { 5, R, B, G, Y },
        { 6, G, Y, R, B },
        { 7, Y, G, B, R },
        { 8, B, R, Y, G },
    };

    /// <summary>
    /// Each row stores the quarters as its tag describes and expects R G / B Y back. For tag 6,
    /// stored as G Y / R B, a quarter turn clockwise brings the bottom left R to the top left and
    /// the top left G to the top right.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orientations))]
    public void Every_orientation_tag_comes_out_upright(int tag, SKColor tl, SKColor tr, SKColor bl, SKColor br)
    {
        using var stored = Quarters(200, 200, tl, tr, bl, br);
        var (square, why) = FamilyAlbum.Prepare(JpegWithOrientation(stored, tag));
        // Checked before the picture is touched, so a refusal shows its reason and the square can
        // be taken as not null below.
        Assert.Null(why);
        using (square)
        {
            Assert.Equal((FamilyAlbum.PictureSide, FamilyAlbum.PictureSide), (square!.Width, square.Height));
            Near(R, At(square, 0.25f, 0.25f), $"tag {tag}, top left");
            Near(G, At(square, 0.75f, 0.25f), $"tag {tag}, top right");
            Near(B, At(square, 0.25f, 0.75f), $"tag {tag}, bottom left");
            Near(Y, At(square, 0.75f, 0.75f), $"tag {tag}, bottom right");
        }
    }

    /// <summary>
    /// Nudge runs from -1 to 1 over the spare length. A 900 x 300 picture has a square of 300 and
    /// 600 to spare: -1 takes 0 to 300, 0 takes 300 to 600 and 1 takes 600 to 900, each exactly one
    /// band. The last column names the colours expected in the result.
    /// </summary>
    public static TheoryData<string, int, int, float, string> Crops => new()
    {
        { "landscape, centred", 900, 300, 0f, "G" },
        { "landscape, nudged to the left", 900, 300, -1f, "R" },
        { "landscape, nudged to the right", 900, 300, 1f, "B" },
        { "portrait, centred", 300, 900, 0f, "G" },
        { "portrait, nudged to the top", 300, 900, -1f, "R" },
        { "portrait, nudged to the bottom", 300, 900, 1f, "B" },
        { "small square", 120, 120, 0.7f, "RGB" },
    };

    [Theory]
    [MemberData(nameof(Crops))]
    public void The_square_is_the_middle_of_the_long_side_or_where_it_was_nudged(string what, int w, int h, float nudge, string colours)
    {
        using var picture = Bands(w, h);
        // WebP photos are read as well as PNG ones.
        var format = what.StartsWith("portrait", StringComparison.Ordinal) ? SKEncodedImageFormat.Webp : SKEncodedImageFormat.Png;
        var (square, why) = FamilyAlbum.Prepare(Encode(picture, format), nudge);
        Assert.Null(why);
        using (square)
        {
            Assert.Equal((FamilyAlbum.PictureSide, FamilyAlbum.PictureSide), (square!.Width, square.Height));
            if (colours.Length == 1)
            {
                var want = colours == "R" ? R : colours == "G" ? G : B;
                // The three points lie on a diagonal, close to the edges on both axes, so a strip
                // of a neighbouring band shows whichever way the bands run.
                foreach (var f in new[] { 0.1f, 0.5f, 0.9f })
                {
                    Near(want, At(square, f, 1 - f), what);
                }
            }
            else
            {
                // A square picture is taken whole, however it is nudged.
                var along = w > h ? (Func<float, SKColor>)(f => At(square, f, 0.5f)) : f => At(square, 0.5f, f);
                // The three samples fall inside the first, middle and last third, so all bands
                // must be there in their order.
                Near(R, along(0.15f), what);
                Near(G, along(0.5f), what);
                Near(B, along(0.85f), what);
            }
        }
    }

    /// <summary>
    /// The nudge has to act on the upright picture. Cropping first would cut the top of the stored
    /// one, which holds the blue band, and the sample would come out blue instead of red.
    /// </summary>
    [Fact]
    public void A_portrait_photo_turned_by_its_tag_is_cropped_after_it_is_upright()
    {
        // Stored as a portrait lying on its side (tag 6): upright it is a landscape of three bands.
        using var upright = Bands(900, 300);
        using var stored = new SKBitmap(300, 900);
        using (var c = new SKCanvas(stored))
        {
            // Upright turned a quarter anticlockwise, as a camera held on its side stores it.
            c.Translate(0, 900);
            // A point (x, y) of the upright picture lands at (y, 900 - x), so its red left end is
            // stored at the bottom and its blue right end at the top. Without the translation
            // everything would fall above the canvas.
            c.RotateDegrees(-90);
            c.DrawBitmap(upright, 0, 0, new SKSamplingOptions(SKFilterMode.Nearest), null);
        }
        var (square, _) = FamilyAlbum.Prepare(JpegWithOrientation(stored, 6), nudge: -1);
        using (square)
        {
            Near(R, At(square!, 0.5f, 0.5f), "the left of the upright picture");
        }
    }

    [Fact]
    public void An_added_picture_is_kept_as_a_png_with_its_thumbnail_and_the_original_is_untouched()
    {
        using var photo = Quarters(640, 480, R, G, B, Y);
        var bytes = Encode(photo, SKEncodedImageFormat.Jpeg);
        var file = Fixture("holiday.jpg", bytes);
        var album = Album();

        var result = album.Add(file);

        Assert.True(result.Ok, result.Message.ToString());
        Assert.Equal("Added \"holiday.jpg\" as family picture 1.", result.Message.ToString());
        SaidInEveryLanguage(result.Message);
        var kept = Assert.Single(album.Pictures());
        Assert.Equal((1, "family-01"), (kept.Number, kept.Name));
        // The name carries the two-digit number and eight hex digits. The thumbnail has the same
        // file name in the thumbs folder, which ties the pair together.
        Assert.Matches(@"^family-01-[0-9a-f]{8}\.png$", Path.GetFileName(kept.Picture));
        Assert.Equal(album.Folder, Path.GetDirectoryName(kept.Picture));
        Assert.Equal(Path.Combine(album.Folder, "thumbs", Path.GetFileName(kept.Picture)), kept.Thumb);
        using (var stored = SKBitmap.Decode(kept.Picture))
        using (var thumb = SKBitmap.Decode(kept.Thumb))
        {
            // The sizes are written out here, so a change of the album's sizes fails this test
            // even though others follow PictureSide.
            Assert.Equal((720, 720, 240, 240), (stored.Width, stored.Height, thumb.Width, thumb.Height));
        }
        // Bytes 1 to 3 of a PNG's signature spell its name, so this checks the content and not
        // just the extension.
        Assert.Equal("PNG", System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(kept.Picture), 1, 3));
        Assert.Equal(bytes, File.ReadAllBytes(file));
        // The exact listing also proves that no temporary file is left beside the picture.
        Assert.Equal([Path.GetFileName(kept.Picture), "thumbs"], Directory.GetFileSystemEntries(album.Folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Pictures_kept_by_an_earlier_version_stay_in_the_album_beside_new_ones()
    {
        // Earlier versions stamped a picture's name with the start of its SHA-256.
        using var old = Quarters(720, 720, R, G, B, Y);
        var png = Encode(old, SKEncodedImageFormat.Png);
        var album = Album();
        Directory.CreateDirectory(Path.Combine(album.Folder, "thumbs"));
        // These files arrive after the album object is made and without Add, so the album must
        // find them by looking in its folder. Number 1 is then taken and the new photo has to get
        // 2.
        File.WriteAllBytes(Path.Combine(album.Folder, "family-01-5d41402a.png"), png);
        File.WriteAllBytes(Path.Combine(album.Folder, "thumbs", "family-01-5d41402a.png"), png);
        // Another photo: the same one again would be refused as a photo the album holds.
        using var photo = Quarters(60, 60, Y, B, G, R);

        var added = album.Add(Fixture("new.png", Encode(photo, SKEncodedImageFormat.Png)));

        Assert.True(added.Ok, added.Message.ToString());
        var kept = album.Pictures();
        Assert.Equal([1, 2], kept.Select(p => p.Number));
        Assert.Equal("family-01-5d41402a.png", Path.GetFileName(kept[0].Picture));
        Assert.Matches(@"^family-02-[0-9a-f]{8}\.png$", Path.GetFileName(kept[1].Picture));
    }

    [Fact]
    public void The_album_holds_twenty_and_a_removed_picture_frees_its_place()
    {
        // Twenty-one photos, each of its own colours.
        var files = Enumerable.Range(0, FamilyAlbum.Limit + 1).Select(i =>
        {
            // Every photo must differ, as the album refuses one it already holds. The hue goes up
            // in steps of 17 to 340 for the last photo, short of 360, where the colours would
            // start to repeat.
            using var photo = Quarters(60, 60, SKColor.FromHsv(i * 17, 90, 90), R, SKColor.FromHsv(i * 17, 40, 60), Y);
            return Fixture($"small {i}.png", Encode(photo, SKEncodedImageFormat.Png));
        }).ToList();
        var album = Album();
        for (var i = 0; i < FamilyAlbum.Limit; i++)
        {
            Assert.True(album.Add(files[i]).Ok);
        }
        // The twenty-first photo is called small 20 because the names count from 0.
        var full = album.Add(files[^1]);
        Assert.False(full.Ok);
        Assert.Equal("The album already holds 20 family pictures: remove one before adding \"small 20.png\".", full.Message.ToString());
        SaidInEveryLanguage(full.Message);
        Assert.Equal(20, album.Pictures().Count);

        Assert.True(album.Remove(7));
        // Removing a number that is no longer there reports false and does not throw.
        Assert.False(album.Remove(7));
        Assert.DoesNotContain(album.Pictures(), p => p.Number == 7);
        // The search goes into subfolders, so the thumbnail must be gone as well.
        Assert.Empty(Directory.GetFiles(album.Folder, "family-07-*", SearchOption.AllDirectories));
        // The new picture takes the gap at 7, not the next number after 20. It is the photo
        // refused above, so the refusal must not have left it known to the album.
        Assert.Equal(7, album.Add(files[^1]).Added!.Number);
        Assert.Equal(20, album.Pictures().Count);
    }

    /// <summary>A PNG whose header claims a size; its pixels are not there.</summary>
    private static byte[] PngClaiming(int w, int h)
    {
        // A real small PNG supplies a valid signature and chunk layout, so only the claimed size
        // is false.
        using var small = Quarters(8, 8, R, G, B, Y);
        var png = Encode(small, SKEncodedImageFormat.Png);
        // IHDR's width and height sit at bytes 16 to 23; its checksum follows the chunk.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), h);
        // The checksum covers the chunk's four type bytes and thirteen data bytes, 17 from byte
        // 12. It must be worked out after both sizes are written, or a decoder may reject the
        // header as damaged before the size matters.
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), Crc32(png.AsSpan(12, 17)));
        return png;
    }

    /// <summary>
    /// The CRC-32 that PNG uses, one bit at a time: it starts with all bits set, applies the
    /// reflected polynomial and inverts the result.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }
        return ~crc;
    }

    /// <summary>
    /// The first text selects the case in the test's switch, so both must be spelled alike. The row
    /// for a missing file has no case there on purpose to the check: nothing is written at the
    /// path. 12000 x 8400 is 100.8 million pixels, just over the general limit, while 10000 x 9999
    /// is 99.99 million, just under it, so only the PNG limit can refuse it.
    /// </summary>
    public static TheoryData<string, string> BadInput => new()
    {
        { "a text file", "is not a picture Playroom can read" },
        { "an empty file", "is empty" },
        { "a picture cut in half", "cut short" },
        { "20,000 x 20,000 pixels", "is too big (20000 x 20000 pixels)" },
        { "just over 100 megapixels", "is too big (12000 x 8400 pixels)" },
        { "a PNG of 10000 x 9999 pixels", "is too big (10000 x 9999 pixels): a PNG picture is taken up to 16 megapixels" },
        { "a file of 65 MB", "is larger than 64 MB: choose a smaller photo." },
        { "a file that is not there", "is not there" },
        { "a folder", "is a folder" },
        { "a pipe", "could not be read" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_input_is_refused_in_one_friendly_line_and_nothing_stored_changes(string what, string said)
    {
        var album = Album();
        using var photo = Quarters(400, 300, R, G, B, Y);
        Assert.True(album.Add(Fixture("first.png", Encode(photo, SKEncodedImageFormat.Png))).Ok);
        // Snapshot of every stored file and its bytes, compared after the refusal.
        var before = Directory.GetFiles(album.Folder, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllBytes);

        // The name has no extension, so the album has only the content to judge by.
        var path = Path.Combine(_home, "offered");
        switch (what)
        {
            case "a text file":
                File.WriteAllText(path, "Dear grandma, here are the photos.");
                break;
            case "an empty file":
                File.WriteAllBytes(path, []);
                break;
            case "a picture cut in half":
                var whole = Encode(photo, SKEncodedImageFormat.Png);
                // The front half keeps the signature and header, so the file is still recognised
                // as a picture and the missing rest is what gets reported.
                File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
                break;
            case "20,000 x 20,000 pixels":
                File.WriteAllBytes(path, PngClaiming(20000, 20000));
                break;
            case "just over 100 megapixels":
                File.WriteAllBytes(path, PngClaiming(12000, 8400));
                break;
            case "a file of 65 MB":
                // Its bytes are held twice while a picture is made from them.
                using (var f = new FileStream(path, FileMode.Create, FileAccess.Write))
                {
                    // The header claims 12 megapixels, within the PNG limit, so the file's length
                    // is left as the only reason to refuse it. SetLength makes up the 65 MB
                    // without writing them.
                    f.Write(PngClaiming(4000, 3000));
                    f.SetLength(65L * 1024 * 1024);
                }
                break;
            case "a PNG of 10000 x 9999 pixels":
                // A PNG decodes only whole: this one would be held three times over at 400 MB each.
                File.WriteAllBytes(path, PngClaiming(10000, 9999));
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a pipe":
                // Needs a system with the mkfifo command. Nobody writes to this pipe, and an
                // ordinary open for reading waits for a writer, so an album that simply opened it
                // would hang here.
                using (var mk = Process.Start("mkfifo", path))
                {
                    mk.WaitForExit();
                }
                break;
        }

        var result = album.Add(path);

        Assert.False(result.Ok);
        Assert.Contains(said, result.Message.ToString());
        Assert.StartsWith("\"offered\" ", result.Message.ToString());
        Assert.DoesNotContain('\n', result.Message.ToString());
        SaidInEveryLanguage(result.Message);
        // Comparing the names finds files added or removed; comparing the bytes below finds files
        // rewritten in place.
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(album.Folder, "*", SearchOption.AllDirectories).Order());
        Assert.All(before, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));
    }

    /// <summary>
    /// 6000 x 3000 is 18 megapixels. JPEG and WebP can be decoded at a reduced size and are taken,
    /// while a PNG has to be decoded whole and is refused.
    /// </summary>
    [Theory]
    [InlineData(SKEncodedImageFormat.Jpeg, true)]
    [InlineData(SKEncodedImageFormat.Webp, true)]
    [InlineData(SKEncodedImageFormat.Png, false)]
    public void A_photo_past_sixteen_megapixels_is_taken_where_it_can_be_read_smaller(SKEncodedImageFormat format, bool taken)
    {
        using var photo = Quarters(6000, 3000, R, G, B, Y);
        var file = Fixture("big." + format.ToString().ToLowerInvariant(), Encode(photo, format));

        var result = Album().Add(file);

        Assert.Equal(taken, result.Ok);
        Assert.Contains(taken ? "Added " : "is too big (6000 x 3000 pixels)", result.Message.ToString());
        SaidInEveryLanguage(result.Message);
    }

    [Fact]
    public void A_full_disk_says_so_and_leaves_no_half_written_picture()
    {
        // Fails only for the full-size picture and lets the thumbnail through, so the album has to
        // cope with one half of the pair being writable. 28 is the Linux error number for a full
        // disk.
        var album = Album(new AtomicFile(temp =>
        {
            if (temp.Contains("family-01-", StringComparison.Ordinal) && !temp.Contains("thumbs", StringComparison.Ordinal))
            {
                throw new IOException("No space left on device", 28);
            }
        }));
        using var photo = Quarters(300, 300, R, G, B, Y);

        var result = album.Add(Fixture("photo.png", Encode(photo, SKEncodedImageFormat.Png)));

        Assert.False(result.Ok);
        Assert.Contains("could not be saved", result.Message.ToString());
        Assert.Contains("the disk is full", result.Message.ToString());
        SaidInEveryLanguage(result.Message);
        Assert.Empty(album.Pictures());
        // Covers the thumbnail and any temporary file too. The folder itself has to exist, since
        // GetFiles throws on a missing one.
        Assert.Empty(Directory.GetFiles(album.Folder, "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// The flag tells whether the album should take the second photo. The JPEG and the half-size
    /// copy have other bytes than the first file, so comparing file contents would not be enough to
    /// refuse them.
    /// </summary>
    public static TheoryData<string, bool> Offers => new()
    {
        { "the same file", false },
        { "a copy under another name", false },
        { "the photo saved again as a JPEG", false },
        { "the photo at half its size", false },
        { "the same photo with its square moved", true },
        { "another photo", true },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void A_photo_the_album_holds_already_is_refused_however_its_file_was_named_or_saved(string what, bool taken)
    {
        using var photo = Quarters(640, 480, R, G, B, Y);
        var file = Fixture("garden.png", Encode(photo, SKEncodedImageFormat.Png));
        var album = Album();
        Assert.True(album.Add(file).Ok);

        using var half = new SKBitmap(320, 240);
        photo.ScalePixels(half, new SKSamplingOptions(SKFilterMode.Linear));
        using var other = Quarters(640, 480, Y, B, G, R);
        // A null nudge leaves the square's place to the album. In a 640 x 480 photo the centred
        // square spans 80 to 560 and the colours meet at its middle; at -1 it spans 0 to 480 and
        // they meet two thirds across, which makes a different picture.
        var (offered, nudge) = what switch
        {
            "the same file" => (file, (float?)null),
            "a copy under another name" => (Fixture("garden (2).png", File.ReadAllBytes(file)), null),
            "the photo saved again as a JPEG" => (Fixture("garden.jpg", Encode(photo, SKEncodedImageFormat.Jpeg)), null),
            "the photo at half its size" => (Fixture("garden small.png", Encode(half, SKEncodedImageFormat.Png)), null),
            "the same photo with its square moved" => (file, -1f),
            _ => (Fixture("other.png", Encode(other, SKEncodedImageFormat.Png)), null),
        };

        var result = album.Add(offered, nudge);

        Assert.Equal(taken, result.Ok);
        Assert.Equal(taken ? 2 : 1, album.Pictures().Count);
        if (!taken)
        {
            Assert.Equal($"\"{Path.GetFileName(offered)}\" is already in the album, as family picture 1.", result.Message.ToString());
            SaidInEveryLanguage(result.Message);
        }
    }

    /// <summary>
    /// The nudge is the square's top over the spare height, stretched to -1 to 1. For 900 x 1600
    /// the line is at 533.3, the square's top at 533.3 - 450 = 83.3 and the spare height 700, so
    /// 83.3 / 700 x 2 - 1 = -0.7619. Wide and square photos start at 0.
    /// </summary>
    [Theory]
    [InlineData(640, 480, 0f)]
    [InlineData(500, 500, 0f)]
    // A little taller than wide: the third's line is already inside the top square.
    [InlineData(480, 640, -1f)]
    // Three times as tall: the square is centred on the line a third of the way down.
    [InlineData(300, 900, -0.5f)]
    [InlineData(900, 1600, -0.7619f)]
    public void A_tall_photos_square_starts_on_the_line_a_third_of_the_way_down(int w, int h, float nudge)
    {
        // Compared to three decimals, as the expected values are rounded.
        Assert.Equal(nudge, FamilyAlbum.StartNudge(w, h), 3);
    }
}
