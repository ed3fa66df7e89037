using System.Numerics;

namespace Playroom.Engine;

/// <summary>How a canvas element follows the window beyond the reference canvas.</summary>
public enum Pin
{
    /// <summary>Placed on the reference canvas, which is scaled to fit the window and centred.</summary>
    None,

    /// <summary>Measured from the bottom edge of the window instead of the canvas's bottom edge.</summary>
    Bottom,

    /// <summary>Covers the whole window, keeping the picture's proportions (backgrounds).</summary>
    Cover,
}

/// <summary>
/// Maps the reference canvas (1280 by 720 units) onto the window: scaled to fit, centred, so a screen
/// looks right at 800x600, 1280x720 and 1920x1080.
/// </summary>
public sealed class CanvasMap
{
    public const float Width = 1280f;
    public const float Height = 720f;
    private readonly Stage _stage;

    internal CanvasMap(Stage stage) => _stage = stage;

    public float Scale => MathF.Max(0.01f, MathF.Min(_stage.ScreenWidth / Width, _stage.ScreenHeight / Height));
    public Vector2 Offset => new((_stage.ScreenWidth - Width * Scale) / 2f, (_stage.ScreenHeight - Height * Scale) / 2f);

    public Vector2 ToScreen(Vector2 canvas) => canvas * Scale + Offset;

    public Vector2 ToCanvas(Vector2 screen) => (screen - Offset) / Scale;

    public RectF ToScreen(RectF canvas, Pin pin = Pin.None)
    {
        switch (pin)
        {
            case Pin.Cover:
                return new RectF(0, 0, _stage.ScreenWidth, _stage.ScreenHeight);
            case Pin.Bottom:
                var s = Scale;
                var x = canvas.X * s + Offset.X;
                var fromBottom = (Height - canvas.Y) * s;
                return new RectF(x, _stage.ScreenHeight - fromBottom, canvas.Width * s, canvas.Height * s);
            default:
                var tl = ToScreen(new Vector2(canvas.X, canvas.Y));
                return new RectF(tl.X, tl.Y, canvas.Width * Scale, canvas.Height * Scale);
        }
    }
}

/// <summary>Something drawn on the canvas, centred on its entity, Size canvas units big.</summary>
public abstract class UiElement : Component
{
    public Vector2 Size { get; set; } = new(100, 50);
    public Pin Pin { get; set; }

    internal virtual bool CatchesPointer => false;

    public RectF CanvasRect => RectF.Centered(Entity.Position, Size * Entity.WorldScale);

    public RectF ScreenRect => Stage.Canvas.ToScreen(CanvasRect, Pin);

    internal abstract void Emit(DrawList list, RectF screen, float fade);
}

/// <summary>A picture, a nine-slice panel or a rounded box on the canvas.</summary>
public sealed class UiImage : UiElement
{
    public Sprite? Sprite { get; set; }
    public Rgba Tint { get; set; } = Rgba.White;

    /// <summary>When above 0 the sprite is a nine-slice panel with this border, in texture pixels.</summary>
    public float SliceBorder { get; set; }

    /// <summary>How wide the panel's border is drawn, in canvas units.</summary>
    public float SliceSize { get; set; } = 24f;

    /// <summary>Filled behind the sprite, or alone when there is none.</summary>
    public Rgba? Fill { get; set; }
    public float Corner { get; set; }
    public Rgba? Outline { get; set; }
    public float OutlineWidth { get; set; }

    /// <summary>Fit the sprite inside the rectangle keeping its proportions.</summary>
    public bool KeepAspect { get; set; }

    /// <summary>Turns the sprite about its middle, in degrees clockwise.</summary>
    public float Rotation { get; set; }

    /// <summary>Stops presses from reaching what lies below.</summary>
    public bool BlocksPointer { get; set; }

    internal override bool CatchesPointer => BlocksPointer;

