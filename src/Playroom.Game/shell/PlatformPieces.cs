using Playroom.Platform;

namespace Playroom.Game;

/// <summary>What the game hands the platform's windows and house ads: its art and its maker's app pages.</summary>
public static class PlatformPieces
{
    public static PlatformArt Art(Catalog c) => new(
        c.Ui("window"), c.Ui("panel"), c.Ui("button"), c.Ui("round"), c.Ui("win-stars"),
        c.Ui("icon-star"), c.Ui("icon-share"), c.Ui("icon-mail"), c.Ui("icon-copy"), c.Ui("icon-close"),
        c.Ui("icon-erase"), c.Ui("icon-check"))
    {
        Click = c.Click,
    };

    /// <summary>Each house banner with the page of the app it shows, from the about page's link table.</summary>
    public static IReadOnlyList<HouseAdSpec> HouseAds(Catalog c) =>
        c.Ads.Where(a => a.AppNumber >= 1 && a.AppNumber <= MakerLinks.OtherApps.Count)
            .Select(a => new HouseAdSpec(a.Banner, MakerLinks.OtherApp(a.AppNumber), MakerLinks.OtherApps[a.AppNumber - 1].Name))
            .ToList();

    /// <summary>The notification icon: the app icon picture.</summary>
    public static string NotificationIcon(Catalog c) => c.Ui("app-icon-128").Path;
}
