/*
 * Checks how AdLayer stores the player's consent, passes it on to the ad networks and keeps one
 * banner strip on the stage. The tests build a layer over fake networks with the Layer helper,
 * drive it through RecordConsent, Initialise and ShowBanner, and then read what the fakes heard
 * and filled, the log and the stage. Networks start at the first Initialise, so an earlier answer
 * reaches them with the start and a later one as a change. The layout tests run at least one frame
 * before they measure, because they compare laid-out rectangles in window pixels.
 */
using System.Numerics;
using Playroom.Engine;
using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Platform.Tests;

public class AdLayerTests
{
    /// <summary>
    /// Records what the layer tells it and throws on demand. failsToStart breaks Start alone;
    /// failsAt names one later step, "consent", "asking" or "filling", and must match that word
    /// exactly to have an effect.
    /// </summary>
    private sealed class FakeNetwork(string name, bool hasBanner = true, bool failsToStart = false, string? failsAt = null) : IAdNetwork
    {
        public string Name => name;
        public List<string> Heard { get; } = new();
        public List<BannerSlot> Filled { get; } = new();

        public void Start(AdConsent consent)
        {
            // Throws before Heard is written, so a network that did not start keeps an empty
            // record, and an entry found there later would mean that the layer still talks to it.
            if (failsToStart)
            {
                throw new InvalidOperationException("no connection");
            }
            Heard.Add($"start {consent}");
        }

        public void ConsentChanged(AdConsent consent)
        {
            Fail("consent");
            Heard.Add($"consent {consent}");
        }

        public bool HasBanner(BannerKind kind)
        {
            Fail("asking");
            return hasBanner;
        }

        /// <summary>
        /// The message holds the name and the step because the log test expects it word for word in
        /// brackets, as in "mute broke while asking".
        /// </summary>
        private void Fail(string at)
        {
            if (failsAt == at)
            {
                throw new InvalidOperationException($"{name} broke while {at}");
            }
        }

        public void FillBanner(BannerSlot slot)
        {
            // Fails before Filled and the stage are touched, so a broken fill leaves no art of its
            // own and whatever remains would be the layer's.
            Fail("filling");
            Filled.Add(slot);
            // The art hangs under the slot's Content, so it goes when the strip is destroyed, and
            // it takes the slot's pin and size, so measuring it measures the slot. Tests find it
            // by name: network "a" makes "a-art".
            slot.Stage.Create(name + "-art", slot.Content).Add(new UiImage { Fill = Rgba.White, Pin = slot.Pin, Size = slot.Size });
        }
    }

    /// <summary>
    /// Wraps each network in a factory, as the layer expects, but the factory hands back the
    /// instance the test made, so the test can read its records afterwards. The order of the
    /// arguments is the mediation order.
    /// </summary>
    private static (AdLayer Layer, FakeNetwork[] Networks) Layer(TestHost host, IPreferences prefs, params FakeNetwork[] networks) =>
        (new AdLayer(host.Stage, prefs, host.Log, networks.Select(n => (Func<IAdNetwork>)(() => n)).ToList()), networks);

    [Fact]
    public void Yes_stores_1_no_stores_2_and_a_later_answer_replaces_it()
    {
        var host = Fixture.Host();
        var prefs = new MemoryPreferences();
        var (layer, _) = Layer(host, prefs, new FakeNetwork("a"));
        // Before an answer the key is absent, and that absence is what reads back as NotAnswered;
        // no value is stored for it.
        Assert.False(prefs.Has(AdSettings.ConsentKey));
        Assert.Equal(AdConsent.NotAnswered, layer.StoredConsent);

        layer.RecordConsent(true);
        // The key and the numbers are written out here on purpose: they are what lies in players'
        // preferences, so changing either would lose answers already given. The layer is not
        // initialised in this test, so storing does not depend on it.
        Assert.Equal(1, prefs.GetInt("UserConsent"));
        layer.RecordConsent(false);
        Assert.Equal(2, prefs.GetInt("UserConsent"));
        layer.RecordConsent(true);
        Assert.Equal(1, prefs.GetInt("UserConsent"));
    }

