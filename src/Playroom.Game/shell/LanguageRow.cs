using System.Numerics;
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// The grown-ups' corner's language row: one button names the language the game speaks, in that
/// language, and opens the list of every language to pick from, each in its own name, with
/// "Automatic" (follow the computer's settings, naming the language they give) first; the choice in
/// force is green and starred. The choice is kept by the translator, in the preferences.
/// </summary>
public static class LanguageRow
{
    public const string ListName = "language-list";

    private const int ListLayer = GrownUpsCorner.WindowLayer + 5;

    public static CornerRow For(Stage stage) =>
        new("language", "Language",
        [
            new("language-pick", "", Palette.Sky, () => OpenList(stage), Says: () => stage.Services.Translator.NameOf(stage.Services.Translator.Language)),
        ]);

    /// <summary>The list of languages; a press picks one (or "Automatic") and closes it.</summary>
    public static void OpenList(Stage stage)
    {
        if (stage.Find(ListName) is { } open)
        {
            stage.Destroy(open);
        }
        var translator = stage.Services.Translator;
        var languages = translator.Languages;
        const int columns = 3;
        const float step = 82, cell = 232, gap = 16, top = 66, bottom = 108;
        var rows = (languages.Count + columns - 1) / columns;
        var size = new Vector2(columns * cell + (columns - 1) * gap + 60, Look.WindowBand + top + (rows + 1) * step + bottom - 30);
        var (root, card) = Look.Window(stage, null, ListName, "Language", size, new Vector2(CanvasMap.Width / 2, CanvasMap.Height / 2));
        root.Layer = ListLayer;
        root.Add(new UiModal());
        var first = -size.Y / 2 + Look.WindowBand + top;

        // "Automatic" across the top, naming the language the computer's settings give; every language
        // below it in its own name, three to a row.
        var automatic = Choice(stage, card, root, translator, null, new Vector2(0, first), new Vector2(size.X - 60, 68), "Automatic: {0}");
        automatic.Entity.GetBelow<UiText>()!.Fill = [translator.NameOf(translator.DesktopLanguage)];
        for (var i = 0; i < languages.Count; i++)
        {
            var at = new Vector2((i % columns - (columns - 1) / 2f) * (cell + gap), first + (1 + i / columns) * step);
            Choice(stage, card, root, translator, languages[i], at, new Vector2(cell, 68), translator.NameOf(languages[i])).Entity.GetBelow<UiText>()!.AsWritten = true;
        }
        Look.Button(stage, card, new Vector2(0, size.Y / 2 - bottom / 2 - 6), new Vector2(240, 76), "Close", Palette.Grape, 30, "language-close", "icon-close")
            .OnClick(SoundManager.Click).OnClick(() => stage.Destroy(root));
    }

    /// <summary>
    /// One choice of the list: green with a star on its edge while it is the one in force, blue
    /// otherwise (the star sits outside the caption, so every caption has the same room).
    /// </summary>
    private static UiButton Choice(Stage stage, Entity card, Entity root, ITranslator translator, string? language, Vector2 at, Vector2 size, string caption)
    {
        var inForce = translator.Chosen == language;
        var button = Look.Button(stage, card, at, size, caption, inForce ? Palette.Mint : Palette.Sky, 30, language == null ? "language-auto" : $"language-{language}");
        if (inForce)
        {
            stage.Create("chosen", button.Entity, new Vector2(-size.X / 2 + 4, -size.Y / 2 + 6))
                .Add(new UiImage { Sprite = Look.Ui("icon-star"), Size = new Vector2(40, 40), KeepAspect = true });
        }
        button.OnClick(SoundManager.Click).OnClick(() =>
        {
            translator.Choose(language);
            stage.Destroy(root);
        });
        return button;
    }
}
