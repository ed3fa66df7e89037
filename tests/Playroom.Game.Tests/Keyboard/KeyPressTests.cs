using Playroom.Engine;
using Playroom.Testing;

namespace Playroom.Game.Tests.Keyboard;

public class KeyPressTests
{
    /// <summary>Controls of every kind: canvas buttons, the speaker switch, menu tabs, immediate-mode buttons, tiles and cards.</summary>
    public static TheoryData<string, string, GameKey> Controls => new()
    {
        { "consent", "no", GameKey.Enter },
        { "sounds", "logsound3", GameKey.Enter },
        { "sounds", "puzzle-tab", GameKey.Space },
        { "sounds", "mute", GameKey.Enter },
        { "puzzles", "p2", GameKey.Enter },
        { "level window", "Hard", GameKey.Enter },
        { "level window", "CANCEL", GameKey.Space },
        { "picture window", "very hard", GameKey.Enter },
        { "about", "rate", GameKey.Enter },
        { "about", "openApp3", GameKey.Space },
        { "easy board", "randomize", GameKey.Enter },
        { "easy board", "levels", GameKey.Space },
        { "easy board", "cell 4", GameKey.Enter },
        { "memory board", "Start_btn", GameKey.Enter },
        { "memory board", "card 5", GameKey.Enter },
        { "memory won", "again", GameKey.Space },
    };

    /// <summary>What a press leaves behind that a child or the log can tell apart.</summary>
    private static string Trace(TestHost host, int logFrom, int soundFrom) => string.Join("\n",
        $"log: {string.Join(" / ", host.Log.Lines.Skip(logFrom))}",
        $"sounds: {string.Join(",", host.Sound.Played.Skip(soundFrom).Select(p => $"{p.Clip.Name}@{p.Volume}"))}",
        $"scene: {host.Stage.SceneIndex} pending: {host.Stage.LoadPending}",
        $"links: {string.Join(",", host.Links.Opened)}",
        $"rate: {string.Join(",", host.Rate.Calls)}",
        $"texts: {string.Join("|", host.DrawList.Texts)}",
        $"volume: {host.Stage.ListenerVolume}");

    [Theory]
    [MemberData(nameof(Controls))]
    public void Enter_and_Space_do_exactly_what_a_press_on_the_control_does(string screen, string control, GameKey key)
    {
        // The screen's services are process-wide, so the two ways are run one after the other, each
        // on a fresh screen brought to the same point.
        var expected = PressOnce(screen, control, host => host.TapScreen(host.Stage.FocusRect!.Value.Center));
        var actual = PressOnce(screen, control, host => host.Key(key));
        var untouched = PressOnce(screen, control, host => host.Frame());

        Assert.Equal(expected, actual);
        // The press did something that shows, sounds or is logged.
        Assert.NotEqual(untouched, expected);
    }

    private static string PressOnce(string screen, string control, Action<TestHost> press)
    {
        var host = TabOrderTests.Open(screen);
        host.Seed(7);
        Keys.TabTo(host, control);
        var (log, sound) = (host.Log.Lines.Count, host.Sound.Played.Count);
        press(host);
        host.Frames(2);
        return Trace(host, log, sound);
    }

    [Fact]
    public void The_first_Enter_on_a_screen_only_shows_where_the_focus_is()
    {
        var host = TabOrderTests.Open("sounds");
        var sounds = host.Sound.Played.Count;

        host.Key(GameKey.Enter);

        Assert.Equal("music-tab", Keys.Focused(host));
        Assert.True(host.Stage.FocusVisible);
        Assert.Equal(sounds, host.Sound.Played.Count);
    }
}