    [Theory]
    [InlineData(true, "Accepted")]
    [InlineData(false, "Declined")]
    public void An_answer_before_initialise_reaches_the_networks_as_they_start(bool yes, string consent)
    {
        var host = Fixture.Host();
        var (layer, nets) = Layer(host, new MemoryPreferences(), new FakeNetwork("a"), new FakeNetwork("b"));

        layer.RecordConsent(yes);
        // The answer is only stored so far; no network may hear of it before it has started.
        Assert.All(nets, n => Assert.Empty(n.Heard));
        layer.Initialise();
        // The second call must do nothing. If it started the networks again, each record would
        // hold two start lines instead of one.
        layer.Initialise();

        Assert.All(nets, n => Assert.Equal(new[] { $"start {consent}" }, n.Heard));
    }

    [Fact]
    public void An_answer_after_initialise_reaches_every_network_at_once_and_initialise_changes_nothing()
    {
        var host = Fixture.Host();
        var (layer, nets) = Layer(host, new MemoryPreferences(), new FakeNetwork("a"), new FakeNetwork("b"));
        layer.Initialise();

        layer.RecordConsent(false);
        // The networks started without an answer, so this one comes as a separate change, and it
        // has arrived by the time RecordConsent returns: no frame runs in between.
        Assert.All(nets, n => Assert.Equal(new[] { "start NotAnswered", "consent Declined" }, n.Heard));
        layer.Initialise();
        layer.RecordConsent(true);

        Assert.All(nets, n => Assert.Equal(new[] { "start NotAnswered", "consent Declined", "consent Accepted" }, n.Heard));
    }

    [Fact]
    public void A_restart_starts_the_networks_with_the_stored_answer()
    {
        using var dir = new TempFolder();
        var host = Fixture.Host();
        // Nothing saves or closes these preferences before the second layer reads the folder, so
        // RecordConsent itself has to bring the answer to the disk.
        var (first, _) = Layer(host, new JsonPreferences(dir.Path, host.Log), new FakeNetwork("a"));
        first.Initialise();
        first.RecordConsent(false);

        // A new process: a new layer on the same preferences file.
        var next = Fixture.Host();
        var (layer, nets) = Layer(next, new JsonPreferences(dir.Path, next.Log), new FakeNetwork("a"));
        layer.Initialise();

        Assert.Equal(new[] { "start Declined" }, nets[0].Heard);
    }

    [Fact]
    public void A_network_that_fails_to_start_is_skipped_with_a_log_line_only()
    {
        var host = Fixture.Host();
        var broken = new FakeNetwork("broken", failsToStart: true);
        var (layer, _) = Layer(host, new MemoryPreferences(), broken, new FakeNetwork("house"));
        layer.Initialise();
        layer.RecordConsent(true);
        layer.ShowBanner(BannerPosition.Bottom, BannerKind.Smart);

        Assert.Equal(new[] { "house" }, layer.Running.Select(n => n.Name));
        Assert.Contains(host.Log.Lines, l => l.Contains("broken") && l.Contains("did not start"));
        // RecordConsent came after the failed start, so an empty record shows that the broken
        // network was dropped and not told of the change.
        Assert.Empty(broken.Heard);
        Assert.NotNull(host.Stage.Find("house-art"));
    }

    [Fact]
    public void The_first_network_in_mediation_order_that_has_a_banner_serves_it()
    {
        var host = Fixture.Host();
        var (layer, nets) = Layer(host, new MemoryPreferences(), new FakeNetwork("empty", hasBanner: false), new FakeNetwork("second"), new FakeNetwork("third"));
        layer.Initialise();
        layer.ShowBanner(BannerPosition.Bottom, BannerKind.Smart);

        // The layer asks in list order and stops at the first yes: "empty" says no, "second" fills
        // the slot and "third" is left alone.
        Assert.Empty(nets[0].Filled);
        Assert.Single(nets[1].Filled);
        Assert.Empty(nets[2].Filled);
        // No answer has been given, and only a yes makes a banner personalised.
        Assert.False(nets[1].Filled[0].Personalised);
    }

