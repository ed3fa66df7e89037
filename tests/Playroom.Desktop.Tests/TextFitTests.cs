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
    /// <summary>The game's font as the renderer bakes it, in a hidden window that gives it its textures.</summary>
    private static void WithFonts(Action<FontCache> measure)
    {
        WindowFactAttribute.RequireDisplay();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "text fit");
        try
        {
            using var fonts = new FontCache(GameHost.Catalog.FontPath, new LogRecorder());
            measure(fonts);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [WindowFact]
    public void Every_text_fits_its_box_in_every_language_rows_read_as_one_size_and_English_as_it_is() => WithFonts(fonts =>
    {
        Func<string, float> MeasureAt(float pixels)
        {
            var (font, size) = fonts.For(pixels);
            return s => Raylib.MeasureTextEx(font, s, size, 0f).X;
        }
        var spills = new List<string>();
        var shrunk = new List<string>();
        var uneven = new List<string>();
        foreach (var language in Translator.Fixed("en").Languages)
        {
            foreach (var (stop, reach) in ScreenTour.Stops(language))
            {
                var drawn = new List<(DrawText Text, float Scale)>();
                foreach (var t in reach().DrawList.Items.OfType<DrawText>().DistinctBy(t => (t.Text, t.Box, t.Size)))
                {
                    // As the renderer lays it out: shrunk to fit its box, and as far as its row is.
                    var (scale, _, fits) = TextLayout.Fit(t.Text, t.Box.Width, t.Box.Height, t.Size, t.Wrap, MeasureAt(t.Size));
                    scale = t.Row == null ? scale : MathF.Min(scale, TextLayout.RowScale(t.Row, 1f, MeasureAt));
                    drawn.Add((t, scale));
                    if (!fits)
                    {
                        spills.Add($"{language}, {stop}: \"{t.Text}\" in {t.Box.Width:0}x{t.Box.Height:0} at {t.Size:0}");
                    }
                    else if (language == "en" && scale < 1f)
                    {
                        shrunk.Add($"{stop}: \"{t.Text}\" in {t.Box.Width:0}x{t.Box.Height:0} at {t.Size:0}");
                    }
                }
                // Texts side by side (the same line, box height and type size) are read as a row.
                foreach (var row in drawn.GroupBy(d => (MathF.Round(d.Text.Box.Y), MathF.Round(d.Text.Box.Height), MathF.Round(d.Text.Size))).Where(g => g.Count() > 1))
                {
                    if (row.Max(d => d.Scale) - row.Min(d => d.Scale) > 0.001f)
                    {
                        uneven.Add($"{language}, {stop}: " + string.Join(", ", row.Select(d => $"\"{d.Text.Text}\" at {d.Scale:0.00}")));
                    }
                }
            }
        }
        Assert.True(spills.Count == 0, "These texts spill out of their boxes even shrunk:\n" + string.Join("\n", spills));
        Assert.True(shrunk.Count == 0, "English must show as it always has, yet these shrink:\n" + string.Join("\n", shrunk));
        Assert.True(uneven.Count == 0, "These rows are drawn at more than one size:\n" + string.Join("\n", uneven));
    });

    [WindowFact]
    public void A_no_break_space_is_drawn_as_wide_as_a_space_and_never_breaks_a_line() => WithFonts(fonts =>
    {
        var (font, size) = fonts.For(30);
        float Measure(string s) => Raylib.MeasureTextEx(font, s, size, 0f).X;
        var without = Measure("Combien de cartes?");
        var space = Measure("Combien de cartes ?") - without;
        Assert.True(space > 4, $"a space measures {space} px at 30 px");
        // The French caption with its no-break space, and a number grouped with the narrow one.
        Assert.Equal(space, Measure("Combien de cartes\u00A0?") - without, 0.01);
        Assert.Equal(space, Measure("1\u202F250") - Measure("1250"), 0.01);

        // Too narrow for the whole caption: it breaks before "cartes ?", never inside it.
        var lines = TextLayout.Lines("Combien de cartes\u00A0?", Measure("Combien de cartes"), true, Measure);
        Assert.Equal(["Combien de", "cartes\u00A0?"], lines);
    });

    /// <summary>Every sum the gate can ask: a digit added or taken away without carrying, and a teen times a digit.</summary>
    private static IEnumerable<GateQuestion> EverySum()
    {
        for (var answer = 100; answer <= 999; answer++)
        {
            for (var right = 2; right <= 9; right++)
            {
                if (right <= answer % 10)
                {
                    yield return new GateQuestion(answer - right, GateSum.Plus, right);
                }
                if (answer % 10 + right <= 9)
                {
                    yield return new GateQuestion(answer + right, GateSum.Minus, right);
                }
            }
        }
        for (var teen = 11; teen <= 19; teen++)
        {
            for (var digit = 3; digit <= 9; digit++)
            {
                if (teen * digit >= 100)
                {
                    yield return new GateQuestion(teen, GateSum.Times, digit);
                }
            }
        }
    }

    [WindowFact]
    public void Every_question_the_gate_can_ask_fits_its_line_in_every_language() => WithFonts(fonts =>
    {
        var host = ScreenTour.Panel(ScreenTour.Host("en"), "about");
        host.Services.Gate.Admit(() => { });
        var box = host.Frames(2).Gate.Window!.SelfAndDescendants().Single(e => e.Name == "question").Get<UiText>()!;
        var (font, size) = fonts.For(box.FontSize);
        float Measure(string s) => Raylib.MeasureTextEx(font, s, size, 0f).X;
        var sums = EverySum().ToList();
        Assert.Equal(6503, sums.Count);
        var spills = new List<string>();
        foreach (var language in Translator.Fixed("en").Languages)
        {
            var translator = Translator.Fixed(language);
            foreach (var text in sums.Select(q => q.In(translator)))
            {
                // Shrinking a little is fine; two lines of it must still fit the box.
                if (!TextLayout.Fit(text, box.Size.X, box.Size.Y, size, true, Measure).Fits)
                {
                    spills.Add($"{language}: \"{text}\"");
                }
            }
        }
        Assert.True(spills.Count == 0, $"{spills.Count} questions spill out of the gate's {box.Size.X:0}x{box.Size.Y:0} box:\n" + string.Join("\n", spills.Take(20)));
    });

    [WindowFact]
    public void The_font_bakes_every_letter_the_catalogs_write()
    {
        var wanted = Translator.Characters(Translator.LoadCatalogs(null).Values).Where(c => !char.IsControl(c)).Select(c => (int)c);
        Assert.Empty(wanted.Except(FontCache.Baked));
    }
}
