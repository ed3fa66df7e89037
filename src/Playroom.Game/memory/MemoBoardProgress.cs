using System.Globalization;
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// How the memory board shows what its game counts: the pairs found out of all pairs and the turns
/// (two cards opened) since START, and the result the win window shows and the preferences keep.
/// </summary>
public abstract partial class MemoBoard
{
    private bool _recorded;

    // Set by the scene builder.
    public UiText? pairs_text;
    public UiText? turns_text;
    public ResultCard? win_result;

    /// <summary>Turns taken since START: each pair of cards opened is one.</summary>
    public int Turns => Game.Turns;

    /// <summary>The result of the last win, as the window shows it.</summary>
    public Result? LastResult { get; private set; }

    private void StartCounting()
    {
        _recorded = false;
        ShowCounts();
    }

    private void ShowCounts()
    {
        if (pairs_text != null)
        {
            pairs_text.Text = string.Create(CultureInfo.InvariantCulture, $"{Game.Matches}/{Faces}");
        }
        if (turns_text != null)
        {
            turns_text.Text = Turns.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void RecordWin()
    {
        if (_recorded)
        {
            return;
        }
        _recorded = true;
        if (win_result == null)
        {
            return;
        }
        var result = Game.Result;
        LastResult = result;
        var (best, newBest) = BestResults.Record(Stage.Services.Preferences, BestResults.MemoryKey(memo_navigation.memo, Faces), result);
        win_result?.Show(result, best, newBest);
    }
}
