using System.Numerics;
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// Builds the sound board panel of the menu under its panel root: sixteen big round instrument
/// pictures in two rows, each with its name, each opening the sound screen for its instrument.
/// </summary>
public static class SoundBoardPanel
{
    private const int Columns = 8;
    private const float Cell = 142;
    private static readonly float[] RowY = [-100, 108];
    private static readonly Vector2 ButtonSize = new(140, 190);
    private const float PictureSize = 132;

    public static void Build(Stage stage, Entity panel, Catalog assets)
    {
        var board = panel.Add(new soundhandler_start());
        var choosers = Choosers(board);
        for (var i = 0; i < choosers.Length; i++)
        {
            var pos = new Vector2((i % Columns - (Columns - 1) / 2f) * Cell, RowY[i / Columns]);
            var instrument = i < assets.Instruments.Count ? assets.Instruments[i] : null;
            var e = stage.Create($"logsound{i + 1}", panel, pos);
            var button = e.Add(new UiButton { Size = ButtonSize });
            if (instrument != null)
            {
                Look.Picture(stage, e, new Vector2(0, -22), new Vector2(PictureSize, PictureSize), Sprite.Whole(instrument.Picture, instrument.Name));
            }
            Look.Text(stage, e, new Vector2(0, 72), new Vector2(Cell, 34), instrument == null ? $"Sound {i + 1}" : Title(instrument), 24, name: "name");
            button.OnClick(SoundManager.Click).OnClick(choosers[i]);
        }
    }

    /// <summary>An instrument's name for a child to read: "long-drum" becomes "Long drum".</summary>
    public static string Title(Instrument instrument)
    {
        var words = instrument.Name.Replace('-', ' ').Replace('_', ' ').Trim();
        return words.Length == 0 ? "" : char.ToUpperInvariant(words[0]) + words[1..];
    }

    private static Action[] Choosers(soundhandler_start s) =>
    [
        s.logsound1, s.logsound2, s.logsound3, s.logsound4, s.logsound5, s.logsound6, s.logsound7, s.logsound8,
        s.logsound9, s.logsound10, s.logsound11, s.logsound12, s.logsound13, s.logsound14, s.logsound15, s.logsound16,
    ];
}
