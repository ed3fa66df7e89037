/*
 * Follows the house banners from the ad layer to the screen: which one is drawn, when the next
 * takes its turn, and what a press leads to. Shown builds a host, starts the networks, asks for a
 * bottom banner and runs one frame; the tests then move the host's time on and read its draw list.
 * A press opens the gate first, and the link opens only after the gate is passed. ShownBanner
 * reads the current banner from what was drawn, not from the network's own state.
 */
using Playroom.Engine;
using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Platform.Tests;

public class HouseAdTests
{
    /// <summary>
    /// Without a list it uses the fixture's banners. The frame at the end is needed because the
    /// draw list is read straight away, and Single demands that exactly one network is running.
    /// </summary>
    private static (TestHost Host, AdLayer Layer, HouseAdNetwork House) Shown(IReadOnlyList<HouseAdSpec>? ads = null)
    {
        var host = Fixture.Host();
        var networks = AdSettings.Networks(ads ?? Fixture.HouseAds(), host.Gate, host.Log);
        var layer = new AdLayer(host.Stage, new MemoryPreferences(), host.Log, networks);
        layer.Initialise();
        layer.ShowBanner(BannerPosition.Bottom, BannerKind.Smart);
        host.Frame();
        return (host, layer, (HouseAdNetwork)layer.Running.Single());
    }

    // The banners are named for their apps ("01-puppy-paint"); a window over them draws icons of its own.
    private static string ShownBanner(TestHost host) =>
        host.DrawList.Items.OfType<DrawSprite>().Where(s => s.Tint.A > 128 && char.IsDigit(s.Sprite.Name[0])).Select(s => s.Sprite.Name).Last();

    [Fact]
    public void A_press_on_the_banner_opens_the_shown_apps_link_once_a_grown_up_answers()
    {
        var (host, layer, _) = Shown();
        var banner = layer.Banner!.Get<UiImage>()!;
        host.TapScreen(banner.ScreenRect.Center);
        Assert.True(host.Gate.IsOpen);
        // Filtered by prefix because the gate logs a line of its own when it asks.
        Assert.Equal(["Ads: Puppy Paint was pressed; asking a grown-up."], host.Log.Lines.Where(l => l.StartsWith("Ads:", StringComparison.Ordinal)));
        Assert.Empty(host.Links.Opened);
        host.PassGate();
        Assert.Equal(new[] { "https://example.org/apps/puppy-paint" }, host.Links.Opened);
    }

    [Fact]
    public void The_focus_rings_the_banner_a_child_sees_and_passes_a_banner_with_no_picture_by()
    {
        var (host, layer, _) = Shown();
        // Get gives null for elements without a button, and OfType drops those, so Single sees
        // real buttons only.
        var press = layer.Banner!.SelfAndDescendants().Select(e => e.Get<UiButton>()).OfType<UiButton>().Single();
        var picture = host.DrawList.Items.OfType<DrawSprite>().Single(s => s.Sprite.Name == "01-puppy-paint").Dest;
        // The 960 x 150 banner fits the band's 50 px at 1280x720: the press, and so the ring, is the picture.
        foreach (var r in new[] { picture, press.ScreenRect })
        {
            // Scaled by 50 / 150, the width is 960 / 3 = 320; centred, x is (1280 - 320) / 2 =
            // 480, and y is 720 - 50 = 670. Rounding absorbs the float error of the third.
            Assert.Equal((480f, 670f, 320f, 50f), (r.X, r.Y, MathF.Round(r.Width, 2), MathF.Round(r.Height, 2)));
        }
        Assert.Contains(host.Stage.FocusSpots(), s => s.Target == press);

        // Art that could not be read shows nothing: nothing there to press for the keyboard.
        var (bare, bareLayer, _) = Shown([new(new Texture("ads/missing.png", 0, 0), "https://example.org/apps/none", "None")]);
        var barePress = bareLayer.Banner!.SelfAndDescendants().Select(e => e.Get<UiButton>()).OfType<UiButton>().Single();
        Assert.True(barePress.Idle);
        Assert.DoesNotContain(bare.Stage.FocusSpots(), s => s.Target == barePress);
    }

    [Fact]
    public void A_single_banner_stays_and_leaves_nothing_due()
    {
        var (host, _, house) = Shown([Fixture.HouseAds()[0]]);
        // One second past the 30 at which a second banner would have taken over. With no turn to
        // come, the stage must have nothing to wake up for.
        host.Advance(31);
        Assert.Equal("01-puppy-paint", ShownBanner(host));
        Assert.Equal(0, house.Current);
        Assert.Null(host.Stage.NextDue);
    }

