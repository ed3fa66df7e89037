using Playroom.Engine;
using Playroom.Game;
using Playroom.Platform;

namespace Playroom.Desktop;

/// <summary>The one place where the desktop program hands its services to the stage.</summary>
internal static class DesktopServices
{
    public static StageServices Create(ILogSink log, ISoundOutput sound, IAppControl app, IScreenCapture capture) => new()
    {
        Log = log,
        Sound = sound,
        App = app,
        Capture = capture,
    };

    /// <summary>Preferences, advertising, rate prompt, share sheet, links and notifications, on the same services.</summary>
    public static DesktopPlatform InstallPlatform(StageServices services, Stage stage, Catalog catalog, string[] args, SingleInstance? instance = null) =>
        DesktopPlatform.Install(services, stage, PlatformPieces.Art(catalog), PlatformPieces.HouseAds(catalog), args,
            new WindowClipboard(), new PlatformOptions { AppIcon = PlatformPieces.NotificationIcon(catalog), Instance = instance });
}