    [Fact]
    public void The_banner_stays_on_the_bottom_across_loads_and_a_new_request_replaces_it()
    {
        var host = Fixture.Host();
        var (layer, nets) = Layer(host, new MemoryPreferences(), new FakeNetwork("a"));
        layer.Initialise();
        layer.RecordConsent(true);
        layer.ShowBanner(BannerPosition.Bottom, BannerKind.Smart);
        host.Frame();
        var banner = layer.Banner!;
        Assert.True(banner.Layer >= Stage.OverlayLayer);
        Assert.True(nets[0].Filled[0].Personalised);

        host.Load(Fixture.SceneB).Frames(3).Load(Fixture.SceneA).Frame();
        Assert.Same(banner, host.Stage.Find(AdLayer.BannerName));
        Assert.False(banner.IsDestroyed);
        // Shows that the scenes really were swapped; without that, the banner's survival above
        // would prove nothing.
        Assert.Null(host.Stage.Find("scene-b"));

        // Either answer leaves the banner as it is.
        layer.RecordConsent(false);
        Assert.Same(banner, layer.Banner);

        layer.ShowBanner(BannerPosition.Bottom, BannerKind.Smart);
        // No frame runs after the new request, so the old strip must be gone when ShowBanner
        // returns, or two would be on the stage together.
        Assert.True(banner.IsDestroyed);
        Assert.Single(host.Stage.All(), e => e.Name == AdLayer.BannerName);
        // The old art went with its strip, being a child of it; only the new strip's art is left.
        Assert.Single(host.Stage.All(), e => e.Name == "a-art");
    }

    [Fact]
    public void A_banner_before_the_layer_started_shows_nothing_and_says_so()
    {
        var host = Fixture.Host();
        var (layer, nets) = Layer(host, new MemoryPreferences(), new FakeNetwork("a"));
        // Initialise is left out on purpose: the request is dropped with a log line, and the
        // network is not asked to fill anything.
        layer.ShowBanner(BannerPosition.Bottom, BannerKind.Smart);
        Assert.Null(layer.Banner);
        Assert.Empty(nets[0].Filled);
        Assert.Contains(host.Log.Lines, l => l.Contains("before the layer started"));
    }

    /// <summary>
    /// The rows fit a step chosen by window height divided by content scale: 32 up to 400, 50 from
    /// 600 to 720, 90 at 1080, multiplied by the scale again. So 1080 at scale 2 counts as 540 and
    /// gives 50 x 2 = 100, while 2160 at scale 2 counts as 1080 and gives 90 x 2 = 180. In the last
    /// row 720 / 3 = 240 gives 32 x 3 = 96, which is cut to 90.
    /// </summary>
    [Theory]
    [InlineData(640, 360, 1f, 32)]
    [InlineData(800, 400, 1f, 32)]
    [InlineData(800, 600, 1f, 50)]
    [InlineData(1280, 720, 1f, 50)]
    [InlineData(1920, 1080, 1f, 90)]
    [InlineData(1920, 1080, 2f, 100)]
    [InlineData(2560, 1440, 2f, 100)]
    [InlineData(3840, 2160, 2f, 180)]
    // 96 window pixels would reach into the play area of a 1280x720 canvas; the band's 90 is the most.
    [InlineData(1280, 720, 3f, 90)]
    public void A_smart_banner_is_a_size_in_window_pixels_on_the_bottom_edge(int w, int h, float contentScale, float pixels)
    {
        var host = Fixture.Host(w, h);
        host.App.ContentScale = contentScale;
        var (layer, _) = Layer(host, new MemoryPreferences(), new FakeNetwork("a"));
        layer.Initialise();
        layer.ShowBanner(BannerPosition.Bottom, BannerKind.Smart);
        host.Frame();

        var strip = layer.Banner!.Get<UiImage>()!;
        var art = host.Stage.Find("a-art")!.Get<UiImage>()!;
        Assert.Equal(pixels, strip.ScreenRect.Height, 2);
        Assert.Equal(h, strip.ScreenRect.Bottom, 2);
        // The art is measured as well as the strip, since the network sizes it from the slot and a
        // slot in the wrong units would show only here.
        Assert.Equal(pixels, art.ScreenRect.Height, 2);
        Assert.Equal(h, art.ScreenRect.Bottom, 2);
        Assert.Equal(w / 2f, art.ScreenRect.Center.X, 2);
    }

    [Fact]
    public void The_banner_grows_when_the_window_does()
    {
        var host = Fixture.Host(800, 600);
        var (layer, _) = Layer(host, new MemoryPreferences(), new FakeNetwork("a"));
        layer.Initialise();
        layer.ShowBanner(BannerPosition.Bottom, BannerKind.Smart);
        host.Frame();
        // The window changes under a banner already showing, with no new ShowBanner, so the layer
        // has to follow it: height 600 gives 50 pixels, 1080 gives 90.
        host.Width = 1920;
        host.Height = 1080;
        host.Frames(2);
        var strip = layer.Banner!.Get<UiImage>()!;
        Assert.Equal(90, strip.ScreenRect.Height, 2);
        Assert.Equal(1080, strip.ScreenRect.Bottom, 2);
    }

