/*
 * Tests the sound service that outlives scene loads, and the mute state shared between scenes.
 * Most tests use a small host with two scenes, the game's splash scene and one that brings its own
 * SoundManager and a mute switch, so loading them in different orders sets up rival services and
 * rebuilt switches. SoundManager.Instance is static, so building a host also has to reset it, as a
 * new process would.
 */
using System.Numerics;
using Playroom.Engine;
using Playroom.Game;
using Playroom.Testing;

namespace Playroom.Game.Tests.Shell;

public class SoundTests
{
    /// <summary>
    /// Named unlike the game's clips, so the name of a played clip tells which service played it.
    /// </summary>
    private static readonly SoundClip OtherClick = new("other-click", "other-click.wav");

    /// <summary>Scene 0 of the game, then a scene that holds a second sound service with other clips and a mute switch.</summary>
    private static TestHost HostWithSecondService()
    {
        var assets = GameHost.Catalog;
        var table = new SceneTable()
            .Add("start", s => SplashScene.Build(s, assets))
            .Add("second", s =>
            {
                var e = s.Create("SoundManager");
                e.Add(new SoundSource());
                e.Add(new SoundManager { button = OtherClick, win = OtherClick });
                Look.MuteSwitch(s, null, new Vector2(640, 360));
            });
        return new TestHost(table, GameStatics.ResetForNewProcess, makeStage: (t, services) =>
        {
            // Look is given the assets and this stage before any scene is built, as the second
            // scene's builder calls Look itself.
            var stage = new Stage(t, services);
            Look.Use(assets, stage);
            return stage;
        });
    }

    [Fact]
    public void The_first_service_stays_with_its_clips_and_later_copies_remove_themselves()
    {
        var host = HostWithSecondService();
        host.Load(0);
        var first = SoundManager.Instance;
        Assert.NotNull(first);

        // Loads the rival scene twice and then the first again, so both a foreign copy and a
        // second copy of the service's own scene must give way.
        host.Load(1).Load(1).Load(0);
        Assert.Same(first, SoundManager.Instance);
        Assert.Single(host.Stage.All(), e => e.Name == "SoundManager");
        Assert.Equal("click", SoundManager.Instance!.button!.Name);

        SoundManager.Click();
        SoundManager.Win();
        Assert.Equal(["click", "win"], host.Sound.Played.Select(p => p.Clip.Name));
    }

    [Fact]
    public void Clicks_in_quick_succession_all_play()
    {
        var host = HostWithSecondService();
        host.Load(0);
        for (var i = 0; i < 4; i++)
        {
            SoundManager.Instance!.PlaySound(SoundManager.Instance.button);
        }
        SoundManager.Instance!.PlaySoundWin(SoundManager.Instance.win);
        // Four clicks and one win, with no frame run between them: no sound may replace or swallow
        // another.
        Assert.Equal(5, host.Sound.Played.Count);
    }

    [Fact]
    public void Muting_then_loading_a_scene_with_a_mute_switch_shows_it_off_and_keeps_silence()
    {
        var host = HostWithSecondService();
        host.Load(1);
        host.Frame();
        var toggle = host.Find("mute").Get<UiToggle>()!;
        Assert.True(toggle.IsOn);

        // The second scene puts its switch at this point, so the tap lands on it.
        host.TapScreen(640, 360);
        Assert.False(toggle.IsOn);
        Assert.Equal(0f, host.Stage.ListenerVolume);

        host.Load(1);
        var again = host.Find("mute").Get<UiToggle>()!;
        // The load built a new switch, so its off state must come from the volume that survived
        // and not from the old object.
        Assert.NotSame(toggle, again);
        Assert.False(again.IsOn);
        Assert.Equal(0f, host.Stage.ListenerVolume);
        SoundManager.Click();
        // Heard, not Played, is the list that shows the silence.
        Assert.Empty(host.Sound.Heard);

        host.TapScreen(640, 360);
        Assert.True(again.IsOn);
        Assert.Equal(1f, host.Stage.ListenerVolume);
        // Unmuting has to reach the sound output as well as the stage's own value.
        Assert.Equal(1f, host.Sound.ListenerVolume);
    }

    [Fact]
    public void A_new_process_starts_unmuted()
    {
        var host = HostWithSecondService();
        host.Load(1).TapScreen(640, 360);
        Assert.Equal(0f, host.Stage.ListenerVolume);

        // The first host was left muted; building another stands for a restart and must bring the
        // volume back.
        var next = HostWithSecondService();
        next.Load(1);
        Assert.Equal(1f, next.Stage.ListenerVolume);
        Assert.True(next.Find("mute").Get<UiToggle>()!.IsOn);
    }

    [Fact]
    public void A_sound_asked_for_before_any_service_exists_is_quietly_skipped()
    {
        // No scene is loaded, so no service has been set up when the two static calls run.
        var host = GameHost.Create();
        SoundManager.Click();
        SoundManager.Win();
        Assert.Empty(host.Sound.Played);
    }
}