    internal override void Emit(DrawList list, RectF screen, float fade)
    {
        var s = Stage.Canvas.Scale;
        if (Fill is { } fill)
        {
            list.Add(new DrawBox(screen, fill.Fade(fade), Corner * s, Outline?.Fade(fade), OutlineWidth * s));
        }
        if (Sprite is not { } sprite)
        {
            return;
        }
        if (SliceBorder > 0)
        {
            list.Add(new DrawPanel(sprite.Texture, screen, SliceBorder, SliceSize * s, Tint.Fade(fade)));
            return;
        }
        list.Add(new DrawSprite(sprite, DrawnRect(screen, sprite), Tint.Fade(fade), Rotation));
    }

    /// <summary>Where the sprite is drawn within the element's rectangle on screen: fitted inside it, covering it, or stretched to it.</summary>
    internal RectF DrawnRect(RectF screen, Sprite sprite)
    {
        if (sprite.Source.Width <= 0 || sprite.Source.Height <= 0)
        {
            return screen;
        }
        var dest = screen;
        if (KeepAspect)
        {
            var k = MathF.Min(screen.Width / sprite.Source.Width, screen.Height / sprite.Source.Height);
            dest = RectF.Centered(screen.Center, new Vector2(sprite.Source.Width * k, sprite.Source.Height * k));
        }
        if (Pin == Pin.Cover)
        {
            var k = MathF.Max(screen.Width / sprite.Source.Width, screen.Height / sprite.Source.Height);
            dest = RectF.Centered(screen.Center, new Vector2(sprite.Source.Width * k, sprite.Source.Height * k));
        }
        return dest;
    }
}

/// <summary>A line or block of text on the canvas.</summary>
public sealed class UiText : UiElement
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 32f;
    public Rgba Color { get; set; } = Palette.Ink;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; }
    public Rgba? Shadow { get; set; }

    /// <summary>Shown as written in every language: a name or a link, not a sentence of the game's.</summary>
    public bool AsWritten { get; set; }

    /// <summary>
    /// What goes in the text's holes ({0}, {1}...) when it is drawn: names as written, numbers the
    /// language's way. Text stays the English line with its holes, which is what is looked up.
    /// </summary>
    public IReadOnlyList<object>? Fill { get; set; }

    /// <summary>Shows a line with its names and numbers.</summary>
    public void Say(Wording? line)
    {
        Text = line?.English ?? "";
        Fill = line?.Fill;
    }

    private (string From, IReadOnlyList<object> Fill, string Filled)? _filled;

    /// <summary>What is drawn: the text in the player's language. Text itself stays English.</summary>
    public string Shown
    {
        get
        {
            var translator = Stage.Services.Translator;
            var shown = AsWritten ? Text : translator.Translate(Text);
            if (Fill == null)
            {
                return shown;
            }
            // Filled once for each translation, not once a frame.
            if (_filled is not { } f || !ReferenceEquals(f.From, shown) || !ReferenceEquals(f.Fill, Fill))
            {
                _filled = f = (shown, Fill, Wording.Filled(shown, Fill, translator));
            }
            return f.Filled;
        }
    }

    private TextRow? _row;
    private RowText[]? _rowShown;

    /// <summary>The row this text is read with (tabs, a row of choices): it shrinks as much as the row's most shrunk text.</summary>
    public TextRow? Row
    {
        get => _row;
        set
        {
            _row?.Members.Remove(this);
            _row = value;
            _row?.Members.Add(this);
            _rowShown = null;
        }
    }

    private float DrawnSize => FontSize * Entity.WorldScale * Stage.Canvas.Scale;

    internal override void Emit(DrawList list, RectF screen, float fade)
    {
        if (Text.Length == 0)
        {
            return;
        }
        list.Add(new DrawText(Shown, screen, DrawnSize, Color.Fade(fade), Align, Wrap, Shadow?.Fade(fade), _row == null ? null : RowNow()));
    }

    /// <summary>The row's texts as they are drawn now (those showing); the same list as before while none changed.</summary>
    private RowText[] RowNow()
    {
        var members = _row!.Members;
        var count = 0;
        var same = _rowShown != null;
        foreach (var m in members)
        {
            if (m.Entity.ActiveInHierarchy && m.Text.Length > 0)
            {
                same = same && count < _rowShown!.Length && _rowShown[count] == m.Drawn();
                count++;
            }
        }
        if (same && count == _rowShown!.Length)
        {
            return _rowShown;
        }
        var shown = new RowText[count];
        var i = 0;
        foreach (var m in members)
        {
            if (m.Entity.ActiveInHierarchy && m.Text.Length > 0)
            {
                shown[i++] = m.Drawn();
            }
        }
        return _rowShown = shown;
    }

    private RowText Drawn()
    {
        var box = ScreenRect;
        return new RowText(Shown, box.Width, box.Height, DrawnSize, Wrap);
    }
}

