/*
 * Covers the share window and the way a link travels from a button to the system's opener. The
 * window copies its link to the clipboard or builds a mail link, which opens after the gate is
 * passed. LinkOpener then refuses links that aren't web or mail, picks the command for the system
 * it was given and logs one line when that command fails. Launchers of different depth stand in
 * below it: FakeLauncher records commands, SayingLauncher gives a fixed result and SwappedOpener
 * runs a real script.
 */
using Playroom.Engine;
using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Platform.Tests;

public class ShareAndLinkTests
{
    /// <summary>
    /// Keeps each text it is given in order, so a test sees both what was copied and how often.
    /// </summary>
    private sealed class FakeClipboard : IClipboard
    {
        public List<string> Texts { get; } = new();
        public void SetText(string text) => Texts.Add(text);
    }

    /// <summary>
    /// Shares one request and draws one frame, so the window is on the draw list when the caller
    /// gets the host.
    /// </summary>
    private static (TestHost Host, ShareSheet Sheet, FakeClipboard Clipboard) Open(string subject = "This is a fun game for kids", string link = "https://example.org/apps/memory?ref=share")
    {
        var host = Fixture.Host();
        var clipboard = new FakeClipboard();
        var sheet = new ShareSheet(host.Stage, host.Gate, clipboard, host.Log, Fixture.Art());
        sheet.Share(new ShareRequest { Subject = subject, Link = link });
        host.Frame();
        return (host, sheet, clipboard);
    }

    [Fact]
    public void The_share_window_shows_the_subject_and_link_over_the_screen()
    {
        var (host, sheet, _) = Open();
        // The share badge, the title and the subject, top to bottom, then the link.
        var items = host.DrawList.Items;
        var badge = Assert.Single(items.OfType<DrawSprite>(), d => d.Sprite.Texture.Path.EndsWith("ui/icon-share.png", StringComparison.Ordinal));
        var title = Assert.Single(items.OfType<DrawText>(), t => t.Text == "Share with friends");
        var subject = Assert.Single(items.OfType<DrawText>(), t => t.Text == "This is a fun game for kids");
        // Y grows downwards: each bottom edge must not pass the top of the next item.
        Assert.True(badge.Dest.Bottom <= title.Box.Y && title.Box.Bottom <= subject.Box.Y, $"badge {badge.Dest}, title {title.Box}, subject {subject.Box}");
        Assert.True(title.Size > subject.Size, "the title is the larger text");
        Assert.Contains("https://example.org/apps/memory?ref=share", host.DrawList.Texts);
        Assert.NotNull(sheet.Window!.Get<UiModal>());
        Assert.True(sheet.Window.Layer >= Stage.OverlayLayer);
        // The window must outlive a change of scene and go only when closed.
        host.Load(Fixture.SceneB).Frame();
        Assert.True(sheet.IsOpen);
        host.Click("Close");
        Assert.False(sheet.IsOpen);
        // Showing and closing the window must not open the link by itself.
        Assert.Empty(host.Links.Opened);
    }

    [Fact]
    public void Copy_link_puts_the_link_on_the_clipboard_and_says_so()
    {
        var (host, sheet, clipboard) = Open();
        host.Click("Copy link");
        Assert.Equal(new[] { "https://example.org/apps/memory?ref=share" }, clipboard.Texts);
        // The changed text reaches the draw list only with a new frame.
        host.Frame();
        Assert.Contains(ShareSheet.Copied, host.DrawList.Texts);
        Assert.True(sheet.IsOpen);
    }

    [Fact]
    public void E_mail_opens_a_mail_link_with_subject_and_link_encoded()
    {
        var (host, _, _) = Open("Fun & games? Yes!", "https://example.org/a?b=1&c=2#top");
        host.Click("E-mail");
        // The gate comes first: the click alone must open nothing.
        Assert.Empty(host.Links.Opened);
        host.PassGate();
        var mail = Assert.Single(host.Links.Opened);
        // The link's own &, ? and # are escaped (%26, %3F, %23). Left bare, & would start another
        // mail field and # would end the body, so the link would arrive cut short.
        Assert.Equal("mailto:?subject=Fun%20%26%20games%3F%20Yes%21&body=https%3A%2F%2Fexample.org%2Fa%3Fb%3D1%26c%3D2%23top", mail);
        // The mail link must also pass the opener's own check, or the button would lead to a
        // refusal.
        Assert.True(LinkOpener.IsSafe(mail));
    }

