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
public sealed record FamilyAddResult(FamilyPicture? Added, string Message)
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
    /// from -1 (the very start: left or top) through 0 (centred) to 1 (the very end).
    /// </summary>
    public FamilyAddResult Add(string file, float nudge = 0)
    {
        var shown = Path.GetFileName(file);
        var kept = Pictures();
        if (kept.Count >= Limit)
        {
            return Refused($"The album already holds {Limit} family pictures: remove one before adding \"{shown}\".");
        }
        var (bytes, why) = Read(file);
        if (bytes == null)
        {
            return Refused($"\"{shown}\" {why}");
        }
        var (square, problem) = Prepare(bytes, nudge);
        if (square == null)
        {
            return Refused($"\"{shown}\" {problem}");
        }
        using (square)
        {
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
                return Refused($"\"{shown}\" could not be saved in {Folder}: {Reason(e)}");
            }
            var added = new FamilyPicture(number, PicturePath(number, stamp), ThumbPath(number, stamp));
            return new FamilyAddResult(added, $"Added \"{shown}\" as family picture {number}.");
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

    /// <summary>
    /// The square picture from the bytes of a file, upright, cropped and scaled; or null and a reason
    /// a grown-up can act on.
    /// </summary>
    public static (SKBitmap? Square, string? Why) Prepare(byte[] bytes, float nudge = 0)
    {
        if (bytes.Length == 0)
        {
            return (null, "is empty.");
        }
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null)
        {
            return (null, "is not a picture Playroom can read: choose a PNG, JPEG or WebP photo.");
        }
        var info = codec.Info;
        if (info.Width <= 0 || info.Height <= 0)
        {
            return (null, "is not a picture Playroom can read: choose a PNG, JPEG or WebP photo.");
        }
        if ((long)info.Width * info.Height > MaxPixels)
        {
            return (null, $"is too big ({info.Width} x {info.Height} pixels): pictures up to {MaxPixels / 1_000_000} megapixels are taken.");
        }
        // Big photos decode at a smaller scale the codec offers, which is quicker and lighter.
        var scale = Math.Min(1f, PictureSide * 2f / Math.Min(info.Width, info.Height));
        var size = codec.GetScaledDimensions(scale);
        if ((long)size.Width * size.Height > MaxDecodedPixels)
        {
            return (null, $"is too big ({info.Width} x {info.Height} pixels): a {codec.EncodedFormat.ToString().ToUpperInvariant()} picture is taken up to "
                + $"{MaxDecodedPixels / 1_000_000} megapixels, a JPEG or WebP photo up to {MaxPixels / 1_000_000}.");
        }
        using var decoded = new SKBitmap(new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var result = codec.GetPixels(decoded.Info, decoded.GetPixels());
        if (result is not (SKCodecResult.Success))
        {
            return (null, result == SKCodecResult.IncompleteInput
                ? "is cut short: the file seems damaged or not fully copied."
                : "is damaged and cannot be read.");
        }
        using var upright = Upright(decoded, codec.EncodedOrigin);
        return (Square(upright, nudge), null);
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

    internal static (byte[]? Bytes, string? Why) Read(string file)
    {
        if (Directory.Exists(file))
        {
            return (null, "is a folder: choose a picture in it.");
        }
        try
        {
            var bytes = AtomicFile.ReadRegularBytes(file, MaxBytes);
            return bytes == null ? (null, "is not there (was it moved or removed?).") : (bytes, null);
        }
        catch (FileTooLargeException)
        {
            return (null, $"is larger than {MaxBytes / (1024 * 1024)} MB: choose a smaller photo.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"could not be read: {Reason(e)}");
        }
    }

    private static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied.",
        IOException io when (io.HResult & 0xFFFF) == 28 => "the disk is full.",
        _ => e.Message.TrimEnd('.') + ".",
    };

    private static FamilyAddResult Refused(string message) => new(null, message);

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

    public async Task<FamilyOutcome> Add(string file, float nudge = 0)
    {
        var result = await Task.Run(() => Album.Add(file, nudge)).ConfigureAwait(false);
        _pictures = null;
        return new FamilyOutcome(result.Ok, result.Message);
    }

    /// <summary>The side of a preview of the square, as the corner shows it.</summary>
    public const int PreviewSide = 320;

    private static readonly string[] Kinds = [".png", ".jpg", ".jpeg", ".webp"];

    public async Task<(Texture? Square, string? Why)> Preview(string file, float nudge)
    {
        var folder = Path.Combine(Album.Folder, ".preview");
        return await Task.Run<(Texture?, string?)>(() =>
        {
            var (bytes, why) = FamilyAlbum.Read(file);
            if (bytes == null)
            {
                return (null, $"\"{Path.GetFileName(file)}\" {why}");
            }
            var (square, problem) = FamilyAlbum.Prepare(bytes, nudge);
            if (square == null)
            {
                return (null, $"\"{Path.GetFileName(file)}\" {problem}");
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
                    return (new Texture(path, PreviewSide, PreviewSide), null);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return (null, $"The picture cannot be shown: {e.Message}");
                }
            }
        }).ConfigureAwait(false);
    }

    public async Task<(bool Answered, string? File)> PickWithDesktop()
    {
        var answer = await PortalFileChooser.PickPhoto(busAddress, "Choose a photo for the puzzle").ConfigureAwait(false);
        return (answer.Answered, answer.File);
    }

    /// <summary>The pictures in the user's Pictures folder (and its first level of folders), newest first.</summary>
    public IReadOnlyList<string> Offered()
    {
        var folder = PicturesFolder(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        try
        {
            if (!Directory.Exists(folder))
            {
                return [];
            }
            var options = new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 1, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.Hidden };
            return [.. Directory.EnumerateFiles(folder, "*", options)
                .Where(f => Kinds.Contains(Path.GetExtension(f).ToLowerInvariant()))
                .Take(500)
                .OrderByDescending(File.GetLastWriteTimeUtc)
                .Take(40)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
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