/// <summary>
/// Texts read together, side by side (the menu's tabs, a row of choices): when one of them must be
/// drawn smaller to fit its box, as a long translation may, all of them are, so the row reads as one size.
/// </summary>
public sealed class TextRow
{
    internal List<UiText> Members { get; } = new();
}

/// <summary>
/// A pressable area. Its caption is the text on it or below it. When not interactable it ignores
/// presses and is drawn faded.
/// </summary>
public sealed class UiButton : UiElement
{
    private readonly List<Action> _clicked = new();

    public bool Interactable { get; set; } = true;

    /// <summary>
    /// The control has nothing to do right now (an undo with nothing to take back): a press still
    /// reaches it, so it can answer, but the keyboard focus passes it by.
    /// </summary>
    public bool Idle { get; set; }

    internal override bool CatchesPointer => true;

    public string Caption
    {
        get => Entity.GetBelow<UiText>()?.Text ?? "";
        set
        {
            var t = Entity.GetBelow<UiText>();
            if (t != null)
            {
                t.Text = value;
            }
        }
    }

    public UiButton OnClick(Action action)
    {
        _clicked.Add(action);
        return this;
    }

    /// <summary>Runs the listeners as a press would, in the order they were added.</summary>
    public void Press()
    {
        if (!Interactable || !Enabled)
        {
            return;
        }
        Stage.Pulse(Entity);
        foreach (var a in _clicked.ToArray())
        {
            a();
        }
    }

    internal override void Emit(DrawList list, RectF screen, float fade) { }
}

/// <summary>An on/off switch. Setting its state from code notifies its listeners, as a press does.</summary>
public sealed class UiToggle : UiElement
{
    private readonly List<Action<bool>> _changed = new();
    private bool _on = true;

    internal override bool CatchesPointer => true;

    /// <summary>Shown while on and while off (for example a speaker with and without waves).</summary>
    public Sprite? OnSprite { get; set; }
    public Sprite? OffSprite { get; set; }

    public bool IsOn
    {
        get => _on;
        set
        {
            if (_on == value)
            {
                return;
            }
            _on = value;
            foreach (var a in _changed.ToArray())
            {
                a(value);
            }
        }
    }

    /// <summary>Sets the state without telling anyone (used while a scene is being built).</summary>
    public void SetQuietly(bool on) => _on = on;

    public UiToggle OnChange(Action<bool> listener)
    {
        _changed.Add(listener);
        return this;
    }

    internal void Press()
    {
        Stage.Pulse(Entity);
        IsOn = !IsOn;
    }

    internal override void Emit(DrawList list, RectF screen, float fade)
    {
        var sprite = _on ? OnSprite : OffSprite;
        if (sprite != null)
        {
            list.Add(new DrawSprite(sprite, screen, Rgba.White.Fade(fade)));
        }
    }
}

/// <summary>Cuts what is drawn below its entity to its rectangle (scrolling lists).</summary>
public sealed class UiClip : UiElement
{
    internal override void Emit(DrawList list, RectF screen, float fade) { }
}

/// <summary>
/// Marks a modal window: while one is shown, presses reach only the elements under it, and the game's
/// behaviours see no press at all. It holds the keyboard focus as a <see cref="UiFocusWindow"/> does.
/// </summary>
public sealed class UiModal : Component
{
}

/// <summary>
/// Marks a window that holds the keyboard focus while it shows, though presses still reach what is
/// around it (a win card beside a board that stays in play): Tab and the arrows walk only its
/// controls, the focus goes to its first control when it opens, and the game's behaviours see no key.
/// </summary>
public sealed class UiFocusWindow : Component
{
}
