using System.Globalization;
using Playroom.Engine;
using SkiaSharp;

namespace Playroom.Platform;

/// <summary>A family picture kept by the game: the square picture the boards cut, and its thumbnail.</summary>
public sealed record FamilyPicture(int Number, string Picture, string Thumb)
{
    public string Name => FamilyAlbum.NameOf(Number);
}

/// <summary>What became of a picture a grown-up offered: added (with the picture), or refused and why.</summary>
public sealed record FamilyAddResult(FamilyPicture? Added, Wording Message)
{
    public bool Ok => Added != null;
}

/// <summary>
/// The family's own pictures for the sliding puzzle, kept in the game's data folder. A picture is
/// read once into memory (never changed, never kept), turned upright as its camera recorded,
/// cropped to a square (centred, or moved along its long side by the grown-up), scaled to the size
/// of the game's own puzzle pictures and stored as a PNG with its thumbnail. Only names of the
/// album's own making are ever written, so nothing from the offered file reaches a path.
/// </summary>
public sealed class FamilyAlbum
{
    public const int Limit = 20;

    /// <summary>The side of a stored picture, the same as the game's own puzzle pictures (cut evenly in 3, 4 and 5).</summary>
    public const int PictureSide = 720;

    public const int ThumbSide = 240;

    /// <summary>The largest picture taken, in pixels; bigger ones are refused before they are decoded.</summary>
    public const long MaxPixels = 100_000_000;

    /// <summary>
    /// The most pixels a picture is decoded at. A JPEG or WebP photo decodes at a smaller size than it
    /// has; a PNG only whole, and it is held three times over while it is made square (about 200 MB at
    /// this size), so a bigger one is refused before it is decoded.
    /// </summary>
    public const long MaxDecodedPixels = 16_000_000;

    /// <summary>
    /// The largest file read. Its bytes are held twice while it decodes, so this and the decoding limit
    /// keep the making of any picture under 400 MB (a 16-bit PNG of 16 megapixels, 96 MB, took 500).
    /// </summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    private const string ThumbFolder = "thumbs";

    private readonly AtomicFile _writer;

    public FamilyAlbum(string folder, AtomicFile? writer = null)
    {
        Folder = folder;
        _writer = writer ?? new AtomicFile();
    }

    /// <summary>The album in a data folder of the game's.</summary>
    public static FamilyAlbum In(string dataFolder, AtomicFile? writer = null) => new(Path.Combine(dataFolder, "FamilyPictures"), writer);

    public string Folder { get; }

    public static string NameOf(int number) => $"family-{number.ToString("00", CultureInfo.InvariantCulture)}";

    /// <summary>The pictures kept, by number; a picture missing its thumbnail or its picture is not counted.</summary>
    public IReadOnlyList<FamilyPicture> Pictures()
    {
        var result = new List<FamilyPicture>();
        if (!Directory.Exists(Folder))
        {
            return result;
        }
        for (var n = 1; n <= Limit; n++)
        {
            // Each picture's name ends in a stamp of its pixels, so a picture added in the place of a
            // removed one is never mistaken for it by anything that keeps pictures by name.
            foreach (var picture in Directory.GetFiles(Folder, NameOf(n) + "-*.png").Order(StringComparer.Ordinal))
            {
                var thumb = Path.Combine(Folder, ThumbFolder, Path.GetFileName(picture));
                if (File.Exists(thumb))
                {
                    result.Add(new FamilyPicture(n, picture, thumb));
                    break;
                }
            }
        }
        return result;
    }

    private string PicturePath(int n, string stamp) => Path.Combine(Folder, $"{NameOf(n)}-{stamp}.png");

    private string ThumbPath(int n, string stamp) => Path.Combine(Folder, ThumbFolder, $"{NameOf(n)}-{stamp}.png");

