/*
 * Runs the real launcher against small shell programs and checks what it hands back. Run blocks
 * and returns exit code and output, or -1 and an empty text when the program is stopped or can't
 * be started. Start and StartQuietly return at once and tell the end through a callback, which the
 * tests turn into a task to await. Failures leave lines in the LogRecorder passed to the launcher.
 */
using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Platform.Tests;

/// <summary>The real launcher with real programs of the system (sh, printf, sleep): what the opener and the timers rely on.</summary>
public class ProcessTests
{
    /// <summary>
    /// Only a bound against hanging: no test expects to wait this long.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Theory]
    [InlineData("xdg-open", new[] { "https://example.org/a b" }, false, "xdg-open \"https://example.org/a b\"")]
    [InlineData("systemctl", new[] { "--user", "start", "x.timer" }, false, "systemctl --user start x.timer")]
    [InlineData("https://example.org/apps", new string[0], true, "https://example.org/apps")]
    public void A_command_reads_as_one_would_type_it(string file, string[] args, bool shell, string shown) =>
        Assert.Equal(shown, new Command(file, args, shell).ToString());

    [Fact]
    public void Run_gives_the_exit_code_and_what_the_program_printed_each_argument_kept_whole()
    {
        var launcher = new ProcessLauncher(new LogRecorder());
        // After the script, sh takes the next word as $0 and the other three as "$@"; printf
        // repeats its format for each. "$HOME" and the semicolon come back literally, so no shell
        // has read the arguments on the way.
        var (code, output) = launcher.Run(new Command("sh", ["-c", "printf '%s|' \"$@\"; exit 3", "sh", "one two", "$HOME", "; rm -rf /"]), Patience);
        Assert.Equal((3, "one two|$HOME|; rm -rf /|"), (code, output));
    }

    [Fact]
    public void Run_stops_a_program_that_takes_too_long_and_says_so()
    {
        var log = new LogRecorder();
        var launcher = new ProcessLauncher(log);
        var started = DateTime.UtcNow;
        var pidFile = Path.Combine(Path.GetTempPath(), $"playroom-slow-{Guid.NewGuid():N}");
        // The path after the script is $0, where the shell writes its own process id. exec then
        // turns that same process into sleep, so the id in the file is the id of the program to be
        // stopped.
        Assert.Equal((-1, ""), launcher.Run(new Command("sh", ["-c", "echo $$ > \"$0\"; exec sleep 30", pidFile]), TimeSpan.FromMilliseconds(500)));
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(10));
        Assert.Equal(["sh took too long and was stopped."], log.Lines);
        // Stopped, not left running in the background.
        var pid = File.ReadAllText(pidFile).Trim();
        File.Delete(pidFile);
        // A killed process that nobody has collected yet stays in /proc with state Z, which counts
        // as ended here.
        Assert.True(SpinWait.SpinUntil(() => !Directory.Exists($"/proc/{pid}") || File.ReadAllText($"/proc/{pid}/stat").Contains(") Z ", StringComparison.Ordinal), TimeSpan.FromSeconds(5)), $"process {pid} still runs");
    }

    [Fact]
    public async Task A_program_that_is_not_there_ends_with_minus_one_and_a_line()
    {
        var log = new LogRecorder();
        var launcher = new ProcessLauncher(log);
        Assert.Equal((-1, ""), launcher.Run(new Command("/nonexistent/opener", []), Patience));
        var ended = new TaskCompletionSource<int>();
        launcher.Start(new Command("/nonexistent/opener", []), ended.SetResult);
        Assert.Equal(-1, await ended.Task.WaitAsync(Patience));
        // One line for each call: Run and Start word theirs differently.
        Assert.Equal(2, log.Lines.Count);
        Assert.StartsWith("Could not run /nonexistent/opener: ", log.Lines[0], StringComparison.Ordinal);
        Assert.StartsWith("Could not start /nonexistent/opener: ", log.Lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public async Task Start_reports_the_end_and_quietly_keeps_what_was_written_on_both_streams_up_to_a_limit()
    {
        var launcher = new ProcessLauncher(new LogRecorder());
        // Lets the rest of the test continue elsewhere than inside the launcher's callback.
        var ended = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        launcher.Start(new Command("sh", ["-c", "exit 4"]), ended.SetResult);
        Assert.Equal(4, await ended.Task.WaitAsync(Patience));

        var quiet = new TaskCompletionSource<(int, string)>(TaskCreationOptions.RunContinuationsAsynchronously);
        launcher.StartQuietly(new Command("sh", ["-c", "echo out; echo err >&2; exit 5"]), (c, o) => quiet.SetResult((c, o)));
        var (code, output) = await quiet.Task.WaitAsync(Patience);
        Assert.Equal(5, code);
        // Two streams have no fixed order between them, so the lines are sorted before comparing.
        Assert.Equal(["err", "out"], output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Order());

        // A chatty program: only the first 8 KB or so of what it says are kept.
        var chatty = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        launcher.StartQuietly(new Command("sh", ["-c", "i=0; while [ $i -lt 2000 ]; do echo 0123456789012345678901234567890123456789; i=$((i+1)); done"]), (_, o) => chatty.SetResult(o));
        var kept = await chatty.Task.WaitAsync(Patience);
        // The program prints 2000 lines of 41 characters, 82,000 in all. 200 lines make 8200, the
        // first whole number of lines past 8192, so the margin of 100 leaves room for finishing a
        // line.
        Assert.InRange(kept.Length, 8192, 8192 + 100);
    }
}
