using System.Numerics;

namespace Playroom.Engine;

/// <summary>
/// An entity in a scene: a name, an active flag, a place in the hierarchy and a list of components.
/// Positions are the centre of the entity, relative to its parent; the scale multiplies sizes and
/// child offsets below it.
/// </summary>
public sealed class Entity
{
    private readonly List<Entity> _children = new();
    private readonly List<Component> _components = new();

    internal Entity(Stage stage, string name)
    {
        Stage = stage;
        Name = name;
    }

    public Stage Stage { get; }
    public string Name { get; set; }
    public Entity? Parent { get; private set; }
    public IReadOnlyList<Entity> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Sort key for drawing among the scene's top-level entities (overlays use high layers).</summary>
    public int Layer { get; set; }

    public bool ActiveSelf { get; private set; } = true;
    public bool IsDestroyed { get; internal set; }

    /// <summary>Kept when another scene loads.</summary>
    public bool SurvivesLoads { get; internal set; }

    /// <summary>Template entities live outside the scene: never drawn, started or hit.</summary>
    public bool IsTemplate { get; internal set; }

    public Vector2 LocalPosition { get; set; }
    public float Scale { get; set; } = 1f;

    /// <summary>Active when this entity and every ancestor are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var e = this; e != null; e = e.Parent)
            {
                if (!e.ActiveSelf || e.IsDestroyed || e.IsTemplate)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public void SetActive(bool active) => ActiveSelf = active;

    public float WorldScale => Parent == null ? Scale : Parent.WorldScale * Scale;

    public Vector2 Position
    {
        get => Parent == null ? LocalPosition : Parent.Position + LocalPosition * Parent.WorldScale;
        set => LocalPosition = Parent == null ? value : (value - Parent.Position) / Parent.WorldScale;
    }

    public Entity ChildAt(int index) => _children[index];

    public Entity? FindChild(string name) => _children.FirstOrDefault(c => c.Name == name);

    /// <summary>Depth-first search of this entity and everything under it, by name.</summary>
    public Entity? FindDeep(string name)
    {
        if (Name == name)
        {
            return this;
        }
        foreach (var c in _children)
        {
            var f = c.FindDeep(name);
            if (f != null)
            {
                return f;
            }
        }
        return null;
    }

    public T Add<T>(T component) where T : Component
    {
        if (component.Owner != null)
        {
            throw new InvalidOperationException("A component belongs to one thing only.");
        }
        component.Owner = this;
        _components.Add(component);
        if (component is Behaviour b)
        {
            b.RunCreated();
        }
        return component;
    }

    public T Add<T>() where T : Component, new() => Add(new T());

    /// <summary>The first component of the given kind on this entity, or null.</summary>
    public T? Get<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>The first component of the kind on this entity or below it, depth first.</summary>
    public T? GetBelow<T>() where T : class
    {
        var own = Get<T>();
        if (own != null)
        {
            return own;
        }
        foreach (var c in _children)
        {
            var f = c.GetBelow<T>();
            if (f != null)
            {
                return f;
            }
        }
        return null;
    }

    public IEnumerable<Entity> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children.ToArray())
        {
            foreach (var d in c.SelfAndDescendants())
            {
                yield return d;
            }
        }
    }

    public bool IsUnder(Entity ancestor)
    {
        for (var e = this; e != null; e = e.Parent)
        {
            if (e == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    internal void AttachTo(Entity? parent)
    {
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
    }

    internal void DetachFromParent()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    internal void CopyComponentsFrom(Entity source)
    {
        foreach (var c in source._components)
        {
            var copy = c.CloneShallow();
            copy.Owner = null;
            Add(copy);
        }
    }

    public override string ToString() => Name;
}
