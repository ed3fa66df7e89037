using System.Numerics;

namespace Playroom.Engine;

/// <summary>The look of one kind of immediate-mode control. A font size of 0 means the default.</summary>
public sealed class GuiStyle
{
    public GuiStyle(int defaultSize) => DefaultSize = defaultSize;

    public int FontSize { get; set; }
    public int DefaultSize { get; }
    public Texture? Art { get; set; }
    public float ArtBorder { get; set; }
    public float ArtDrawBorder { get; set; } = 16f;
    public Rgba Tint { get; set; } = Rgba.White;
    public Rgba TextColor { get; set; } = Palette.Ink;

    public int EffectiveSize => FontSize > 0 ? FontSize : DefaultSize;
}

/// <summary>The one skin all immediate-mode drawing shares; a size set stays set.</summary>
public sealed class GuiSkin
{
    public GuiStyle Window { get; } = new(18) { Tint = Palette.Cream };
    public GuiStyle Label { get; } = new(14);
    public GuiStyle Button { get; } = new(16) { Tint = Palette.Orange, TextColor = Rgba.White };

    /// <summary>The veil laid over the screen behind an open window, so the window stands out.</summary>
    public Rgba Veil { get; set; } = Palette.GuiVeil;
}

/// <summary>
/// Immediate-mode drawing during the GUI pass: windows, labels and buttons in screen pixels. A button
/// reports true in the frame a press lands on it.
/// </summary>
public sealed class Gui
{
    private readonly Stage _stage;
    private readonly List<DrawItem> _items = new();
    private readonly List<RectF> _windows = new();
    private readonly List<RectF> _buttons = new();
    private Vector2 _origin;
    private bool _pressTaken;

    internal Gui(Stage stage) => _stage = stage;

    public GuiSkin Skin => _stage.Skin;

    /// <summary>Titles and captions are given in English and drawn in the player's language.</summary>
    private string Shown(string english) => _stage.Services.Translator.Translate(english);

    internal IReadOnlyList<DrawItem> Items => _items;

    /// <summary>The windows drawn in the last pass, in screen pixels: they keep presses from the canvas below.</summary>
    internal IReadOnlyList<RectF> WindowRects => _windows;

    /// <summary>The buttons drawn in the last pass, in screen pixels and drawing order, for the keyboard focus.</summary>
    internal IReadOnlyList<RectF> ButtonRects => _buttons;

    internal void BeginPass()
    {
        _items.Clear();
        _windows.Clear();
        _buttons.Clear();
        _contents = null;
        _origin = Vector2.Zero;
        _pressTaken = false;
    }

    /// <summary>
    /// Draws a window and its contents (positions inside are relative to its corner); returns its rectangle.
    /// The frame is drawn to hold what it is given: its title band grows upward for a title taller than
    /// the band, and its sides and foot grow to keep the contents inside, so a caller's exact layout and
    /// font sizes never clip or spill over the frame. The rectangle returned is the caller's own.
    /// </summary>
    public RectF Window(int id, RectF rect, Action<int> contents, string title)
    {
        _items.Add(new DrawBox(new RectF(0, 0, _stage.ScreenWidth, _stage.ScreenHeight), Skin.Veil));
        var style = Skin.Window;
        var size = style.EffectiveSize;
        // Contents are laid out from 50 pixels down, so a band up to 46 tall fits inside the rectangle;
        // a larger title lifts the band above it.
        var inside = Math.Min(46f, rect.Height / 3);
        var band = Math.Max(Math.Max(style.ArtDrawBorder, inside), size + 16f);
        var lift = Math.Max(0f, band - inside);
        var frameAt = _items.Count;
        _items.Add(new DrawBox(rect, Rgba.Clear));
        var titleAt = _items.Count;
        _items.Add(new DrawBox(rect, Rgba.Clear));

        var (savedOrigin, savedContents) = (_origin, _contents);
        _origin = new Vector2(rect.X, rect.Y);
        _contents = null;
        contents(id);
        var used = _contents;
        (_origin, _contents) = (savedOrigin, savedContents);

        // The frame's line lies about a seventh of its drawn border in at the sides and a quarter at the
        // foot (its shadow is below); keep the contents a few pixels clear of it.
        var pad = band * 0.14f + 6f;
        var frame = new RectF(rect.X, rect.Y - lift, rect.Width, rect.Height + lift);
        if (used is { } u)
        {
            var side = MathF.Max(0f, MathF.Max(frame.X + pad - u.X, u.Right + pad - frame.Right));
            var foot = MathF.Max(0f, u.Bottom + band * 0.26f + 6f - frame.Bottom);
            frame = new RectF(frame.X - side, frame.Y, frame.Width + 2 * side, frame.Height + foot);
        }
        _windows.Add(frame);
        _items[frameAt] = style.Art != null
            ? new DrawPanel(style.Art, frame, style.ArtBorder, band, style.Tint)
            : new DrawBox(frame, style.Tint, 18f, Palette.GuiEdge, 4f);
        // The art's band ends a little above its border's full depth.
        _items[titleAt] = new DrawText(Shown(title), new RectF(frame.X + pad, frame.Y, frame.Width - 2 * pad, band * 0.92f), size, style.TextColor);
        return rect;
    }

