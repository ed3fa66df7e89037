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
            Assert.Equal(1, new JsonPreferences(folders.Config, host.Log).GetInt("UserConsent"));
            Assert.Single(new NotificationStore(folders.Data, host.Log).Read());
            Assert.True(InstanceLock.GameRunning(folders.Data));
        }
        Assert.False(InstanceLock.GameRunning(folders.Data));
    }

    [Fact]
    public void Without_the_delivery_switch_the_program_goes_on_as_usual()
    {
        Assert.Null(DesktopPlatform.RunDelivery(["--opened-from-notification", "x"], new LogRecorder()));
    }
}
