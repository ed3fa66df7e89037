using Playroom.Engine;
using Playroom.Testing;

namespace Playroom.Engine.Tests;

/// <summary>A host showing one scene built by the test, at a window size, and pictures cut from one stand-in texture.</summary>
internal static class OneScene
{
    private static readonly Texture Art = new("art.png", 64, 64);

    public static TestHost Shown(Action<Stage> build, int width = 1280, int height = 720)
    {
        var table = new SceneTable();
        table.Add("scene", build);
        var host = new TestHost(table) { Width = width, Height = height };
        return host.Load(0);
    }

    public static Sprite Picture(string name) => Sprite.Whole(Art, name);
}
