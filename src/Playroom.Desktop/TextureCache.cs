using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Playroom.Engine;
using Raylib_cs;

namespace Playroom.Desktop;

/// <summary>
/// Pictures by path, each premultiplied by its alpha (so soft edges blend without dark fringes when
/// scaled) and loaded at the size the screen shows it: a picture drawn at a third of its size is
/// decoded at about that size, in steps of a half octave, and is loaded again larger if it is later
/// drawn larger. Mipmaps are made only for a picture also drawn well below the size it is loaded at.
/// Pictures of a scene are decoded ahead on a worker (<see cref="Preload"/>) and uploaded while the
/// loop has nothing to do. A picture that fails to load (missing, or broken past its header) is
/// logged once, by its path, and drawn as a bright stand-in of its size, so that a board shows it
/// is missing something instead of going blank.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>A texture may be drawn this much larger than it is before it is loaded again bigger.</summary>
    private const float Stretch = 1.25f;
    private const int SmallestLevel = 6;

    private readonly ILogSink _log;
    private readonly Dictionary<string, Loaded?> _loaded = new();
    private readonly ConcurrentDictionary<string, DecodedPicture> _decoded = new();
    private readonly Dictionary<string, (long Draw, double Seconds, int Scene)> _lastUse = new();
    private int _scene;
    private long _draws;
    private double _nextTrim;

    private sealed record Loaded(Texture2D Texture, int Level, bool Mipmaps, int FullWidth, bool Opaque)
    {
        // At its own size a picture is as large as it gets, however much the screen enlarges it.
        public bool LargeEnough(float scale) => Level == 0 || FactorOf(Level) * Stretch >= scale;

        public bool SmoothEnough(float scale) => Mipmaps || !NeedsMipmaps(Level, scale);

        public bool Suits(PictureScale scale) => LargeEnough(scale.Largest) && SmoothEnough(scale.Smallest);

        // Loaded twice as wide as the screen needs it, or more (four times the memory): a screen that
        // showed it larger is gone (the sound screen's instrument, back on the menu).
        public bool Oversized(PictureScale scale) => Level + 2 <= LevelFor(scale.Largest);
    }

    private sealed record DecodedPicture(Image Image, int Level, bool Mipmaps, int FullWidth, int Scene, bool Opaque);

    private readonly Dictionary<string, Texture2D?> _standIns = new();
    private readonly List<Image> _heldCopies = [];
    private bool _holdCopies;
    private readonly Func<string, bool> _toldMissing;

    /// <param name="toldMissing">Whether a path was reported missing at start-up already (then its use is not reported again).</param>
    public TextureCache(ILogSink log, Func<string, bool>? toldMissing = null)
    {
        _log = log;
        _toldMissing = toldMissing ?? (_ => false);
    }

    /// <summary>Pictures loaded again at another size since this was last cleared: what shows them must be drawn again.</summary>
    public HashSet<string> Replaced { get; } = new();

    /// <summary>
    /// Told each picture decoded for the frame that first draws it, because it was not decoded ahead:
    /// by the draw itself, or across the workers just before a new scene's first frame.
    /// </summary>
    public Action<string>? DecodedWhenDrawn { get; set; }

    /// <summary>Told each picture loaded again, decoded ahead at another size (larger, or smaller once a screen that showed it larger is gone): its path, and its width before and now.</summary>
    public Action<string, int, int>? LoadedAgain { get; set; }

    /// <summary>Told how many pictures a new scene's first frame had decoded across the workers, and the milliseconds it waited for them.</summary>
    public Action<int, double>? DecodedForFirstFrame { get; set; }

    /// <summary>A picture's name as the trace gives it: its folder and file ("ads/01-puppy-paint.png").</summary>
    public static string ShortName(string path) => $"{Path.GetFileName(Path.GetDirectoryName(path))}/{Path.GetFileName(path)}";

    /// <summary>Called on the worker's thread when pictures decoded ahead are ready to upload.</summary>
    public Action? PicturesDecoded { get; set; }

    /// <summary>
    /// The level a picture shown at a scale is loaded at: level L is its size times 2^(-L/2), the
    /// smallest step that the screen does not show more than a little enlarged.
    /// </summary>
    public static int LevelFor(float scale)
    {
        if (scale <= 0 || float.IsNaN(scale))
        {
            return 0;
        }
        var level = (int)MathF.Floor(2f * MathF.Log2(Stretch / scale));
        return Math.Clamp(level, 0, SmallestLevel);
    }

    public static float FactorOf(int level) => MathF.Pow(2f, -level / 2f);

    // Drawn far below the size it is loaded at, a picture needs mipmaps to stay smooth.
    private static bool NeedsMipmaps(int level, float smallestScale) => smallestScale < FactorOf(level) * 0.5f;

    /// <summary>A loaded picture the screen needs at another size is given back; what shows it must be drawn again.</summary>
    private void GiveBack(string path, Loaded known)
    {
        Replaced.Add(path);
        Raylib.UnloadTexture(known.Texture);
        _loaded.Remove(path);
    }

    /// <summary>Whether a picture is loaded and fully opaque: what it covers needs no drawing.</summary>
    public bool Opaque(Engine.Texture texture) => _loaded.TryGetValue(texture.Path, out var known) && known is { Opaque: true };

    /// <summary>The texture for a picture shown at a scale (screen pixels per picture pixel), and the factor from picture pixels to texture pixels.</summary>
    public (Texture2D Texture, float Factor)? Get(Engine.Texture texture, float scale)
    {
        var path = texture.Path;
        if (_measuring)
        {
            ref var largest = ref CollectionsMarshal.GetValueRefOrAddDefault(_largestShown, path, out _);
            largest = MathF.Max(largest, scale);
        }
        if (_standIns.TryGetValue(path, out var standIn))
        {
            return standIn is { } made ? (made, made.Width / (float)(texture.Width > 0 ? texture.Width : made.Width)) : null;
        }
        if (_loaded.TryGetValue(path, out var known))
        {
            if (known == null)
            {
                return null;
            }
            var enough = known.LargeEnough(scale);
            var smoothEnough = known.SmoothEnough(scale);
            if (enough && smoothEnough)
            {
                return (known.Texture, known.Texture.Width / (float)known.FullWidth);
            }
            // Drawn larger than it was loaded, or much smaller without mipmaps: load it again to suit.
            // What the screen already shows of it was drawn from the old one.
            GiveBack(path, known);
            var level = enough ? known.Level : Math.Min(known.Level, LevelFor(scale));
            return Store(texture, Upload(path, level, known.Mipmaps || !smoothEnough));
        }
        return Store(texture, Upload(path, LevelFor(scale), false));
    }

    private readonly Dictionary<string, float> _largestShown = new();
    private bool _measuring;

    /// <summary>Starts noting the largest scale each picture is drawn at, for <see cref="FitToMeasured"/>.</summary>
    public void BeginMeasure()
    {
        _largestShown.Clear();
        _measuring = true;
    }

    /// <summary>
    /// After the window shrinks: a picture loaded for a much larger window (two steps or more above
    /// what it was just drawn at) is loaded again at the size it is shown, so the memory a big window
    /// took comes back. Pictures not drawn since <see cref="BeginMeasure"/> stay as they are.
    /// </summary>
    public void FitToMeasured()
    {
        _measuring = false;
        foreach (var (path, scale) in _largestShown)
        {
            if (_loaded.TryGetValue(path, out var known) && known is { } k && LevelFor(scale) >= k.Level + 2)
            {
                GiveBack(path, k);
                if (Upload(path, LevelFor(scale), k.Mipmaps) is { } smaller)
                {
                    _loaded[path] = smaller;
                }
            }
        }
        _largestShown.Clear();
    }

    private (Texture2D Texture, float Factor)? Store(Engine.Texture texture, Loaded? loaded)
    {
        if (loaded == null)
        {
            _loaded.Remove(texture.Path);
            if (!_toldMissing(texture.Path) || File.Exists(texture.Path))
            {
                _log.Write($"Could not load the picture {texture.Path}; a stand-in is shown in its place.");
            }
            _standIns[texture.Path] = StandIn(texture);
            return Get(texture, 1f);
        }
        _loaded[texture.Path] = loaded;
        return (loaded.Texture, loaded.Texture.Width / (float)loaded.FullWidth);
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
    public void SceneChanged()
    {
        _scene++;
        FreeHeldCopies();
    }

    /// <summary>
    /// A new scene's first frame is coming: the decoded copies of the pictures it uploads are kept until
    /// it is on screen (<see cref="SceneChanged"/>), since giving megabytes back to the system costs the
    /// frame a millisecond or two.
    /// </summary>
    public void SceneComing() => _holdCopies = true;

    private void FreeCopy(Image image)
    {
        if (_holdCopies)
        {
            _heldCopies.Add(image);
            return;
        }
        Raylib.UnloadImage(image);
        NativeHeap.ReturnFreedMemory();
    }

    private void FreeHeldCopies()
    {
        _holdCopies = false;
        if (_heldCopies.Count == 0)
        {
            return;
        }
        foreach (var image in _heldCopies)
        {
            Raylib.UnloadImage(image);
        }
        _heldCopies.Clear();
        NativeHeap.ReturnFreedMemory();
    }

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
                Raylib.UnloadTexture(t.Texture);
                freed = true;
            }
        }
        if (freed)
        {
            NativeHeap.ReturnFreedMemory();
        }
    }

    /// <summary>
    /// Decodes pictures ahead of their first use, on any thread and before the window exists: the
    /// start-up screen's pictures are read while the window opens.
    /// </summary>
    public void Prefetch(Dictionary<Engine.Texture, PictureScale> pictures, int scene = 0)
    {
        foreach (var (t, scale) in pictures)
        {
            DecodeAhead(t.Path, scale, scene);
        }
    }

    private void DecodeAhead(string path, PictureScale scale, int scene)
    {
        var level = LevelFor(scale.Largest);
        var mipmaps = NeedsMipmaps(level, scale.Smallest);
        if (!_decoded.ContainsKey(path) && Decode(path, level, mipmaps) is { } d && !_decoded.TryAdd(path, d with { Scene = scene }))
        {
            Raylib.UnloadImage(d.Image);
        }
    }

    /// <summary>
    /// A new scene's first frame is about to be drawn: the pictures it shows that are neither loaded
    /// nor decoded ahead (a scene coming back after its pictures were given back, a board just dealt)
    /// are decoded now, across the workers at once, rather than one after another as the frame draws
    /// them. Returns once all are decoded; the frame then only uploads them. Main thread.
    /// </summary>
    public void DecodeForFirstFrame(Dictionary<Engine.Texture, PictureScale> pictures)
    {
        List<KeyValuePair<Engine.Texture, PictureScale>> wants = [];
        foreach (var wanted in pictures)
        {
            var path = wanted.Key.Path;
            if (_loaded.TryGetValue(path, out var known))
            {
                if (known == null || known.Suits(wanted.Value))
                {
                    continue;
                }
                // Loaded at a size this frame cannot use: given back, and decoded anew to suit.
                GiveBack(path, known);
            }
            if (!_standIns.ContainsKey(path) && !_decoded.ContainsKey(path))
            {
                wants.Add(wanted);
            }
        }
        if (wants.Count == 0)
        {
            return;
        }
        var started = Stopwatch.GetTimestamp();
        var scene = _scene;
        Parallel.For(0, wants.Count, i =>
        {
            var (picture, scale) = wants[i];
            DecodedWhenDrawn?.Invoke(picture.Path);
            DecodeAhead(picture.Path, scale, scene);
        });
        DecodedForFirstFrame?.Invoke(wants.Count, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    private Task? _preloading;

    /// <summary>No picture is being decoded ahead or waits to be uploaded.</summary>
    public bool DoneDecoding => (_preloading?.IsCompleted ?? true) && _decoded.IsEmpty;

    /// <summary>
    /// Decodes on a worker the pictures of the scene just shown (and of the one it hands over to next,
    /// when that is known) that are not loaded yet at a size that suits, so that showing them later
    /// (another tab of the menu, the menu after the start-up screen or a game screen) costs no
    /// decoding; and those loaded far larger than these scenes show them, which are loaded again
    /// smaller once decoded. Main thread.
    /// </summary>
    public void Preload(Dictionary<Engine.Texture, PictureScale> pictures)
    {
        var wanted = new Dictionary<Engine.Texture, PictureScale>();
        foreach (var (t, scale) in pictures)
        {
            if (_standIns.ContainsKey(t.Path))
            {
                continue;
            }
            if (!_loaded.TryGetValue(t.Path, out var known) || known != null && (!known.Suits(scale) || known.Oversized(scale)))
            {
                wanted[t] = scale;
            }
            else if (_lastUse.TryGetValue(t.Path, out var use) && use.Scene != _scene)
            {
                // Loaded while the scene before showed (readied for this one, or shown by both): this
                // scene's now, so it is kept while this scene is, drawn or not.
                _lastUse[t.Path] = (use.Draw, use.Seconds, _scene);
            }
        }
        if (wanted.Count == 0)
        {
            return;
        }
        var scene = _scene;
        var before = _preloading ?? Task.CompletedTask;
        _preloading = before.ContinueWith(_ =>
        {
            Prefetch(wanted, scene);
            PicturesDecoded?.Invoke();
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// Uploads a picture decoded ahead for the scene on screen (or drops one left from a scene that
    /// is gone); true while more wait. Main thread, when nothing else is due.
    /// </summary>
    public bool UploadDecoded()
    {
        if (_decoded.IsEmpty)
        {
            return false;
        }
        foreach (var (path, d) in _decoded)
        {
            if (!_decoded.TryRemove(path, out _))
            {
                continue;
            }
            if (d.Scene != _scene || _loaded.TryGetValue(path, out var known) && known != null && known.Level <= d.Level && d.Level < known.Level + 2 && (known.Mipmaps || !d.Mipmaps))
            {
                Raylib.UnloadImage(d.Image);
                return !_decoded.IsEmpty;
            }
            if (known is { } old)
            {
                GiveBack(path, old);
            }
            var loaded = _loaded[path] = ToTexture(d);
            if (known != null && loaded != null)
            {
                LoadedAgain?.Invoke(path, known.Texture.Width, loaded.Texture.Width);
            }
            // Known as belonging to this scene, so it is given back once another scene has come.
            ref var use = ref CollectionsMarshal.GetValueRefOrAddDefault(_lastUse, path, out var existed);
            use = (existed ? use.Draw : -1, existed ? use.Seconds : _nextTrim, _scene);
            return !_decoded.IsEmpty;
        }
        return false;
    }

    private Loaded? Upload(string path, int level, bool mipmaps)
    {
        if (_decoded.TryRemove(path, out var d) && d.Level <= level && (d.Mipmaps || !mipmaps))
        {
            return ToTexture(d);
        }
        if (d != null)
        {
            Raylib.UnloadImage(d.Image);
        }
        DecodedWhenDrawn?.Invoke(path);
        return Decode(path, level, mipmaps) is { } fresh ? ToTexture(fresh) : null;
    }

    private Loaded? ToTexture(DecodedPicture d)
    {
        var texture = Raylib.LoadTextureFromImage(d.Image);
        FreeCopy(d.Image);
        if (!Raylib.IsTextureValid(texture))
        {
            return null;
        }
        Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return new Loaded(texture, d.Level, texture.Mipmaps > 1, d.FullWidth, d.Opaque);
    }

    /// <summary>The picture premultiplied, at a level, with mipmaps if asked, all on the CPU (any thread).</summary>
    private static DecodedPicture? Decode(string path, int level, bool mipmaps)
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
        var full = image.Width;
        var k = FactorOf(level);
        int w = Math.Max(1, (int)MathF.Ceiling(image.Width * k)), h = Math.Max(1, (int)MathF.Ceiling(image.Height * k));
        if (level > 0 && w >= 8 && h >= 8)
        {
            // Made smaller before the premultiplying: the resize weighs colour by alpha itself.
            Raylib.ImageResize(ref image, w, h);
        }
        else
        {
            level = 0;
        }
        var opaque = IsOpaque(image);
        Raylib.ImageAlphaPremultiply(ref image);
        if (mipmaps)
        {
            // Made here, not by the driver: software GL compiles a shader for its first mipmap chain.
            WithMipmaps(ref image);
        }
        return new DecodedPicture(image, level, mipmaps, full, 0, opaque);
    }

    /// <summary>Whether every pixel of the picture is fully opaque (then nothing drawn under it shows).</summary>
    private static unsafe bool IsOpaque(Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8)
        {
            return image.Format is PixelFormat.UncompressedR8G8B8 or PixelFormat.UncompressedGrayscale or PixelFormat.UncompressedR5G6B5;
        }
        var pixels = new ReadOnlySpan<uint>(image.Data, image.Width * image.Height);
        foreach (var p in pixels)
        {
            // Little-endian RGBA: alpha is the top byte.
            if (p < 0xFF000000u)
            {
                return false;
            }
        }
        return true;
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

    public void Dispose()
    {
        _preloading?.Wait(TimeSpan.FromSeconds(5));
        FreeHeldCopies();
        foreach (var t in _loaded.Values)
        {
            if (t is { } tex)
            {
                Raylib.UnloadTexture(tex.Texture);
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
        foreach (var d in _decoded.Values)
        {
            Raylib.UnloadImage(d.Image);
        }
        _decoded.Clear();
    }
}
