using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Playroom.Engine;
using Raylib_cs;

namespace Playroom.Desktop;

/// <summary>
/// Pictures loaded on first use, by path. Each is premultiplied by its alpha (so soft edges blend
/// without dark fringes when scaled) and given mipmaps (so a large picture drawn small stays smooth).
/// A picture that fails to load (missing, or broken past its header) is logged once, by its path,
/// and drawn as a bright stand-in of its size, so that a board shows it is missing something
/// instead of going blank.
/// </summary>
internal sealed partial class TextureCache : IDisposable
{
    private readonly ILogSink _log;
    private readonly Dictionary<string, Texture2D?> _loaded = new();
    private readonly ConcurrentDictionary<string, Image> _decoded = new();
    private readonly Dictionary<string, (long Draw, double Seconds, int Scene)> _lastUse = new();
    private readonly Dictionary<string, Texture2D?> _standIns = new();
    private int _scene;
    private long _draws;
    private double _nextTrim;

    /// <summary>Pictures this big are drawn near their own size (backgrounds), so they need no mipmaps.</summary>
    private const int NoMipmapsFrom = 1500;

    private readonly Func<string, bool> _toldMissing;

    /// <param name="toldMissing">Whether a path was reported missing at start-up already (then its use is not reported again).</param>
    public TextureCache(ILogSink log, Func<string, bool>? toldMissing = null)
    {
        _log = log;
        _toldMissing = toldMissing ?? (_ => false);
    }

    public Texture2D? Get(Engine.Texture texture)
    {
        if (_loaded.TryGetValue(texture.Path, out var known))
        {
            return known;
        }
        if (_standIns.TryGetValue(texture.Path, out var standIn))
        {
            return standIn;
        }
        var loaded = Load(texture.Path);
        if (loaded == null)
        {
            if (!_toldMissing(texture.Path) || File.Exists(texture.Path))
            {
                _log.Write($"Could not load the picture {texture.Path}; a stand-in is shown in its place.");
            }
            standIn = StandIn(texture);
            _standIns[texture.Path] = standIn;
            return standIn;
        }
        _loaded[texture.Path] = loaded;
        return loaded;
    }

    // Big pastel squares of the picture's own size (as its header gave it), so every tile cut from it shows.
    private static Texture2D? StandIn(Engine.Texture texture)
    {
        var (w, h) = texture.Width > 0 && texture.Height > 0 ? (texture.Width, texture.Height) : (256, 256);
        var image = Raylib.GenImageChecked(w, h, Math.Max(1, w / 8), Math.Max(1, h / 8), new Color(255, 196, 87, 255), new Color(120, 200, 255, 255));
        var made = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return Raylib.IsTextureValid(made) ? made : null;
    }

    /// <summary>
    /// Another scene is on screen. Pictures shown since the last scene came are kept as long as it
    /// stays (a menu's tabs switch without decoding anything); those of the scene before may go.
    /// </summary>
    public void SceneChanged() => _scene++;

    /// <summary>Marks the pictures of a frame's list as on screen, whether or not the frame draws them again.</summary>
    public void Shown(DrawList list)
    {
        _draws++;
        foreach (var item in list.Items)
        {
            var path = item switch
            {
                DrawSprite s => s.Sprite.Texture.Path,
                DrawPanel p => p.Texture.Path,
                _ => null,
            };
            if (path != null)
            {
                ref var use = ref CollectionsMarshal.GetValueRefOrAddDefault(_lastUse, path, out var existed);
                use = (_draws, existed ? use.Seconds : _nextTrim, _scene);
            }
        }
    }

    /// <summary>
    /// Gives back the memory of pictures that the frame on screen does not show and that have not been
    /// drawn for a few seconds: they belong to a screen that is gone (the splash, a board left for the
    /// menu) and load again if it comes back. Cheap; acts at most once a second.
    /// </summary>
    public void Trim(double nowSeconds, double unusedSeconds = 1.5)
    {
        if (nowSeconds < _nextTrim)
        {
            return;
        }
        _nextTrim = nowSeconds + 1;
        var freed = false;
        foreach (var (path, use) in _lastUse.ToList())
        {
            if (use.Draw == _draws)
            {
                _lastUse[path] = (_draws, nowSeconds, _scene);
                continue;
            }
            if (use.Scene == _scene)
            {
                continue;
            }
            // A picture that failed to load keeps its stand-in, so it is logged once only.
            if (nowSeconds - use.Seconds > unusedSeconds && _loaded.TryGetValue(path, out var tex) && tex is { } t)
            {
                _loaded.Remove(path);
                _lastUse.Remove(path);
                Raylib.UnloadTexture(t);
                freed = true;
            }
        }
        if (freed)
        {
            ReturnFreedMemory();
        }
    }

    /// <summary>
    /// Decodes pictures ahead of their first use, on any thread and before the window exists: the
    /// start-up screen's pictures are read while the window opens.
    /// </summary>
    public void Prefetch(IEnumerable<Engine.Texture> textures)
    {
        foreach (var t in textures)
        {
            if (!_decoded.ContainsKey(t.Path) && Decode(t.Path) is { } image && !_decoded.TryAdd(t.Path, image))
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    private Texture2D? Load(string path)
    {
        if (!_decoded.TryRemove(path, out var image))
        {
            if (Decode(path) is not { } fresh)
            {
                return null;
            }
            image = fresh;
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        ReturnFreedMemory();
        if (!Raylib.IsTextureValid(texture))
        {
            return null;
        }
        Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>The picture premultiplied and with its mipmaps, all on the CPU.</summary>
    private static Image? Decode(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            return null;
        }
        Raylib.ImageAlphaPremultiply(ref image);
        if (image.Width < NoMipmapsFrom && image.Height < NoMipmapsFrom)
        {
            WithMipmaps(ref image);
        }
        return image;
    }

    /// <summary>Puts the premultiplied picture's smaller levels after it (raylib's own would undo the premultiplying).</summary>
    private static unsafe void WithMipmaps(ref Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            return;
        }
        var chain = MipChain.Build(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height, out var levels);
        var data = Raylib.MemAlloc((uint)chain.Length);
        chain.CopyTo(new Span<byte>(data, chain.Length));
        Raylib.MemFree(image.Data);
        image.Data = data;
        image.Mipmaps = levels;
    }

    /// <summary>
    /// Decoding a large picture leaves megabytes of freed buffers in the C heap; hand them back to the
    /// system, which otherwise keeps counting them against the game.
    /// </summary>
    public static void ReturnFreedMemory()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                // It answers 1 when it gave memory back and 0 when there was none to give; either is fine.
                _ = malloc_trim(0);
            }
            catch (EntryPointNotFoundException)
            {
                // Not glibc (musl has no malloc_trim); nothing to hand back.
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);

    public void Dispose()
    {
        foreach (var t in _loaded.Values)
        {
            if (t is { } tex)
            {
                Raylib.UnloadTexture(tex);
            }
        }
        _loaded.Clear();
        foreach (var t in _standIns.Values)
        {
            if (t is { } tex)
            {
                Raylib.UnloadTexture(tex);
            }
        }
        _standIns.Clear();
        foreach (var image in _decoded.Values)
        {
            Raylib.UnloadImage(image);
        }
        _decoded.Clear();
    }
}
