using Playroom.Engine;
using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Game.Tests.Languages;

public class LanguageRowTests
{
    private static TestHost CornerIn(string desktop, out Translator translator)
    {
        var host = ScreenTour.Panel(ScreenTour.Host("en"), "about");
        translator = new Translator(Translator.LoadCatalogs(null), host.Preferences, [desktop]);
        host.Services.Translator = translator;
        GrownUpsCorner.Open(host.Stage);
        return host.Frames(2);
    }

    /// <summary>The choice in force stands out: green, with a star.</summary>
    private static bool Lit(TestHost host, string name) =>
        host.Find(name).Get<UiImage>()!.Tint == Palette.Mint && host.Find(name).FindDeep("chosen") != null;

    /// <summary>The captions of the language list, in the order a grown-up reads them: "Automatic", then the languages row by row.</summary>
    private static List<string> Listed(TestHost host) =>
        [.. host.Find(LanguageRow.ListName).FindDeep("card")!.Children.Where(e => e.Name.StartsWith("language-", StringComparison.Ordinal) && e.Name != "language-close")
            .Select(e => e.GetBelow<UiText>()!.Shown)];

    [Fact]
    public void The_row_names_the_language_spoken_and_a_list_picks_another_which_is_kept()
    {
        var host = CornerIn("fr", out var translator);
        // One button, naming the language plainly; no second choice coloured beside it.
        Assert.Contains("Langue", host.DrawList.Texts);
        Assert.Contains("Français", host.DrawList.Texts);
        Assert.Null(host.Stage.Find("language-auto"));

        host.ClickNamed("language-pick").Frames(2);
        Assert.Equal(["Automatique\u00A0: Français", "English", "Deutsch", "Français", "Español", "Italiano", "Português (Brasil)", "Nederlands", "Polski", "Türkçe"], Listed(host));
        // Following the computer: "Automatic" is the one lit.
        Assert.True(Lit(host, "language-auto"));
        Assert.False(Lit(host, "language-fr"));

        host.ClickNamed("language-es").Frames(2);
        Assert.Null(host.Stage.Find(LanguageRow.ListName));
        Assert.Equal(("es", "es"), (translator.Language, translator.Chosen));
        Assert.Equal("es", host.Preferences.GetText(Translator.PreferenceKey));
        // Every text of the window changes at once, the corner's own and the row's button included.
        Assert.Contains("Idioma", host.DrawList.Texts);
        Assert.Contains("Español", host.DrawList.Texts);
        Assert.Contains("Para adultos", host.DrawList.Texts);
        Assert.DoesNotContain("Français", host.DrawList.Texts);

        host.ClickNamed("language-pick").Frames(2);
        Assert.True(Lit(host, "language-es"));
        Assert.False(Lit(host, "language-auto"));
        Assert.Equal("Automático: Français", Listed(host)[0]);

        // A new run keeps the language picked by hand, whatever the desktop says.
        Assert.Equal("es", new Translator(Translator.LoadCatalogs(null), host.Preferences, ["fr"]).Language);

        host.ClickNamed("language-auto").Frames(2);
        Assert.Equal("fr", translator.Language);
        Assert.Null(translator.Chosen);
        Assert.False(host.Preferences.Has(Translator.PreferenceKey));
        Assert.Contains("Français", host.DrawList.Texts);
    }

    [Fact]
    public void Closing_the_list_changes_nothing()
    {
        var host = CornerIn("tr", out var translator);
        host.ClickNamed("language-pick").Frames(2).ClickNamed("language-close").Frames(2);
        Assert.Null(host.Stage.Find(LanguageRow.ListName));
        Assert.Equal(("tr", null), (translator.Language, translator.Chosen));
        Assert.Contains("Türkçe", host.DrawList.Texts);
    }
}
