using Playroom.Engine;

namespace Playroom.Game;

/// <summary>The memory panel of the menu: picks a card theme and a difficulty.</summary>
public sealed class memo_navigation : LevelChooser
{
    /// <summary>The chosen card theme, counted from 1 (0 until one is chosen).</summary>
    public static int memo;

    /// <summary>The status text.</summary>
    public UiText? t;

    protected override void WhenStarted()
    {
        if (t != null)
        {
            t.Text = "";
        }
    }

    public void logomemo1() => Choose(1);
    public void logomemo2() => Choose(2);
    public void logomemo3() => Choose(3);
    public void logomemo4() => Choose(4);
    public void logomemo5() => Choose(5);
    public void logomemo6() => Choose(6);
    public void logomemo7() => Choose(7);
    public void logomemo8() => Choose(8);
    public void logomemo9() => Choose(9);
    public void logomemo10() => Choose(10);

    public void PlayButtonSound() => SoundManager.Click();

    protected override void LoadBoard(Level level)
    {
        // "Levels" before any theme would deal blank cards; a child gets the animals instead.
        if (memo == 0)
        {
            memo = 1;
        }
        Stage.LoadScene(level.MemoryScene);
    }

    private void Choose(int theme)
    {
        if (t != null)
        {
            t.Text = "LOADING.....";
        }
        memo = theme;
        canvas?.SetActive(true);
    }
}
