/*
 * Lays out the about page once; after that only the listeners wired here and the shelf's own
 * behaviour act. Build puts the about behaviour on the panel first, because the buttons' listeners
 * are methods of that instance, and then adds the button column, the shelf and the grown-ups
 * button. BuildShelf pairs each opener with a numbered card and hands the content, the clip and
 * the arrows to AppShelf, which does the sliding. An app is known by its number, counted from 1,
 * so the openers, MakerLinks.OtherApps and the catalog must agree on it.
 */
using System.Numerics;
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// Builds the about panel of the menu under its panel root: a column of big buttons (rate, share, our
/// pages) and a sliding shelf of our other apps. The about behaviour sits on the panel root itself.
/// </summary>
public static class AboutPanel
{
    private static readonly Vector2 ButtonSize = new(270, 76);
    private const float ButtonX = -435;

    private static readonly Vector2 ViewCenter = new(135, 22);
    /// <summary>
    /// Exactly four columns of 170 wide, so a page slide ends on a column edge; two rows of 190
    /// with 8 between them take 388 of the 390 height.
    /// </summary>
    private static readonly Vector2 ViewSize = new(680, 390);
    private static readonly Vector2 CardSize = new(156, 190);
    private const float Column = 170;
    private const int Rows = 2;

    public static void Build(Stage stage, Entity panel, Catalog assets)
    {
        var page = panel.Add(new about());

        Button(stage, panel, 0, "Rate us", "icon-rate", Palette.Coral, "rate").OnClick(page.rate);
        Button(stage, panel, 1, "Share", "icon-share", Palette.Sky, "share").OnClick(page.share);
        Button(stage, panel, 2, "Facebook", "icon-thumbs", Palette.Grape, "openFacebook").OnClick(page.openFacebook);
        page.otherapp = Button(stage, panel, 3, "More apps", "icon-apps", Palette.Mint, "openother").OnClick(page.openother);
        page.email = Button(stage, panel, 4, "New e-mail", "icon-mail", Palette.Orange, "openoemail").OnClick(page.openoemail);

        Look.Text(stage, panel, new Vector2(ViewCenter.X, -195), new Vector2(ViewSize.X + 100, 40), $"More games from {MakerLinks.Maker}", 32, name: "shelf-title");
        BuildShelf(stage, panel, assets, page);

        // Small and out of the way: it is for the grown-ups, and a gate stands behind it anyway.
        var corner = Look.Button(stage, panel, new Vector2(490, -205), new Vector2(200, 44), "For grown-ups", Palette.Grape, 22, "grown-ups");
        corner.OnClick(SoundManager.Click).OnClick(page.OpenGrownUpsCorner);
    }

    /// <summary>
    /// The click sound is attached here, before the caller adds the page's action, and a press runs
    /// listeners in that order. Row 2 sits at y 0, so rows 0 to 4 run from -172 to 172.
    /// </summary>
    private static UiButton Button(Stage stage, Entity panel, int row, string caption, string icon, Rgba tint, string name)
    {
        var button = Look.Button(stage, panel, new Vector2(ButtonX, (row - 2) * 86), ButtonSize, caption, tint, 30, name, icon);
        return button.OnClick(SoundManager.Click);
    }

    private static void BuildShelf(Stage stage, Entity panel, Catalog assets, about page)
    {
        var view = stage.Create("shelf", panel, ViewCenter);
        var clip = view.Add(new UiClip { Size = ViewSize });
        var content = stage.Create("apps", view, Vector2.Zero);

        var openers = AppOpeners(page);
        // Rounds up, so an odd last card still gets a column: 27 and 28 openers both give 14.
        var columns = (openers.Length + Rows - 1) / Rows;
        for (var i = 0; i < openers.Length; i++)
        {
            // Cards fill a column downwards before the next one starts: the first is at (-255,
            // -99), the second at (-255, 99), the third at (-85, -99).
            var (col, row) = (i / Rows, i % Rows);
            var pos = new Vector2(-ViewSize.X / 2 + Column / 2 + col * Column, (row - 0.5f) * (CardSize.Y + 8));
            AppCard(stage, content, pos, assets, i + 1).OnClick(SoundManager.Click).OnClick(openers[i]);
        }

        // The arrows hang on the panel because they lie outside the window, where the clip would
        // cut them.
        var previous = Look.IconButton(stage, panel, new Vector2(ViewCenter.X - ViewSize.X / 2 - 50, ViewCenter.Y), 70, "icon-back", Palette.Sky, "shelf-previous");
        var next = Look.IconButton(stage, panel, new Vector2(ViewCenter.X + ViewSize.X / 2 + 45, ViewCenter.Y), 70, "icon-play", Palette.Sky, "shelf-next");
        var shelf = view.Add(new AppShelf
        {
            Content = content,
            View = clip,
            Previous = previous,
            Next = next,
            ContentWidth = columns * Column,
            ColumnWidth = Column,
        });
        previous.OnClick(SoundManager.Click).OnClick(shelf.ShowPrevious);
        next.OnClick(SoundManager.Click).OnClick(shelf.ShowNext);
    }

    /// <summary>A card with the app's picture and name; the picture comes from the catalog row with the same number.</summary>
    private static UiButton AppCard(Stage stage, Entity parent, Vector2 pos, Catalog assets, int number)
    {
        // Throws when the number has no row, so a new opener needs its row in OtherApps too.
        var row = MakerLinks.OtherApps[number - 1];
        var e = stage.Create($"openApp{number}", parent, pos);
        e.Add(new UiImage { Sprite = Look.Ui("panel"), SliceBorder = 64, SliceSize = 18, Size = CardSize, Tint = Rgba.White });
        var button = e.Add(new UiButton { Size = CardSize });
        // Without a catalog row for this number, the card falls back to the general apps icon and
        // the name from MakerLinks.
        var app = assets.Apps.FirstOrDefault(a => a.Number == number);
        var icon = app != null ? Sprite.Whole(app.Icon, app.Slug) : Look.Ui("icon-apps");
        Look.Picture(stage, e, new Vector2(0, -22), new Vector2(120, 120), icon, "icon");
        // Our other apps keep their names in every language.
        Look.Text(stage, e, new Vector2(0, 66), new Vector2(CardSize.X - 12, 48), app?.Name ?? row.Name, 20, name: "name").Get<UiText>()!.AsWritten = true;
        return button;
    }

    private static Action[] AppOpeners(about a) =>
    [
        a.openApp1, a.openApp2, a.openApp3, a.openApp4, a.openApp5, a.openApp6, a.openApp7,
        a.openApp8, a.openApp9, a.openApp10, a.openApp11, a.openApp12, a.openApp13, a.openApp14,
        a.openApp15, a.openApp16, a.openApp17, a.openApp18, a.openApp19, a.openApp20, a.openApp21,
        a.openApp22, a.openApp23, a.openApp24, a.openApp25, a.openApp26, a.openApp27, a.openApp28,
    ];
}
