using Playroom.Engine;

namespace Playroom.Platform;

/// <summary>
/// Everything about our advertising in one place: the networks, their order of mediation (the first
/// that has a banner serves it), their identifiers, and how tall a banner is.
/// </summary>
public static class AdSettings
{
    /// <summary>The preference key of the player's answer: 0 not answered, 1 accepted, 2 declined.</summary>
    public const string ConsentKey = "UserConsent";

    /// <summary>Our own banners for our maker's other apps; on the desktop it is the only network.</summary>
    public const string HouseNetworkId = "house";

    /// <summary>How long each house banner stays before the next one fades in.</summary>
    public const double HouseRotationSeconds = 30;

    /// <summary>The canvas box networks lay a banner out in; the layer scales it to the banner's height.</summary>
    public const float DesignWidth = CanvasMap.Width;
    public const float DesignHeight = 90;

    /// <summary>The networks in mediation order. Each entry makes its network; a network that fails to start is skipped.</summary>
    public static IReadOnlyList<Func<IAdNetwork>> Networks(IReadOnlyList<HouseAdSpec> houseAds, ILinkOpener links, ILogSink log) =>
    [
        () => new HouseAdNetwork(HouseNetworkId, houseAds, links, log),
    ];

    /// <summary>
    /// The banner's height in canvas units for a window of this many pixels high. A smart banner grows
    /// with the screen, as phones do it: 32 up to 400 high, 50 up to 720, 90 above; a standard one is 50.
    /// </summary>
    public static float BannerHeight(BannerKind kind, int screenHeight) => kind switch
    {
        BannerKind.Smart when screenHeight <= 400 => 32,
        BannerKind.Smart when screenHeight <= 720 => 50,
        BannerKind.Smart => 90,
        _ => 50,
    };
}
