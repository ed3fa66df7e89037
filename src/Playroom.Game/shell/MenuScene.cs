using System.Numerics;
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// Scene 1, the main menu: four big tabs along the top, the panel of the chosen tab below them, the
/// speaker switch, and the banner band left free at the bottom.
/// </summary>
public static class MenuScene
{
    public static readonly Vector2 TabSize = new(262, 108);
    public const float TabRowY = 74;

    private sealed record TabLook(string Name, string Caption, string Icon, Rgba Colour);

    // In panel order: 1 sound board, 2 puzzle, 3 memory, 4 about.
    private static readonly TabLook[] Tabs =
    [
        new("music", "Sounds", "icon-music", Palette.Pink),
        new("puzzle", "Puzzles", "icon-puzzle", Palette.Orange),
        new("memos", "Memory", "icon-memory", Palette.Mint),
        new("about", "About", "icon-about", Palette.Sky),
    ];

    public static void Build(Stage stage, Catalog assets)
    {
        // The tab test maps taps through this camera; at zoom 1 world units are canvas units.
        var camera = stage.Create("Main Camera", null, new Vector2(CanvasMap.Width / 2, CanvasMap.Height / 2));
        camera.Add(new ViewCamera { IsMain = true });

        Look.Background(stage, "menu-background");

        var tabs = new Entity[4];
        // The tabs read as one row: a caption too long for its tab shrinks the others alike.
        var captions = new TextRow();
        for (var i = 0; i < 4; i++)
        {
            tabs[i] = BuildTab(stage, Tabs[i], TabCentre(i), captions);
        }

        Look.MuteSwitch(stage, null, new Vector2(CanvasMap.Width - 66, TabRowY), 84);

        var open = Look.Text(stage, null, new Vector2(CanvasMap.Width / 2, MenuLayout.PanelArea.Y - 8), new Vector2(600, 30), "", 26, Palette.Cream, name: "openText");
        var openText = open.Get<UiText>()!;
        openText.Shadow = Palette.DeepShadow;
        var field = stage.Create("input", null, new Vector2(-200, -200)).Add(new UiText { Text = "" });

        var area = MenuLayout.PanelArea;
        var centre = area.Center;
        var panels = new Entity[4];
        string[] names = ["musicPanel", "puzzlePanel", "memosPanel", "aboutPanel"];
        for (var i = 0; i < 4; i++)
        {
            var panel = stage.Create(names[i], null, centre);
            // A soft card in the tab's colour ties the panel to the tab above it.
            panel.Add(new UiImage { Sprite = Look.Ui("panel"), SliceBorder = 64, SliceSize = 30, Size = area.Size, Tint = Lighten(Tabs[i].Colour, 0.78f), BlocksPointer = true });
            panels[i] = panel;
        }
        SoundBoardPanel.Build(stage, panels[0], assets);
        PuzzlePanel.Build(stage, panels[1], assets);
        MemoryPanel.Build(stage, panels[2], assets);
        AboutPanel.Build(stage, panels[3], assets);

        // As built, before the start steps pick the remembered panel: the sound board.
        tabs[0].ChildAt(0).SetActive(false);
        for (var i = 1; i < 4; i++)
        {
            panels[i].SetActive(false);
        }

        var popup = ConsentPopup.Build(stage);

        var menu = stage.Create("menu").Add(new menu_handler(popup)
        {
            music = tabs[0],
            puzzle = tabs[1],
            memos = tabs[2],
            about = tabs[3],
            musicPanel = panels[0],
            puzzlePanel = panels[1],
            memosPanel = panels[2],
            aboutPanel = panels[3],
            openText = openText,
            input = field,
        });

        // The tap test does the selecting; the tab's button adds the click and the little squeeze.
        foreach (var tab in tabs)
        {
            tab.Parent!.Get<UiButton>()!.OnClick(menu.PlayButtonSound);
        }
    }

    public static Vector2 TabCentre(int i)
    {
        const float gap = 18;
        var left = 36 + TabSize.X / 2;
        return new Vector2(left + i * (TabSize.X + gap), TabRowY);
    }

    /// <summary>
    /// One tab: the lit look (shown while selected) with the tab entity over it; the tab's first child
    /// is its resting look, which covers the lit one until the tab is chosen.
    /// </summary>
    private static Entity BuildTab(Stage stage, TabLook look, Vector2 centre, TextRow captions)
    {
        var holder = stage.Create(look.Name + "-tab", null, centre);
        holder.Add(new UiButton { Size = TabSize });

        var lit = stage.Create("lit", holder);
        lit.Add(new UiImage { Sprite = Look.Ui("tab"), SliceBorder = 48, SliceSize = 26, Size = TabSize, Tint = look.Colour });
        Face(stage, lit, look, 66, Rgba.White, Palette.TabShadow, 1f, captions);

        var tab = stage.Create(look.Name, holder);
        tab.Add(new HitBox { Size = TabSize });
        var resting = stage.Create("resting", tab);
        resting.Add(new UiImage { Sprite = Look.Ui("tab"), SliceBorder = 48, SliceSize = 26, Size = TabSize, Tint = Lighten(look.Colour, 0.55f) });
        Face(stage, resting, look, 54, Palette.Ink.WithAlpha(200), null, 0.8f, captions);
        return tab;
    }

    private static void Face(Stage stage, Entity parent, TabLook look, float iconSize, Rgba ink, Rgba? shadow, float iconAlpha, TextRow captions)
    {
        var icon = stage.Create("icon", parent, new Vector2(-TabSize.X / 2 + 22 + iconSize / 2, -2));
        icon.Add(new UiImage { Sprite = Look.Ui(look.Icon), Size = new Vector2(iconSize, iconSize), KeepAspect = true, Tint = Rgba.White.Fade(iconAlpha) });
        var textWidth = TabSize.X - iconSize - 40;
        var caption = stage.Create("caption", parent, new Vector2(TabSize.X / 2 - 14 - textWidth / 2, -3));
        caption.Add(new UiText { Text = look.Caption, Size = new Vector2(textWidth, TabSize.Y), FontSize = 36, Color = ink, Shadow = shadow, Row = captions });
    }

    private static Rgba Lighten(Rgba c, float towardsWhite) =>
        new((byte)(c.R + (255 - c.R) * towardsWhite), (byte)(c.G + (255 - c.G) * towardsWhite), (byte)(c.B + (255 - c.B) * towardsWhite), c.A);
}
