/*
 * Builds the house-ad banner alone, under the rate prompt and under the share window, using the
 * real art and the same draw list the painter turns into a picture. Each test shows its window,
 * runs frames so that the layout and draw list are current, checks positions and then calls Paint.
 * The checks come first, so a failing layout leaves no new picture.
 */
using System.Numerics;
using Playroom.Engine;
using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Platform.Tests;

/// <summary>
/// Lays out the banner, the rate prompt and the share window as the player sees them, checks where
/// they land on screen, and paints each frame into out/captures for a look.
/// </summary>
public class CaptureTests
{
    private static string OutFolder
    {
        get
        {
            // Climbs from the test binaries to the folder that holds the solution file, so
            // pictures land in the same place for every build configuration. Where no parent holds
            // it, the system's temporary folder is used.
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "Playroom.slnx")))
                {
                    return Path.Combine(d.FullName, "out", "captures");
                }
            }
            return Path.Combine(Path.GetTempPath(), "playroom-captures");
        }
    }

    private static void Paint(TestHost host, string name)
    {
        using var painter = new DrawListPainter(Path.Combine(Fixture.AssetsRoot, "fonts", "Quicksand-Bold.ttf"));
        painter.Paint(host.DrawList, host.Width, host.Height, Path.Combine(OutFolder, name + ".png"));
    }

    private static AdLayer ShowBanner(TestHost host)
    {
        // Takes the networks from AdSettings instead of fakes, so the strip shows a real house ad;
        // the tests look for its first picture by sprite name.
        var layer = new AdLayer(host.Stage, new MemoryPreferences(), host.Log, AdSettings.Networks(Fixture.HouseAds(), host.Gate, host.Log));
        layer.Initialise();
        layer.ShowBanner(BannerPosition.Bottom, BannerKind.Smart);
        host.Frames(2);
        return layer;
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Banner(int w, int h)
    {
        var host = Fixture.Host(w, h);
        ShowBanner(host);
        var art = host.DrawList.Items.OfType<DrawSprite>().Single(s => s.Sprite.Name == "01-puppy-paint");
        Assert.Equal(h, art.Dest.Bottom, 1);
        Assert.Equal(w / 2f, art.Dest.Center.X, 1);
        // The banner keeps its picture's proportions.
        Assert.Equal(960f / 150f, art.Dest.Width / art.Dest.Height, 2);
        Paint(host, $"banner-{w}x{h}");
    }

    [Fact]
    public void Rate_prompt()
    {
        var host = Fixture.Host();
        ShowBanner(host);
        var prompt = new RatePrompt(host.Stage, new MemoryPreferences(), new FakeClock(), host.Gate, Fixture.Art());
        prompt.ShowNow();
        host.Frame();

        // Items are drawn in list order, so a higher index lies on top. The stars belong to the
        // prompt and the puppy to the banner, which makes comparing the two enough.
        var items = host.DrawList.Items;
        var banner = items.FindIndex(i => i is DrawSprite s && s.Sprite.Name == "01-puppy-paint");
        var stars = items.FindIndex(i => i is DrawSprite s && s.Sprite.Name == "win-stars");
        Assert.True(stars > banner, "the prompt draws over the banner");
        foreach (var caption in new[] { "Rate", "Later", "No thanks" })
        {
            var button = host.ButtonsCaptioned(caption).Single().ScreenRect;
            Assert.True(button.Height >= 80, "buttons are big enough for any finger");
            // The window is 1280 wide, so a left edge between 0 and 1280 less the button's width
            // keeps the whole button on screen.
            Assert.InRange(button.X, 0, 1280 - button.Width);
        }
        Paint(host, "rate-prompt");
    }

    [Fact]
    public void Share_window()
    {
        var host = Fixture.Host();
        ShowBanner(host);
        var sheet = new ShareSheet(host.Stage, host.Gate, new NullClipboard(), host.Log, Fixture.Art());
        sheet.Share(new ShareRequest { Subject = "This is a fun game for kids", Link = "https://example.org/apps/memory-match" });
        // A frame has to run before the click so the button is laid out, and another after it so
        // the draw list holds the "copied" message, which the picture then shows too.
        host.Frame().Click("Copy link");
        host.Frame();
        Assert.Contains(ShareSheet.Copied, host.DrawList.Texts);
        var card = sheet.Window!.FindDeep("card")!.Get<UiImage>()!.ScreenRect;
        foreach (var caption in new[] { "Copy link", "E-mail", "Close" })
        {
            var r = host.ButtonsCaptioned(caption).Single().ScreenRect;
            Assert.True(r.X >= card.X && r.Right <= card.Right && r.Bottom <= card.Bottom, $"{caption} sits inside the card");
        }
        Paint(host, "share-window");
    }

    /// <summary>
    /// Takes the text and drops it, so the test leaves the clipboard of the machine it runs on
    /// alone.
    /// </summary>
    private sealed class NullClipboard : IClipboard
    {
        public void SetText(string text) { }
    }
}
