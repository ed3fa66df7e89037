/*
 * Shared helpers for the platform tests: a clock moved by hand, a temporary folder, and builders
 * for a two-scene host, the art and the house ads. The art and the ads come from Tex, which looks
 * under AssetsRoot and falls back to given sizes, so tests can run with or without the real
 * pictures.
 */
using System.Buffers.Binary;
using System.Numerics;
using Playroom.Engine;
using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Platform.Tests;

/// <summary>
/// Time stands still until a test sets Now or calls Pass, so results that depend on time can be
/// repeated.
/// </summary>
public sealed class FakeClock : IClock
{
    public DateTimeOffset Now { get; set; } = new(2025, 3, 1, 9, 0, 0, TimeSpan.FromHours(1));
    public void Pass(TimeSpan t) => Now += t;
}

/// <summary>A folder of its own under the temp folder, gone after the test.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Path is ready here because property initialisers run before the constructor's body.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    /// <summary>
    /// The random part keeps tests running side by side out of each other's folders. System.IO.Path
    /// is written in full because this property hides the class name.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "playroom-platform-" + Guid.NewGuid().ToString("N")[..8]);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A folder that is in use or already gone does not fail the test; other errors, such as
        // denied access, still come through.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

public static class Fixture
{
    /// <summary>
    /// The numbers are positions in the scene table, so they must follow the order of the Add calls
    /// in Host.
    /// </summary>
    public const int SceneA = 0;
    public const int SceneB = 1;

    /// <summary>A stage with two plain scenes to move between, so that what survives a load shows.</summary>
    public static TestHost Host(int width = 1280, int height = 720)
    {
        var scenes = new SceneTable()
            .Add("a", s => s.Create("scene-a").Add(new UiImage { Fill = Rgba.Hex("#bfe6ff"), Pin = Pin.Cover, Size = new Vector2(1280, 720) }))
            .Add("b", s => s.Create("scene-b").Add(new UiImage { Fill = Rgba.Hex("#ffe0ef"), Pin = Pin.Cover, Size = new Vector2(1280, 720) }));
        var host = new TestHost(scenes, width: width, height: height);
        host.Load(SceneA);
        return host;
    }

    /// <summary>The game's art when the checkout has it (PLAYROOM_ASSETS may point elsewhere), else named stand-ins.</summary>
    public static string AssetsRoot
    {
        get
        {
            if (Environment.GetEnvironmentVariable("PLAYROOM_ASSETS") is { Length: > 0 } given)
            {
                return given;
            }
            // Climbs from the test binaries to the nearest folder with assets/ui in it; asking for
            // ui passes over an unrelated assets folder. An empty variable counts as not set.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            {
                var candidate = System.IO.Path.Combine(d.FullName, "assets");
                if (Directory.Exists(System.IO.Path.Combine(candidate, "ui")))
                {
                    return candidate;
                }
            }
            return "/missing-assets";
        }
    }

    /// <summary>
    /// The w and h given count only when the file is missing; otherwise the header's size replaces
    /// them. A file shorter than 24 bytes makes ReadExactly throw.
    /// </summary>
    public static Texture Tex(string relative, int w = 256, int h = 256)
    {
        var path = System.IO.Path.Combine(AssetsRoot, relative);
        if (System.IO.File.Exists(path))
        {
            // A PNG's size sits in its header: width and height after the signature and chunk head.
            var head = new byte[24];
            using var f = System.IO.File.OpenRead(path);
            f.ReadExactly(head);
            w = BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16));
            h = BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20));
        }
        return new Texture(path, w, h);
    }

    public static PlatformArt Art() => new(
        Tex("ui/window.png"), Tex("ui/panel.png"), Tex("ui/button.png", 256, 128), Tex("ui/round.png"),
        Tex("ui/win-stars.png", 1024, 512), Tex("ui/icon-star.png"), Tex("ui/icon-share.png"), Tex("ui/icon-mail.png"),
        Tex("ui/icon-copy.png"), Tex("ui/icon-close.png"), Tex("ui/icon-erase.png"), Tex("ui/icon-check.png"));

    public static IReadOnlyList<HouseAdSpec> HouseAds() =>
    [
        new(Tex("ads/01-puppy-paint.png", 960, 150), "https://example.org/apps/puppy-paint", "Puppy Paint"),
        new(Tex("ads/03-dino-dig.png", 960, 150), "https://example.org/apps/dino-dig", "Dino Dig"),
        new(Tex("ads/04-rocket-ride.png", 960, 150), "https://example.org/apps/rocket-ride", "Rocket Ride"),
    ];
}
