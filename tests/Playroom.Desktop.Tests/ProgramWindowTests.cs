using System.Globalization;
using System.Text.RegularExpressions;

namespace Playroom.Desktop.Tests;

/// <summary>
/// The real program in a real window on the X server of DISPLAY. The tests of this class run one
/// after another, so only one Playroom window is on the screen at a time.
/// </summary>
[Collection(WindowLanes.RunDisplay)]
public sealed partial class ProgramWindowTests : IDisposable
{
    private static string LaneDisplay => WindowLanes.DisplayOf(typeof(ProgramWindowTests));

    /// <summary>
    /// xUnit creates a new instance for each test, so each has its own folder and Dispose removes
    /// it.
    /// </summary>
    private readonly string _home = Directory.CreateTempSubdirectory("playroom-window-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    private PlayroomProcess Start()
    {
        WindowFactAttribute.RequireDisplay();
        return PlayroomProcess.Start(LaneDisplay, ["--trace", "--control"], env => env["XDG_DATA_HOME"] = _home);
    }

    private string Screenshots => Path.Combine(_home, "Playroom", "Screenshots");

    private static string SplashArt => Path.Combine(PlayroomProcess.ProgramFolder, "assets", "ui", "splash.png");

    [WindowFact]
    public void ShowsTheSplashThenTheMenuTwoSecondsLater()
    {
        using var p = Start();
        p.WaitForLine("trace: scene 0 ");
        var window = Tools.WindowOf(LaneDisplay, p.Id);
        var splash = Tools.Grab(LaneDisplay, window, Path.Combine(_home, "splash.png"));

        var menuLine = p.WaitForLine("trace: scene 1 ");
        var menu = Tools.Grab(LaneDisplay, window, Path.Combine(_home, "menu.png"));

        // The start-up screen is its picture, covering the window; the menu is something else.
        Assert.True(Tools.Difference(splash, SplashArt) < 0.12, "the window did not show the splash picture");
        Assert.True(Tools.Difference(menu, SplashArt) > 0.15, "the window still showed the splash picture after the load");

        var gameTime = double.Parse(GameTime().Match(menuLine).Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(gameTime, 2.0, 2.5);

        var lines = p.Lines.ToList();
        var b = lines.IndexOf("B");
        var a = lines.IndexOf("A");
        Assert.True(b >= 0 && a > b, "standard error should hold B, then A:\n" + string.Join("\n", lines));
        Assert.True(a < lines.IndexOf(menuLine), "B and A come from the start-up scene, before the menu");

        // The menu's pictures were decoded ahead while the start-up screen showed: the menu's first frame
        // decoded none of them. (The banner's house ad is the advertising layer's, added as the menu starts.)
        var menuHost = Playroom.Testing.GameHost.Create().Load(Playroom.Game.GameScenes.Menu);
        var menuPictures = new Dictionary<Playroom.Engine.Texture, Playroom.Engine.PictureScale>();
        menuHost.Stage.CollectPictures(menuPictures);
        var menuFiles = menuPictures.Keys.Select(t => TextureCache.ShortName(t.Path)).ToHashSet();
        Assert.True(menuFiles.Count > 50, $"the menu shows {menuFiles.Count} pictures");
        var decodedForTheMenu = lines.Take(lines.IndexOf(menuLine)).Where(l => l.StartsWith("trace: picture decoded when drawn: ", StringComparison.Ordinal))
            .Select(l => l["trace: picture decoded when drawn: ".Length..]).Where(menuFiles.Contains);
        Assert.Empty(decodedForTheMenu);

        p.Send("quit");
        Assert.Equal(0, p.WaitForExit());
    }

    [WindowFact]
    public void CapturesTheWindowAtTheFactorAskedFor()
    {
        using var p = Start();
        p.WaitForLine("trace: scene 1 ");
        var (w, h) = WindowSize(p);
        var window = Tools.WindowOf(LaneDisplay, p.Id);
        var onScreen = Tools.Grab(LaneDisplay, window, Path.Combine(_home, "screen.png"));

        var seen = p.LineCount;
        p.Send("capture one.png 1");
        p.Send("capture two 2");
        p.Send("capture four.png 4");
        p.Send("capture ../../outside.png 1");
        p.WaitForLine("trace: captured " + Path.Combine(Screenshots, "one.png"), seen);
        p.WaitForLine("trace: captured " + Path.Combine(Screenshots, "two.png"), seen);
        p.WaitForLine("trace: captured " + Path.Combine(Screenshots, "four.png"), seen);
        p.WaitForLine("trace: captured " + Path.Combine(Screenshots, "outside.png"), seen);

        Assert.Equal((w, h), Tools.PngSize(Path.Combine(Screenshots, "one.png")));
        Assert.Equal((2 * w, 2 * h), Tools.PngSize(Path.Combine(Screenshots, "two.png")));
        Assert.Equal((4 * w, 4 * h), Tools.PngSize(Path.Combine(Screenshots, "four.png")));
        Assert.False(File.Exists(Path.Combine(_home, "outside.png")), "a capture left the screenshots folder");

        // The capture draws what the window shows, the right way up; at factor 2 in finer detail.
        Assert.True(Tools.Difference(onScreen, Path.Combine(Screenshots, "one.png")) < 0.02, "the capture differs from the window");
        Assert.True(Tools.Difference(onScreen, Path.Combine(Screenshots, "two.png")) < 0.08, "the factor 2 capture differs from the window");
    }

    [WindowFact]
    public void TakesPressesAndKeysAndFollowsTheWindowSize()
    {
        using var p = Start();
        p.WaitForLine("trace: scene 1 ");
        var window = Tools.WindowOf(LaneDisplay, p.Id);

        var seen = p.LineCount;
        Tools.OnDisplay(LaneDisplay, "xdotool", "mousemove", "--window", window, "100", "200", "mousedown", "1");
        Thread.Sleep(60);
        Tools.OnDisplay(LaneDisplay, "xdotool", "mouseup", "1");
        p.WaitForLine("trace: press at 100,200", seen);

        // Escape is the game's to handle (the about page); it does not close the window.
        Tools.OnDisplay(LaneDisplay, "xdotool", "key", "Escape");
        p.WaitForLine("trace: escape", seen);
        Tools.OnDisplay(LaneDisplay, "xdotool", "key", "F11");
        p.WaitForLine("trace: full screen on", seen);
        Tools.OnDisplay(LaneDisplay, "xdotool", "key", "F11");
        p.WaitForLine("trace: full screen off", seen);

        seen = p.LineCount;
        Tools.OnDisplay(LaneDisplay, "xdotool", "windowsize", window, "1000", "600");
        p.WaitForLine("trace: window 1000x600", seen);
        p.Send("capture resized.png 1");
        p.WaitForLine("trace: captured", seen);
        Assert.Equal((1000, 600), Tools.PngSize(Path.Combine(Screenshots, "resized.png")));

        // Grown, the window itself shows the whole frame at its new size, with nothing on screen changing.
        seen = p.LineCount;
        Tools.OnDisplay(LaneDisplay, "xdotool", "windowsize", window, "1600", "900");
        p.WaitForLine("trace: window 1600x900", seen);
        Thread.Sleep(800);
        var shown = Tools.Grab(LaneDisplay, window, Path.Combine(_home, "grown-window.png"));
        p.Send("capture grown.png 1");
        p.WaitForLine("trace: captured " + Path.Combine(Screenshots, "grown.png"), seen);
        Assert.True(Tools.Difference(shown, Path.Combine(Screenshots, "grown.png")) < 0.08, "the window does not show the frame at its new size");
        Assert.False(p.HasExited);
    }

    [WindowFact]
    public void SeesEveryShortClick()
    {
        using var p = Start();
        p.WaitForLine("trace: scene 1 ");
        var window = Tools.WindowOf(LaneDisplay, p.Id);
        Thread.Sleep(500);

        // Press and release a millisecond apart, at spots beside the panels where a press changes nothing.
        var spots = new[] { (20, 130), (20, 300), (20, 500), (1265, 300), (1265, 500) };
        var seen = p.LineCount;
        foreach (var (x, y) in spots)
        {
            Tools.OnDisplay(LaneDisplay, "xdotool", "mousemove", "--window", window, $"{x}", $"{y}", "mousedown", "1", "sleep", "0.001", "mouseup", "1");
            p.WaitForLine($"trace: press at {x},{y}", seen);
            Thread.Sleep(300);
        }
        Assert.Equal(spots.Length, p.Lines.Skip(seen).Count(l => l.StartsWith("trace: press at ", StringComparison.Ordinal)));
        if (OperatingSystem.IsLinux())
        {
            Assert.Contains(p.Lines, l => l.StartsWith("trace: waiting for events until due, every press heard", StringComparison.Ordinal));
        }
    }

    [WindowFact]
    public void AGameScreensPicturesAreDecodedAcrossTheWorkersAndTheMenusAheadOfTheWayBack()
    {
        WindowFactAttribute.RequireDisplay();
        using var p = StartOnTheSettledMenu(out var k);
        const string Decoded = "trace: picture decoded when drawn: ";
        const string Waited = "trace: scene's first frame waited ";
        // The lines from a press to the one that says the scene it loads is shown, and where that one is.
        (List<string> Lines, int Shown) OnTheWay(int x, int y, string arrived)
        {
            var from = p.LineCount;
            p.Send(FormattableString.Invariant($"press {x * k:0} {y * k:0}"));
            var shown = p.WaitForLine(arrived, from);
            List<string> lines = [.. p.Lines.Skip(from).TakeWhile(l => l != shown)];
            return (lines, from + lines.Count);
        }

        // The piano: what the sound screen shows and the menu had not loaded (its background at least)
        // is decoded across the workers before its first frame is drawn, each picture once.
        var (toSound, sound) = OnTheWay(142, 262, "trace: scene 2 ");
        Assert.Contains(toSound, l => l.StartsWith(Waited, StringComparison.Ordinal));
        var decoded = toSound.Where(l => l.StartsWith(Decoded, StringComparison.Ordinal)).ToList();
        Assert.Contains(Decoded + "ui/board-background.png", decoded);
        Assert.Equal(decoded.Distinct(), decoded);

        // The menu's own pictures are given back once unused for a while, and made ready again while the
        // sound screen shows: the way back decodes nothing.
        p.WaitForLine("trace: scene settled", sound);
        Thread.Sleep(3000);
        var (toMenu, menu) = OnTheWay(85, 77, "trace: scene 1 ");
        Assert.NotEmpty(toMenu);
        Assert.DoesNotContain(toMenu, l => l.StartsWith(Decoded, StringComparison.Ordinal) || l.StartsWith(Waited, StringComparison.Ordinal));

        // The instruments, loaded large for the sound screen, go back to the menu's size as it settles.
        p.WaitForLine("trace: scene settled", menu);
        var piano = p.Lines.Skip(menu).Select(l => LoadedAgain().Match(l)).FirstOrDefault(m => m.Success && m.Groups[3].Value == "soundboard/01-piano.png");
        Assert.True(piano != null, "the piano was not loaded again at the menu's size:\n" + string.Join("\n", p.Lines.Skip(menu)));
        Assert.True(int.Parse(piano.Groups[1].Value, CultureInfo.InvariantCulture) * 2 <= int.Parse(piano.Groups[2].Value, CultureInfo.InvariantCulture), piano.Value);
        p.Send("quit");
        Assert.Equal(0, p.WaitForExit());
    }

    [WindowFact]
    public void SwitchesMenuTabsWithNothingLeftToDecodeOrBakeOnTheWay()
    {
        WindowFactAttribute.RequireDisplay();
        // Once the menu has settled, the pictures and type sizes of every tab are ready, shown or not.
        using var p = StartOnTheSettledMenu(out var k);
        foreach (var tab in new[] { 1, 2, 3, 0 })
        {
            var from = p.LineCount;
            p.Send(FormattableString.Invariant($"press {(36 + 131 + tab * 280) * k:0} {74 * k:0}"));
            p.WaitForLine("trace: press answered after ", from);
            // From the frame that takes the press to the frame it changed (the tab before may still be settling its last animation frames until then).
            var onTheWay = p.Lines.Skip(from)
                .SkipWhile(l => !l.StartsWith("trace: press at ", StringComparison.Ordinal))
                .TakeWhile(l => !l.StartsWith("trace: press answered after ", StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(onTheWay);
            Assert.DoesNotContain(onTheWay, l => l.StartsWith("trace: type size ", StringComparison.Ordinal) || l.StartsWith("trace: picture decoded when drawn", StringComparison.Ordinal));
            if (tab == 1)
            {
                // The sizes this first visit drew from near bakes are baked soon after, and the window
                // drawn again from them: what it keeps is what a whole repaint from exact bakes draws.
                p.WaitForLine("trace: type size ", from);
                Thread.Sleep(1500);
                var seen = p.LineCount;
                p.Send("capture-kept tab-kept.png tab-whole.png");
                p.WaitForLine("trace: captured " + Path.Combine(Screenshots, "tab-whole.png"), seen);
                Assert.Equal(0, Tools.DifferentPixels(Path.Combine(Screenshots, "tab-kept.png"), Path.Combine(Screenshots, "tab-whole.png"), fuzzPercent: 1));
            }
        }
        p.Send("quit");
        Assert.Equal(0, p.WaitForExit());
    }

    [WindowFact]
    public void PiecesTogetherOverPartialFramesExactlyWhatAWholeRedrawDraws()
    {
        using var p = Start();
        p.WaitForLine("trace: scene 1 ");
        var (w, h) = WindowSize(p);
        var k = w / 1280f;
        // The menu's tabs, then the 5x5 board: shuffled, and a tile slid to and fro.
        foreach (var tab in new[] { 447, 727, 1007, 167 })
        {
            PressAndAwait(p, tab * k, 74 * k);
        }
        var seen = p.LineCount;
        p.Send("scene 6");
        p.WaitForLine("trace: scene 6 ", seen);
        var board = seen;
        PressAndAwait(p, 1075 * k, 318 * k);
        Thread.Sleep(600);
        // Counting starts again at a look: what follows counts the glides' frames alone.
        seen = p.LineCount;
        p.Send("stats");
        p.WaitForLine("trace: stats ", seen);
        for (var i = 0; i < 4; i++)
        {
            PressAndAwait(p, (i % 2 == 0 ? 400 : 500) * k, 532 * k);
            Thread.Sleep(300);
        }
        // What stays put under the moving tiles (the background, the board) was painted once, apart, and their frames restored from it.
        Assert.Contains(p.Lines.Skip(board), l => l.StartsWith("trace: still layer made: ", StringComparison.Ordinal));

        seen = p.LineCount;
        p.Send("stats");
        var stats = p.WaitForLine("trace: stats ", seen);
        var partial = long.Parse(Partial().Match(stats).Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(partial >= 10, "the frames were not drawn in part: " + stats);
        // A gliding tile's frames, drawing included, make at most 64 KB of short-lived garbage.
        var median = long.Parse(MedianBytes().Match(stats).Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(median <= 64 * 1024, "a glide frame allocated too much: " + stats);

        // The frame as the partial frames left it, then the same frame painted whole into the same buffer.
        p.Send("capture-kept kept.png whole.png");
        p.WaitForLine("trace: captured " + Path.Combine(Screenshots, "whole.png"), seen);
        Assert.Equal((w, h), Tools.PngSize(Path.Combine(Screenshots, "kept.png")));
        Assert.Equal(0, Tools.DifferentPixels(Path.Combine(Screenshots, "kept.png"), Path.Combine(Screenshots, "whole.png"), fuzzPercent: 1));

        // A capture draws the frame afresh offscreen; it shows the same picture.
        p.Send("capture fresh.png 1");
        p.WaitForLine("trace: captured " + Path.Combine(Screenshots, "fresh.png"), seen);
        Assert.True(Tools.Difference(Path.Combine(Screenshots, "whole.png"), Path.Combine(Screenshots, "fresh.png")) < 0.005, "the capture differs from the window");
    }

    [WindowFact]
    public void OpensABoardWithOneWholeFrameAndMendsTheRestInPart()
    {
        // The board's pictures are decoded once, at every size the board and the menu after it show
        // them, and a type size baked later repaints its texts only: the first frame is the one drawn whole.
        using var p = StartOnTheSettledMenu(out _);
        var seen = p.LineCount;
        p.Send("stats");
        var before = p.WaitForLine("trace: stats ", seen);
        seen = p.LineCount;
        p.Send("scene 4");
        var board = p.WaitForLine("trace: scene 4 ", seen);
        p.WaitForLine("trace: scene settled", p.Lines.ToList().IndexOf(board));
        Thread.Sleep(1500);
        seen = p.LineCount;
        p.Send("stats");
        var after = p.WaitForLine("trace: stats ", seen);
        Assert.Equal(1, Whole(after) - Whole(before));

        p.Send("capture-kept board-kept.png board-whole.png");
        p.WaitForLine("trace: captured " + Path.Combine(Screenshots, "board-whole.png"), seen);
        Assert.Equal(0, Tools.DifferentPixels(Path.Combine(Screenshots, "board-kept.png"), Path.Combine(Screenshots, "board-whole.png"), fuzzPercent: 1));
        p.Send("quit");
        Assert.Equal(0, p.WaitForExit());

        static long Whole(string stats) => long.Parse(WholeFrames().Match(stats).Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"^trace: picture loaded again (\d+) wide, was (\d+): (.*)$")]
    private static partial Regex LoadedAgain();

    [GeneratedRegex(@"whole (\d+)")]
    private static partial Regex WholeFrames();

    private static void PressAndAwait(PlayroomProcess p, float x, float y)
    {
        var seen = p.LineCount;
        p.Send(FormattableString.Invariant($"press {x:0} {y:0}"));
        p.WaitForLine("trace: press answered after ", seen);
    }

    [GeneratedRegex(@"partial (\d+)")]
    private static partial Regex Partial();

    [GeneratedRegex(@" median (\d+) over")]
    private static partial Regex MedianBytes();

    /// <summary>
    /// The program with its trace and control line, on the menu once it has settled, the advertising
    /// question answered already so no popup covers it; k is the window's width over the canvas's.
    /// </summary>
    private PlayroomProcess StartOnTheSettledMenu(out float k)
    {
        var config = Path.Combine(_home, "config", "Playroom");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "preferences.json"), "{\"UserConsent\":2}");
        var p = PlayroomProcess.Start(LaneDisplay, ["--trace", "--control"], env =>
        {
            env["XDG_DATA_HOME"] = _home;
            env["XDG_CONFIG_HOME"] = Path.Combine(_home, "config");
        });
        try
        {
            var menu = p.WaitForLine("trace: scene 1 ");
            k = WindowSize(p).W / 1280f;
            p.WaitForLine("trace: scene settled", p.Lines.ToList().IndexOf(menu));
            return p;
        }
        catch
        {
            p.Dispose();
            throw;
        }
    }

    private static (int W, int H) WindowSize(PlayroomProcess p)
    {
        // The last size line is the current one; the pattern passes over lines that start alike
        // but hold more than a size. "trace: window 1280x720" gives (1280, 720).
        var last = p.Lines.Last(l => l.StartsWith("trace: window ", StringComparison.Ordinal) && Size().IsMatch(l));
        var m = Size().Match(last);
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"game time ([0-9.]+) s")]
    private static partial Regex GameTime();

    [GeneratedRegex(@"^trace: window (\d+)x(\d+)$")]
    private static partial Regex Size();
}
