using System.Numerics;

namespace Playroom.Engine;

/// <summary>How the focus ring looks: two rings, a dark one round a bright one, so it shows on any background.</summary>
public sealed class FocusLook
{
    public Rgba Outer { get; set; } = Rgba.Hex("#2a1f4a");
    public Rgba Inner { get; set; } = Rgba.Hex("#ffe14d");

    /// <summary>Widths and the gap round the control, in canvas units.</summary>
    public float OuterWidth { get; set; } = 14f;
    public float InnerWidth { get; set; } = 7f;
    public float Margin { get; set; } = 7f;
    public float Corner { get; set; } = 18f;

    /// <summary>How long the ring breathes after a key, so the eye finds it; then it holds still.</summary>
    public float BreatheSeconds { get; set; } = 2.4f;
}

/// <summary>
/// The keyboard focus. Tab and Shift+Tab walk every control of the screen in reading order (the
/// controls of an open window first), the arrows move to the nearest control that way, and Enter or
/// Space presses the focused control by landing a pointer press on its middle, so a key does exactly
/// what a press there does. The ring shows once a key is used and hides at the next pointer press.
/// </summary>
public sealed partial class Stage
{
    private object? _focused;
    private double _lastKeyTime = double.NegativeInfinity;
    private bool _keyTaken;

    public FocusLook FocusLook { get; } = new();

    /// <summary>The ring is on show (a key was used since the last pointer press).</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>What has the focus: a button, a toggle, a hit box, or an immediate-mode button (by its place in the pass).</summary>
    public object? Focused => _focused;

    /// <summary>The focused control's rectangle on screen, or null.</summary>
    public RectF? FocusRect => _focused == null ? null : SpotRect(_focused);

    private bool FocusBreathing => FocusVisible && Time - _lastKeyTime < FocusLook.BreatheSeconds;

    /// <summary>A behaviour that acts on this frame's key itself (a board sliding a tile) keeps the focus from moving.</summary>
    public void TakeKey() => _keyTaken = true;

    /// <summary>Puts the focus on a control (for a screen that knows where the child will want to start).</summary>
    public void FocusOn(object target) => _focused = target;

    /// <summary>An immediate-mode button, known by its place among the buttons of the pass.</summary>
    public readonly record struct GuiSlot(int Index);

    /// <summary>
    /// At the start of a frame: a pointer press hides the ring; Enter or Space on a focused control
    /// becomes a press on its middle, released at once.
    /// </summary>
    private FrameInput KeyToPress(FrameInput input)
    {
        _keyTaken = false;
        if (input.PointerWentDown)
        {
            FocusVisible = false;
            return input;
        }
        if (input.Key == GameKey.None)
        {
            return input;
        }
        ShowRing();
        if (input.Key is not (GameKey.Enter or GameKey.Space))
        {
            return input;
        }
        if (_focused == null || !IsFocusable(_focused))
        {
            // The first Enter only shows where the focus is.
            _focused = FocusSpots(FocusOwner()).FirstOrDefault().Target;
            return input with { Key = GameKey.None };
        }
        var at = SpotRect(_focused)!.Value.Center;
        return input with { PointerPosition = at, PointerWentDown = true, PointerHeld = false, PointerWentUp = true, Key = GameKey.None };
    }

    private void ShowRing()
    {
        FocusVisible = true;
        _lastKeyTime = Time;
    }

    /// <summary>At the end of a frame: Tab and the arrows move the focus, unless a behaviour took the key.</summary>
    private void MoveFocus(FrameInput input)
    {
        FollowOpenedWindow();
        // Only Tab and the arrows move it: a digit typed into an answer leaves the focus where it is.
        if (input.Key is not (GameKey.Tab or GameKey.BackTab) && !input.IsArrow || _keyTaken)
        {
            return;
        }
        var spots = FocusSpots(FocusOwner());
        if (spots.Count == 0)
        {
            _focused = null;
            return;
        }
        var at = _focused == null ? -1 : spots.FindIndex(s => Equals(s.Target, _focused));
        if (at < 0)
        {
            _focused = (input.Key == GameKey.BackTab ? spots[^1] : spots[0]).Target;
            return;
        }
        _focused = input.Key switch
        {
            GameKey.Tab => spots[(at + 1) % spots.Count].Target,
            GameKey.BackTab => spots[(at - 1 + spots.Count) % spots.Count].Target,
            _ => Nearest(spots, spots[at], input.Key)?.Target ?? _focused,
        };
    }

    private object? _window;

