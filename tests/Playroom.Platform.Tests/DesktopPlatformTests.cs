/*
 * Checks DesktopPlatform.Install as a whole: the services it hands to the game, the folders it
 * keeps state in, and the way a second launch reaches the running program. Folders, clock and
 * clipboard are replaced, so the user's own settings stay untouched. A second launch gives its
 * request to the holder of the instance, which is woken and acts on it only when Pump is called.
 */
using Playroom.Engine;
using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Platform.Tests;

public class DesktopPlatformTests
{
    private sealed class NullClipboard : IClipboard
    {
        public void SetText(string text) { }
    }

    [Fact]
    public void Install_hands_every_service_to_the_stage_and_keeps_state_in_the_users_folders()
    {
        using var dir = new TempFolder();
        var host = Fixture.Host();
        var folders = new UserFolders(Path.Combine(dir.Path, "config"), Path.Combine(dir.Path, "data"));
        using (var platform = DesktopPlatform.Install(host.Services, host.Stage, Fixture.Art(), Fixture.HouseAds(), [], new NullClipboard(),
            new PlatformOptions { Folders = folders, Clock = new FakeClock() }))
        {
            var s = host.Services;
            Assert.Same(platform.Preferences, s.Preferences);
            Assert.Same(platform.Ads, s.Ads);
            Assert.Same(platform.Rate, s.Rate);
            Assert.Same(platform.Share, s.Share);
            Assert.Same(platform.Notifications, s.Notifications);
            Assert.Same(platform.Gate, s.Gate);

            s.Ads.RecordConsent(true);
            s.Ads.Initialise();
            s.Ads.ShowBanner(BannerPosition.Bottom, BannerKind.Smart);
            s.Notifications.Initialise();
            s.Notifications.Schedule("", "See you soon", TimeSpan.FromDays(1), null, null, "Welcome Back");
            host.Frame();
            platform.Pump();
            Assert.NotNull(host.Stage.Find(AdLayer.BannerName));
            // Reads through a fresh JsonPreferences while the platform is still running, so the
            // answer must already be on disk and not wait for Dispose. 1 stands for yes.
            Assert.Equal(1, new JsonPreferences(folders.Config, host.Log).GetInt("UserConsent"));
            Assert.Single(new NotificationStore(folders.Data, host.Log).Read());
            Assert.True(InstanceLock.GameRunning(folders.Data));
        }
        // Disposing the platform gives up the lock; otherwise a reminder's timer would go on
        // believing that the game is running and show nothing.
        Assert.False(InstanceLock.GameRunning(folders.Data));
    }

    [Fact]
    public void A_later_launch_from_a_reminder_raises_the_window_and_hands_over_the_reminders_data()
    {
        using var dir = new TempFolder();
        var host = Fixture.Host();
        var folders = new UserFolders(Path.Combine(dir.Path, "config"), Path.Combine(dir.Path, "data"));
        new NotificationStore(folders.Data, host.Log).Update(items =>
        {
            // Marked delivered, as a reminder is once it has been shown; it has to stay in the
            // schedule so that a click on it can still be matched by id.
            items.Add(new PendingNotification { Id = "5eed5eed5eed5eed", Text = "Come and play", CustomData = "Welcome Back", Delivered = true });
            return 0;
        });
        // Claimed before Install and passed in through the options, so the platform listens on
        // this instance for later launches.
        using var instance = SingleInstance.Claim(folders.Data, new InstanceRequest(), host.Log, TimeSpan.FromSeconds(2));
        Assert.NotNull(instance);
        using var platform = DesktopPlatform.Install(host.Services, host.Stage, Fixture.Art(), Fixture.HouseAds(), [], new NullClipboard(),
            new PlatformOptions { Folders = folders, Clock = new FakeClock(), Instance = instance });
        var raised = 0;
        platform.RaiseWindow = () => raised++;
        PendingNotification? opened = null;
        platform.Notifications.Activated += n => opened = n;
        // The request wakes the program's loop, which then pumps.
        using var arrived = new ManualResetEventSlim();
        platform.Wake = arrived.Set;

        // The null means that another instance holds the claim and the request was handed over.
        // The id is the stored reminder's, so the running program can look up its text and data.
        Assert.Null(SingleInstance.Claim(folders.Data, new InstanceRequest("5eed5eed5eed5eed"), new LogRecorder(), TimeSpan.FromSeconds(2)));
        Assert.True(arrived.Wait(TimeSpan.FromSeconds(5)));
        // The request has arrived but nothing was raised: Wake may come from another thread, so
        // window work waits for Pump on the loop's own.
        Assert.Equal(0, raised);
        platform.Pump();

        Assert.Equal(1, raised);
        Assert.Equal("Come and play", opened?.Text);
        Assert.Equal("Welcome Back", platform.Notifications.OpeningData());
    }

    [Fact]
    public void Without_the_delivery_switch_the_program_goes_on_as_usual()
    {
        // Null tells the caller that this was no delivery run and that it should start the game;
        // the switch given here is the one for a clicked reminder.
        Assert.Null(DesktopPlatform.RunDelivery(["--opened-from-notification", "x"], new LogRecorder()));
    }

    [Fact]
    public void The_version_is_the_builds_without_its_source_revision()
    {
        // .NET builds can add a plus sign and the source revision to the version, so an exact
        // match fails if that tail is left on.
        Assert.Equal("1.0.0", AppIdentity.Version);
        Assert.Equal(("com.littleowlstudio.Playroom", "Playroom"), (AppIdentity.Id, AppIdentity.Name));
    }
}
