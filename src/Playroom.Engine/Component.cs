namespace Playroom.Engine;

/// <summary>A piece of data or behaviour attached to an entity.</summary>
public abstract class Component
{
    internal Entity? Owner { get; set; }

    public Entity Entity => Owner ?? throw new InvalidOperationException("The component is not on a thing yet.");
    public Stage Stage => Entity.Stage;

    /// <summary>Switches the component off without touching its entity (colliders, buttons).</summary>
    public bool Enabled { get; set; } = true;

    internal Component CloneShallow() => (Component)MemberwiseClone();
}

/// <summary>
/// Game logic attached to an entity. Its life: created (constructor, then <see cref="WhenCreated"/> as it is
/// added), started once before its first frame the first time its entity is active in the hierarchy,
/// then a frame call and a GUI call every frame while active, and focus calls; last, once, the call
/// <see cref="WhenDestroyed"/> as its entity goes (destroyed, or left behind by a scene load).
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Started;

    protected virtual void WhenCreated() { }
    protected virtual void WhenStarted() { }
    protected virtual void EveryFrame() { }
    protected virtual void DrawGui(Gui gui) { }
    protected virtual void FocusChanged(bool focused) { }

    /// <summary>Lets go of what the behaviour holds outside the stage (a worker, files) as its entity goes.</summary>
    protected virtual void WhenDestroyed() { }

    internal void RunCreated() => WhenCreated();
    internal void RunStarted() => WhenStarted();
    internal void RunFrame() => EveryFrame();
    internal void RunGui(Gui gui) => DrawGui(gui);
    internal void RunFocus(bool focused) => FocusChanged(focused);
    internal void RunDestroyed() => WhenDestroyed();

    /// <summary>Starts a routine; its first step runs at once. The routine ends with this entity.</summary>
    public Routine StartRoutine(IEnumerator<Wait?> steps) => Stage.Routines.Start(this, steps);

    public void Log(string line) => Stage.Log(line);
}
