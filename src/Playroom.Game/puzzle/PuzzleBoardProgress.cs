using System.Globalization;
using System.Numerics;
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// How the board shows the game in hand: the move count, the undo arrow and the light bulb, the hint's
/// glow, and the win card with its stars. The counting, undo, plans and stars are the
/// <see cref="SlidingGame"/>'s; every move comes through <see cref="PressCell"/>, so a press, a key,
/// a drag, an undo and a hint all count and log the same way.
/// </summary>
public abstract partial class PuzzleBoard
{
    /// <summary>How long the hinted tile glows before it glides.</summary>
    public const float GlowSeconds = 0.6f;

    /// <summary>How long a win may wait for its deal's search before it shows the stars later instead.</summary>
    private const int SearchGraceMilliseconds = 8;

    private static readonly Rgba GlowColour = Palette.HintGlow;

    private bool _recorded;

    private Routine? _hintRoutine;
    private Routine? _winWait;
    private Entity? _glow;

    // Set by the scene builder.
    public UiText? moves_text;
    public UiButton? undo_btn;
    public UiButton? hint_btn;
    public ResultCard? win_result;

    /// <summary>Slides since the last shuffle, undone and hinted ones included.</summary>
    public int Moves => Game.Moves;

    /// <summary>Whether the helping hand moved a tile since the last shuffle.</summary>
    public bool Hinted => Game.Hinted;

    /// <summary>A hint is being worked out or shown; another press of the bulb does nothing meanwhile.</summary>
    public bool HintBusy => _hintRoutine is { Finished: false };

    /// <summary>Presses that undo can take back, each with every tile it moved.</summary>
    public int UndoDepth => Game.UndoDepth;

    /// <summary>
    /// What the stars measure the moves from this deal against, once its search is back: the length of
    /// its shortest way home where that is known, else a lower bound on it (see <see cref="SlidingSolver.Yardstick"/>).
    /// </summary>
    public int? Yardstick => Game.Yardstick;

    /// <summary>The result of the last win, as the card shows it.</summary>
    public Result? LastResult { get; private set; }

    /// <summary>The cell the next hint will slide, when the plan for this position is known.</summary>
    public int? NextHint => Game.NextHint;

    /// <summary>The arrow control: takes back the last press since the shuffle, every tile it moved, each counted as a move.</summary>
    public void Undo()
    {
        if (HintBusy)
        {
            return;
        }
        if (Game.UndoCell is not { } cell)
        {
            Refuse(undo_btn);
            return;
        }
        PressCell(cell, SlideBy.Undo);
    }

    /// <summary>
    /// The light bulb: finds the next tile of a way home (off the frame thread), makes it glow, then
    /// slides it. Pressed again while that is going on, it does nothing.
    /// </summary>
    public void Hint()
    {
        if (HintBusy)
        {
            return;
        }
        if (!Game.Dealt || Game.Solved)
        {
            Refuse(hint_btn);
            return;
        }
        _hintRoutine = StartRoutine(HintSteps());
    }

    /// <summary>Starts the game in hand from the board as it stands, as a shuffle would; for tests that set a position.</summary>
    internal void TakeAsDeal() => NewDeal();

    /// <summary>A new deal: counts, history and plans start again, and the search for its way home begins.</summary>
    private void NewDeal()
    {
        _recorded = false;
        _hintRoutine?.Stop();
        _hintRoutine = null;
        _winWait?.Stop();
        _winWait = null;
        LastResult = null;
        ClearGlow();
        Game.Restart();
        WatchSearch();
        ShowCounts();
    }

    private IEnumerator<Wait?> HintSteps()
    {
        while (NextHint == null)
        {
            if (!Game.Searching && !StartSearch())
            {
                yield break;
            }
            yield return Wait.NextFrame;
            if (!Game.TakeSearch())
            {
                // The search had nothing to say from here.
                yield break;
            }
        }
        var cell = NextHint.Value;
        Glow(cell);
        yield return Wait.ForSeconds(GlowSeconds);
        ClearGlow();
        PressCell(cell, SlideBy.Hint);
    }

    private bool StartSearch()
    {
        if (!Game.StartSearch())
        {
            return false;
        }
        WatchSearch();
        return true;
    }

    /// <summary>Takes the search's answer in the first frame after it is back.</summary>
    private void WatchSearch()
    {
        if (Game.Searching)
        {
            StartRoutine(WatchSolve());
        }
    }

    /// <summary>Writes what the table's reading had to say (a missing or damaged file) once it is done.</summary>
    private IEnumerator<Wait?> TellOfTable(Task table)
    {
        while (!table.IsCompleted)
        {
            yield return Wait.NextFrame;
        }
        foreach (var line in PatternTable.TakeNotes())
        {
            Stage.Services.Log.Write(line);
        }
    }

    private IEnumerator<Wait?> WatchSolve()
    {
        while (Game.Searching && !Game.SearchBack)
        {
            yield return Wait.NextFrame;
        }
        Game.TakeSearch();
    }

