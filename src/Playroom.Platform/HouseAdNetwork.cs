using System.Numerics;
using Playroom.Engine;

namespace Playroom.Platform;

/// <summary>One house banner: its picture, the link of the app it shows and the app's name.</summary>
public sealed record HouseAdSpec(Texture Banner, string Link, string AppName);

/// <summary>
/// Our own banners for our maker's other apps, handed in by the game. It shows one at a time, moves on
/// to the next every little while with a soft cross-fade, and a press asks the grown-up gate for the
/// shown app's link; the banners carry on turning behind it.
/// It asks for nothing and keeps nothing about the player, so every banner it serves is
/// non-personalised whatever the answer; the consent it is handed is only noted.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork
{
    private readonly IReadOnlyList<HouseAdSpec> _ads;
    private readonly IGrownUpGate _gate;
    private readonly ILogSink _log;

    public HouseAdNetwork(string name, IReadOnlyList<HouseAdSpec> ads, IGrownUpGate gate, ILogSink log)
    {
        Name = name;
        _ads = ads;
        _gate = gate;
        _log = log;
    }

    public string Name { get; }
    public IReadOnlyList<HouseAdSpec> Ads => _ads;

    /// <summary>The banner on show; it carries on from here when a new banner is asked for.</summary>
    public int Current { get; private set; }

    public AdConsent Consent { get; private set; }

    public void Start(AdConsent consent)
    {
        if (_ads.Count == 0)
        {
            throw new InvalidOperationException("no house banners were handed in");
        }
        Consent = consent;
    }

    // Nothing to pass on: we never personalise, with or without the player's yes.
    public void ConsentChanged(AdConsent consent) => Consent = consent;

    public bool HasBanner(BannerKind kind) => _ads.Count > 0;

    public void FillBanner(BannerSlot slot)
    {
        var stage = slot.Stage;
        UiImage Layer(string name)
        {
            var e = stage.Create(name, slot.Content);
            return e.Add(new UiImage { Pin = slot.Pin, Size = slot.Size, KeepAspect = true });
        }
        var back = Layer("banner-next");
        var front = Layer("banner");
        var press = slot.Content.Add(new UiButton { Pin = slot.Pin, Size = slot.Size });
        var rotation = slot.Content.Add(new HouseRotation(this, front, back, press, slot.Size));
        press.OnClick(rotation.OpenShown);
    }

    internal HouseAdSpec Advance()
    {
        Current = (Current + 1) % _ads.Count;
        return _ads[Current];
    }

    internal void Open(HouseAdSpec ad)
    {
        if (_gate.IsOpen)
        {
            return;
        }
        _log.Write($"Ads: {ad.AppName} was pressed; asking a grown-up.");
        _gate.OpenLink(ad.Link);
    }

    /// <summary>Shows the network's banners in turn on two layers, fading the next in over the last.</summary>
    internal sealed class HouseRotation : Behaviour
    {
        private const float FadeSeconds = 0.8f;
        // A soft fade over a small strip looks as smooth at this many steps a second as at the display's
        // refresh, and costs a fraction of the frames.
        internal const float FadeStepsPerSecond = 15;
        private readonly HouseAdNetwork _network;
        private UiImage _front;
        private UiImage _back;
        private readonly UiButton _press;
        private readonly Vector2 _slot;

        public HouseRotation(HouseAdNetwork network, UiImage front, UiImage back, UiButton press, Vector2 slot)
        {
            _network = network;
            _front = front;
            _back = back;
            _press = press;
            _slot = slot;
            Shown = network._ads[network.Current];
            Show(_front, Shown, 1f);
            _back.Enabled = false;
            FitPress();
        }

        /// <summary>
        /// The press covers the banner shown, not the whole band, so the focus ring rings the banner
        /// a child sees; with no picture to show (its file missing) the focus passes it by.
        /// </summary>
        private void FitPress()
        {
            var art = Shown.Banner;
            if (art.Width <= 0 || art.Height <= 0)
            {
                _press.Idle = true;
                _press.Size = _slot;
                return;
            }
            _press.Idle = false;
            var k = MathF.Min(_slot.X / art.Width, _slot.Y / art.Height);
            _press.Size = new Vector2(art.Width * k, art.Height * k);
        }

        public HouseAdSpec Shown { get; private set; }

        public void OpenShown() => _network.Open(Shown);

        protected override void WhenStarted()
        {
            if (_network._ads.Count > 1)
            {
                StartRoutine(Rotate());
            }
        }

        private IEnumerator<Wait?> Rotate()
        {
            while (true)
            {
                yield return Wait.ForSeconds(AdSettings.HouseRotationSeconds);
                var next = _network.Advance();
                // The press follows the banner coming in at once, so a child taps what they see arriving.
                Shown = next;
                FitPress();
                (_front, _back) = (_back, _front);
                Show(_front, next, 0f);
                var arriving = _front;
                var leaving = _back;
                Stage.Animate(Entity, FadeSeconds, FadeStepsPerSecond, t =>
                {
                    // Not drawn while it cannot be seen, so the fade's first frame draws nothing new.
                    arriving.Enabled = t > 0f;
                    arriving.Tint = Rgba.White.Fade(t);
                    leaving.Tint = Rgba.White.Fade(1f - t);
                    if (t >= 1f)
                    {
                        leaving.Enabled = false;
                    }
                });
            }
        }

        private static void Show(UiImage layer, HouseAdSpec ad, float alpha)
        {
            layer.Sprite = ModalBuilder.Whole(ad.Banner);
            layer.Tint = Rgba.White.Fade(alpha);
            layer.Enabled = true;
        }
    }
}
