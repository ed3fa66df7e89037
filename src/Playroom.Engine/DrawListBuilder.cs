namespace Playroom.Engine;

/// <summary>
/// Builds a frame's draw list from the scene: each camera's backdrop and world (sprites, then the
/// light map), the canvas under the overlay layer, the immediate-mode pass, the overlay, and the
/// focus ring over everything.
/// </summary>
internal sealed class DrawListBuilder(Stage stage, SceneThings scene, Gui gui, KeyFocus focus)
{
    private readonly List<(Entity Entity, RectF? Clip)> _canvas = new();
    private readonly List<(Entity Entity, RectF? Clip)> _overlay = new();
    private readonly List<ViewCamera> _cameras = new();
    private readonly List<SpriteView> _sprites = new();
    private readonly List<Light2D> _lights = new();

    /// <summary>The list last built (an empty one before the first frame).</summary>
    public DrawList Last { get; private set; } = new();

    public void Build()
    {
        // A new list of new items each frame: a list once built never changes, so the host may hold it
        // as long as it likes; while nothing moves no frame runs, so this garbage comes only with motion.
        var list = new DrawList { ClearColor = stage.ClearColor };
        EmitWorlds(list);
        EmitCanvasAndGui(list);
        focus.EmitRing(list);
        Last = list;
    }

    /// <summary>Each camera's backdrop and world, by depth; the world through the canvas where there is no camera.</summary>
    private void EmitWorlds(DrawList list)
    {
        scene.CollectActive(_cameras);
        scene.CollectActive(_sprites);
        scene.CollectActive(_lights);
        _cameras.RemoveAll(c => !c.Enabled);
        _sprites.RemoveAll(s => !s.Enabled);
        _lights.RemoveAll(l => !l.Enabled);
        StableSort(_cameras, c => c.Depth);
        StableSort(_sprites, s => s.Order);

        var canvas = stage.Canvas;
        if (_cameras.Count == 0)
        {
            if (_sprites.Count > 0 || _lights.Count > 0)
            {
                DrawWorld(list, null, canvas.Scale);
            }
        }
        else
        {
            foreach (var cam in _cameras)
            {
                if (cam.Background is { } bg)
                {
                    list.Add(new DrawBox(new RectF(0, 0, stage.ScreenWidth, stage.ScreenHeight), bg));
                }
                DrawWorld(list, cam, canvas.Scale * cam.Zoom);
            }
        }
    }

    /// <summary>The canvas under the overlay layer, the immediate-mode pass, then the overlay, each clip closed where it ends.</summary>
    private void EmitCanvasAndGui(DrawList list)
    {
        _overlay.Clear();
        RectF? openClip = null;
        scene.CanvasInOrder(_canvas);
        foreach (var x in _canvas)
        {
            if (SceneThings.TopOf(x.Entity).Layer >= Stage.OverlayLayer)
            {
                _overlay.Add(x);
                continue;
            }
            EmitCanvas(list, x, ref openClip);
        }
        if (openClip != null)
        {
            list.Add(DrawClipEnd.Instance);
            openClip = null;
        }
        list.Items.AddRange(gui.Items);
        foreach (var x in _overlay)
        {
            EmitCanvas(list, x, ref openClip);
        }
        if (openClip != null)
        {
            list.Add(DrawClipEnd.Instance);
        }
    }

    private void DrawWorld(DrawList list, ViewCamera? cam, float scale)
    {
        var canvas = stage.Canvas;
        foreach (var s in _sprites)
        {
            var dest = cam?.WorldToScreen(s.WorldRect) ?? canvas.ToScreen(s.WorldRect);
            if (s.Backing is { } backing && !(s.BackingOnlyAlone && s.Sprite != null))
            {
                list.Add(new DrawBox(dest, backing, s.Corner * scale));
            }
            if (s.Sprite != null)
            {
                list.Add(new DrawSprite(s.Sprite, dest, s.Tint));
            }
        }
        if (_lights.Count > 0)
        {
            var spots = new List<LightSpot>(_lights.Count);
            foreach (var l in _lights)
            {
                var at = cam?.WorldToScreen(l.Entity.Position) ?? canvas.ToScreen(l.Entity.Position);
                spots.Add(new LightSpot(at, l.Radius * scale, l.Color, l.Intensity));
            }
            list.Add(new DrawLighting(stage.Ambient, spots));
        }
    }

    private void EmitCanvas(DrawList list, (Entity Entity, RectF? Clip) x, ref RectF? openClip)
    {
        if (x.Clip != openClip)
        {
            if (openClip != null)
            {
                list.Add(DrawClipEnd.Instance);
            }
            if (x.Clip != null)
            {
                list.Add(new DrawClipBegin(x.Clip.Value));
            }
            openClip = x.Clip;
        }
        var fade = Dimmed(x.Entity) ? 0.5f : 1f;
        var components = x.Entity.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiElement { Enabled: true } el)
            {
                el.Emit(list, el.ScreenRect, fade);
            }
        }
    }

    /// <summary>Sorts in place by a key, keeping the order of equal keys (few items, mostly in order already).</summary>
    private static void StableSort<T>(List<T> items, Func<T, int> key)
    {
        for (var i = 1; i < items.Count; i++)
        {
            var item = items[i];
            var k = key(item);
            var j = i;
            while (j > 0 && key(items[j - 1]) > k)
            {
                items[j] = items[j - 1];
                j--;
            }
            items[j] = item;
        }
    }

    /// <summary>A button that is not interactable is drawn faded, with everything on it.</summary>
    private static bool Dimmed(Entity e)
    {
        for (var x = e; x != null; x = x.Parent)
        {
            if (x.Get<UiButton>() is { Interactable: false })
            {
                return true;
            }
        }
        return false;
    }
}
