using Playroom.Engine;
using Playroom.Game;
using Playroom.Platform;

namespace Playroom.Testing;

/// <summary>A test host running the real game: its scene table, its assets and a fresh process's statics.</summary>
public static class GameHost
{
    private static readonly Lazy<Catalog> Assets = new(() => Catalog.Load());

    public static Catalog Catalog => Assets.Value;

    public static TestHost Create(int width = 1280, int height = 720) =>
        new(GameScenes.Create(Catalog), GameStatics.ResetForNewProcess, width, height,
            (scenes, services) =>
            {
                var stage = new Stage(scenes, services);
                Look.Use(Catalog, stage);
                FamilyCorner.HearDrops(stage);
                return stage;
            }, PlatformPieces.Art(Catalog));

    /// <summary>
    /// A host on the menu, the ads answered, with the desktop's own banner, rate prompt and share window
    /// in front of the recording link opener instead of recorders: the windows a child can reach the
    /// gate from, laid out as the program lays them out at this size.
    /// </summary>
    public static TestHost WithPlatformWindows(int width = 1280, int height = 720)
    {
        var host = Create(width, height);
        var art = PlatformPieces.Art(Catalog);
        host.Services.Ads = new AdLayer(host.Stage, host.Preferences, host.Log, AdSettings.Networks(PlatformPieces.HouseAds(Catalog), host.Gate, host.Log));
        host.Services.Rate = new RatePrompt(host.Stage, host.Preferences, new SystemClock(), host.Gate, art);
        host.Services.Share = new ShareSheet(host.Stage, host.Gate, new NoClipboard(), host.Log, art);
        host.Preferences.SetInt(ConsentPopup.ConsentKey, 2);
        host.Load(GameScenes.StartUp).Advance(2.05);
        return host;
    }

    private sealed class NoClipboard : IClipboard
    {
        public void SetText(string text) { }
    }

    /// <summary>A host that has run the start-up scene and arrived on the menu, as every process does.</summary>
    public static TestHost StartedOnMenu()
    {
        var host = Create();
        host.Load(GameScenes.StartUp).Advance(2.05);
        return host;
    }
}
