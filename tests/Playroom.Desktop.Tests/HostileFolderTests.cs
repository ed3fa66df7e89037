/*
 * Starts the real program on a temporary home folder, drives it with text commands and judges it
 * by the lines it prints and the files it leaves. The tests break something on disk: a folder, the
 * preferences, a screenshot path or a copied program's picture. The memory test instead compares
 * resident memory before and after a huge window. Every run waits for scene 1 before its first
 * command and ends with quit and exit code 0. Where an answer could be confused with an earlier
 * line, the line count is noted before the command is sent and the wait starts from there.
 */
using System.Diagnostics;

namespace Playroom.Desktop.Tests;

/// <summary>
/// The real program on a computer whose folders are not as the game left them: it opens its window
/// and plays, says what is wrong in one line, and keeps what was stored.
/// </summary>
[Collection(WindowLanes.Fourth)]
public sealed class HostileFolderTests : IDisposable
{
    private static string LaneDisplay => WindowLanes.DisplayOf(typeof(HostileFolderTests));

    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's damage. The
    /// program is disposed inside the test method, before Dispose deletes this folder.
    /// </summary>
    private readonly string _home = Directory.CreateTempSubdirectory("playroom-hostile-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>
    /// Must stay in step with the XDG variables set in Start: the program adds its own Playroom
    /// folder below each of them.
    /// </summary>
    private string Data => Path.Combine(_home, "data", "Playroom");
    private string Config => Path.Combine(_home, "config", "Playroom");

    private PlayroomProcess Start()
    {
        WindowFactAttribute.RequireDisplay();
        return PlayroomProcess.Start(LaneDisplay, ["--trace", "--control"], env =>
        {
            env["XDG_DATA_HOME"] = Path.Combine(_home, "data");
            env["XDG_CONFIG_HOME"] = Path.Combine(_home, "config");
            // Keeps the desktop's own session bus address from being handed to the program under
            // test.
            env["DBUS_SESSION_BUS_ADDRESS"] = null;
        });
    }

    /// <summary>
    /// The first string picks the case in the switch below and must match it letter for letter, or
    /// nothing is damaged and the expected line does not come. The second is how that line starts.
    /// </summary>
    public static TheoryData<string, string> Harms => new()
    {
        { "data folder a file", "Reminders are off for this run: the data folder " },
        { "schedule lock a directory", "Reminders are off for this run: the data folder " },
        { "preferences with a key twice", "Preferences: " },
        { "preferences a FIFO", "Preferences: cannot read " },
    };

    [Theory]
    [MemberData(nameof(Harms))]
    public void The_game_starts_and_plays_and_says_what_is_wrong_once(string harm, string said)
    {
        Directory.CreateDirectory(Config);
        var preferences = Path.Combine(Config, "preferences.json");
        switch (harm)
        {
            case "data folder a file":
                // Only the parent is made, since the file can be written only while nothing stands
                // at the Data path itself.
                Directory.CreateDirectory(Path.GetDirectoryName(Data)!);
                File.WriteAllText(Data, "not a folder");
                break;
            case "schedule lock a directory":
                // Makes the data folder as well, with a directory standing where the lock file
                // belongs.
                Directory.CreateDirectory(Path.Combine(Data, "notifications.json.lock"));
                break;
            case "preferences with a key twice":
                File.WriteAllText(preferences, "{\"UserConsent\":1,\"UserConsent\":2}");
                break;
            case "preferences a FIFO":
                // Opening a FIFO for reading normally blocks until something writes to it, and
                // nothing does here. A program that simply read its preferences would hang and not
                // reach scene 1.
                using (var mk = Process.Start("mkfifo", preferences))
                {
                    mk.WaitForExit();
                }
                break;
        }

        using var p = Start();
        p.WaitForLine("trace: scene 1 ");
        var line = p.WaitForLine(said);
        Assert.Single(p.Lines, l => l.StartsWith(said, StringComparison.Ordinal));
        // The line must also name the folder concerned: Config for the two harms that begin with
        // "preferences", Data for the other two.
        Assert.Contains(harm.StartsWith("preferences", StringComparison.Ordinal) ? Config : Data, line);
        p.Send("quit");
        Assert.Equal(0, p.WaitForExit());

        if (harm == "preferences with a key twice")
        {
            // Kept aside for a grown-up to look at; the next start is clean.
            Assert.Equal("{\"UserConsent\":1,\"UserConsent\":2}", File.ReadAllText(preferences + ".corrupt"));
        }
        if (harm == "data folder a file")
        {
            Assert.Equal("not a folder", File.ReadAllText(Data));
        }
    }

    [WindowFact]
    public void A_capture_that_cannot_be_written_is_told_and_a_planted_link_is_replaced_not_followed()
    {
        var screenshots = Path.Combine(Data, "Screenshots");
        Directory.CreateDirectory(Data);
        // Data is a real folder here, so only the screenshots inside it are blocked.
        File.WriteAllText(screenshots, "not a folder");

        using var p = Start();
        p.WaitForLine("trace: scene 1 ");
        var seen = p.LineCount;
        p.Send("capture blocked.png 1");
        Assert.Contains(screenshots, p.WaitForLine("No screenshot taken: the folder ", seen));

        // The obstacle is cleared while the program runs, so the same process has to recover and
        // capture without a restart.
        File.Delete(screenshots);
        Directory.CreateDirectory(screenshots);
        var precious = Path.Combine(_home, "precious.txt");
        File.WriteAllText(precious, "homework");
        var planted = Path.Combine(screenshots, "linked.png");
        File.CreateSymbolicLink(planted, precious);
        seen = p.LineCount;
        p.Send("capture linked.png 1");
        p.WaitForLine("trace: captured " + planted, seen);
        // Unchanged text shows the capture was not written through the link, and the null
        // LinkTarget below shows that an ordinary file now has the link's name.
        Assert.Equal("homework", File.ReadAllText(precious));
        Assert.Null(new FileInfo(planted).LinkTarget);
        Assert.True(Tools.PngSize(planted).W > 0);

        seen = p.LineCount;
        // All five are sent before the two good captures, so the waits below also show that
        // refusals do not stop later commands.
        foreach (var factor in new[] { "0", "-3", "NaN", "Infinity", "1e9" })
        {
            p.Send($"capture odd{factor}.png {factor}");
        }
        p.Send("capture half-again.png 1.5");
        p.Send("capture fine.png 1");
        // linked.png was captured at factor 1 and gives the base size. At 1280x720 the factor 1.5
        // must yield 1920x1080; the integer division rounds an odd side down.
        var (w, h) = Tools.PngSize(planted);
        p.WaitForLine($"trace: captured {Path.Combine(screenshots, "half-again.png")} {w * 3 / 2}x{h * 3 / 2}", seen);
        p.WaitForLine("trace: captured " + Path.Combine(screenshots, "fine.png"), seen);
        var refused = p.Lines.Skip(seen).Where(l => l.StartsWith("No screenshot taken: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(5, refused.Count);
        Assert.All(refused, l => Assert.Contains("is not a size factor", l));
        // The full listing proves that the refused captures left no file behind.
        Assert.Equal(["fine.png", "half-again.png", "linked.png"], Directory.GetFiles(screenshots).Select(Path.GetFileName).Order());
        Assert.Equal((w * 3 / 2, h * 3 / 2), Tools.PngSize(Path.Combine(screenshots, "half-again.png")));

        p.Send("quit");
        Assert.Equal(0, p.WaitForExit());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_picture_broken_past_its_header_or_gone_is_told_once_and_shown_as_a_stand_in(bool gone)
    {
        // The program's own files, with the first puzzle picture cut off after its header, or taken away.
        var program = Path.Combine(_home, "program");
        // The damage is done to a copy, because the other tests run from the shared program
        // folder. File.Copy keeps the Unix permissions, so the copy can still be executed.
        foreach (var file in Directory.EnumerateFiles(PlayroomProcess.ProgramFolder, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(program, Path.GetRelativePath(PlayroomProcess.ProgramFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        var picture = Directory.GetFiles(Path.Combine(program, "assets", "puzzle", "pictures"), "01-*.png").Single();
        if (gone)
        {
            File.Delete(picture);
        }
        else
        {
            // A PNG's signature and header chunk fill the first 33 bytes, so 3000 bytes keep the
            // picture's size readable while its pixel data ends early.
            File.WriteAllBytes(picture, File.ReadAllBytes(picture)[..3000]);
        }

        WindowFactAttribute.RequireDisplay();
        string[] args = gone ? ["--trace", "--control", "--allow-missing-assets"] : ["--trace", "--control"];
        using var p = PlayroomProcess.Start(LaneDisplay, args, env => env["XDG_DATA_HOME"] = Path.Combine(_home, "data"), program);
        p.WaitForLine("trace: scene 1 ");
        p.Send("scene 4");
        p.WaitForLine("trace: scene 4 ");
        var seen = p.LineCount;
        p.Send("capture board.png 1");
        p.WaitForLine("trace: captured ", seen);

        var told = Assert.Single(p.Lines, l => l.Contains("puzzle" + Path.DirectorySeparatorChar + "pictures"));
        Assert.Equal(gone ? $"  Missing {picture}" : $"Could not load the picture {picture}; a stand-in is shown in its place.", told);
        // A blank tile is one flat colour; the stand-in is not.
        var spread = Tools.Run("convert", Path.Combine(Data, "Screenshots", "board.png"), "-crop", "150x150+60+90", "-format", "%[fx:standard_deviation]", "info:");
        // The deviation runs on a scale where one flat colour gives 0, so anything above 0.05
        // means something is drawn in the tile.
        Assert.True(double.Parse(spread, System.Globalization.CultureInfo.InvariantCulture) > 0.05, $"the board's first tile is flat (spread {spread})");

        p.Send("quit");
        Assert.Equal(0, p.WaitForExit());
    }

    [WindowFact]
    public void After_a_very_large_window_the_memory_comes_back_down()
    {
        using var p = Start();
        p.WaitForLine("trace: scene 1 ");
        Thread.Sleep(1000);
        var before = Resident(p.Id);

        SizeAndPaint(p, 8192, 8192);
        var large = Resident(p.Id);
        SizeAndPaint(p, 1280, 720);
        var after = Resident(p.Id);

        // Allows a fifth more than at the start: 200 MiB before passes up to 240 after. One
        // 8192x8192 buffer at four bytes a pixel is already 256 MiB, so keeping it would show. The
        // large figure serves only the message.
        Assert.True(after <= before * 1.2, $"resident memory {before >> 20} MiB before the large window, {large >> 20} MiB at 8192x8192, {after >> 20} MiB back at 1280x720");
        p.Send("quit");
        Assert.Equal(0, p.WaitForExit());
    }

    // Sizes the window and waits until a frame of that size has been painted whole.
    private static void SizeAndPaint(PlayroomProcess p, int w, int h)
    {
        var seen = p.LineCount;
        p.Send("stats");
        // Read before the resize, so that a whole frame painted at the very moment of the change
        // still counts as an increase.
        var wholeBefore = Whole(p.WaitForLine("trace: stats ", seen));
        seen = p.LineCount;
        p.Send($"size {w} {h}");
        p.WaitForLine($"trace: window {w}x{h}", seen);
        var until = DateTime.UtcNow + PlayroomProcess.Patience;
        while (DateTime.UtcNow < until)
        {
            // Noted anew on each pass, so the counter comes from this request's answer and not
            // from an earlier one.
            var asked = p.LineCount;
            p.Send("stats");
            if (Whole(p.WaitForLine("trace: stats ", asked)) > wholeBefore)
            {
                Thread.Sleep(500);
                return;
            }
            Thread.Sleep(250);
        }
        Assert.Fail($"no whole frame at {w}x{h}");
    }

    /// <summary>
    /// The text " whole " is 7 characters long, so the slice begins at the number and the split
    /// ends it at the next space: "... whole 12 ..." gives 12.
    /// </summary>
    private static long Whole(string stats) =>
        long.Parse(stats[(stats.IndexOf(" whole ", StringComparison.Ordinal) + 7)..].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Linux reports this in kB: "VmRSS:   51200 kB" splits into three parts, and the second times
    /// 1024 gives 52428800 bytes.
    /// </summary>
    private static long Resident(int pid) =>
        long.Parse(File.ReadLines($"/proc/{pid}/status").Single(l => l.StartsWith("VmRSS:", StringComparison.Ordinal)).Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) * 1024;
}
