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
        var entered = DateTime.UtcNow;
        NativeHeap.KeepFreedSpaceSmall();
        var (options, error) = Options.Parse(args);
        if (options == null || options.Help || options.Version)
        {
            // A windowed program on Windows has no console of its own: answer in the one it was started from.
            WindowsShell.AttachToParentConsole();
        }
        if (options == null)
        {
            Console.Error.WriteLine(OneLine.Of(error ?? ""));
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

        // A grown-up adding a family photo from the command line: add it and end, without a window,
        // answering in the language the window would speak.
        if (options.AddPicture is { } picture)
        {
            var folders = UserFolders.ForThisUser();
            var errors = new StandardErrorLog();
            var translator = Translator.ForThisDesktop(new JsonPreferences(folders.Config, errors), errors);
            var added = FamilyAlbum.In(folders.Data).Add(picture);
            var line = added.Ok
                ? new Wording("Added \"{0}\" as family picture {1}, kept as {2}.", [.. added.Message.Fill, added.Added!.Picture]).In(translator)
                : added.Message.In(translator);
            // The line names the file, whose name may hold a newline: it stays one line.
            (added.Ok ? Console.Out : Console.Error).WriteLine(OneLine.Of(line));
            return added.Ok ? 0 : 2;
        }

        var log = new StandardErrorLog();
        // Run by an uninstaller: the reminders' timers go, and nothing else.
        if (options.RemoveReminders)
        {
            return DesktopPlatform.RemoveReminders(log);
        }
        // Started by a reminder's timer: deliver it and end, without a window.
        if (DesktopPlatform.RunDelivery(args, log) is int delivered)
        {
            return delivered;
        }
        var trace = new Trace(options.Trace ? log : null);
        // Opening the window keeps the graphics driver busy longer than anything else at start, so
        // everything else the first frame needs is made ready on other cores meanwhile (see Launch).
        var catalogRead = Task.Run(() =>
        {
            Translator.ReadBuiltInAhead();
            WindowEvents.Prepare();
            var catalog = Catalog.Load();
            trace.Line($"catalog read after {trace.MillisecondsSinceStart} ms");
            return catalog;
        });
        if (GameWindow.DisplayProblem() is { } why)
        {
            // Missing files are told first, as they are when there is a display.
            if (Launch.Refused(catalogRead.GetAwaiter().GetResult(), options, log) is { } refused)
            {
                return refused;
            }
            log.Write("Playroom needs a graphical display: " + why);
            return 4;
        }
        var preparing = Task.Run(() => Launch.Prepare(catalogRead, options, args, log, trace));
        var opening = DateTime.UtcNow;
        bool opened;
        using (var fewer = SoftwareRaster.FewerThreads())
        {
            opened = GameWindow.Open(options.Trace, reason => Environment.Exit(WindowRefused(preparing, log, reason)));
            if (fewer != null)
            {
                trace.Line($"software rasterizer asked for {SoftwareRaster.Threads} threads");
            }
        }
        GameWindow.DisplayCheckDone();
        trace.Line($"runtime started the program after {trace.MillisecondsAt(entered)} ms");
        trace.Line($"opening the window after {trace.MillisecondsAt(opening)} ms");
        trace.Line($"window made, hidden, after {trace.MillisecondsSinceStart} ms");
        // The window is named on a connection of its own while the launch finishes and the first frame
        // is drawn; it is shown only after that, since a window manager reads the name as it maps it.
        // Kept on a worker: naming it here on the main thread instead made the first frame 5-30 %
        // later in the start-up bench (--compare-start, shipped build, 25 starts each way, twice).
        var named = opened ? Task.Run(GameWindow.NameForX11) : Task.CompletedTask;
        var launch = WaitFor(preparing, opened);
        if (launch.ExitCode is { } code)
        {
            named.GetAwaiter().GetResult();
            launch.Dispose();
            if (opened)
            {
                GameWindow.Close();
            }
            return code;
        }
        if (!opened)
        {
            launch.Dispose();
            log.Write(CannotOpen(null));
            return 4;
        }

        try
        {
            var control = options.Control ? ControlChannel.Listen(Console.In) : null;
            var platform = launch.Platform;
            platform?.RaiseWindow = () =>
            {
                GameWindow.Raise();
                trace.Line($"raised by a later launch");
            };
            // The first frame is drawn into the hidden window, which is shown the moment the frame is
            // ready; the icons follow it (a desktop takes them from a window already on screen too).
            void Show()
            {
                named.GetAwaiter().GetResult();
                GameWindow.Show();
                trace.Line($"window opened after {trace.MillisecondsSinceStart} ms");
            }
            new MainLoop(launch.Stage!, launch.Renderer!, launch.Capture!, launch.Audio!, launch.App!, trace, control, platform, Show,
                () => GameWindow.GiveIcons(launch.Icons)).Run();
        }
        finally
        {
            // Off the screen at once: what the platform still finishes (the reminders' timers) comes after.
            GameWindow.Hide();
            launch.Dispose();
            GameWindow.Close();
        }
        return 0;
    }

    private static string CannotOpen(string? reason) =>
        "Playroom needs a graphical display: the window could not be opened on "
        + (Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") ?? "this system")
        + (reason != null ? $" ({reason})" : "")
        + ". Check that the display is running and that OpenGL 3.3 is available (on Linux, the Mesa drivers).";

    /// <summary>
    /// The window library could not make the window and cannot be let go on: the code to end with at
    /// once, the launch's own when it ended by itself (it handed over to the game open already), else
    /// that of no display, with its line. What the launch made is left to the process's end.
    /// </summary>
    private static int WindowRefused(Task<Launch> preparing, StandardErrorLog log, string reason)
    {
        try
        {
            if (preparing.GetAwaiter().GetResult().ExitCode is { } code)
            {
                return code;
            }
        }
        catch (Exception e)
        {
            log.Write($"Playroom could not get ready: {e.Message}");
        }
        log.Write(CannotOpen(reason));
        return 4;
    }

    /// <summary>The launch made ready on its worker; should it fail, the window opened meanwhile closes first.</summary>
    private static Launch WaitFor(Task<Launch> preparing, bool opened)
    {
        try
        {
            return preparing.GetAwaiter().GetResult();
        }
        catch
        {
            if (opened)
            {
                GameWindow.Close();
            }
            throw;
        }
    }
}
