/*
 * Starts the program twice on software GL, first with LP_NUM_THREADS unset and then with it at 2,
 * and counts the llvmpipe threads of each process once its first frame is presented. The trace
 * line about the thread count must appear only when the program chose the number itself.
 */
namespace Playroom.Desktop.Tests;

/// <summary>On software GL the game holds the rasterizer to a few threads, unless LP_NUM_THREADS asks for a number.</summary>
[Collection(WindowLanes.RunDisplay)]
public sealed class SoftwareRasterTests : IDisposable
{
    private static string LaneDisplay => WindowLanes.DisplayOf(typeof(SoftwareRasterTests));

    private readonly string _home = Directory.CreateTempSubdirectory("playroom-raster-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [WindowFact]
    public void StartsTheRasterizerThreadsItAsksFor()
    {
        WindowFactAttribute.RequireDisplay();
        // The window tests run on software GL: its rasterizer threads are named llvmpipe-0, -1, ...
        foreach (var (asked, threads) in new[] { ((string?)null, Math.Min(Environment.ProcessorCount, 4)), ("2", 2) })
        {
            using var p = PlayroomProcess.Start(LaneDisplay, ["--trace"], env =>
            {
                env["XDG_DATA_HOME"] = _home;
                env["XDG_CONFIG_HOME"] = _home;
                env["LIBGL_ALWAYS_SOFTWARE"] = "1";
                if (asked == null)
                {
                    // A value inherited from the test run would count as a number asked for and
                    // spoil this round.
                    env.Remove("LP_NUM_THREADS");
                }
                else
                {
                    env["LP_NUM_THREADS"] = asked;
                }
            });
            p.WaitForLine("trace: first frame presented");
            // Linux keeps a folder for each thread under task; its comm file ends in a line break,
            // which Trim takes off before the names are compared.
            var names = Directory.GetDirectories($"/proc/{p.Id}/task").Select(t => File.ReadAllText(Path.Combine(t, "comm")).Trim()).ToList();
            Assert.Equal(threads, names.Count(n => n.StartsWith("llvmpipe-", StringComparison.Ordinal)));
            Assert.Equal(asked == null, p.Lines.Any(l => l == $"trace: software rasterizer asked for {threads} threads"));
        }
    }
}
