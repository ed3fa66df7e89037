using Playroom.Engine;

namespace Playroom.Desktop;

/// <summary>The one place where the desktop program hands its services to the stage.</summary>
internal static class DesktopServices
{
    public static StageServices Create(ILogSink log, ISoundOutput sound, IAppControl app, IScreenCapture capture)
    {
        var services = new StageServices
        {
            Log = log,
            Sound = sound,
            App = app,
            Capture = capture,
        };
        // wired when the platform services land: Links, Ads, Rate, Notifications, Share and Preferences
        // stay at the engine's stand-ins, which do nothing and say so once in the log.
        return services;
    }
}
