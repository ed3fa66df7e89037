using System.Numerics;

namespace Playroom.Engine;

/// <summary>How the focus ring looks: two rings, a dark one round a bright one, so it shows on any background.</summary>
public sealed class FocusLook
{
    public Rgba Outer { get; set; } = Palette.RingOuter;
    public Rgba Inner { get; set; } = Palette.RingInner;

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
internal sealed class KeyFocus(Stage stage, SceneThings scene, Hits hits, Gui gui)
{
    private readonly List<(Entity Entity, RectF? Clip)> _canvas = new();
    private object? _focused;
    private object? _window;
    private double _lastKeyTime = double.NegativeInfinity;
    private bool _keyTaken;

    public FocusLook Look { get; } = new();

    /// <summary>The ring is on show (a key was used since the last pointer press).</summary>
    public bool Visible { get; private set; }

    /// <summary>What has the focus: a button, a toggle, a hit box, or an immediate-mode button (by its place in the pass).</summary>
    public object? Focused
    {
        get => _focused;
        set => _focused = value;
    }

    /// <summary>The focused control's rectangle on screen, or null.</summary>
    public RectF? Rect => _focused == null ? null : SpotRect(_focused);

    /// <summary>The ring breathes for a moment after a key, so the eye finds it.</summary>
    public bool Breathing => Visible && stage.Time - _lastKeyTime < Look.BreatheSeconds;

    public void TakeKey() => _keyTaken = true;

    /// <summary>
    /// At the start of a frame: a pointer press hides the ring; Enter or Space on a focused control
    /// becomes a press on its middle, released at once.
    /// </summary>
    public FrameInput KeyToPress(FrameInput input)
    {
        _keyTaken = false;
        if (input.PointerWentDown)
        {
            Visible = false;
            return input;
        }
        if (input.Key == GameKey.None)
        {
            return input;
        }
        Visible = true;
        _lastKeyTime = stage.Time;
        if (input.Key is not (GameKey.Enter or GameKey.Space))
        {
            return input;
        }
        if (_focused == null || !IsFocusable(_focused))
        {
            // The first Enter only shows where the focus is.
            _focused = Spots(hits.FocusOwner()).FirstOrDefault().Target;
            return input with { Key = GameKey.None };
        }
        var at = SpotRect(_focused)!.Value.Center;
        return input with { PointerPosition = at, PointerWentDown = true, PointerHeld = false, PointerWentUp = true, Key = GameKey.None };
    }

