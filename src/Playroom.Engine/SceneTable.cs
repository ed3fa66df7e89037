namespace Playroom.Engine;

/// <summary>The scenes by build index. A scene is a builder: code that makes the scene's entities.</summary>
public sealed class SceneTable
{
    private readonly List<(string Name, Action<Stage> Build)> _scenes = new();

    public int Count => _scenes.Count;

    /// <summary>Adds the next scene; its index is its place in the table.</summary>
    public SceneTable Add(string name, Action<Stage> build)
    {
        _scenes.Add((name, build));
        return this;
    }

    /// <summary>Replaces the builder at an index that is already registered.</summary>
    public void Replace(int index, string name, Action<Stage> build) => _scenes[index] = (name, build);

    public string NameOf(int index) => _scenes[index].Name;

    internal Action<Stage> BuilderOf(int index) =>
        index >= 0 && index < _scenes.Count
            ? _scenes[index].Build
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"No scene has build index {index}.");
}