    [Fact]
    public void The_banners_take_turns_every_30_seconds_and_keep_their_turn_across_requests()
    {
        var (host, layer, house) = Shown();
        Assert.Equal("01-puppy-paint", ShownBanner(host));
        host.Advance(29);
        Assert.Equal("01-puppy-paint", ShownBanner(host));
        // Now at 31 seconds, past the first turn at 30.
        host.Advance(2);
        Assert.Equal("03-dino-dig", ShownBanner(host));
        host.TapScreen(layer.Banner!.Get<UiImage>()!.ScreenRect.Center);
        // The gate shows over the banner, which carries on turning behind it.
        Assert.True(host.Gate.IsOpen);
        // Now at about 61 seconds, past the second turn, with the gate still open.
        host.Advance(30);
        Assert.Equal("04-rocket-ride", ShownBanner(host));
        host.PassGate();
        // The link belongs to the banner that was pressed, Dino Dig, although Rocket Ride is on
        // show by the time the gate is passed.
        Assert.Equal("https://example.org/apps/dino-dig", host.Links.Opened.Single());

        // The menu asks again each time it loads; the turn carries on instead of starting over.
        layer.ShowBanner(BannerPosition.Bottom, BannerKind.Smart);
        host.Frame();
        Assert.Equal("04-rocket-ride", ShownBanner(host));
        // The third turn wraps round to the first banner, so Current is 0 again.
        host.Advance(31);
        Assert.Equal("01-puppy-paint", ShownBanner(host));
        Assert.Equal(0, house.Current);
    }

    [Fact]
    public void A_turn_fades_the_next_banner_in_over_the_last_in_even_steps_and_frames_between_steps_draw_nothing_new()
    {
        var (host, _, _) = Shown();
        // Half a second before the turn, so that the frames below take in the whole fade.
        host.Advance(29.5);
        var changes = 0;
        var arriving = new List<byte>();
        var leaving = new List<byte>();
        var before = host.DrawList;
        for (var i = 0; i < 90; i++)
        {
            host.Frame();
            // Only frames that differ from the one before are recorded, so changes counts the
            // steps of the fade and not the frames.
            if (!host.DrawList.SameAs(before))
            {
                changes++;
                var sprites = host.DrawList.Items.OfType<DrawSprite>().ToList();
                // A banner that is not drawn counts as alpha 0.
                arriving.Add(sprites.FirstOrDefault(s => s.Sprite.Name == "03-dino-dig")?.Tint.A ?? 0);
                leaving.Add(sprites.FirstOrDefault(s => s.Sprite.Name == "01-puppy-paint")?.Tint.A ?? 0);
            }
            before = host.DrawList;
        }
        // A fade, not a cut: the new banner comes in through many levels while the old one goes.
        Assert.InRange(changes, 8, 20);
        // As many distinct levels as changes, in rising order, means that each redraw brings the
        // new banner a step further.
        Assert.Equal(changes, arriving.Distinct().Count());
        Assert.Equal(arriving.Order(), arriving);
        // Every change but the last is a partial level; the last is the full 255. The old banner
        // mirrors this below and ends at 0.
        Assert.Equal(arriving.Count(a => a is > 0 and < 255), changes - 1);
        Assert.Equal(leaving.OrderDescending(), leaving);
        Assert.Equal(leaving.Count(a => a is > 0 and < 255), changes - 1);
        Assert.Equal(((byte)255, (byte)0), (arriving[^1], leaving[^1]));
        Assert.Equal("03-dino-dig", ShownBanner(host));
        // Faded out, the old banner is not drawn at all.
        Assert.Single(host.DrawList.Items.OfType<DrawSprite>(), s => s.Sprite.Name.Contains('-'));
    }

    [Fact]
    public void Without_banners_the_house_network_does_not_start_and_no_banner_shows()
    {
        var host = Fixture.Host();
        // An empty list leaves the house network nothing to show, so asking for a banner
        // afterwards must be harmless and leave Banner null.
        var layer = new AdLayer(host.Stage, new MemoryPreferences(), host.Log, AdSettings.Networks([], host.Gate, host.Log));
        layer.Initialise();
        layer.ShowBanner(BannerPosition.Bottom, BannerKind.Smart);
        Assert.Empty(layer.Running);
        Assert.Null(layer.Banner);
        Assert.Contains(host.Log.Lines, l => l.Contains("did not start"));
    }
}