    /// <summary>At the end of a frame: Tab and the arrows move the focus, unless a behaviour took the key.</summary>
    public void Move(FrameInput input)
    {
        FollowOpenedWindow();
        // Only Tab and the arrows move it: a digit typed into an answer leaves the focus where it is.
        if (input.Key is not (GameKey.Tab or GameKey.BackTab) && !input.IsArrow || _keyTaken)
        {
            return;
        }
        var spots = Spots(hits.FocusOwner());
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

    /// <summary>
    /// A window that has just opened takes the focus to its first control, so the next key acts in it;
    /// a focused control that went away (a closed window, a new screen) or was covered hands the focus
    /// to the first control there is.
    /// </summary>
    private void FollowOpenedWindow()
    {
        var window = (object?)hits.FocusOwner() ?? (gui.WindowRects.Count > 0 ? gui.WindowRects[0] : null);
        var opened = window != null && !Equals(window, _window);
        _window = window;
        if (opened && !Visible)
        {
            // Opened by the pointer: the first key starts in the window.
            _focused = null;
        }
        else if (Visible && (opened || _focused != null && !IsFocusable(_focused)))
        {
            _focused = Spots(hits.FocusOwner()).FirstOrDefault().Target;
        }
    }

    /// <summary>The closest control in the arrow's direction, counting a step aside twice as far as a step ahead.</summary>
    private static Stage.FocusSpot? Nearest(List<Stage.FocusSpot> spots, Stage.FocusSpot from, GameKey key)
    {
        var dir = key switch
        {
            GameKey.Left => new Vector2(-1, 0),
            GameKey.Right => new Vector2(1, 0),
            GameKey.Up => new Vector2(0, -1),
            _ => new Vector2(0, 1),
        };
        Stage.FocusSpot? best = null;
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

    /// <summary>
    /// Every control a key can reach, in Tab order. While a window holds the focus (a modal one, a
    /// <see cref="UiFocusWindow"/>, or else an immediate-mode window) only its controls count;
    /// otherwise every control in reading order. A control counts only where a press on its middle
    /// would reach it (not under a veil, not scrolled away).
    /// </summary>
    public List<Stage.FocusSpot> Spots() => Spots(hits.FocusOwner());

    private List<Stage.FocusSpot> Spots(Entity? modal)
    {
        var first = new List<Stage.FocusSpot>();
        var rest = new List<Stage.FocusSpot>();
        if (modal == null)
        {
            for (var i = 0; i < gui.ButtonRects.Count; i++)
            {
                first.Add(new Stage.FocusSpot(new Stage.GuiSlot(i), gui.ButtonRects[i]));
            }
            if (gui.WindowRects.Count > 0)
            {
                return first;
            }
        }
        scene.CanvasInOrder(_canvas);
        foreach (var (e, clip) in _canvas)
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
                if (hits.PressReaches(rect.Center, modal) == el)
                {
                    rest.Add(new Stage.FocusSpot(el, rect));
                }
            }
        }
        if (modal == null)
        {
            foreach (var h in stage.Active<HitBox>())
            {
                if (!h.TakesFocus)
                {
                    continue;
                }
                var rect = hits.WorldRectOnScreen(h.WorldRect);
                if (hits.WorldReaches(rect.Center))
                {
                    rest.Add(new Stage.FocusSpot(h, rect));
                }
            }
        }
        first.AddRange(ReadingOrder.Of(rest));
        return first;
    }

    private static bool IsPressable(UiElement el) =>
        el.Enabled && el.Entity.ActiveInHierarchy && el is UiButton { Interactable: true, Idle: false } or UiToggle;

    private bool IsFocusable(object target) => target switch
    {
        Stage.GuiSlot g => g.Index < gui.ButtonRects.Count,
        // Only where a press would reach it: a panel shown over a control takes its focus away.
        UiElement el => IsPressable(el) && !el.Entity.IsDestroyed && hits.PressReaches(el.ScreenRect.Center, hits.FocusOwner()) == el,
        HitBox h => h.TakesFocus && h.Entity.ActiveInHierarchy && hits.WorldReaches(hits.WorldRectOnScreen(h.WorldRect).Center),
        _ => false,
    };

    private RectF? SpotRect(object target) => target switch
    {
        Stage.GuiSlot g when g.Index < gui.ButtonRects.Count => gui.ButtonRects[g.Index],
        UiElement el => el.ScreenRect,
        HitBox h => hits.WorldRectOnScreen(h.WorldRect),
        _ => null,
    };

    /// <summary>The ring over everything else: a dark band round a bright one, breathing for a moment after a key.</summary>
    public void EmitRing(DrawList list)
    {
        if (!Visible || _focused == null || !IsFocusable(_focused) || SpotRect(_focused) is not { } r)
        {
            return;
        }
        var look = Look;
        var s = stage.Canvas.Scale;
        var breathe = Breathing ? 0.5f + 0.5f * MathF.Sin((float)(stage.Time - _lastKeyTime) * MathF.PI * 2.5f) : 0f;
        var grow = (look.Margin + 4f * breathe) * s;
        var outer = new RectF(r.X - grow - look.OuterWidth * s, r.Y - grow - look.OuterWidth * s,
            r.Width + 2 * (grow + look.OuterWidth * s), r.Height + 2 * (grow + look.OuterWidth * s));
        var inner = outer.Inset((look.OuterWidth - look.InnerWidth) * s / 2f);
        list.Add(new DrawBox(outer, Rgba.Clear, (look.Corner + look.OuterWidth) * s, look.Outer, look.OuterWidth * s));
        list.Add(new DrawBox(inner, Rgba.Clear, (look.Corner + look.InnerWidth) * s, look.Inner, look.InnerWidth * s));
    }
}
