using Playroom.Engine;
using Playroom.Platform;
using Playroom.Testing;
using Raylib_cs;

namespace Playroom.Desktop.Tests;

/// <summary>
/// Every text of every screen, in every language, laid out in its box at 1280x720 with the game's own
/// font as the renderer lays it out (a hidden window gives the font its textures).
/// </summary>
public sealed class TextFitTests
{
    [WindowFact]
    public void Every_text_fits_its_box_in_every_language_and_English_as_it_is()
    {
        WindowFactAttribute.RequireDisplay();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "text fit");
        try
        {
            using var fonts = new FontCache(GameHost.Catalog.FontPath, new LogRecorder());
            var spills = new List<string>();
            var shrunk = new List<string>();
            foreach (var language in Translator.Fixed("en").Languages)
            {
                foreach (var (stop, reach) in ScreenTour.Stops(language))
                {
                    foreach (var t in reach().DrawList.Items.OfType<DrawText>().DistinctBy(t => (t.Text, t.Box, t.Size)))
                    {
                        var (font, size) = fonts.For(t.Size);
                        float Measure(string s) => Raylib.MeasureTextEx(font, s, size, 0f).X;
                        var (scale, _, fits) = TextLayout.Fit(t.Text, t.Box.Width, t.Box.Height, size, t.Wrap, Measure);
                        if (!fits)
                        {
                            spills.Add($"{language}, {stop}: \"{t.Text}\" in {t.Box.Width:0}x{t.Box.Height:0} at {t.Size:0}");
                        }
                        else if (language == "en" && scale < 1f)
                        {
                            shrunk.Add($"{stop}: \"{t.Text}\" in {t.Box.Width:0}x{t.Box.Height:0} at {t.Size:0}");
                        }
                    }
                }
            }
            Assert.True(spills.Count == 0, "These texts spill out of their boxes even shrunk:\n" + string.Join("\n", spills));
            Assert.True(shrunk.Count == 0, "English must show as it always has, yet these shrink:\n" + string.Join("\n", shrunk));
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [WindowFact]
    public void The_font_bakes_every_letter_the_catalogs_write()
    {
        var wanted = Translator.Characters(Translator.LoadCatalogs(null).Values).Where(c => !char.IsControl(c)).Select(c => (int)c);
        Assert.Empty(wanted.Except(FontCache.Baked));
    }
}