    /// <summary>
    /// Takes a picture file. <paramref name="nudge"/> moves the square along the picture's long side,
    /// from -1 (the very start: left or top) through 0 (centred) to 1 (the very end); none puts it
    /// where the subject usually is (<see cref="StartNudge"/>).
    /// </summary>
    public FamilyAddResult Add(string file, float? nudge = null)
    {
        var shown = Path.GetFileName(file);
        var kept = Pictures();
        if (kept.Count >= Limit)
        {
            return Refused(new Wording("The album already holds {0} family pictures: remove one before adding \"{1}\".", Limit, shown));
        }
        var (bytes, why) = Read(file);
        if (bytes == null)
        {
            return Refused(why!);
        }
        var (square, problem) = Prepare(bytes, nudge, shown);
        if (square == null)
        {
            return Refused(problem!);
        }
        using (square)
        {
            if (AlreadyKept(square, kept) is { } twin)
            {
                return Refused(new Wording("\"{0}\" is already in the album, as family picture {1}.", shown, twin.Number));
            }
            var number = Enumerable.Range(1, Limit).First(n => kept.All(p => p.Number != n));
            var png = Png(square);
            // A fingerprint, not a lock: a managed hash needs no system crypto library (libssl), which
            // a family's computer may lack. Earlier pictures carry a SHA-256 stamp and are read alike.
            var stamp = System.IO.Hashing.XxHash3.HashToUInt64(png).ToString("x16", CultureInfo.InvariantCulture)[..8];
            try
            {
                using var thumb = Scaled(square, ThumbSide);
                // The thumbnail first: a picture counts only once both are there.
                _writer.Write(ThumbPath(number, stamp), Png(thumb));
                _writer.Write(PicturePath(number, stamp), png);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(ThumbPath(number, stamp));
                TryDelete(PicturePath(number, stamp));
                return Refused(Reason(e, "\"{0}\" could not be saved in {1}", shown, Folder));
            }
            var added = new FamilyPicture(number, PicturePath(number, stamp), ThumbPath(number, stamp));
            return new FamilyAddResult(added, new Wording("Added \"{0}\" as family picture {1}.", shown, number));
        }
    }

    /// <summary>Removes a kept picture and its thumbnail; false when there was none by that number.</summary>
    public bool Remove(int number)
    {
        if (!Directory.Exists(Folder))
        {
            return false;
        }
        var was = false;
        foreach (var picture in Directory.GetFiles(Folder, NameOf(number) + "-*.png"))
        {
            // The picture first, so that a picture left without its thumbnail is never counted.
            File.Delete(picture);
            File.Delete(Path.Combine(Folder, ThumbFolder, Path.GetFileName(picture)));
            was = true;
        }
        return was;
    }

    /// <summary>The side of the small copies two squares are compared at: a copy of a photo, saved again or resized, still matches.</summary>
    private const int TwinSide = 48;

    /// <summary>How far apart two squares may be, on average per colour on a scale of 255, to be the same photo.</summary>
    private const double TwinDistance = 2.0;

    /// <summary>The kept picture whose square is this one (the same photo, however its file was named or saved), if any.</summary>
    private static FamilyPicture? AlreadyKept(SKBitmap square, IReadOnlyList<FamilyPicture> kept)
    {
        using var small = Scaled(square, TwinSide);
        foreach (var picture in kept)
        {
            using var thumb = SKBitmap.Decode(picture.Thumb);
            if (thumb == null)
            {
                continue;
            }
            using var other = Scaled(thumb, TwinSide);
            if (Distance(small, other) < TwinDistance)
            {
                return picture;
            }
        }
        return null;
    }

