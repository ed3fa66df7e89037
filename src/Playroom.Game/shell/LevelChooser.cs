using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// What the puzzle and memory panels share: the difficulty window that a choice opens, its level
/// buttons, and the way back to the menu. Each panel says which board a level loads.
/// </summary>
public abstract class LevelChooser : Behaviour
{
    /// <summary>The difficulty window.</summary>
    public Entity? canvas;

    public void SelectLevel() => canvas?.SetActive(true);

    public virtual void Cancel() => canvas?.SetActive(false);

    public void Easy() => LoadBoard(Levels.Easy);

    public void Hard() => LoadBoard(Levels.Hard);

    public void Vhard() => LoadBoard(Levels.VeryHard);

    public void back() => Stage.LoadScene(GameScenes.Menu);

    /// <summary>Loads this panel's board at the level.</summary>
    protected abstract void LoadBoard(Level level);
}
