using System.Numerics;
using Playroom.Engine;
using Playroom.Platform;

namespace Playroom.Game;

/// <summary>
/// Builds the game's controls from the skin, so every screen looks like one game: rounded tinted
/// buttons with a caption, round icon buttons, panels and windows. Sizes are canvas units (1280x720).
/// </summary>
public static class Look
{
    /// <summary>The band at the bottom of the canvas that stays free for the advertising banner.</summary>
    public const float BannerBand = 90f;

    /// <summary>The last canvas row above the banner band.</summary>
    public const float PlayBottom = CanvasMap.Height - BannerBand;

    /// <summary>How tall a window's title band is drawn, in canvas units.</summary>
    public const float WindowBand = 60f;

    /// <summary>Texture pixels of the button frame's corners, as the skin cuts them.</summary>
    private const float ButtonBorder = 48;

    public static Catalog Assets { get => GameStatics.Current.Assets!; private set => GameStatics.Current.Assets = value; }

    /// <summary>Sets the catalog the controls draw from and dresses the immediate-mode skin in it.</summary>
    public static void Use(Catalog catalog, Stage? stage = null)
    {
        Assets = catalog;
        if (stage != null)
        {
            var skin = stage.Skin;
            skin.Window.Art = catalog.Ui("window");
            skin.Window.ArtBorder = 64;
            skin.Window.ArtDrawBorder = 22;
            skin.Window.Tint = Rgba.White;
            skin.Window.TextColor = Rgba.White;
            skin.Button.Art = catalog.Ui("button");
            skin.Button.ArtBorder = ButtonBorder;
            skin.Button.ArtDrawBorder = 14;
            skin.Button.Tint = Palette.Orange;
            skin.Button.TextColor = Rgba.White;
            skin.Label.TextColor = Palette.Ink;
        }
    }

    public static Sprite Ui(string name) => Sprite.Whole(Assets.Ui(name), name);

    /// <summary>A picture that covers the whole window behind everything.</summary>
    public static Entity Background(Stage stage, string name, Entity? parent = null)
    {
        var e = stage.Create("background", parent, new Vector2(CanvasMap.Width / 2, CanvasMap.Height / 2));
        e.Add(new UiImage { Sprite = Ui(name), Pin = Pin.Cover, Size = new Vector2(CanvasMap.Width, CanvasMap.Height) });
        return e;
    }

    public static Entity Text(Stage stage, Entity? parent, Vector2 position, Vector2 size, string text, float fontSize, Rgba? color = null, TextAlign align = TextAlign.Center, string name = "text")
    {
        var e = stage.Create(name, parent, position);
        e.Add(new UiText { Text = text, Size = size, FontSize = fontSize, Color = color ?? Palette.Ink, Align = align, Wrap = true });
        return e;
    }

    public static Entity Picture(Stage stage, Entity? parent, Vector2 position, Vector2 size, Sprite sprite, string name = "picture")
    {
        var e = stage.Create(name, parent, position);
        e.Add(new UiImage { Sprite = sprite, Size = size, KeepAspect = true });
        return e;
    }

    /// <summary>A soft rounded card; blocks presses so what lies under it does not react.</summary>
    public static Entity Panel(Stage stage, Entity? parent, Vector2 position, Vector2 size, Rgba? tint = null, string name = "panel")
    {
        var e = stage.Create(name, parent, position);
        e.Add(new UiImage { Sprite = Ui("panel"), SliceBorder = 64, SliceSize = 28, Size = size, Tint = tint ?? Rgba.White, BlocksPointer = true });
        return e;
    }

    /// <summary>A rounded button with a caption and a caption-coloured tint. Listeners run in order on a press.</summary>
    public static UiButton Button(Stage stage, Entity? parent, Vector2 position, Vector2 size, string caption, Rgba tint, float fontSize = 30, string name = "button", string? icon = null)
        => Button(stage, parent, position, size, caption, tint, fontSize, name, icon == null ? null : (slot, side) =>
            slot.Add(new UiImage { Sprite = Ui(icon), Size = new Vector2(side, side), KeepAspect = true }));

    /// <summary>A button whose picture on the left is drawn by <paramref name="mark"/> in a square slot of the given side.</summary>
    public static UiButton Button(Stage stage, Entity? parent, Vector2 position, Vector2 size, string caption, Rgba tint, float fontSize, string name, Action<Entity, float>? mark)
        => RoundedButton.Build(stage, parent, name, position, size, Ui("button"), ButtonBorder, caption, tint, fontSize, mark);