    /// <summary>
    /// A window that has just opened takes the focus to its first control, so the next key acts in it;
    /// a focused control that went away (a closed window, a new screen) or was covered hands the focus
    /// to the first control there is.
    /// </summary>
    private void FollowOpenedWindow()
    {
        var window = (object?)FocusOwner() ?? (_gui.WindowRects.Count > 0 ? _gui.WindowRects[0] : null);
        var opened = window != null && !Equals(window, _window);
        _window = window;
        if (opened && !FocusVisible)
        {
            // Opened by the pointer: the first key starts in the window.
            _focused = null;
        }
        else if (FocusVisible && (opened || _focused != null && !IsFocusable(_focused)))
        {
            _focused = FocusSpots(FocusOwner()).FirstOrDefault().Target;
        }
    }

    /// <summary>The closest control in the arrow's direction, counting a step aside twice as far as a step ahead.</summary>
    private static FocusSpot? Nearest(List<FocusSpot> spots, FocusSpot from, GameKey key)
    {
        var dir = key switch
        {
            GameKey.Left => new Vector2(-1, 0),
            GameKey.Right => new Vector2(1, 0),
            GameKey.Up => new Vector2(0, -1),
            _ => new Vector2(0, 1),
        };
        FocusSpot? best = null;
        var bestCost = float.MaxValue;
        var c = from.Screen.Center;
        foreach (var s in spots)
        {
            var d = s.Screen.Center - c;
            var ahead = Vector2.Dot(d, dir);
            // Ahead by more than a sliver, so controls on one row do not count as below each other.
            if (ahead <= 4f || Equals(s.Target, from.Target))
            {
                continue;
            }
            var aside = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            var cost = ahead + 2f * aside;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = s;
            }
        }
        return best;
    }

    /// <summary>A control that can take the focus, with where it is on screen.</summary>
    public readonly record struct FocusSpot(object Target, RectF Screen);

    /// <summary>
    /// Every control a key can reach, in Tab order. While a window holds the focus (a modal one, a
    /// <see cref="UiFocusWindow"/>, or else an immediate-mode window) only its controls count;
    /// otherwise every control in reading order. A control counts only where a press on its middle
    /// would reach it (not under a veil, not scrolled away).
    /// </summary>
    public List<FocusSpot> FocusSpots() => FocusSpots(FocusOwner());

    private List<FocusSpot> FocusSpots(Entity? modal)
    {
        var first = new List<FocusSpot>();
        var rest = new List<FocusSpot>();
        if (modal == null)
        {
            for (var i = 0; i < _gui.ButtonRects.Count; i++)
            {
                first.Add(new FocusSpot(new GuiSlot(i), _gui.ButtonRects[i]));
            }
            if (_gui.WindowRects.Count > 0)
            {
                return first;
            }
        }
        foreach (var (e, clip) in CanvasOrder())
        {
            if (modal != null && !e.IsUnder(modal))
            {
                continue;
            }
            foreach (var el in e.Components.OfType<UiElement>())
            {
                if (!IsPressable(el))
                {
                    continue;
                }
                var rect = el.ScreenRect;
                if (clip is { } cut && !cut.Contains(rect.Center))
                {
                    continue;
                }
                if (PressReaches(rect.Center, modal) == el)
                {
                    rest.Add(new FocusSpot(el, rect));
                }
            }
        }
        if (modal == null)
        {
            foreach (var h in Active<HitBox>())
            {
                if (!h.TakesFocus)
                {
                    continue;
                }
                var rect = WorldRectOnScreen(h.WorldRect);
                if (WorldReaches(rect.Center))
                {
                    rest.Add(new FocusSpot(h, rect));
                }
            }
        }
        first.AddRange(ReadingOrder(rest));
        return first;
    }

    private static bool IsPressable(UiElement el) =>
        el.Enabled && el.Entity.ActiveInHierarchy && el is UiButton { Interactable: true, Idle: false } or UiToggle;

    /// <summary>A press at a screen point falls through to the world: no window or canvas control is over it.</summary>
    private bool WorldReaches(Vector2 p) => FocusOwner() == null && !InGuiWindow(p) && PressReaches(p, null) == null;

    private bool InGuiWindow(Vector2 p)
    {
        var windows = _gui.WindowRects;
        for (var i = 0; i < windows.Count; i++)
        {
            if (windows[i].Contains(p))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The canvas control a press at a screen point would reach, or null for none (the world below).</summary>
    private UiElement? PressReaches(Vector2 p, Entity? modal)
    {
        if (modal == null && InGuiWindow(p))
        {
            return null;
        }
        // The last control under the point wins. Every press and every frame with a visible focus asks
        // this, so it reads the frame's reused canvas list rather than making lists or iterators.
        UiElement? hit = null;
        var canvas = CanvasInOrder();
        for (var c = 0; c < canvas.Count; c++)
        {
            var (e, clip) = canvas[c];
            if (modal != null && !e.IsUnder(modal))
            {
                continue;
            }
            var components = e.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is UiElement { Enabled: true, CatchesPointer: true } el && el.ScreenRect.Contains(p) && (clip == null || clip.Value.Contains(p)))
                {
                    hit = el;
                }
            }
        }
        return hit;
    }

    /// <summary>
    /// Reading order by blocks: controls that share a parent (a grid of pictures, a column of buttons)
    /// stay together; the blocks are read in rows by their outlines, then each block inside.
    /// </summary>
    internal static List<FocusSpot> ReadingOrder(IEnumerable<FocusSpot> spots)
    {
        var blocks = spots.GroupBy(s => (s.Target as Component)?.Entity.Parent as object ?? s.Target)
            .Select(g => g.ToList())
            .ToList();
        return InRows(blocks, Outline).SelectMany(b => InRows(b, s => s.Screen)).ToList();
    }

    private static RectF Outline(List<FocusSpot> block)
    {
        float x = block.Min(s => s.Screen.X), y = block.Min(s => s.Screen.Y);
        return new RectF(x, y, block.Max(s => s.Screen.Right) - x, block.Max(s => s.Screen.Bottom) - y);
    }

    /// <summary>Rows top to bottom, each left to right: an item joins a row when its middle lies within the row's first item.</summary>
    private static IEnumerable<T> InRows<T>(IEnumerable<T> items, Func<T, RectF> rectOf)
    {
        var rows = new List<List<(T Item, RectF Rect)>>();
        foreach (var x in items.Select(i => (Item: i, Rect: rectOf(i))).OrderBy(x => x.Rect.Center.Y).ThenBy(x => x.Rect.Center.X))
        {
            var row = rows.Count > 0 ? rows[^1] : null;
            if (row != null)
            {
                var head = row[0].Rect;
                var reach = MathF.Min(head.Height, x.Rect.Height) / 2f;
                if (MathF.Abs(x.Rect.Center.Y - head.Center.Y) <= reach)
                {
                    row.Add(x);
                    continue;
                }
            }
            rows.Add([x]);
        }
        return rows.SelectMany(r => r.OrderBy(x => x.Rect.Center.X).Select(x => x.Item));
    }

    private bool IsFocusable(object target) => target switch
    {
        GuiSlot g => g.Index < _gui.ButtonRects.Count,
        // Only where a press would reach it: a panel shown over a control takes its focus away.
        UiElement el => IsPressable(el) && !el.Entity.IsDestroyed && PressReaches(el.ScreenRect.Center, FocusOwner()) == el,
        HitBox h => h.TakesFocus && h.Entity.ActiveInHierarchy && WorldReaches(WorldRectOnScreen(h.WorldRect).Center),
        _ => false,
    };

    private RectF? SpotRect(object target) => target switch
    {
        GuiSlot g when g.Index < _gui.ButtonRects.Count => _gui.ButtonRects[g.Index],
        UiElement el => el.ScreenRect,
        HitBox h => WorldRectOnScreen(h.WorldRect),
        _ => null,
    };

    private RectF WorldRectOnScreen(RectF world)
    {
        if (MainCamera is { } cam)
        {
            return cam.WorldToScreen(world);
        }
        return Canvas.ToScreen(world);
    }

    /// <summary>The ring over everything else: a dark band round a bright one, breathing for a moment after a key.</summary>
    private KeptItem _keptRingOuter, _keptRingInner;

    private void EmitFocusRing(DrawList list)
    {
        if (!FocusVisible || _focused == null || !IsFocusable(_focused) || SpotRect(_focused) is not { } r)
        {
            return;
        }
        var look = FocusLook;
        var s = Canvas.Scale;
        var breathe = FocusBreathing ? 0.5f + 0.5f * MathF.Sin((float)(Time - _lastKeyTime) * MathF.PI * 2.5f) : 0f;
        var grow = (look.Margin + 4f * breathe) * s;
        var outer = new RectF(r.X - grow - look.OuterWidth * s, r.Y - grow - look.OuterWidth * s,
            r.Width + 2 * (grow + look.OuterWidth * s), r.Height + 2 * (grow + look.OuterWidth * s));
        var inner = outer.Inset((look.OuterWidth - look.InnerWidth) * s / 2f);
        _keptRingOuter.Box(list, outer, Rgba.Clear, (look.Corner + look.OuterWidth) * s, look.Outer, look.OuterWidth * s);
        _keptRingInner.Box(list, inner, Rgba.Clear, (look.Corner + look.InnerWidth) * s, look.Inner, look.InnerWidth * s);
    }
}
