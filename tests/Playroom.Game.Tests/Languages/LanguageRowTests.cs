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

    private static bool Lit(TestHost host, string name) =>
        host.Find(name).Get<UiImage>()!.Tint != GrownUpsCorner.Resting;

    [Fact]
    public void The_language_button_steps_through_the_languages_and_the_choice_is_kept()
    {
        var host = CornerIn("fr", out var translator);
        Assert.Contains("Langue", host.DrawList.Texts);
        Assert.Contains("Français", host.DrawList.Texts);
        Assert.True(Lit(host, "language-auto"));

        host.ClickNamed("language-pick").Frames(2);
        Assert.Equal(("es", "es"), (translator.Language, translator.Chosen));
        Assert.Equal("es", host.Preferences.GetText(Translator.PreferenceKey));
        // Every text of the window changes at once, the corner's own included.
        Assert.Contains("Idioma", host.DrawList.Texts);
        Assert.Contains("Español", host.DrawList.Texts);
        Assert.Contains("Para adultos", host.DrawList.Texts);
        Assert.False(Lit(host, "language-auto"));

        // A new run keeps the language picked by hand, whatever the desktop says.
        Assert.Equal("es", new Translator(Translator.LoadCatalogs(null), host.Preferences, ["fr"]).Language);

        host.ClickNamed("language-auto").Frames(2);
        Assert.Equal("fr", translator.Language);
        Assert.Null(translator.Chosen);
        Assert.False(host.Preferences.Has(Translator.PreferenceKey));
        Assert.Contains("Automatique", host.DrawList.Texts);
        Assert.True(Lit(host, "language-auto"));
    }

    [Fact]
    public void The_last_language_steps_round_to_English()
    {
        var host = CornerIn("tr", out var translator);
        host.ClickNamed("language-pick").Frames(2);
        Assert.Equal("en", translator.Language);
        Assert.Contains("Language", host.DrawList.Texts);
        Assert.Contains("English", host.DrawList.Texts);
        host.ClickNamed("language-pick").Frames(2);
        Assert.Equal("de", translator.Language);
        Assert.Contains("Deutsch", host.DrawList.Texts);
    }
}
