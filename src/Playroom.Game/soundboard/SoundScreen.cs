using System.Numerics;
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// Scene 2: one big instrument in the middle (the chosen one; all sixteen start hidden), a title that
/// names it, the way back to the menu and the speaker switch. Everything sits above the banner band.
/// </summary>
public static class SoundScreen
{
    public static readonly Vector2 PadCenter = new(CanvasMap.Width / 2, 360);
    public const float PadSize = 400;

    /// <summary>The glow's rings from the outside in: how much wider than the picture, and their full alpha.</summary>
    private static readonly (float Grow, byte Alpha)[] GlowRings = [(150, 50), (100, 80), (50, 120)];

    public static void Build(Stage stage, Catalog assets)
    {
        Look.Background(stage, "board-background");

        var root = stage.Create("soundshandler");
        var source = root.Add(new SoundSource());
        var handler = root.Add(new soundshandler());

        // Made after the instruments' root so the glow never washes over it.
        var title = Look.Text(stage, null, new Vector2(CanvasMap.Width / 2, 78), new Vector2(900, 90), "Sound board", 54, name: "title").Get<UiText>()!;

        var pads = new UiButton[Catalog.InstrumentCount];
        for (var i = 0; i < pads.Length; i++)
        {
            var instrument = i < assets.Instruments.Count ? assets.Instruments[i] : null;
            pads[i] = Pad(stage, root, i + 1, instrument, source, title);
        }
        handler.sound1 = pads[0];
        handler.sound2 = pads[1];
        handler.sound3 = pads[2];
        handler.sound4 = pads[3];
        handler.sound5 = pads[4];
        handler.sound6 = pads[5];
        handler.sound7 = pads[6];
        handler.sound8 = pads[7];
        handler.sound9 = pads[8];
        handler.sound10 = pads[9];
        handler.sound11 = pads[10];
        handler.sound12 = pads[11];
        handler.sound13 = pads[12];
        handler.sound14 = pads[13];
        handler.sound15 = pads[14];
        handler.sound16 = pads[15];

        var back = Look.IconButton(stage, null, new Vector2(86, 78), 104, "icon-back", Palette.Orange, "back");
        back.OnClick(handler.PlayButtonSound).OnClick(handler.back);

        Look.MuteSwitch(stage, null, new Vector2(CanvasMap.Width - 86, 78), 92);
    }

    private static UiButton Pad(Stage stage, Entity root, int number, Instrument? instrument, SoundSource source, UiText title)
    {
        var e = stage.Create($"sound{number}", root, PadCenter);
        var glow = stage.Create("glow", e);
        foreach (var (grow, alpha) in GlowRings)
        {
            var size = PadSize + grow;
            stage.Create("ring", glow).Add(new UiImage { Fill = Palette.Sun.WithAlpha(alpha), Corner = size / 2, Size = new Vector2(size, size) });
        }
        glow.SetActive(false);
        var picture = stage.Create("picture", e);
        if (instrument != null)
        {
            picture.Add(new UiImage { Sprite = Sprite.Whole(instrument.Picture, instrument.Name), Size = new Vector2(PadSize, PadSize), KeepAspect = true });
        }
        var button = e.Add(new UiButton { Size = new Vector2(PadSize, PadSize) });
        var pad = e.Add(new SoundPad
        {
            Clip = instrument?.Sound,
            Source = source,
            Picture = picture,
            Glow = glow,
            Title = title,
            InstrumentName = instrument == null ? $"sound {number}" : SoundBoardPanel.Title(instrument),
        });
        button.OnClick(pad.Play);
        e.SetActive(false);
        return button;
    }
}
