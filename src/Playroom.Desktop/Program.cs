using System.Numerics;
using Playroom.Engine;
using Playroom.Game;
using Playroom.Platform;

namespace Playroom.Desktop;

public static class Program
{
    /// <summary>
    /// Exit codes: 0 played and closed (or handed to the game already open, or a picture added), 2 bad
    /// command line (or a picture refused),
    /// 3 missing or broken assets, 4 no display.
    /// </summary>
    public static int Main(string[] args)
    {
        var (options, error) = Options.Parse(args);
        if (options == null || options.Help || options.Version)
        {
            // A windowed program on Windows has no console of its own: answer in the one it was started from.
            WindowsShell.AttachToParentConsole();
        }
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.Write(Options.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.Out.Write(Options.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.Out.WriteLine($"{AppIdentity.Name} {AppIdentity.Version}");
            return 0;
        }

        // A grown-up adding a family photo from the command line: add it and end, without a window.
        if (options.AddPicture is { } picture)
        {
            var added = FamilyAlbum.In(UserFolders.ForThisUser().Data).Add(picture);
            (added.Ok ? Console.Out : Console.Error).WriteLine(added.Ok ? $"{added.Message[..^1]}, kept as {added.Added!.Picture}." : added.Message);
            return added.Ok ? 0 : 2;
        }

        var log = new StandardErrorLog();
        // Started by a reminder's timer: deliver it and end, without a window.
        if (DesktopPlatform.RunDelivery(args, log) is int delivered)
        {
            return delivered;
        }
        var trace = new Trace(options.Trace ? log : null);
        var catalog = Catalog.Load();
        trace.Line($"catalog read after {trace.MillisecondsSinceStart} ms");
        try
        {
            catalog.Verify();
        }
        catch (MissingAssetException e)
        {
            log.Write(e.Message);
            if (!options.AllowMissingAssets)
            {
                return 3;
            }
            log.Write("Starting anyway (--allow-missing-assets): a missing picture shows as a stand-in, a missing sound stays silent.");
        }
        if (GameWindow.DisplayProblem() is { } why)
        {
            log.Write("Playroom needs a graphical display: " + why);
            return 4;
        }

        // One game per user: a later launch brings the open one to the front (with the reminder it was
        // opened from) and ends before it reads or writes anything of the player's.
        WindowsShell.LetOthersComeToFront();
        var instance = SingleInstance.Claim(UserFolders.ForThisUser().Data,
            new InstanceRequest(NotificationService.SwitchValue(args, NotificationService.OpenedSwitch)), log, TimeSpan.FromSeconds(1.5));
        if (instance == null)
        {
            log.Write("Playroom is open already: it comes to the front.");
            trace.Line($"handed over to the game that is open already");
            return 0;
        }
        if (OperatingSystem.IsLinux())
        {
            instance.OwnBusName(static () => Tmds.DBus.Protocol.DBusAddress.Session);
        }

        var app = new DesktopApp(log);
        var capture = new ScreenCapture(() => app.DataFolder, log);
        capture.Written = (path, w, h) => trace.Line($"captured {path} {w}x{h}");
        using var audio = new AudioDevice(log);
        using var textures = new TextureCache(log, catalog.ToldMissing);
        using var fonts = new FontCache(catalog.FontPath, log);
        using var renderer = new Renderer(textures, fonts);
        if (trace.On)
        {
            fonts.SizeBaked = size => trace.Line($"type size {size} baked");
            textures.DecodedWhenDrawn = path => trace.Line($"picture decoded when drawn: {Path.GetFileName(path)}");
            renderer.Settled = () => trace.Line($"scene settled: its pictures and type sizes are ready");
        }
        var services = DesktopServices.Create(log, audio, app, capture);
        DesktopPlatform? platform = null;

        // Opening the window takes the graphics driver a while; the first scene is built, run once and
        // its pictures decoded meanwhile (no graphics call: there is no window yet). The stage is handed over before the loop starts and is only
        // ever used by one thread at a time.
        var firstScene = Task.Run(() =>
        {
            var stage = GameScenes.CreateStage(catalog, services);
            platform = DesktopServices.InstallPlatform(services, stage, catalog, args, instance);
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
            textures.Prefetch(pictures);
            renderer.Prepare();
            return stage;
        });

        WindowEvents.Prepare();
        trace.Line($"opening the window after {trace.MillisecondsSinceStart} ms");
        if (!GameWindow.Open(catalog, options.Trace))
        {
            instance.Dispose();
            log.Write("Playroom needs a graphical display: the window could not be opened on "
                + (Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") ?? "this system")
                + ". Check that the display is running and that OpenGL 3.3 is available (on Linux, the Mesa drivers).");
            return 4;
        }
        trace.Line($"window opened after {trace.MillisecondsSinceStart} ms");

        try
        {
            var stage = firstScene.GetAwaiter().GetResult();
            var control = options.Control ? ControlChannel.Listen(Console.In) : null;
            platform?.RaiseWindow = () =>
            {
                GameWindow.Raise();
                trace.Line($"raised by a later launch");
            };
            new MainLoop(stage, renderer, capture, audio, app, trace, control, platform).Run();
        }
        finally
        {
            // Graphics resources go before the window that owns them.
            renderer.Dispose();
            fonts.Dispose();
            textures.Dispose();
            audio.Dispose();
            if (platform != null)
            {
                platform.Dispose();
            }
            else
            {
                instance.Dispose();
            }
            app.Close();
            GameWindow.Close();
        }
        return 0;
    }
}
