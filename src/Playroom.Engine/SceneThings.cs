namespace Playroom.Engine;

/// <summary>
/// The scene on show and its things: making, copying, finding and removing them, the walks over the
/// tree, and the scene load that waits for the end of a frame.
/// </summary>
internal sealed class SceneThings(Stage stage)
{
    private readonly List<Entity> _roots = new();
    private readonly List<Entity> _rootsByLayer = new();
    private Action<Stage>? _pendingBuild;
    private int _pendingIndex = -1;
    private string _pendingName = "";

    public List<Entity> Roots => _roots;

    /// <summary>The build index of the scene on show (-1 before the first load, or for a scene outside the table).</summary>
    public int SceneIndex { get; private set; } = -1;
    public string SceneName { get; private set; } = "";
    public bool LoadPending => _pendingBuild != null;
    public int? SceneComingNext { get; set; }

    public Entity Create(string name, Entity? parent)
    {
        var e = new Entity(stage, name);
        if (parent == null)
        {
            _roots.Add(e);
        }
        else
        {
            e.AttachTo(parent);
        }
        return e;
    }

    public Entity CreateTemplate(string name) => new(stage, name) { IsTemplate = true };

    public static void KeepAcrossLoads(Entity e)
    {
        var root = e;
        while (root.Parent != null)
        {
            root = root.Parent;
        }
        root.SurvivesLoads = true;
    }

    public void Destroy(Entity e)
    {
        if (e.IsDestroyed)
        {
            return;
        }
        var going = e.SelfAndDescendants().ToList();
        foreach (var d in going)
        {
            d.IsDestroyed = true;
            stage.Routines.StopAllOf(d);
        }
        foreach (var b in going.SelectMany(d => d.Components).OfType<Behaviour>())
        {
            b.RunDestroyed();
        }
        stage.Motions.EndDestroyed();
        if (e.Parent == null)
        {
            _roots.Remove(e);
        }
        else
        {
            e.DetachFromParent();
        }
    }

    public Entity Copy(Entity source, Entity? parent)
    {
        var e = Create(source.Name, parent);
        e.LocalPosition = source.LocalPosition;
        e.Scale = source.Scale;
        e.Layer = source.Layer;
        e.SetActive(source.ActiveSelf);
        e.CopyComponentsFrom(source);
        foreach (var c in source.Children)
        {
            Copy(c, e);
        }
        return e;
    }

    public IEnumerable<Entity> All()
    {
        foreach (var r in _roots.ToArray())
        {
            foreach (var e in r.SelfAndDescendants())
            {
                yield return e;
            }
        }
    }

    public Entity? Find(string name)
    {
        for (var i = 0; i < _roots.Count; i++)
        {
            if (FindBelow(_roots[i], name) is { } found)
            {
                return found;
            }
        }
        return null;

        static Entity? FindBelow(Entity e, string name)
        {
            if (e.Name == name)
            {
                return e;
            }
            var children = e.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (FindBelow(children[i], name) is { } found)
                {
                    return found;
                }
            }
            return null;
        }
    }

    /// <summary>Components of a kind on every active thing of the scene, in scene order, into a list (cleared first).</summary>
    public void CollectActive<T>(List<T> into) where T : class
    {
        into.Clear();
        for (var i = 0; i < _roots.Count; i++)
        {
            CollectActive(_roots[i], into);
        }
    }

    /// <summary>Components of a kind on this thing and below it, skipping what is not active.</summary>
    private static void CollectActive<T>(Entity e, List<T> into) where T : class
    {
        if (!e.ActiveSelf || e.IsDestroyed || e.IsTemplate)
        {
            return;
        }
        var components = e.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t)
            {
                into.Add(t);
            }
        }
        var children = e.Children;
        for (var i = 0; i < children.Count; i++)
        {
            CollectActive(children[i], into);
        }
    }

    /// <summary>The top-level things by layer (a stable sort, so equal layers keep their order), in a list reused each time.</summary>
    public List<Entity> RootsByLayer()
    {
        var sorted = _rootsByLayer;
        sorted.Clear();
        foreach (var r in _roots)
        {
            if (r.IsTemplate)
            {
                continue;
            }
            var at = sorted.Count;
            while (at > 0 && sorted[at - 1].Layer > r.Layer)
            {
                at--;
            }
            sorted.Insert(at, r);
        }
        return sorted;
    }

    /// <summary>
    /// Active canvas things in drawing order, each with the clip that holds it, into a list (cleared
    /// first). Each caller brings a list of its own, so one walk can ask for another inside it.
    /// </summary>
    public void CanvasInOrder(List<(Entity Entity, RectF? Clip)> into)
    {
        into.Clear();
        foreach (var r in RootsByLayer())
        {
            Walk(r, null, into);
        }

        static void Walk(Entity e, RectF? clip, List<(Entity Entity, RectF? Clip)> into)
        {
            if (!e.ActiveSelf || e.IsDestroyed)
            {
                return;
            }
            into.Add((e, clip));
            if (e.Get<UiClip>() is { } own)
            {
                clip = clip == null ? own.ScreenRect : clip.Value.Intersect(own.ScreenRect);
            }
            var children = e.Children;
            for (var i = 0; i < children.Count; i++)
            {
                Walk(children[i], clip, into);
            }
        }
    }

    /// <summary>The main camera: the first active camera marked main, else the first active camera.</summary>
    public ViewCamera? MainCamera()
    {
        // Asked every frame (backdrops, pointers): a walk that makes no garbage.
        ViewCamera? first = null;
        for (var i = 0; i < _roots.Count; i++)
        {
            if (CameraBelow(_roots[i], ref first) is { } main)
            {
                return main;
            }
        }
        return first;

        static ViewCamera? CameraBelow(Entity e, ref ViewCamera? first)
        {
            if (!e.ActiveSelf || e.IsDestroyed || e.IsTemplate)
            {
                return null;
            }
            var components = e.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is ViewCamera { Enabled: true } c)
                {
                    if (c.IsMain)
                    {
                        return c;
                    }
                    first ??= c;
                }
            }
            var children = e.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (CameraBelow(children[i], ref first) is { } main)
                {
                    return main;
                }
            }
            return null;
        }
    }

    public void LoadScene(int index, Action<Stage> build, string name)
    {
        _pendingBuild = build;
        _pendingIndex = index;
        _pendingName = name;
    }

    /// <summary>Replaces every thing that does not survive loads by the pending scene, if one was asked for.</summary>
    public void ApplyPendingLoad()
    {
        if (_pendingBuild is not { } build)
        {
            return;
        }
        _pendingBuild = null;
        foreach (var r in _roots.ToArray())
        {
            if (!r.SurvivesLoads)
            {
                Destroy(r);
            }
        }
        SceneIndex = _pendingIndex;
        SceneName = _pendingName;
        SceneComingNext = null;
        build(stage);
    }

    /// <summary>The top-level thing a thing hangs from (itself at the top).</summary>
    public static Entity TopOf(Entity e)
    {
        while (e.Parent != null)
        {
            e = e.Parent;
        }
        return e;
    }
}
