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
        // "Automatic" first, then every language in its own name, two columns top to bottom.
        var choices = translator.Languages.Select(l => (Name: $"language-{l}", Caption: translator.NameOf(l), Language: (string?)l, AsWritten: true))
            .Prepend(("language-auto", "Automatic ({0})", null, false)).ToList();
        var rows = (choices.Count + 1) / 2;
        const float step = 82, top = 70, bottom = 110;
        var size = new Vector2(780, Look.WindowBand + top + rows * step + bottom - 40);
        var (root, card) = Look.Window(stage, null, ListName, "Language", size, new Vector2(CanvasMap.Width / 2, CanvasMap.Height / 2));
        root.Layer = ListLayer;
        root.Add(new UiModal());
        var first = -size.Y / 2 + Look.WindowBand + top;
        for (var i = 0; i < choices.Count; i++)
        {
            var (name, caption, language, asWritten) = choices[i];
            var at = new Vector2(i < rows ? -180 : 180, first + i % rows * step);
            var inForce = translator.Chosen == language;
            var button = Look.Button(stage, card, at, new Vector2(340, 68), caption, inForce ? Palette.Mint : Palette.Sky, 30, name, inForce ? "icon-star" : null);
            var words = button.Entity.GetBelow<UiText>()!;
            words.AsWritten = asWritten;
            if (language == null)
            {
                // "Automatic" names the language the computer's settings give.
                words.Fill = [translator.NameOf(translator.DesktopLanguage)];
            }
            button.OnClick(SoundManager.Click).OnClick(() =>
            {
                translator.Choose(language);
                stage.Destroy(root);
            });
        }
        Look.Button(stage, card, new Vector2(0, size.Y / 2 - bottom / 2 - 6), new Vector2(240, 76), "Close", Palette.Grape, 30, "language-close", "icon-close")
            .OnClick(SoundManager.Click).OnClick(() => stage.Destroy(root));
    }
}