    /// <summary>A tall button with its picture above its caption, for a narrow column.</summary>
    public static UiButton StackedButton(Stage stage, Entity? parent, Vector2 position, Vector2 size, string caption, Rgba tint, float fontSize, string name, string icon)
    {
        var e = stage.Create(name, parent, position);
        RoundedButton.Frame(e, Ui("button"), ButtonBorder, size, tint);
        var button = e.Add(new UiButton { Size = size });
        var side = size.Y * 0.46f;
        var ie = stage.Create("icon", e, new Vector2(0, -size.Y * 0.18f));
        ie.Add(new UiImage { Sprite = Ui(icon), Size = new Vector2(side, side), KeepAspect = true });
        var t = stage.Create("caption", e, new Vector2(0, size.Y * 0.24f));
        t.Add(new UiText { Text = caption, Size = new Vector2(size.X - 16, size.Y * 0.36f), FontSize = fontSize, Color = Rgba.White, Shadow = Palette.CaptionShadow });
        return button;
    }

    /// <summary>A round button showing an icon, for back, home and the like.</summary>
    public static UiButton IconButton(Stage stage, Entity? parent, Vector2 position, float diameter, string icon, Rgba tint, string name = "icon-button")
    {
        var e = stage.Create(name, parent, position);
        e.Add(new UiImage { Sprite = Ui("round"), Size = new Vector2(diameter, diameter), Tint = tint });
        var button = e.Add(new UiButton { Size = new Vector2(diameter, diameter) });
        var ie = stage.Create("icon", e);
        ie.Add(new UiImage { Sprite = Ui(icon), Size = new Vector2(diameter * 0.62f, diameter * 0.62f), KeepAspect = true });
        return button;
    }

    /// <summary>A button that is a picture (a puzzle thumbnail, a theme emblem), on a white card.</summary>
    public static UiButton PictureButton(Stage stage, Entity? parent, Vector2 position, Vector2 size, Sprite picture, string name, Rgba? card = null)
    {
        var e = stage.Create(name, parent, position);
        e.Add(new UiImage { Sprite = Ui("panel"), SliceBorder = 64, SliceSize = 16, Size = size, Tint = card ?? Rgba.White });
        var button = e.Add(new UiButton { Size = size });
        var pe = stage.Create("picture", e);
        pe.Add(new UiImage { Sprite = picture, Size = size - new Vector2(16, 16), KeepAspect = true });
        return button;
    }

    /// <summary>
    /// A window over the screen: a veil that catches presses, a framed card with a title. Returns the
    /// window's root (hide it to close) and the card to put controls on.
    /// </summary>
    public static (Entity Root, Entity Card) Window(Stage stage, Entity? parent, string name, string title, Vector2 size, Vector2? center = null)
    {
        var root = stage.Create(name, parent, parent == null ? Vector2.Zero : -parent.Position);
        var veil = stage.Create("veil", root, new Vector2(CanvasMap.Width / 2, CanvasMap.Height / 2));
        veil.Add(new UiImage { Fill = Palette.Veil, Pin = Pin.Cover, Size = new Vector2(CanvasMap.Width, CanvasMap.Height), BlocksPointer = true });
        var card = stage.Create("card", root, center ?? new Vector2(CanvasMap.Width / 2, (CanvasMap.Height - BannerBand) / 2 + 10));
        // The frame's top slice is its coloured title band, so the band is as tall as the slice is drawn.
        card.Add(new UiImage { Sprite = Ui("window"), SliceBorder = 64, SliceSize = WindowBand, Size = size, BlocksPointer = true });
        var t = Text(stage, card, new Vector2(0, -size.Y / 2 + WindowBand / 2 + 1), new Vector2(size.X - 60, WindowBand), title, 34, Rgba.White, name: "title");
        t.Get<UiText>()!.Shadow = Palette.TitleShadow;
        return (root, card);
    }

