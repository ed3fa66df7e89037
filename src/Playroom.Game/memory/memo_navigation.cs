using Playroom.Engine;

namespace Playroom.Game;

/// <summary>The memory panel of the menu: picks a card theme and a difficulty.</summary>
public sealed class memo_navigation : LevelChooser
{
    /// <summary>The chosen card theme, counted from 1 (0 until one is chosen).</summary>
    public static int memo { get => GameStatics.Current.memo; set => GameStatics.Current.memo = value; }

    /// <summary>
    /// The little level was picked last: the easy board's scene then deals six pairs. Like the theme,
    /// it outlives scene loads, so "Again" and a board opened through the menu's Levels keep it.
    /// </summary>
    public static bool little { get => GameStatics.Current.little; set => GameStatics.Current.little = value; }

    /// <summary>The status text.</summary>
    public UiText? t;

    /// <summary>The three players choices on the difficulty window: one child, two children, a child and the robot.</summary>
    public UiImage?[] players = [];

    protected override void WhenStarted()
    {
        if (t != null)
        {
            t.Text = "";
        }
        ShowPlayers();
    }

    public void OnePlayer() => ChoosePlayers(MemoPlayers.One);

    public void TwoPlayers() => ChoosePlayers(MemoPlayers.Two);

    public void WithRobot() => ChoosePlayers(MemoPlayers.Robot);

    private void ChoosePlayers(MemoPlayers choice)
    {
        MemoPlayersChoice.Write(Stage.Services.Preferences, choice);
        ShowPlayers();
    }

    /// <summary>The chosen players stand out in sunny yellow; the others stay white.</summary>
    private void ShowPlayers()
    {
        var chosen = (int)MemoPlayersChoice.Read(Stage.Services.Preferences);
        for (var i = 0; i < players.Length; i++)
        {
            if (players[i] is { } look)
            {
                look.Tint = i == chosen ? Palette.Sun : Rgba.White;
                look.Entity.Scale = i == chosen ? 1.06f : 1f;
            }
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

    /// <summary>The little board: six pairs on the easy board's scene.</summary>
    public void Little() => LoadBoard(Levels.Little);

    protected override void LoadBoard(Level level)
    {
        // "Levels" before any theme would deal blank cards; a child gets the animals instead.
        if (memo == 0)
        {
            memo = 1;
        }
        little = level == Levels.Little;
        // The window closes and the label tells of the board on its way, for the moment the next
        // scene takes to build.
        canvas?.SetActive(false);
        if (t != null)
        {
            t.Text = "LOADING.....";
        }
        Stage.LoadScene(level.MemoryScene);
    }

    /// <summary>The difficulty window closed without a board: nothing is loading.</summary>
    public override void Cancel()
    {
        base.Cancel();
        if (t != null)
        {
            t.Text = "";
        }
    }

    private void Choose(int theme)
    {
        memo = theme;
        canvas?.SetActive(true);
    }
}
