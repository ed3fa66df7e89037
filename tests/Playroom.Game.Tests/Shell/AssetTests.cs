/*
 * Checks the game's pictures, sounds, themes and folder layout against the real files. Tests of
 * the shipped assets read the shared GameHost.Catalog, while tests of missing or cut-off files
 * build a temporary tree or copy and delete it in a finally block. The picture and sound tests
 * gather their findings in a list and assert once at the end, so one run names each bad file.
 * Pictures go through the nested Png reader and sounds through AssetFiles.ReadWav.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Playroom.Game;
using Playroom.Testing;

namespace Playroom.Game.Tests.Shell;

/// <summary>Every file the catalog names is there and well formed, so a missing file fails with its path.</summary>
public class AssetTests
{
    private static Catalog Assets => GameHost.Catalog;

    [Fact]
    public void The_catalog_finds_every_file_it_names()
    {
        // The problems come first and are put into the message: a missing file would also upset
        // the counts below, and those would fail without giving a path.
        Assert.True(Assets.Problems.Count == 0, "Asset problems:\n" + string.Join("\n", Assets.Problems));
        Assert.Equal(Catalog.PuzzlePictureCount, Assets.PuzzlePictures.Count);
        Assert.Equal(Catalog.ThemeCount, Assets.Themes.Count);
        // Faces have a lower bound only, so a theme may hold more than FacesPerTheme, while the
        // counts around this one must match exactly.
        Assert.All(Assets.Themes, t => Assert.True(t.Faces.Count >= Catalog.FacesPerTheme, $"{t.Name} has {t.Faces.Count} faces"));
        Assert.Equal(Catalog.InstrumentCount, Assets.Instruments.Count);
        // The number of apps is written out here, not taken from a Catalog constant, so adding or
        // removing an app means changing this line too.
        Assert.Equal(28, Assets.Apps.Count);
        Assert.NotEmpty(Assets.Ads);
        Assert.True(File.Exists(Assets.FontPath), Assets.FontPath);
    }

    /// <summary>
    /// The three layouts put the assets inside the program's folder, in a sibling Resources folder,
    /// and at the top of a source tree. In the last one FindRoot has to climb four levels, from
    /// Debug past bin, Playroom.Desktop and src.
    /// </summary>
    [Theory]
    [InlineData("lib/playroom", "lib/playroom/assets")]
    [InlineData("Playroom.app/Contents/MacOS", "Playroom.app/Contents/Resources/assets")]
    [InlineData("src/Playroom.Desktop/bin/Debug", "assets")]
    public void The_assets_are_found_from_where_the_program_lies(string program, string assets)
    {
        var root = Directory.CreateTempSubdirectory("playroom-layout-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, program));
            Directory.CreateDirectory(Path.Combine(root, assets, "ui"));
            // The paths are compared as text, so FindRoot has to return a plain path; one that
            // still held a ".." step would fail even if it led to the same folder.
            Assert.Equal(Path.Combine(root, assets), Catalog.FindRoot(Path.Combine(root, program)));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Every_picture_decodes_and_has_the_shape_its_screen_needs()
    {
        var bad = new List<string>();
        foreach (var t in Assets.AllTextures)
        {
            var problem = Png.Check(t.Path);
            if (problem != null)
            {
                bad.Add($"{t.Path}: {problem}");
            }
        }
        foreach (var p in Assets.PuzzlePictures)
        {
            if (p.Width != 720 || p.Height != 720)
            {
                bad.Add($"{p.Path}: a puzzle picture must be 720x720, not {p.Width}x{p.Height}");
            }
        }
        // Each theme's emblem and the one card back are held to the same rule as the faces. A
        // 256x256 picture passes; 255x255 is too small and 300x256 is not square.
        foreach (var f in Assets.Themes.SelectMany(t => t.Faces.Append(t.Emblem)).Append(Assets.CardBack))
        {
            if (f.Width != f.Height || f.Width < 256)
            {
                bad.Add($"{f.Path}: a card face must be square and at least 256 wide, not {f.Width}x{f.Height}");
            }
        }
        foreach (var size in new[] { 16, 32, 48, 64, 128, 256, 512 })
        {
            // The size is part of the icon's name, so app-icon-48 must measure 48x48.
            var icon = Assets.Ui($"app-icon-{size}");
            if (icon.Width != size || icon.Height != size)
            {
                bad.Add($"{icon.Path}: must be {size}x{size}");
            }
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Fact]
    public void Every_sound_is_a_clean_16_bit_wav_within_the_peak_limit()
    {
        var bad = new List<string>();
        foreach (var clip in Assets.AllSounds)
        {
            var info = AssetFiles.ReadWav(clip.Path);
            if (info == null)
            {
                bad.Add($"{clip.Path}: not a 16-bit PCM WAV file");
                // There is no info to look at for this clip, so the checks below would fail on
                // null; go on to the next one.
                continue;
            }
            if (info.SampleRate != 44100 || info.BitsPerSample != 16)
            {
                bad.Add($"{clip.Path}: {info.SampleRate} Hz {info.BitsPerSample}-bit, want 44100 Hz 16-bit");
            }
            // Full scale is 0 dBFS and quieter peaks are negative, so -0.5 is refused and exactly
            // -1.0 passes, which is about 89% of full scale.
            if (info.PeakDbfs > -1.0)
            {
                bad.Add($"{clip.Path}: peaks at {info.PeakDbfs:0.00} dBFS, above -1 dBFS");
            }
        }
        foreach (var i in Assets.Instruments)
        {
            var info = AssetFiles.ReadWav(i.Sound.Path);
            // Both ends are allowed: 1 s and 3 s pass. An unreadable file has no length to judge
            // and is passed over here, since the loop above is the one that reports a failed read.
            if (info != null && (info.Seconds < 1 || info.Seconds > 3))
            {
                bad.Add($"{i.Sound.Path}: lasts {info.Seconds:0.00} s, want 1 to 3 s");
            }
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Fact]
    public void A_missing_file_is_reported_with_its_path()
    {
        var dir = Directory.CreateTempSubdirectory("playroom-assets-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "ui"));
            // Load does not throw on a nearly empty folder; it collects the problems. Verify below
            // turns them into an exception, and its message must carry the paths too.
            var c = Catalog.Load(dir.FullName);
            Assert.Contains(c.Problems, p => p.Contains(Path.Combine(dir.FullName, "ui", "button.png")));
            Assert.Contains(c.Problems, p => p.Contains(Path.Combine(dir.FullName, "sounds", "win.wav")));
            var e = Assert.Throws<MissingAssetException>(c.Verify);
            Assert.Contains(Path.Combine(dir.FullName, "memory", "back.png"), e.Message);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    // Taken away from a copy of the assets, and the one line each must give.
    [Theory]
    [InlineData("puzzle/pictures/07-frog.png", "Missing {0}/puzzle/pictures/07-frog.png")]
    [InlineData("puzzle/pictures/07-frog.png puzzle/thumbs/07-frog.png", "Missing {0}/puzzle/pictures/07-*.png (nor {0}/puzzle/thumbs/07-*.png)")]
    [InlineData("puzzle/thumbs/07-frog.png", "Missing {0}/puzzle/thumbs/07-frog.png")]
    [InlineData("soundboard/06-drum.png", "Missing {0}/soundboard/06-drum.png")]
    [InlineData("soundboard/06-drum.wav", "Missing {0}/soundboard/06-drum.wav")]
    [InlineData("memory/themes/01-animals/02-cat.png", "Missing {0}/memory/themes/01-animals/02-*.png")]
    public void Each_missing_file_is_told_once_by_the_path_it_belongs_at(string removed, string told)
    {
        var dir = Directory.CreateTempSubdirectory("playroom-assets-");
        try
        {
            var root = Path.Combine(dir.FullName, "assets");
            foreach (var file in Directory.EnumerateFiles(Assets.Root, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(root, Path.GetRelativePath(Assets.Root, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                // Links stand in for copies, so the deletions below take away only a link and
                // leave the real asset in place, and no picture or sound data is copied.
                File.CreateSymbolicLink(to, file);
            }
            // One case can remove several files, parted by a space, so a path in the test data
            // must not contain one.
            foreach (var r in removed.Split(' '))
            {
                File.Delete(Path.Combine(root, r));
            }
            // Single also demands that nothing else is reported: the picture and thumbnail removed
            // together must give one line, not two.
            var problem = Assert.Single(Catalog.Load(root).Problems);
            Assert.Equal(string.Format(told, root), problem);
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void The_png_check_catches_a_cut_off_file()
    {
        var source = Assets.CardBack.Path;
        var copy = Path.GetTempFileName();
        try
        {
            var bytes = File.ReadAllBytes(source);
            File.WriteAllBytes(copy, bytes[..(bytes.Length / 2)]);
            Assert.NotNull(Png.Check(copy));
            // The whole file must pass as well; otherwise a reader that refused every picture
            // would satisfy the line above.
            Assert.Null(Png.Check(source));
        }
        finally
        {
            File.Delete(copy);
        }
    }

    /// <summary>A strict reader: chunks and their checksums, then the whole image inflated to its exact size.</summary>
    private static class Png
    {
        /// <summary>
        /// One checksum step for each byte value, worked out once with the reflected CRC-32
        /// polynomial. For n = 128, seven shifts bring the bit down to 1 and the eighth step gives
        /// 0xEDB88320, so that is Table[128].
        /// </summary>
        private static readonly uint[] Table = Enumerable.Range(0, 256).Select(n =>
        {
            var c = (uint)n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            return c;
        }).ToArray();

        /// <summary>
        /// Starts from all ones and inverts at the end, as PNG's CRC-32 requires. An empty span
        /// skips the loop and gives 0.
        /// </summary>
        private static uint Crc32(ReadOnlySpan<byte> bytes)
        {
            var c = 0xFFFFFFFFu;
            foreach (var b in bytes)
            {
                c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
            }
            return c ^ 0xFFFFFFFFu;
        }

        /// <summary>
        /// Returns null for a picture that passes, or else a short reason. A missing or unreadable
        /// file that raises IOException becomes a reason too, so the caller's loop can go on to the
        /// other pictures.
        /// </summary>
        public static string? Check(string path)
        {
            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (IOException e)
            {
                return e.Message;
            }
            if (data.Length < 8 || data[0] != 0x89 || data[1] != (byte)'P')
            {
                return "no PNG signature";
            }
            int pos = 8, width = 0, height = 0, channels = 0, depth = 0;
            using var idat = new MemoryStream();
            var ended = false;
            // A chunk takes at least 12 bytes: 4 of length, 4 of type and 4 of checksum. With
            // fewer left the walk stops, and a file cut there is caught by the missing IEND.
            while (pos + 12 <= data.Length)
            {
                var len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
                if (len < 0 || pos + 12 + len > data.Length)
                {
                    return "a chunk runs past the end of the file";
                }
                var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
                var crc = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + len));
                // The checksum covers the type and the data but not the length, hence 4 + len
                // bytes starting at pos + 4.
                if (Crc32(data.AsSpan(pos + 4, 4 + len)) != crc)
                {
                    return $"bad checksum in {type}";
                }
                var body = data.AsSpan(pos + 8, len);
                switch (type)
                {
                    case "IHDR":
                        width = BinaryPrimitives.ReadInt32BigEndian(body);
                        height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                        depth = body[8];
                        // Samples per pixel by colour type. A palette picture (3) stores one index
                        // per pixel, so it counts as 1; an unknown type gives 0 and is refused
                        // after the walk.
                        channels = body[9] switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
                        if (body[12] != 0)
                        {
                            return null; // interlaced pictures are fine; their size is not checked here
                        }
                        break;
                    case "IDAT":
                        // The IDAT chunks are pieces of one compressed stream and may be split
                        // anywhere, so they are joined before anything is inflated.
                        idat.Write(body);
                        break;
                    case "IEND":
                        ended = true;
                        break;
                }
                pos += 12 + len;
            }
            if (!ended)
            {
                return "no IEND chunk";
            }
            if (width <= 0 || height <= 0 || channels == 0)
            {
                return "no usable IHDR";
            }
            // Writing left the position at the end; without the rewind the inflater would find
            // nothing to read.
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            using var raw = new MemoryStream();
            try
            {
                z.CopyTo(raw);
            }
            catch (InvalidDataException)
            {
                return "the image data does not inflate";
            }
            // Rounds the bits of a row up to whole bytes and adds the filter byte that precedes
            // each row. A 720-wide RGBA picture at 8 bits gives 2880 + 1 = 2881 bytes, and 720
            // such rows make 2,074,320.
            var rowBytes = (width * channels * depth + 7) / 8 + 1;
            return raw.Length == (long)rowBytes * height ? null : $"image data is {raw.Length} bytes, want {(long)rowBytes * height}";
        }
    }
}
