using System.Numerics;
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// The sliding picture board on screen at any size: n cells a row, N = n x n cells, tile B = N - 1
/// the blank. The game itself is its <see cref="SlidingGame"/>; the board sends it every press, key,
/// drag, undo and hint and paints what it answers. The three boards differ only in n and in the easy
/// board's marked cell-5 dump; each scene builder fills the fields below before the board starts.
/// </summary>
public abstract partial class PuzzleBoard : Behaviour
{
    private const string PreviewCaption = "PREVIEW";
    /// <summary>
    /// This caption doubles as state: setpreview reads it back from the button to learn that a
    /// preview is covering a dealt board.
    /// </summary>
    private const string ContinueCaption = "CONTINUE";
    private const string RandomizeCaption = "RANDOMIZE";

    /// <summary>How long a tile takes to glide into the gap.</summary>
    public const float SlideSeconds = 0.14f;

    /// <summary>How many pictures a board can show.</summary>
    public const int PictureCount = 20;

    protected PuzzleBoard(int cellsPerRow)
    {
        n = cellsPerRow;
        Game = new SlidingGame(cellsPerRow, SharedRandom.Range);
        Playing_S_puzzle = new Sprite?[N];
    }

    /// <summary>The game in hand.</summary>
    public SlidingGame Game { get; }

    /// <summary>Cells (and tiles) a row.</summary>
    public int n { get; }

    /// <summary>Cells and tiles on the board.</summary>
    public int N => n * n;

    /// <summary>The blank tile, which is also its home cell.</summary>
    public int B => N - 1;

    /// <summary>The sliding rules at this board's size.</summary>
    public SlidingRules Rules => Game.Rules;

    /// <summary>Only the easy board frames its cell-5 dump with marker lines.</summary>
    protected abstract bool MarksCellFiveDump { get; }

    public RectF windowRect;
    public RectF windowRect1;
    public bool show1;
    // The twenty picture arrays, picture k in slot k.
    private readonly Sprite?[][] _pictures = Enumerable.Repeat(Array.Empty<Sprite?>(), PictureCount).ToArray();
    public Sprite?[] Playing_S_puzzle;
    public Sprite?[] lastSpritr = [];
    public UiButton? SetPre_btn;
    public UiButton? randmize_btn;
    public Entity? playing_puzzle;
    public Entity? wincanvas;

    /// <summary>The position, cell to tile: the game's own table.</summary>
    public Dictionary<int, int> random => Game.Position;

    /// <summary>The order the next shuffle starts from.</summary>
    public List<int> first_list => Game.Order;

    public bool checkbtn;
    public bool checkbtn1;

    // The family picture chosen, when the selection value points past the game's own pictures.
    private Sprite?[]? _familyTiles;
    private Sprite? _familyLast;

    /// <summary>The picture array for picture k (0 to 19, or a family picture's value), or null for any other value.</summary>
    public Sprite?[]? PictureArray(int k) => k >= 0 && k < PictureCount ? _pictures[k] : puzzle_navigation.FamilyNumber(k) != null ? _familyTiles : null;

    /// <summary>The pieces of the family picture the selection value points at; the scene builder sets them.</summary>
    public void SetFamilyPicture(Sprite?[] tiles, Sprite? last) => (_familyTiles, _familyLast) = (tiles, last);

