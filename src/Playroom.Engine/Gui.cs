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
    public GuiStyle Button { get; } = new(16) { Tint = Rgba.Hex("#ffb347"), TextColor = Rgba.White };

    /// <summary>The veil laid over the screen behind an open window, so the window stands out.</summary>
    public Rgba Veil { get; set; } = new(30, 20, 60, 90);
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
        _origin = Vector2.Zero;
        _pressTaken = false;
    }

    /// <summary>Draws a window and its contents (positions inside are relative to its corner); returns its rectangle.</summary>
    public RectF Window(int id, RectF rect, Action<int> contents, string title)
    {
        _windows.Add(rect);
        _items.Add(new DrawBox(new RectF(0, 0, _stage.ScreenWidth, _stage.ScreenHeight), Skin.Veil));
        var style = Skin.Window;
        // The frame's top slice is its title band: it grows with the title's size, but stays clear of
        // contents laid out from 50 pixels down.
        var size = style.EffectiveSize;
        var band = Math.Min(Math.Max(style.ArtDrawBorder, size + 12), Math.Min(46f, rect.Height / 3));
        if (style.Art != null)
        {
            _items.Add(new DrawPanel(style.Art, rect, style.ArtBorder, band, style.Tint));
        }
        else
        {
            _items.Add(new DrawBox(rect, style.Tint, 18f, Rgba.Hex("#7a5cc4"), 4f));
        }
        _items.Add(new DrawText(Shown(title), new RectF(rect.X, rect.Y, rect.Width, band), size, style.TextColor));
        var saved = _origin;
        _origin = new Vector2(rect.X, rect.Y);
        contents(id);
        _origin = saved;
        return rect;
    }

    public void Label(RectF rect, string text)
    {
        var style = Skin.Label;
        _items.Add(new DrawText(Shown(text), rect.Offset(_origin), style.EffectiveSize, style.TextColor, TextAlign.Left, true));
    }

    public bool Button(RectF rect, string text)
    {
        var style = Skin.Button;
        var r = rect.Offset(_origin);
        _buttons.Add(r);
        var input = _stage.Input;
        var hit = !_pressTaken && input.PointerWentDown && r.Contains(input.PointerPosition);
        var look = hit ? r.Inset(2) : r;
        if (style.Art != null)
        {
            _items.Add(new DrawPanel(style.Art, look, style.ArtBorder, Math.Min(style.ArtDrawBorder, r.Height / 2), style.Tint));
        }
        else
        {
            _items.Add(new DrawBox(look, style.Tint, Math.Min(14f, r.Height / 2)));
        }
        _items.Add(new DrawText(Shown(text), look, style.EffectiveSize, style.TextColor));
        if (hit)
        {
            _pressTaken = true;
        }
        return hit;
    }
}
