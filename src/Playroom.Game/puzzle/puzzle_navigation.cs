using Playroom.Engine;

namespace Playroom.Game;

/// <summary>The puzzle panel of the menu: picks a picture and a difficulty.</summary>
public sealed class puzzle_navigation : LevelChooser
{
    /// <summary>The chosen picture, counted from 0.</summary>
    // Kept: never reset, so a board reached through another board's change-level window shows the last choice.
    public static int puzzle_nav { get => GameStatics.Current.puzzle_nav; set => GameStatics.Current.puzzle_nav = value; }

    /// <summary>The level window, in screen pixels.</summary>
    public RectF windowRect;

    /// <summary>The level window is open.</summary>
    public bool show;

    public UiButton? p1, p2, p3, p4, p5, p6, p7, p8, p9, p10, p11, p12, p13, p14, p15, p16, p17, p18, p19, p20;

    /// <summary>Shown by a button of the level window; hidden when the panel starts.</summary>
    public UiText? t;

    private Gui? _gui;

    protected override void WhenCreated() => windowRect = LevelWindowRect();

    protected override void WhenStarted()
    {
        windowRect = LevelWindowRect();
        show = false;
        enablebtn();
        t?.Entity.SetActive(false);
    }

    protected override void EveryFrame()
    {
        // Escape closes the level window as CANCEL does, as it closes the grown-ups' windows.
        if (show && Stage.Input.EscapeWentDown)
        {
            show = false;
            enablebtn();
        }
    }

    protected override void DrawGui(Gui gui)
    {
        _gui = gui;
        if (show)
        {
            windowRect = gui.Window(0, windowRect, DialogWindow, "LEVEL");
        }
        gui.Skin.Window.FontSize = 60;
    }

    private RectF LevelWindowRect() => PuzzleLevelWindow.GuiRect(Stage.ScreenWidth, Stage.ScreenHeight);

    public void logopuzzle1() => Choose(1);
    public void logopuzzle2() => Choose(2);
    public void logopuzzle3() => Choose(3);
    public void logopuzzle4() => Choose(4);
    public void logopuzzle5() => Choose(5);
    public void logopuzzle6() => Choose(6);
    public void logopuzzle7() => Choose(7);
    public void logopuzzle8() => Choose(8);
    public void logopuzzle9() => Choose(9);
    public void logopuzzle10() => Choose(10);
    public void logopuzzle11() => Choose(11);
    public void logopuzzle12() => Choose(12);
    public void logopuzzle13() => Choose(13);
    public void logopuzzle14() => Choose(14);
    public void logopuzzle15() => Choose(15);
    public void logopuzzle16() => Choose(16);
    public void logopuzzle17() => Choose(17);
    public void logopuzzle18() => Choose(18);
    public void logopuzzle19() => Choose(19);
    public void logopuzzle20() => Choose(20);

    /// <summary>No picture button calls it; the boards have no picture 20.</summary>
    public void logopuzzle21() => Choose(21);

    /// <summary>Selection values from here on choose a family picture: the base plus its number less one.</summary>
    public const int FamilyBase = 100;

    /// <summary>The family picture's number (1 to 20) a selection value points at, or null for the game's own pictures.</summary>
    public static int? FamilyNumber(int value) => value >= FamilyBase && value < FamilyBase + 20 ? value - FamilyBase + 1 : null;

    /// <summary>A family picture's button: chooses it and opens the levels, as the game's own pictures do.</summary>
    public void ChooseFamily(int number) => Choose(FamilyBase + number);

    protected override void LoadBoard(Level level) => Stage.LoadScene(level.PuzzleScene);

    public void Open() => show = true;

    private void Choose(int number)
    {
        puzzle_nav = number - 1;
        canvas?.SetActive(true);
    }

    private void enablebtn()
    {
        foreach (var b in new[] { p1, p2, p3, p4, p5, p6, p7, p8, p9, p10, p11, p12, p13, p14, p15, p16, p17, p18, p19, p20 })
        {
            if (b != null)
            {
                b.Enabled = true;
            }
        }
    }

    private void DialogWindow(int windowID)
    {
        var gui = _gui!;
        var w = windowRect.Width;
        gui.Skin.Label.FontSize = 10;
        gui.Skin.Button.FontSize = 20;
        gui.Label(new RectF(5, 50, w, 50), "Please select the level");
        for (var i = 0; i < Levels.WindowCaptions.Count; i++)
        {
            var r = new RectF(5, 100 + 50 * i, w - 10, 50);
            if (gui.Button(r, Levels.WindowCaptions[i], Levels.Puzzle[i].Tint))
            {
                LevelPicked();
            }
            gui.Grid(r, Levels.Puzzle[i].CellsPerRow, Levels.Puzzle[i].Tint);
        }
        if (gui.Button(new RectF(5, 250, w - 10, 50), "CANCEL", Palette.Grape))
        {
            show = false;
            enablebtn();
        }
    }

    // The window's level buttons load nothing: they close it and point the child at the pictures.
    private void LevelPicked()
    {
        t?.Entity.SetActive(true);
        enablebtn();
        show = false;
    }
}
