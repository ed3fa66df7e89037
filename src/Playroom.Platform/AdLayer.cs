using System.Numerics;
using Playroom.Engine;

namespace Playroom.Platform;

/// <summary>
/// The advertising layer: one per process, kept across scene loads. Initialise starts the networks of
/// the settings once, each with the answer stored at that moment; consent goes to the preferences and,
/// once the networks run, to each of them at once; a banner request is served by the first network in
/// mediation order that has one, and replaces the banner shown before.
/// </summary>
public sealed class AdLayer : IAdLayer
{
    public const string BannerName = "ad-banner";

    private readonly Stage _stage;
    private readonly IPreferences _preferences;
    private readonly ILogSink _log;
    private readonly IReadOnlyList<Func<IAdNetwork>> _makers;
    private readonly List<IAdNetwork> _running = new();
    private Entity? _banner;

    public AdLayer(Stage stage, IPreferences preferences, ILogSink log, IReadOnlyList<Func<IAdNetwork>> networks)
    {
        _stage = stage;
        _preferences = preferences;
        _log = log;
        _makers = networks;
    }

    public bool Started { get; private set; }

    /// <summary>The networks that started, in mediation order.</summary>
    public IReadOnlyList<IAdNetwork> Running => _running;

    public AdConsent StoredConsent => _preferences.GetInt(AdSettings.ConsentKey) switch
    {
        1 => AdConsent.Accepted,
        2 => AdConsent.Declined,
        _ => AdConsent.NotAnswered,
    };

    /// <summary>The banner bar on show, or null before the first banner request.</summary>
    public Entity? Banner => _banner is { IsDestroyed: false } b ? b : null;

    public void Initialise()
    {
        if (Started)
        {
            return;
        }
        Started = true;
        var consent = StoredConsent;
        foreach (var make in _makers)
        {
            IAdNetwork? network = null;
            try
            {
                network = make();
                network.Start(consent);
                _running.Add(network);
            }
            catch (Exception e)
            {
                // The player never hears of it; the other networks carry on.
                _log.Write($"Ads: network {network?.Name ?? "?"} did not start ({e.Message}); skipping it.");
            }
        }
    }

    public void RecordConsent(bool accepted)
    {
        var consent = accepted ? AdConsent.Accepted : AdConsent.Declined;
        _preferences.SetInt(AdSettings.ConsentKey, (int)consent);
        foreach (var network in _running)
        {
            try
            {
                network.ConsentChanged(consent);
            }
            catch (Exception e)
            {
                _log.Write($"Ads: network {network.Name} did not take the new consent ({e.Message}).");
            }
        }
    }

    public void ShowBanner(BannerPosition position, BannerKind kind)
    {
        if (Banner is { } old)
        {
            _stage.Destroy(old);
            _banner = null;
        }
        if (!Started)
        {
            _log.Write("Ads: a banner was asked for before the layer started; none shows.");
            return;
        }
        var network = _running.FirstOrDefault(n => SafeHasBanner(n, kind));
        if (network == null)
        {
            _log.Write("Ads: no network has a banner to show.");
            return;
        }

        var bar = _stage.Create(BannerName);
        bar.Layer = Stage.OverlayLayer;
        _stage.KeepAcrossLoads(bar);
        var pin = position == BannerPosition.Bottom ? Pin.Bottom : Pin.None;
        var strip = bar.Add(new UiImage { Fill = Palette.Cream, Pin = pin, BlocksPointer = true });
        var content = _stage.Create("content", bar);
        var fit = bar.Add(new BannerFit { Kind = kind, Position = position, Strip = strip, Content = content });
        fit.Follow();
        var slot = new BannerSlot(_stage, content, new Vector2(AdSettings.DesignWidth, AdSettings.DesignHeight), pin, StoredConsent == AdConsent.Accepted);
        try
        {
            network.FillBanner(slot);
            _banner = bar;
        }
        catch (Exception e)
        {
            _log.Write($"Ads: network {network.Name} could not fill its banner ({e.Message}).");
            _stage.Destroy(bar);
        }
    }

    private bool SafeHasBanner(IAdNetwork n, BannerKind kind)
    {
        try
        {
            return n.HasBanner(kind);
        }
        catch (Exception e)
        {
            _log.Write($"Ads: network {n.Name} failed to say whether it has a banner ({e.Message}).");
            return false;
        }
    }
}

/// <summary>Keeps the banner bar on the window's edge, as many window pixels tall as the window's height asks for.</summary>
internal sealed class BannerFit : Behaviour
{
    public BannerKind Kind { get; init; }
    public BannerPosition Position { get; init; }
    public UiImage Strip { get; init; } = null!;
    public Entity Content { get; init; } = null!;

    public float Height { get; private set; }

    protected override void EveryFrame() => Follow();

    public void Follow()
    {
        Height = AdSettings.BannerHeight(Kind, Stage);
        var y = Position == BannerPosition.Bottom ? CanvasMap.Height - Height / 2 : Height / 2;
        Entity.Position = new Vector2(CanvasMap.Width / 2, y);
        Strip.Size = new Vector2(CanvasMap.Width, Height);
        Content.Scale = Height / AdSettings.DesignHeight;
    }
}
