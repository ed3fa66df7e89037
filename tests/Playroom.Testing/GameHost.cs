using Playroom.Engine;
using Playroom.Game;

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
                return stage;
            }, PlatformPieces.Art(Catalog));

    /// <summary>A host that has run the start-up scene and arrived on the menu, as every process does.</summary>
    public static TestHost StartedOnMenu()
    {
        var host = Create();
        host.Load(GameScenes.StartUp).Advance(2.05);
        return host;
    }
}
