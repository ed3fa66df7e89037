using System.Numerics;
using Playroom.Engine;
using Playroom.Game;
using Playroom.Platform;
using Raylib_cs;

namespace Playroom.Desktop;

/// <summary>
/// Everything a launch makes ready while the graphics driver opens the window, on other cores: the
/// assets checked, this launch made the game's one instance, the services, and the first scene built,
/// run once and its pictures decoded. No graphics call happens here (there is no window yet). A launch
/// that must not play (its files are missing, or the game is open already and has been asked to come
/// to the front) ends with <see cref="ExitCode"/> set, having read nothing of the player's.
/// </summary>
internal sealed class Launch : IDisposable
{
    private Launch()
    {
    }

    /// <summary>Set when this launch ends without playing, with the code to end with.</summary>
    public int? ExitCode { get; private init; }

    public SingleInstance? Instance { get; private init; }
    public DesktopApp? App { get; private set; }
    public ScreenCapture? Capture { get; private set; }
    public AudioDevice? Audio { get; private set; }
    public TextureCache? Textures { get; private init; }
    public FontCache? Fonts { get; private set; }
    public Renderer? Renderer { get; private set; }
    public DesktopPlatform? Platform { get; private set; }
    public Stage? Stage { get; private set; }

    /// <summary>The window's icons, decoded; given to the window when it is shown.</summary>
    public List<Image> Icons { get; private set; } = [];

    /// <summary>
    /// The assets' verdict: null when the game may start (perhaps with a stand-in for what is missing,
    /// when allowed), else the exit code, having said what is wrong.
    /// </summary>
    public static int? Refused(Catalog catalog, Options options, ILogSink log)
    {
        try
        {
            catalog.Verify();
            return null;
        }
        catch (MissingAssetException e)
        {
            // A line for each file, so that the log keeps one line to a call.
            foreach (var line in e.Message.Split('\n'))
            {
                log.Write(line);
            }
            if (!options.AllowMissingAssets)
            {
                return 3;
            }
            log.Write("Starting anyway (--allow-missing-assets): a missing picture shows as a stand-in, a missing sound stays silent.");
            return null;
        }
    }

    public static Launch Prepare(Task<Catalog> catalogRead, Options options, string[] args, ILogSink log, Trace trace)
    {
        var catalog = catalogRead.GetAwaiter().GetResult();
        if (Refused(catalog, options, log) is { } refused)
        {
            return new Launch { ExitCode = refused };
        }
        var icons = Task.Run(() => GameWindow.ReadIcons(catalog));
        // The start-up screen is its art over the whole window: decoding it, at the size the window
        // shows it, is the longest part of the first scene, so it starts now, beside the claim.
        var textures = new TextureCache(log, catalog.ToldMissing);
        var artAhead = options.Gallery || options.ScreenshotMaker ? Task.CompletedTask : Task.Run(() => DecodeCovering(textures, SplashScene.Art(catalog)));

        // One game per user: a later launch brings the open one to the front (with the reminder it was
        // opened from) and ends before it reads or writes anything of the player's.
        WindowsShell.LetOthersComeToFront();
        var instance = SingleInstance.Claim(UserFolders.ForThisUser().Data,
            new InstanceRequest(NotificationService.SwitchValue(args, NotificationService.OpenedSwitch)), log, TimeSpan.FromSeconds(1.5));
        if (instance == null)
        {
            log.Write("Playroom is open already: it comes to the front.");
            trace.Line($"handed over to the game that is open already");
            GameWindow.Free(icons.GetAwaiter().GetResult());
            artAhead.GetAwaiter().GetResult();
            textures.Dispose();
            return new Launch { ExitCode = 0 };
        }
        trace.Line($"claimed the game's one instance after {trace.MillisecondsSinceStart} ms");
        var launch = new Launch { Instance = instance, Textures = textures };
        try
        {
            launch.Build(catalog, options, args, log, trace, artAhead);
        }
        catch
        {
            launch.Dispose();
            throw;
        }
        launch.Icons = icons.GetAwaiter().GetResult();
        return launch;
    }

    /// <summary>Decodes a picture ahead at the size it takes when it covers the whole window (of the default size).</summary>
    private static void DecodeCovering(TextureCache textures, Engine.Texture art)
    {
        var cover = MathF.Max(GameWindow.DefaultWidth / (float)art.Width, GameWindow.DefaultHeight / (float)art.Height);
        textures.Prefetch(new Dictionary<Engine.Texture, PictureScale> { [art] = PictureScale.Of(cover) });
    }

    private void Build(Catalog catalog, Options options, string[] args, ILogSink log, Trace trace, Task artAhead)
    {
        if (OperatingSystem.IsLinux())
        {
            Instance!.OwnBusName(static () => Tmds.DBus.Protocol.DBusAddress.Session);
        }
        var app = App = new DesktopApp(log);
        var capture = Capture = new ScreenCapture(() => app.DataFolder, log);
        capture.Written = (path, w, h) => trace.Line($"captured {path} {w}x{h}");
        var audio = Audio = new AudioDevice(log);
        var textures = Textures!;
        var fonts = Fonts = new FontCache(catalog.FontPath, log);
        var renderer = Renderer = new Renderer(textures, fonts);
        if (trace.On)
        {
            fonts.SizeBaked = size => trace.Line($"type size {size} baked");
            textures.DecodedWhenDrawn = path => trace.Line($"picture decoded when drawn: {TextureCache.ShortName(path)}");
            textures.LoadedAgain = (path, before, now) => trace.Line($"picture loaded again {now} wide, was {before}: {TextureCache.ShortName(path)}");
            textures.DecodedForFirstFrame = (count, ms) => trace.Line($"scene's first frame waited {ms:0.0} ms for {count} pictures decoded across the workers");
            renderer.Settled = () => trace.Line($"scene settled: its pictures and type sizes are ready");
            renderer.StillMade = (items, w, h) => trace.Line($"still layer made: {items} items under what moves, {w}x{h}");
        }
        renderer.Prepare();
        var services = DesktopServices.Create(log, audio, app, capture);

        var stage = Stage = GameScenes.CreateStage(catalog, services);
        Platform = DesktopServices.InstallPlatform(services, stage, catalog, args, Instance);
        trace.Line($"services installed after {trace.MillisecondsSinceStart} ms");
        if (options.Gallery)
        {
            stage.LoadScene("Renderer gallery", s => RendererGallery.Build(s, catalog));
        }
        else if (options.ScreenshotMaker)
        {
            stage.LoadScene("Screenshot maker", s => ScreenshotScene.Build(s, catalog));
        }
        else
        {
            stage.LoadScene(GameScenes.StartUp);
        }
        stage.RunFrame(FrameInput.Idle(GameWindow.DefaultWidth, GameWindow.DefaultHeight, Vector2.Zero), 0f);
        var pictures = new Dictionary<Engine.Texture, PictureScale>();
        Stage.CollectPictures(stage.DrawList, pictures);
        // What was decoded ahead is not decoded again.
        artAhead.GetAwaiter().GetResult();
        textures.Prefetch(pictures);
        trace.Line($"first scene ready after {trace.MillisecondsSinceStart} ms");
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        // Graphics resources go before the window that owns them.
        Renderer?.Dispose();
        Fonts?.Dispose();
        Textures?.Dispose();
        Audio?.Dispose();
        // Icons the window never took (it closed before its first frame).
        GameWindow.Free(Icons);
        if (Platform != null)
        {
            Platform.Dispose();
        }
        else
        {
            Instance?.Dispose();
        }
        App?.Close();
    }
}