    /// <summary>The win: works out the stars, keeps the best in the preferences and fills the card.</summary>
    private void RecordWin()
    {
        if (_recorded)
        {
            return;
        }
        _recorded = true;
        var moves = Moves;
        if (Game.AwaitingYardstick)
        {
            // Most searches are back by now (a 3x3 one within a few milliseconds): take the answer if so.
            Game.WaitForSearch(SearchGraceMilliseconds);
            Game.TakeSearch();
        }
        if (Game.AwaitingYardstick)
        {
            // Won before the deal's search came back: the card shows the count now and the stars as
            // soon as the search has its answer, so no frame waits for it.
            win_result?.ShowCount(moves);
            _winWait = StartRoutine(RecordWhenKnown(moves));
            return;
        }
        Record(moves);
    }

    private IEnumerator<Wait?> RecordWhenKnown(int moves)
    {
        while (Game.Yardstick == null && Game.Searching)
        {
            yield return Wait.NextFrame;
            Game.TakeSearch();
        }
        Record(moves);
    }

    private void Record(int moves)
    {
        var result = Game.Score(moves);
        LastResult = result;
        var key = BestResults.PuzzleKey(puzzle_navigation.puzzle_nav, n);
        var (best, newBest) = BestResults.Record(Stage.Services.Preferences, key, result);
        win_result?.Show(result, best, newBest);
    }

    private void ShowCounts()
    {
        if (moves_text != null)
        {
            moves_text.Text = Moves.ToString(CultureInfo.InvariantCulture);
        }
        Fade(undo_btn, Game.UndoDepth > 0);
        Fade(hint_btn, Game.Dealt && !Game.Solved);
    }

    /// <summary>A control that has nothing to do still answers: a soft sound and a little shake.</summary>
    private void Refuse(UiButton? button)
    {
        SoundManager.Soft();
        if (button != null)
        {
            Stage.Wiggle(button.Entity, WiggleDistance * 0.6f, 0.22f);
        }
    }

    /// <summary>A control that cannot act right now looks paler and the focus passes it by; it still takes the press.</summary>
    private static void Fade(UiButton? button, bool ready)
    {
        if (button == null)
        {
            return;
        }
        button.Idle = !ready;
        var alpha = (byte)(ready ? 255 : 120);
        foreach (var image in button.Entity.Children.Select(c => c.Get<UiImage>()).Append(button.Entity.Get<UiImage>()))
        {
            if (image != null)
            {
                image.Tint = image.Tint.WithAlpha(alpha);
            }
        }
    }

    /// <summary>
    /// A warm halo round the tile the hint is about to slide, a golden rim on its edge and a golden
    /// wash over it that breathe while it waits, so the child sees which piece will move. The halo
    /// reaches no farther than the gap lines' width past the tile, so it stays inside the board's frame.
    /// </summary>
    private void Glow(int cell)
    {
        ClearGlow();
        var view = Cell(cell).Get<SpriteView>();
        var tile = view?.Size ?? new Vector2(100, 100);
        var order = view?.Order ?? 0;
        var reach = PuzzleScene.Gap * 1.5f;
        var glow = Stage.Create("hint-glow", playing_puzzle, Cell(cell).LocalPosition);
        var halo = glow.Add(new SpriteView { Backing = GlowColour, Corner = 10, Size = tile + new Vector2(reach, reach) * 2, Order = order - 1 });
        var wash = Stage.Create("hint-wash", glow).Add(new SpriteView { Backing = GlowColour.WithAlpha(0), Corner = 6, Size = tile, Order = order + 1 });
        var rim = new List<(Entity Bar, SpriteView Look, Vector2 Side)>();
        foreach (var side in new[] { new Vector2(0, -1), new Vector2(0, 1), new Vector2(-1, 0), new Vector2(1, 0) })
        {
            var bar = Stage.Create("hint-rim", glow);
            rim.Add((bar, bar.Add(new SpriteView { Backing = GlowColour, Corner = 3, Order = order + 2 }), side));
        }
        _glow = glow;
        Stage.Animate(glow, GlowSeconds, t =>
        {
            var breath = 0.5f - 0.5f * MathF.Cos(t * MathF.PI * 4f);
            halo.Size = tile + new Vector2(reach, reach) * (1.2f + 0.8f * breath);
            wash.Backing = GlowColour.WithAlpha((byte)(40 + 110 * breath));
            var width = 5f + 4f * breath;
            foreach (var (bar, look, side) in rim)
            {
                look.Size = side.X == 0 ? new Vector2(tile.X, width) : new Vector2(width, tile.Y);
                bar.LocalPosition = side * (tile / 2 - new Vector2(width, width) / 2);
            }
        });
    }

    private void ClearGlow()
    {
        if (_glow != null)
        {
            Stage.Destroy(_glow);
            _glow = null;
        }
    }
}