    private RectF? _contents;

    /// <summary>Widens the outline of the open window's contents by a control's rectangle.</summary>
    private void Holds(RectF r) => _contents = _contents is { } c
        ? new RectF(MathF.Min(c.X, r.X), MathF.Min(c.Y, r.Y), MathF.Max(c.Right, r.Right) - MathF.Min(c.X, r.X), MathF.Max(c.Bottom, r.Bottom) - MathF.Min(c.Y, r.Y))
        : r;

    /// <summary>Text that wraps inside its rectangle.</summary>
    public void Label(RectF rect, string text)
    {
        var style = Skin.Label;
        var r = rect.Offset(_origin);
        Holds(r);
        _items.Add(new DrawText(Shown(text), r, style.EffectiveSize, style.TextColor, TextAlign.Left, true));
    }

    /// <summary>
    /// A board size in a picture: a white square tiled n by n, the last tile left empty as on a board,
    /// drawn at the left end of a control's rectangle.
    /// </summary>
    public void Grid(RectF rect, int n, Rgba tile)
    {
        var r = rect.Offset(_origin);
        var side = r.Height * 0.72f;
        var back = new RectF(r.X + (r.Height - side) / 2, r.Y + (r.Height - side) / 2 - 1, side, side);
        _items.Add(new DrawBox(back, Rgba.White, side * 0.14f));
        var inner = back.Inset(side * 0.08f);
        var step = inner.Width / n;
        for (var i = 0; i < n * n - 1; i++)
        {
            var cell = new RectF(inner.X + step * (i % n), inner.Y + step * (i / n), step, step).Inset(step * 0.09f);
            _items.Add(new DrawBox(cell, tile, step * 0.16f));
        }
    }

    /// <summary>A button; true in the frame a press lands on it. A tint, when given, colours this one button.</summary>
    public bool Button(RectF rect, string text, Rgba? tint = null)
    {
        var style = Skin.Button;
        var r = rect.Offset(_origin);
        _buttons.Add(r);
        Holds(r);
        var input = _stage.Input;
        var hit = !_pressTaken && input.PointerWentDown && r.Contains(input.PointerPosition);
        var look = hit ? r.Inset(2) : r;
        if (style.Art != null)
        {
            _items.Add(new DrawPanel(style.Art, look, style.ArtBorder, Math.Min(style.ArtDrawBorder, r.Height / 2), tint ?? style.Tint));
        }
        else
        {
            _items.Add(new DrawBox(look, tint ?? style.Tint, Math.Min(14f, r.Height / 2)));
        }
        _items.Add(new DrawText(Shown(text), look, style.EffectiveSize, style.TextColor));
        if (hit)
        {
            _pressTaken = true;
        }
        return hit;
    }
}
