using System.Numerics;

namespace Playroom.Engine;

/// <summary>
/// What a press reaches: the top window that holds presses or keys, the canvas control under a
/// screen point, and the hit box under a world point.
/// </summary>
internal sealed class Hits(Stage stage, SceneThings scene, Gui gui)
{
    private readonly List<HitBox> _hitBoxes = new();
    private readonly List<(Entity Entity, RectF? Clip)> _canvas = new();

    /// <summary>The top modal window, which takes every press while it shows.</summary>
    public Entity? TopModal() => TopWindow(keysOnly: false);

    /// <summary>The window that holds the keyboard focus: the top modal one or the top <see cref="UiFocusWindow"/>, whichever is shown over the other.</summary>
    public Entity? FocusOwner() => TopWindow(keysOnly: true);

    private Entity? TopWindow(bool keysOnly)
    {
        Entity? top = null;
        foreach (var r in scene.RootsByLayer())
        {
            top = Last(r, keysOnly) ?? top;
        }
        return top;

        static Entity? Last(Entity e, bool keysOnly)
        {
            if (!e.ActiveSelf || e.IsDestroyed || e.IsTemplate)
            {
                return null;
            }
            var found = e.Get<UiModal>() != null || keysOnly && e.Get<UiFocusWindow>() != null ? e : null;
            var children = e.Children;
            for (var i = 0; i < children.Count; i++)
            {
                found = Last(children[i], keysOnly) ?? found;
            }
            return found;
        }
    }

    public bool InGuiWindow(Vector2 p)
    {
        var windows = gui.WindowRects;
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
    public UiElement? PressReaches(Vector2 p, Entity? modal)
    {
        if (modal == null && InGuiWindow(p))
        {
            return null;
        }
        // The last control under the point wins. Every press and every frame with a visible focus asks
        // this, so it fills a list of its own kept for it rather than making lists or iterators.
        UiElement? hit = null;
        var canvas = _canvas;
        scene.CanvasInOrder(canvas);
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

    /// <summary>A press at a screen point falls through to the world: no window or canvas control is over it.</summary>
    public bool WorldReaches(Vector2 p) => FocusOwner() == null && !InGuiWindow(p) && PressReaches(p, null) == null;

    /// <summary>The enabled hit box of an active thing under a world point (the topmost one), or null.</summary>
    public HitBox? HitBoxAt(Vector2 world)
    {
        // Into a list kept for it: asked on every press.
        scene.CollectActive(_hitBoxes);
        HitBox? found = null;
        foreach (var h in _hitBoxes)
        {
            if (h.Enabled && h.WorldRect.Contains(world))
            {
                found = h;
            }
        }
        return found;
    }

    /// <summary>The canvas control this frame's pointer press landed on, if any.</summary>
    public UiElement? Pressed(FrameInput input, Entity? modal) => input.PointerWentDown ? PressReaches(input.PointerPosition, modal) : null;

    public static void Press(UiElement hit)
    {
        switch (hit)
        {
            case UiButton b:
                b.Press();
                break;
            case UiToggle t when t.Enabled:
                t.Press();
                break;
        }
    }

    /// <summary>A world rectangle on screen, through the main camera or else the canvas.</summary>
    public RectF WorldRectOnScreen(RectF world)
    {
        if (stage.MainCamera is { } cam)
        {
            return cam.WorldToScreen(world);
        }
        return stage.Canvas.ToScreen(world);
    }
}