    /// <summary>
    /// A count a child reads without words: a coloured pill with a small icon and a big number.
    /// Returns the number's text.
    /// </summary>
    public static UiText Counter(Stage stage, Entity? parent, Vector2 position, Vector2 size, string icon, Rgba tint, string name = "counter")
    {
        var e = stage.Create(name, parent, position);
        RoundedButton.Frame(e, Ui("button"), ButtonBorder, size, tint);
        var iconSize = size.Y * 0.56f;
        var ie = stage.Create("icon", e, new Vector2(-size.X / 2 + 12 + iconSize / 2, -2));
        ie.Add(new UiImage { Sprite = Ui(icon), Size = new Vector2(iconSize, iconSize), KeepAspect = true });
        var number = stage.Create("count", e, new Vector2((iconSize + 12) / 2, -3));
        return number.Add(new UiText { Text = "0", Size = new Vector2(size.X - iconSize - 24, size.Y), FontSize = size.Y * 0.62f, Color = Rgba.White, Shadow = Palette.CaptionShadow });
    }

    /// <summary>A row of stars side by side; a star not earned is drawn faint.</summary>
    private static UiImage[] StarRow(Stage stage, Entity parent, int count, float size, float gap)
    {
        var stars = new UiImage[count];
        for (var i = 0; i < count; i++)
        {
            var at = new Vector2((i - (count - 1) / 2f) * (size + gap), 0);
            stars[i] = stage.Create("star", parent, at).Add(new UiImage { Sprite = Ui("icon-star"), Size = new Vector2(size, size), KeepAspect = true });
        }
        return stars;
    }

    /// <summary>
    /// The result on a win card: a row of three stars, the count big with its icon, and below it a
    /// crown with the best so far, which grows and sparkles when this game set it.
    /// </summary>
    public static ResultCard Result(Stage stage, Entity parent, Entity stars, Vector2 position, string icon, Rgba tint, float starSize)
    {
        var row = StarRow(stage, stars, 3, starSize, starSize * 0.1f);
        var e = stage.Create("result", parent, position);
        stage.Create("icon", e, new Vector2(-62, 0)).Add(new UiImage { Sprite = Ui(icon), Size = new Vector2(60, 60), KeepAspect = true, Tint = tint });
        var count = stage.Create("count", e, new Vector2(40, -3)).Add(new UiText { Text = "0", Size = new Vector2(150, 70), FontSize = 62, Color = tint });
        var best = stage.Create("best", e, new Vector2(0, 62));
        var crown = stage.Create("crown", best, new Vector2(-50, 0));
        crown.Add(new UiImage { Sprite = Ui("icon-best"), Size = new Vector2(44, 44), KeepAspect = true, Tint = Palette.Orange });
        // The sparkles a new best throws off round the crown; hidden until then.
        var sparkles = stage.Create("new best", best, crown.LocalPosition);
        for (var i = 0; i < ResultCard.SparkleCount; i++)
        {
            stage.Create("sparkle", sparkles).Add(new UiImage { Sprite = Ui("icon-star"), Size = new Vector2(22, 22), KeepAspect = true });
        }
        var bestText = stage.Create("best count", best, new Vector2(30, -2)).Add(new UiText { Text = "0", Size = new Vector2(90, 46), FontSize = 36, Color = Palette.Ink.WithAlpha(200) });
        return new ResultCard { Stars = row, Count = count, Best = bestText, Crown = crown, NewBest = sparkles, Root = e };
    }

    /// <summary>
    /// A board size without words: a little white square tiled n by n, the last tile left empty as on
    /// the board.
    /// </summary>
    public static void GridMark(Entity slot, float side, int n)
    {
        var stage = slot.Stage;
        var back = stage.Create("grid", slot);
        back.Add(new UiImage { Fill = Rgba.White, Corner = side * 0.14f, Size = new Vector2(side, side) });
        var inner = side * 0.84f;
        var step = inner / n;
        for (var i = 0; i < n * n - 1; i++)
        {
            var at = new Vector2(-inner / 2 + step * (i % n + 0.5f), -inner / 2 + step * (i / n + 0.5f));
            var tile = stage.Create("grid tile", back, at);
            tile.Add(new UiImage { Fill = Palette.Grape, Corner = step * 0.18f, Size = new Vector2(step * 0.82f, step * 0.82f) });
        }
    }