    /// <summary>Sets the picture array for picture k (0 to 19); the scene builder uses it.</summary>
    public void SetPictureArray(int k, Sprite?[] tiles)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(k);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(k, PictureCount);
        _pictures[k] = tiles;
    }

    /// <summary>Cell i of the board (child i of the board's parent thing).</summary>
    public Entity Cell(int i) => playing_puzzle!.ChildAt(i);

    protected override void WhenCreated() => ComputeWindowRects();

    protected override void WhenDestroyed()
    {
        if (n >= 4)
        {
            PatternTable.LetGo(this);
        }
    }

    protected override void WhenStarted()
    {
        ComputeWindowRects();
        // A board leads back to the menu (or, picked on the board, to another size of it): the menu's
        // pictures can be made ready meanwhile.
        Stage.SceneComingNext = GameScenes.Menu;
        if (n >= 4)
        {
            // The larger boards' hints lean on a table read once, in the background, while the child
            // still looks at the whole picture.
            StartRoutine(TellOfTable(PatternTable.Hold(this, Look.Assets?.HintTable)));
        }
        SetCaption(SetPre_btn, PreviewCaption);
        SetCaption(randmize_btn, RandomizeCaption);

        var k = puzzle_navigation.puzzle_nav;
        var picture = PictureArray(k);
        for (var i = 0; i < N; i++)
        {
            if (picture != null)
            {
                Playing_S_puzzle[i] = i < picture.Length ? picture[i] : null;
            }
        }

        random.Clear();
        setpreview();
        ShowCounts();
    }

    private void ComputeWindowRects()
    {
        int w = Stage.ScreenWidth, h = Stage.ScreenHeight;
        windowRect1 = PuzzleLevelWindow.GuiRect(w, h);
        windowRect = new RectF((w - 200) / 2, (h - 200) / 2, 200, 200);
    }

    // ---- the press test ----

    protected override void EveryFrame()
    {
        var input = Stage.Input;
        // Escape closes the change-level window as CANCEL does, as it closes the grown-ups' windows;
        // the window is modal, so the key is read before the window keeps it from the board.
        if (show1 && Stage.RawInput.EscapeWentDown)
        {
            show1 = false;
        }
        if (input.IsArrow)
        {
            SlideByKey(input.Key);
        }
        if (FollowDrag(input))
        {
            return;
        }
        if (!input.PointerWentDown)
        {
            return;
        }
        var world = Stage.ScreenToWorld(input.PointerPosition);
        // One walk of the scene a press: the box under the pointer, then which cell owns it.
        var hit = Stage.HitBoxAt(world);
        for (var i = 0; hit != null && i < random.Count; i++)
        {
            if (hit == Cell(i).Get<HitBox>() && !Grab(i, world, input.PointerHeld))
            {
                PressCell(i);
            }
        }
        AnswerMissedPress(world);
    }

    /// <summary>A press on cell i, however it came (pointer, drag, key, undo, hint): the one way a tile moves.</summary>
    public void PressCell(int i) => PressCell(i, SlideBy.Child);

    private void PressCell(int i, SlideBy by)
    {
        Log(i.ToString());
        click_check(i, by);
    }

    // ---- bound operations ----

    public void setpreview()
    {
        // Kept: the button's caption is the preview's state, compared exactly.
        if (Caption(SetPre_btn) == ContinueCaption)
        {
            SetCaption(SetPre_btn, PreviewCaption);
            checkbtn = false;
            setsprite();
        }
        else
        {
            setwin();
        }

        if (checkbtn && checkbtn1)
        {
            SetCaption(SetPre_btn, ContinueCaption);
        }
        else
        {
            checkbtn = true;
        }
    }

    public void Randomize()
    {
        Game.Deal();
        SetCaption(SetPre_btn, PreviewCaption);
        setsprite();
        // A shuffle puts the blank home without asking where it was, so every cell must take presses again.
        EnableEveryCell();
        checkbtn = true;
        checkbtn1 = true;
        NewDeal();
    }

    public void Open1() => show1 = true;

    public void back()
    {
        Log("Run");
        Stage.LoadScene(GameScenes.Menu);
    }

    public void onRestart()
    {
        wincanvas?.SetActive(false);
        Randomize();
    }

    public void onexit()
    {
        Stage.LoadScene(GameScenes.Menu);
        wincanvas?.SetActive(false);
    }

    public void Open()
    {
        wincanvas?.SetActive(true);
        SoundManager.Win();
    }

    public void PlayButtonSound() => SoundManager.Click();

    // ---- the board ----

    private void click_check(int i, SlideBy by)
    {
        if (i < 0 || i >= N)
        {
            return;
        }
        // Kept: a press on cell 5 writes the board to the log, on every board.
        var dumped = i == 5;
        if (dumped)
        {
            if (MarksCellFiveDump)
            {
                Log("-------------------before----------");
            }
            print_value();
        }

        if (!TrySlide(i, by))
        {
            CannotMove(i);
        }

        if (dumped && MarksCellFiveDump)
        {
            Log("-------------------new----------");
        }
    }

    /// <summary>
    /// The one path by which tiles move: a press, a key or a drag names a cell, and when the cell lies
    /// in the gap's row or column every tile between it and the gap slides one step toward the gap,
    /// together, in one glide (just the one tile when it is beside the gap). Each tile moved is a
    /// move. Returns whether anything moved.
    /// </summary>
    public bool TrySlide(int cell) => TrySlide(cell, SlideBy.Child);

    private bool TrySlide(int cell, SlideBy by)
    {
        var answer = Game.Slide(cell, by);
        if (answer == SlideAnswer.Cannot)
        {
            return false;
        }
        setsprite();
        foreach (var (from, gap) in Game.LastSlides)
        {
            swaping(from, gap);
        }
        ShowCounts();
        if (answer == SlideAnswer.Solved)
        {
            setwin();
            RecordWin();
            ShowCounts();
            Open();
        }
        return true;
    }

    /// <summary>The view of one slide the game has made: the cell left behind is the gap now, and the tile glides in.</summary>
    private void swaping(int a, int b)
    {
        SetCellEnabled(a, false);
        SetCellEnabled(b, true);
        SlideIntoPlace(a, b);
    }

    private void setsprite()
    {
        for (var i = 0; i < random.Count; i++)
        {
            ShowInCell(i, Playing_S_puzzle[random[i]]);
        }
    }

    private void setwin()
    {
        for (var i = 0; i < B; i++)
        {
            ShowInCell(i, Playing_S_puzzle[i]);
        }
        // Picture 20 (the selection's 21st handler) has no last piece: that cell stays empty.
        var k = puzzle_navigation.puzzle_nav;
        ShowInCell(B, k >= 0 && k < lastSpritr.Length ? lastSpritr[k] : puzzle_navigation.FamilyNumber(k) != null ? _familyLast : null);
    }

    private void print_value()
    {
        for (var i = 0; i < random.Count; i++)
        {
            Log($"{i} {random[i]}");
        }
    }

    // ---- the change-level window ----

    /// <summary>The change-level window, shown while <see cref="show1"/> is set; the scene builder makes it.</summary>
    public Entity? LevelWindow;

    /// <summary>A level button of the change-level window: that level's board, on the same picture.</summary>
    public void ChangeLevel(Level level)
    {
        Stage.LoadScene(level.PuzzleScene);
        show1 = false;
    }

    /// <summary>The window's Cancel.</summary>
    public void CloseLevels() => show1 = false;

    protected override void DrawGui(Gui gui)
    {
        // The window follows the flag, whoever set it.
        if (LevelWindow != null && LevelWindow.ActiveSelf != show1)
        {
            LevelWindow.SetActive(show1);
        }
        if (!show1)
        {
            return;
        }
        // Kept: the skin is shared, and opening the window sets these sizes for whatever draws next.
        gui.Skin.Window.FontSize = 30;
        gui.Skin.Label.FontSize = 20;
        gui.Skin.Button.FontSize = 40;
    }

    // ---- helpers ----

    /// <summary>
    /// The cells never move; a copy of the tile glides from where it was pressed into its new cell,
    /// which stays see-through until it arrives, so the child sees the piece slide.
    /// </summary>
    private void SlideIntoPlace(int from, int to)
    {
        var target = Cell(to).Get<SpriteView>();
        if (target?.Sprite == null)
        {
            return;
        }
        var start = Cell(from).Position;
        var end = Cell(to).Position;
        var glider = Stage.Create("sliding tile", null, start);
        glider.Add(new SpriteView { Sprite = target.Sprite, Size = target.Size, Order = target.Order + 1 });
        target.Tint = Rgba.White.WithAlpha(0);
        Stage.Animate(glider, SlideSeconds, t =>
        {
            glider.Position = Vector2.Lerp(start, end, Ease.Out(t));
            if (t >= 1f)
            {
                target.Tint = Rgba.White;
                Stage.Destroy(glider);
            }
        });
    }

    private void ShowInCell(int i, Sprite? sprite)
    {
        var view = Cell(i).Get<SpriteView>();
        if (view != null)
        {
            // A null sprite is stored as well, which empties the cell's picture.
            view.Sprite = sprite;
        }
    }

    private void SetCellEnabled(int i, bool enabled)
    {
        var box = Cell(i).Get<HitBox>();
        if (box != null)
        {
            box.Enabled = enabled;
        }
    }

    private void EnableEveryCell()
    {
        for (var i = 0; i < N; i++)
        {
            SetCellEnabled(i, true);
        }
    }

    private static string Caption(UiButton? button) => button?.Caption ?? "";

    private static void SetCaption(UiButton? button, string caption)
    {
        if (button != null)
        {
            button.Caption = caption;
        }
    }
}
