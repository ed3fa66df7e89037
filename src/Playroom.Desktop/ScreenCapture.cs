using System.Globalization;
using Playroom.Engine;
using Playroom.Platform;
using Raylib_cs;

namespace Playroom.Desktop;

/// <summary>
/// Photographs the screen into a PNG file in the data folder's Screenshots folder. As on the phone, the
/// picture is taken at the end of the frame that asked for it, so it shows what that frame drew; the
/// path is known at once. Factor 2 draws the frame afresh at twice the window's resolution.
/// </summary>
internal sealed class ScreenCapture : IScreenCapture
{
    /// <summary>Offscreen targets larger than this are beyond many graphics drivers.</summary>
    public const int LargestSide = 16384;

    private readonly Func<string> _folder;
    private readonly ILogSink _log;
    private readonly Queue<(string Path, float Factor)> _pending = new();
    private readonly Queue<string> _shownPending = new();
    private readonly AtomicFile _writer = new();

    public ScreenCapture(Func<string> folder, ILogSink log)
    {
        _folder = folder;
        _log = log;
    }

    /// <summary>Told each written file and its size (the program's trace).</summary>
    public Action<string, int, int>? Written { get; set; }

    public bool HasPending => _pending.Count > 0;

    private string? _chosenFolder;

    /// <summary>Where bare file names go: the data folder's Screenshots folder unless a tool names another.</summary>
    public string Folder
    {
        get => _chosenFolder ?? Path.Combine(_folder(), "Screenshots");
        set => _chosenFolder = value;
    }

    /// <summary>The largest factor taken: past it no window's picture fits an offscreen target.</summary>
    public const float LargestFactor = 16;

    /// <summary>A capture asked for in words (the control channel): the factor is a number from 1 to <see cref="LargestFactor"/>, such as 2 or 1.5.</summary>
    public string Capture(string fileName, string factor)
    {
        if (Factor(factor) is not { } f)
        {
            _log.Write($"No screenshot taken: \"{factor}\" is not a size factor (a number from 1 to {LargestFactor.ToString(CultureInfo.InvariantCulture)}) for {fileName}.");
            return "";
        }
        return Enqueue(fileName, f);
    }

    public string Capture(string fileName, int factor)
    {
        if (factor < 1 || factor > LargestFactor)
        {
            _log.Write($"No screenshot taken: {factor} is not a size factor (a number from 1 to {LargestFactor.ToString(CultureInfo.InvariantCulture)}) for {fileName}.");
            return "";
        }
        return Enqueue(fileName, factor);
    }

    /// <summary>A factor written as a number the same way whatever the desktop's language ("1.5"), or null when it is none to take.</summary>
    internal static float? Factor(string written) =>
        double.TryParse(written, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && double.IsFinite(f) && f >= 1 && f <= LargestFactor
            ? (float)f
            : null;

    private string Enqueue(string fileName, float factor)
    {
        var path = PathFor(fileName);
        if (path.Length > 0)
        {
            _pending.Enqueue((path, factor));
        }
        return path;
    }

    /// <summary>
    /// A developer's capture of the frame the window shows as it is, pieced together over the frames
    /// drawn in part, rather than drawn afresh; taken once the frame is presented.
    /// </summary>
    public string CaptureShown(string fileName)
    {
        var path = PathFor(fileName);
        if (path.Length > 0)
        {
            _shownPending.Enqueue(path);
        }
        return path;
    }

    private string PathFor(string fileName)
    {
        if (SafeFileName(fileName) is not { } name)
        {
            _log.Write($"No screenshot taken: \"{fileName}\" is not a file name.");
            return "";
        }
        var folder = Folder;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"No screenshot taken: the folder {folder} cannot be used ({e.Message}).");
            return "";
        }
        return Path.Combine(folder, name);
    }

    /// <summary>Writes the shown-frame captures asked for, from the renderer's kept frame.</summary>
    public void WriteShownPending(Renderer renderer)
    {
        while (_shownPending.Count > 0)
        {
            var path = _shownPending.Dequeue();
            if (renderer.Shown.Id == 0)
            {
                // The frame is kept in the window's back buffer, which is read the right way up.
                var image = Raylib.LoadImageFromScreen();
                Raylib.ImageFlipVertical(ref image);
                Export(image, path);
                continue;
            }
            Export(Raylib.LoadImageFromTexture(renderer.Shown.Texture), path);
        }
    }

    /// <summary>
    /// The bare file name a capture goes to: any folder part is dropped (so nothing lands outside the
    /// screenshots folder), characters that some systems refuse become '_', and ".png" is added when
    /// missing. Null when nothing usable is left.
    /// </summary>
    internal static string? SafeFileName(string fileName)
    {
        var name = fileName.Replace('\\', '/');
        name = name[(name.LastIndexOf('/') + 1)..].Trim();
        if (name.Length == 0 || name == "." || name == "..")
        {
            return null;
        }
        var chars = name.Select(c => c < ' ' || "<>:\"|?*".Contains(c) ? '_' : c).ToArray();
        name = new string(chars).TrimEnd('.', ' ');
        if (name.Length == 0)
        {
            return null;
        }
        return name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? name : name + ".png";
    }

    /// <summary>Writes every capture asked for during the frame whose draw list this is.</summary>
    public void WritePending(DrawList list, int width, int height, Renderer renderer)
    {
        while (_pending.Count > 0)
        {
            var (path, factor) = _pending.Dequeue();
            Write(list, width, height, renderer, path, factor);
        }
    }

    private void Write(DrawList list, int width, int height, Renderer renderer, string path, float factor)
    {
        double w = Math.Round(width * (double)factor), h = Math.Round(height * (double)factor);
        if (w < 1 || h < 1 || w > LargestSide || h > LargestSide)
        {
            _log.Write($"No screenshot taken: {w}x{h} is too large for an offscreen picture ({path}).");
            return;
        }
        var target = Raylib.LoadRenderTexture((int)w, (int)h);
        if (target.Id == 0)
        {
            _log.Write($"No screenshot taken: no offscreen target of {w}x{h} ({path}).");
            return;
        }
        try
        {
            renderer.PrepareLights(list, factor, (int)w, (int)h);
            Raylib.BeginTextureMode(target);
            renderer.Draw(list, factor);
            Raylib.EndTextureMode();

            Export(Raylib.LoadImageFromTexture(target.Texture), path);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    private unsafe void Export(Image image, string path)
    {
        var (w, h) = (image.Width, image.Height);
        // Offscreen targets are stored bottom-up; a photograph has no see-through pixels.
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        var size = 0;
        byte* png;
        fixed (byte* kind = ".png\0"u8)
        {
            png = Raylib.ExportImageToMemory(image, (sbyte*)kind, &size);
        }
        Raylib.UnloadImage(image);
        if (png == null || size <= 0)
        {
            _log.Write($"Could not write the screenshot {path}: the picture could not be encoded.");
            return;
        }
        try
        {
            // A new file renamed into place: a link planted under the name is replaced, never written through.
            _writer.Write(path, new ReadOnlySpan<byte>(png, size));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Write($"Could not write the screenshot {path} ({e.Message}).");
            return;
        }
        finally
        {
            Raylib.MemFree(png);
        }
        Written?.Invoke(path, w, h);
    }
}