    /// <summary>A number of cards without words: a little fan of card backs, wider the more cards, with the count on top.</summary>
    public static void CardFan(Entity slot, float side, int cards, int spread)
    {
        var stage = slot.Stage;
        var card = new Vector2(side * 0.62f, side * 0.62f);
        for (var i = 0; i < spread; i++)
        {
            var turn = spread == 1 ? 0f : -24f + 48f * i / (spread - 1);
            var e = stage.Create("fan card", slot, new Vector2(turn / 48f * side * 0.42f, MathF.Abs(turn) / 24f * side * 0.06f));
            e.Add(new UiImage { Sprite = Sprite.Whole(Assets.CardBack, "card back"), Size = card, Rotation = turn });
        }
        var count = stage.Create("fan count", slot, new Vector2(0, side * 0.36f));
        count.Add(new UiImage { Fill = Rgba.White, Corner = side * 0.16f, Size = new Vector2(side * 0.62f, side * 0.36f), Outline = Palette.Grape, OutlineWidth = 2 });
        Text(stage, count, Vector2.Zero, new Vector2(side * 0.6f, side * 0.34f), cards.ToString(System.Globalization.CultureInfo.InvariantCulture), side * 0.3f, Palette.Ink, name: "fan number");
    }

    /// <summary>
    /// A badge a level, in a row: a level won shows a pill in that level's colour with its three
    /// stars stacked like a little pyramid, the ones earned in gold; a level not won yet shows only a
    /// small dot of its colour. The pyramid keeps each star big enough to count (16 units and more)
    /// where a row of three would not fit.
    /// </summary>
    public static Entity Badges(Stage stage, Entity parent, Vector2 position, IReadOnlyList<Level> levels, IReadOnlyList<int> stars, float width)
    {
        var step = width / levels.Count;
        var star = MathF.Min(18f, (step - 2) / 1.92f);
        // Pills a little narrower than their step, so neighbours never touch.
        var badge = new Vector2(MathF.Min(star * 1.92f + 2, step - 3), star * 1.68f + 4);
        var dot = badge.Y * 0.42f;
        // A white strip under them all, so they read on any picture or card colour. Until a level is
        // won it only has dots to carry, so it stays slim, its lower edge where the full strip's is,
        // and covers little of the picture above it.
        var anyEarned = stars.Take(levels.Count).Any(s => s > 0);
        var strip = anyEarned ? badge.Y + 6 : dot + 11;
        var row = stage.Create("badges", parent, position + new Vector2(0, (badge.Y + 6 - strip) / 2));
        row.Add(new UiImage { Fill = Rgba.White.WithAlpha(235), Corner = strip / 2, Size = new Vector2(width + 4, strip) });
        Vector2[] places = [new(-star * 0.46f, star * 0.3f), new(star * 0.46f, star * 0.3f), new(0, -star * 0.38f)];
        for (var level = 0; level < levels.Count; level++)
        {
            var tint = levels[level].Tint;
            var earned = level < stars.Count ? stars[level] : 0;
            var b = stage.Create($"badge {level + 1}", row, new Vector2((level - (levels.Count - 1) / 2f) * step, 0));
            if (earned <= 0)
            {
                b.Add(new UiImage { Fill = Rgba.White, Corner = dot / 2 + 1.5f, Size = new Vector2(dot + 3, dot + 3) });
                stage.Create("dot", b).Add(new UiImage { Fill = tint.WithAlpha(190), Corner = dot / 2, Size = new Vector2(dot, dot) });
                continue;
            }
            b.Add(new UiImage { Fill = tint, Corner = badge.Y * 0.4f, Size = badge });
            for (var i = 0; i < 3; i++)
            {
                stage.Create("star", b, places[i]).Add(new UiImage
                {
                    Sprite = Ui("icon-star"),
                    Size = new Vector2(star, star),
                    KeepAspect = true,
                    Tint = i < earned ? Rgba.White : Palette.StarNotEarned,
                });
            }
        }
        return row;
    }

    /// <summary>The speaker switch: on means sound on. It carries the mute behaviour.</summary>
    public static Entity MuteSwitch(Stage stage, Entity? parent, Vector2 position, float diameter = 76)
    {
        var e = stage.Create("mute", parent, position);
        e.Add(new UiImage { Sprite = Ui("round"), Size = new Vector2(diameter, diameter), Tint = Palette.Sky });
        var toggle = e.Add(new UiToggle { Size = new Vector2(diameter, diameter) });
        var icon = stage.Create("icon", e);
        var look = icon.Add(new UiImage { Sprite = Ui("icon-sound-on"), Size = new Vector2(diameter * 0.6f, diameter * 0.6f), KeepAspect = true });
        var mute = e.Add(new MuteToggle());
        toggle.OnChange(on => look.Sprite = Ui(on ? "icon-sound-on" : "icon-sound-off"));
        toggle.OnChange(mute.ToggleAudioOnVolumeChange);
        return e;
    }
}