    private static double Distance(SKBitmap a, SKBitmap b)
    {
        long sum = 0;
        for (var y = 0; y < TwinSide; y++)
        {
            for (var x = 0; x < TwinSide; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                sum += Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue);
            }
        }
        return sum / (3.0 * TwinSide * TwinSide);
    }

    /// <summary>
    /// Where a photo's square starts before the grown-up moves it: in the middle of a wide photo; on a
    /// tall one, centred on the line a third of the way down, where a face usually is (the middle would
    /// cut off the top of the head).
    /// </summary>
    public static float StartNudge(int width, int height)
    {
        var spare = height - width;
        if (spare <= 0)
        {
            return 0f;
        }
        var top = Math.Clamp(height / 3f - width / 2f, 0f, spare);
        return top * 2f / spare - 1f;
    }

    /// <summary>
    /// The square picture from the bytes of a file, upright, cropped and scaled; or null and a reason
    /// a grown-up can act on, naming the file as <paramref name="shown"/>.
    /// </summary>
    public static (SKBitmap? Square, Wording? Why) Prepare(byte[] bytes, float? nudge = null, string shown = "") => Prepare(bytes, nudge, shown, out _, out _);

    /// <param name="at">Set to where the square was cut: the nudge given, or where it starts.</param>
    /// <param name="tall">Set when the upright picture is taller than wide.</param>
    public static (SKBitmap? Square, Wording? Why) Prepare(byte[] bytes, float? nudge, string shown, out float at, out bool tall)
    {
        at = nudge ?? 0f;
        tall = false;
        if (bytes.Length == 0)
        {
            return (null, new Wording("\"{0}\" is empty.", shown));
        }
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null || codec.Info.Width <= 0 || codec.Info.Height <= 0)
        {
            return (null, new Wording("\"{0}\" is not a picture Playroom can read: choose a PNG, JPEG or WebP photo.", shown));
        }
        var info = codec.Info;
        if ((long)info.Width * info.Height > MaxPixels)
        {
            return (null, new Wording("\"{0}\" is too big ({1} x {2} pixels): pictures up to {3} megapixels are taken.", shown, info.Width, info.Height, MaxPixels / 1_000_000));
        }
        // Big photos decode at a smaller scale the codec offers, which is quicker and lighter.
        var scale = Math.Min(1f, PictureSide * 2f / Math.Min(info.Width, info.Height));
        var size = codec.GetScaledDimensions(scale);
        if ((long)size.Width * size.Height > MaxDecodedPixels)
        {
            return (null, new Wording("\"{0}\" is too big ({1} x {2} pixels): a {3} picture is taken up to {4} megapixels, a JPEG or WebP photo up to {5}.",
                shown, info.Width, info.Height, codec.EncodedFormat.ToString().ToUpperInvariant(), MaxDecodedPixels / 1_000_000, MaxPixels / 1_000_000));
        }
        using var decoded = new SKBitmap(new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var result = codec.GetPixels(decoded.Info, decoded.GetPixels());
        if (result is not (SKCodecResult.Success))
        {
            return (null, result == SKCodecResult.IncompleteInput
                ? new Wording("\"{0}\" is cut short: the file seems damaged or not fully copied.", shown)
                : new Wording("\"{0}\" is damaged and cannot be read.", shown));
        }
        using var upright = Upright(decoded, codec.EncodedOrigin);
        tall = upright.Height > upright.Width;
        at = nudge ?? StartNudge(upright.Width, upright.Height);
        return (Square(upright, at), null);
    }

    /// <summary>Turns a decoded picture as its camera's orientation tag says.</summary>
    public static SKBitmap Upright(SKBitmap source, SKEncodedOrigin origin)
    {
        var swap = origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;
        var w = swap ? source.Height : source.Width;
        var h = swap ? source.Width : source.Height;
        var result = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(result);
        // The matrix that puts the stored pixels upright (the orientation tag's eight cases).
        var m = origin switch
        {
            SKEncodedOrigin.TopRight => new SKMatrix(-1, 0, w, 0, 1, 0, 0, 0, 1),
            SKEncodedOrigin.BottomRight => new SKMatrix(-1, 0, w, 0, -1, h, 0, 0, 1),
            SKEncodedOrigin.BottomLeft => new SKMatrix(1, 0, 0, 0, -1, h, 0, 0, 1),
            SKEncodedOrigin.LeftTop => new SKMatrix(0, 1, 0, 1, 0, 0, 0, 0, 1),
            SKEncodedOrigin.RightTop => new SKMatrix(0, -1, w, 1, 0, 0, 0, 0, 1),
            SKEncodedOrigin.RightBottom => new SKMatrix(0, -1, w, -1, 0, h, 0, 0, 1),
            SKEncodedOrigin.LeftBottom => new SKMatrix(0, 1, 0, -1, 0, h, 0, 0, 1),
            _ => SKMatrix.Identity,
        };
        canvas.SetMatrix(m);
        // Quarter turns and mirrors land on whole pixels, so nearest sampling copies them exactly.
        canvas.DrawBitmap(source, 0, 0, new SKSamplingOptions(SKFilterMode.Nearest), null);
        return result;
    }

    /// <summary>The largest square of the picture, moved along its long side by the nudge, at the stored size.</summary>
    public static SKBitmap Square(SKBitmap upright, float nudge = 0)
    {
        var side = Math.Min(upright.Width, upright.Height);
        var spare = Math.Max(upright.Width, upright.Height) - side;
        var offset = (int)MathF.Round(spare * (Math.Clamp(nudge, -1f, 1f) + 1f) / 2f);
        var crop = upright.Width >= upright.Height
            ? SKRectI.Create(offset, 0, side, side)
            : SKRectI.Create(0, offset, side, side);
        var result = new SKBitmap(new SKImageInfo(PictureSide, PictureSide, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(result);
        canvas.Clear(SKColors.White);
        using var image = SKImage.FromBitmap(upright);
        canvas.DrawImage(image, crop, SKRect.Create(PictureSide, PictureSide), new SKSamplingOptions(SKCubicResampler.Mitchell));
        return result;
    }

    internal static SKBitmap Scaled(SKBitmap source, int side)
    {
        var result = new SKBitmap(new SKImageInfo(side, side, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(result);
        using var image = SKImage.FromBitmap(source);
        canvas.DrawImage(image, SKRect.Create(side, side), new SKSamplingOptions(SKCubicResampler.Mitchell));
        return result;
    }

    internal static byte[] Png(SKBitmap bitmap)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    /// <summary>The bytes of a picture file, or null and the line saying why it cannot be read, naming it by its file name.</summary>
    internal static (byte[]? Bytes, Wording? Why) Read(string file)
    {
        var shown = Path.GetFileName(file);
        if (Directory.Exists(file))
        {
            return (null, new Wording("\"{0}\" is a folder: choose a picture in it.", shown));
        }
        try
        {
            var bytes = AtomicFile.ReadRegularBytes(file, MaxBytes);
            return bytes == null ? (null, new Wording("\"{0}\" is not there (was it moved or removed?).", shown)) : (bytes, null);
        }
        catch (FileTooLargeException)
        {
            return (null, new Wording("\"{0}\" is larger than {1} MB: choose a smaller photo.", shown, MaxBytes / (1024 * 1024)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, Reason(e, "\"{0}\" could not be read", shown));
        }
    }

    /// <summary>
    /// A line saying what went wrong with a file: the start given (with its names), then the reason a
    /// grown-up can act on, or the system's own words where there is none of ours.
    /// </summary>
    private static Wording Reason(Exception e, string start, params object[] fill) => e switch
    {
        UnauthorizedAccessException => new(start + ": permission denied.", fill),
        IOException io when (io.HResult & 0xFFFF) == 28 => new(start + ": the disk is full.", fill),
        _ => new(start + ": {" + fill.Length + "}", [.. fill, e.Message.TrimEnd('.') + "."]),
    };

    private static FamilyAddResult Refused(Wording message) => new(null, message);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>The album as the game reaches it: pictures as textures, additions made ready on a worker.</summary>
public sealed class FamilyShelf(FamilyAlbum album, string? busAddress = null) : IFamilyPictures
{
    private IReadOnlyList<FamilyArt>? _pictures;

    public FamilyAlbum Album { get; } = album;

    public IReadOnlyList<FamilyArt> Pictures => _pictures ??= [.. Album.Pictures().Select(p => new FamilyArt(p.Number,
        new Texture(p.Picture, FamilyAlbum.PictureSide, FamilyAlbum.PictureSide),
        new Texture(p.Thumb, FamilyAlbum.ThumbSide, FamilyAlbum.ThumbSide)))];

    public int Limit => FamilyAlbum.Limit;

    public async Task<FamilyOutcome> Add(string file, float? nudge = null)
    {
        var result = await Task.Run(() => Album.Add(file, nudge)).ConfigureAwait(false);
        _pictures = null;
        return new FamilyOutcome(result.Ok, result.Message);
    }

    /// <summary>The side of a preview of the square, as the corner shows it.</summary>
    public const int PreviewSide = 320;

    public async Task<FamilyPreview> Preview(string file, float? nudge)
    {
        var folder = Path.Combine(Album.Folder, ".preview");
        return await Task.Run(() =>
        {
            var (bytes, why) = FamilyAlbum.Read(file);
            if (bytes == null)
            {
                return new FamilyPreview(null, why, 0, false);
            }
            var (square, problem) = FamilyAlbum.Prepare(bytes, nudge, Path.GetFileName(file), out var at, out var tall);
            if (square == null)
            {
                return new FamilyPreview(null, problem, at, tall);
            }
            using (square)
            {
                try
                {
                    // Each preview is a new file: whatever keeps pictures by name never shows an old one.
                    if (Directory.Exists(folder))
                    {
                        foreach (var old in Directory.GetFiles(folder, "*.png"))
                        {
                            File.Delete(old);
                        }
                    }
                    Directory.CreateDirectory(folder);
                    var path = Path.Combine(folder, $"preview-{Guid.NewGuid():N}.png");
                    using var small = FamilyAlbum.Scaled(square, PreviewSide);
                    File.WriteAllBytes(path, FamilyAlbum.Png(small));
                    return new FamilyPreview(new Texture(path, PreviewSide, PreviewSide), null, at, tall);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return new FamilyPreview(null, new Wording("\"{0}\" cannot be shown: {1}", Path.GetFileName(file), e.Message), at, tall);
                }
            }
        }).ConfigureAwait(false);
    }

    public async Task<(bool Answered, string? File)> PickWithDesktop(string title)
    {
        var answer = await PortalFileChooser.PickPhoto(busAddress, title).ConfigureAwait(false);
        return (answer.Answered, answer.File);
    }

    /// <summary>A folder for the game's own photo chooser, read and made into thumbnails on a worker; none opens the Pictures folder.</summary>
    public IPhotoFolder Browse(string? folder)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var pictures = PicturesFolder(Environment.GetEnvironmentVariable, home);
        var open = folder != null && Path.IsPathRooted(folder) && Directory.Exists(folder) ? folder
            : Directory.Exists(pictures) ? pictures : home;
        return new PhotoFolder(open, Path.Combine(Album.Folder, ".chooser"));
    }

    /// <summary>The user's Pictures folder: XDG_PICTURES_DIR from user-dirs.dirs on Linux, else ~/Pictures.</summary>
    public static string PicturesFolder(Func<string, string?> env, string home)
    {
        var config = env("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
        var dirs = Path.Combine(config, "user-dirs.dirs");
        try
        {
            if (File.Exists(dirs))
            {
                foreach (var line in File.ReadLines(dirs))
                {
                    var t = line.Trim();
                    if (t.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal))
                    {
                        var value = t["XDG_PICTURES_DIR=".Length..].Trim('"').Replace("$HOME", home, StringComparison.Ordinal);
                        if (Path.IsPathRooted(value))
                        {
                            return value;
                        }
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return Path.Combine(home, "Pictures");
    }

    public bool Remove(int number)
    {
        _pictures = null;
        try
        {
            return Album.Remove(number);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