    [Fact]
    public void A_network_that_breaks_is_told_of_in_the_log_and_the_others_carry_on()
    {
        var host = Fixture.Host();
        // The order matters. "deaf" breaks on the consent and then says it has no banner, "mute"
        // breaks when asked, and "clumsy" says yes and breaks while filling, so one ShowBanner
        // walks through all three.
        var (layer, nets) = Layer(host, new MemoryPreferences(),
            new FakeNetwork("deaf", hasBanner: false, failsAt: "consent"), new FakeNetwork("mute", failsAt: "asking"), new FakeNetwork("clumsy", failsAt: "filling"), new FakeNetwork("house"));
        layer.Initialise();
        layer.RecordConsent(true);
        // "house" stands last, behind the network that threw, so its full record shows that the
        // failure did not end the round.
        Assert.Equal(["start NotAnswered", "consent Accepted"], nets[3].Heard);

        // The first to say it has a banner serves it; one that breaks while filling it leaves no bar behind.
        layer.ShowBanner(BannerPosition.Bottom, BannerKind.Smart);
        Assert.Null(layer.Banner);
        Assert.Null(host.Stage.Find(AdLayer.BannerName));
        Assert.Equal(
        [
            "Ads: network deaf did not take the new consent (deaf broke while consent).",
            "Ads: network mute failed to say whether it has a banner (mute broke while asking).",
            "Ads: network clumsy could not fill its banner (clumsy broke while filling).",
        ], host.Log.Lines);
        // Once a network has said yes the search is over: a failed fill does not pass the banner
        // on to the next one.
        Assert.Empty(nets[3].Filled);
    }

    [Fact]
    public void With_no_network_that_has_a_banner_none_shows_and_the_log_says_so()
    {
        var host = Fixture.Host();
        var (layer, _) = Layer(host, new MemoryPreferences(), new FakeNetwork("empty", hasBanner: false));
        layer.Initialise();
        layer.ShowBanner(BannerPosition.Bottom, BannerKind.Smart);
        Assert.Null(layer.Banner);
        Assert.Equal(["Ads: no network has a banner to show."], host.Log.Lines);
    }

    /// <summary>
    /// On the 1280x720 window the strip is 50 high, so the top one starts at 0 and the bottom one
    /// at 720 - 50 = 670.
    /// </summary>
    [Theory]
    [InlineData(BannerPosition.Top, 0f)]
    [InlineData(BannerPosition.Bottom, 670f)]
    public void The_banner_sits_on_its_edge_and_keeps_presses_from_what_lies_under_it(BannerPosition position, float top)
    {
        var host = Fixture.Host();
        var pressed = 0;
        // The button covers the whole window, so a press that gets through the strip anywhere is
        // counted.
        host.Stage.Create("under", null, new Vector2(640, 360)).Add(new UiButton { Size = new Vector2(1280, 720) }).OnClick(() => pressed++);
        var (layer, _) = Layer(host, new MemoryPreferences(), new FakeNetwork("a"));
        layer.Initialise();
        layer.ShowBanner(position, BannerKind.Smart);
        host.Frame();

        var strip = layer.Banner!.Get<UiImage>()!.ScreenRect;
        Assert.Equal(new RectF(0, top, 1280, 50), strip);
        Assert.Equal(Palette.Cream, layer.Banner!.Get<UiImage>()!.Fill);
        // The strip's ends, where the network's art does not reach, take the press too.
        host.TapScreen(5, top + 25);
        Assert.Equal(0, pressed);
        // A press in the middle, away from the strip, must still reach the button; this also shows
        // that the zero above came from the strip and not from a dead button.
        host.TapScreen(640, 360);
        Assert.Equal(1, pressed);
    }

    /// <summary>
    /// Each of these values would spoil a size that is divided or multiplied by it. Counted as 1, a
    /// height of 1080 gives the same 90 pixels as the plain 1920x1080 row.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_content_scale_the_system_got_wrong_counts_as_one(float contentScale)
    {
        var host = Fixture.Host(1920, 1080);
        host.App.ContentScale = contentScale;
        var (layer, _) = Layer(host, new MemoryPreferences(), new FakeNetwork("a"));
        layer.Initialise();
        layer.ShowBanner(BannerPosition.Bottom, BannerKind.Smart);
        host.Frame();
        Assert.Equal(90, layer.Banner!.Get<UiImage>()!.ScreenRect.Height, 2);
    }
}
