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
    public static IReadOnlyList<Func<IAdNetwork>> Networks(IReadOnlyList<HouseAdSpec> houseAds, IGrownUpGate gate, ILogSink log) =>
    [
        () => new HouseAdNetwork(HouseNetworkId, houseAds, gate, log),
    ];

    /// <summary>
    /// The banner's height in window pixels, as phones size it: a smart banner is 32 logical pixels on
    /// a window up to 400 logical pixels high, 50 up to 720 and 90 above; a standard one is 50. A
    /// logical pixel is contentScale window pixels.
    /// </summary>
    public static float BannerPixels(BannerKind kind, int screenHeight, float contentScale = 1f)
    {
        var scale = contentScale > 0 && float.IsFinite(contentScale) ? contentScale : 1f;
        var logical = screenHeight / scale;
        var height = kind switch
        {
            BannerKind.Smart when logical <= 400 => 32,
            BannerKind.Smart when logical <= 720 => 50,
            BannerKind.Smart => 90,
            _ => 50,
        };
        return height * scale;
    }

    /// <summary>
    /// The same height in canvas units for the stage's window, never more than the band every screen
    /// keeps free at the bottom, so the banner never covers play.
    /// </summary>
    public static float BannerHeight(BannerKind kind, Stage stage) =>
        MathF.Min(DesignHeight, BannerPixels(kind, stage.ScreenHeight, stage.Services.App.ContentScale) / stage.Canvas.Scale);
}