    [Fact]
    public void A_second_share_replaces_the_first_window()
    {
        var (host, sheet, _) = Open();
        sheet.Share(new ShareRequest { Subject = "Again", Link = "https://example.org/x" });
        host.Frame();
        // Found by name over the whole stage, so a first window left open under the second would
        // fail this.
        Assert.Single(host.Stage.All(), e => e.Name == ShareSheet.WindowName);
        Assert.Contains("Again", host.DrawList.Texts);
    }

    [Theory]
    [InlineData("https://www.facebook.com/ourpage", true)]
    [InlineData("http://example.org/apps", true)]
    [InlineData("mailto:?subject=Hi&body=there", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("steam://run/1", false)]
    [InlineData("https://example.org/\nrm -rf ~", false)]
    [InlineData("https:///nohost", false)]
    [InlineData("mailto:someone@example.org", true)]
    [InlineData("http://localhost:8080/x", true)]
    [InlineData("", false)]
    public void Only_web_and_mail_links_are_opened(string link, bool opened)
    {
        var log = new LogRecorder();
        var launcher = new FakeLauncher();
        new LinkOpener(launcher, log, "linux").Open(link);
        Assert.Equal(opened, launcher.Started.Count == 1);
        Assert.Equal(!opened, log.Lines.Any(l => l.Contains("refused")));
    }

    [Theory]
    [InlineData("linux", "xdg-open", false)]
    [InlineData("macos", "open", false)]
    [InlineData("windows", "https://example.org/a b?x=1;echo", true)]
    public void The_link_goes_to_the_systems_opener_as_one_argument(string system, string file, bool shellExecute)
    {
        // Holds a space and a semicolon, which a command line put together as text would split on.
        const string link = "https://example.org/a b?x=1;echo";
        var launcher = new FakeLauncher();
        new LinkOpener(launcher, new LogRecorder(), system).Open(link);
        var c = Assert.Single(launcher.Started);
        Assert.Equal(file, c.File);
        Assert.Equal(shellExecute, c.ShellExecute);
        // With xdg-open and open, the link is the single argument. On Windows the link itself is
        // the file to open through the shell, so no arguments remain.
        Assert.Equal(shellExecute ? [] : new[] { link }, c.Args);
    }

    /// <summary>
    /// Answers at once with the given code and output. The callback runs before StartQuietly
    /// returns, so the log is complete when Open comes back and the tests need no waiting.
    /// </summary>
    private sealed class SayingLauncher(int code, string output) : IProcessLauncher
    {
        public void Start(Command command, Action<int>? exited = null) => exited?.Invoke(code);
        public void StartQuietly(Command command, Action<int, string> ended) => ended(code, output);
        public (int Code, string Output) Run(Command command, TimeSpan timeout) => (code, output);
    }

    [Theory]
    [InlineData(0, "opened\n", null)]
    [InlineData(2, "", "Links: xdg-open could not open https://example.org (exit code 2).")]
    [InlineData(2, "first\n\nlast words \u001b[31mred\u0007\n  \n", "Links: xdg-open could not open https://example.org (exit code 2): last words  [31mred .")]
    public void A_failing_opener_is_told_in_one_line_with_its_last_words(int code, string output, string? line)
    {
        var log = new LogRecorder();
        new LinkOpener(new SayingLauncher(code, output), log, "linux").Open("https://example.org");
        // Exit code 0 logs nothing, whatever was printed. With no output the line ends after the
        // code. In the third row the last line that isn't blank is taken, and its escape and bell
        // characters each become a space, which explains the two spaces before "[31mred" and the
        // one after it.
        Assert.Equal(line == null ? [] : [line], log.Lines);
    }

    [Fact]
    public void An_openers_long_last_words_are_cut_at_200_characters()
    {
        var log = new LogRecorder();
        new LinkOpener(new SayingLauncher(1, new string('x', 250)), log, "linux").Open("https://example.org");
        // 250 characters are cut to 200 and followed by three dots, and the sentence's own full
        // stop makes the fourth.
        Assert.Equal($"Links: xdg-open could not open https://example.org (exit code 1): {new string('x', 200)}....", Assert.Single(log.Lines));
        log.Lines.Clear();
        new LinkOpener(new SayingLauncher(1, new string('y', 200)), log, "linux").Open("https://example.org");
        // Exactly 200 characters are within the limit, so they stay whole and get the full stop
        // alone.
        Assert.Equal($"Links: xdg-open could not open https://example.org (exit code 1): {new string('y', 200)}.", Assert.Single(log.Lines));
        // ThisSystem gives the same three words that the opener takes as its system, with linux
        // for everything that is neither Windows nor macOS.
        Assert.Equal(OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "linux", LinkOpener.ThisSystem);
    }

    [Fact]
    public void A_failing_opener_is_logged()
    {
        var log = new LogRecorder();
        new LinkOpener(new FakeLauncher { ExitCode = 3 }, log, "linux").Open("https://example.org");
        Assert.Contains(log.Lines, l => l.Contains("could not open") && l.Contains("exit code 3"));
    }

    // The real launcher, with the system's opener swapped for a script that fails as a desktop without a browser does.
    // (Run by sh: a script just written may not be executable yet while another test forks.)
    private sealed class SwappedOpener(IProcessLauncher real, string script) : IProcessLauncher
    {
        /// <summary>
        /// The script goes in front of the arguments, so sh runs it and the link becomes its $1, as
        /// it would be for the real opener. The rest of the command stays as LinkOpener made it.
        /// </summary>
        private Command Swap(Command c) => c with { File = "/bin/sh", Args = [script, .. c.Args] };
        public void Start(Command command, Action<int>? exited = null) => real.Start(Swap(command), exited);
        public void StartQuietly(Command command, Action<int, string> ended) => real.StartQuietly(Swap(command), ended);
        public (int Code, string Output) Run(Command command, TimeSpan timeout) => real.Run(Swap(command), timeout);
    }

    [Fact]
    public void What_a_failing_opener_prints_is_kept_from_the_games_output_and_told_in_one_line()
    {
        using var dir = new TempFolder();
        var script = dir.File("xdg-open");
        // Twelve lines of noise come before the reason, all on the error stream. Only the last
        // line may reach the log.
        File.WriteAllText(script, "#!/bin/sh\nfor i in 1 2 3 4 5 6 7 8 9 10 11 12; do echo \"x-www-browser: not found\" >&2; done\necho \"xdg-open: no method available for opening '$1'\" >&2\nexit 4\n");
        var log = new LogRecorder();
        var serial = new SerialLog(log);

        new LinkOpener(new SwappedOpener(new ProcessLauncher(serial), script), serial, "linux").Open("https://example.org/apps");

        var until = DateTime.UtcNow.AddSeconds(30);
        // The program ends some time after Open has returned, so the line is waited for, with a
        // bound of 30 seconds.
        while (log.Lines.Count == 0 && DateTime.UtcNow < until)
        {
            Thread.Sleep(20);
        }
        // Gives a stray second line time to turn up; without the pause the check for a single line
        // could pass too early.
        Thread.Sleep(100);
        var line = Assert.Single(log.Lines);
        Assert.Contains("exit code 4", line);
        Assert.Contains("no method available for opening 'https://example.org/apps'", line);
    }

    [Fact]
    public void A_real_opener_that_is_missing_is_logged_and_the_call_returns()
    {
        var log = new LogRecorder();
        var launcher = new ProcessLauncher(new SerialLog(log));
        launcher.Start(new Command("/nonexistent/xdg-open", ["https://example.org"]), code => log.Write($"exit {code}"));
        // There is no wait here: both lines must be in the log when Start returns. A program that
        // can't be started thus calls back with -1 before Start comes back.
        Assert.Contains(log.Lines, l => l.Contains("Could not start"));
        Assert.Contains("exit -1", log.Lines);
    }
}
