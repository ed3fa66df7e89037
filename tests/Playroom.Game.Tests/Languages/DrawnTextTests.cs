/*
 * Walks the game's screens in a given language, reads the texts out of each screen's draw list and
 * checks them against the translation catalogs. Two tests tour every stop, one in English to find
 * texts without a catalog entry and one in German to find texts left in English. The others check
 * texts a tour may not reach: reminders, the gate's question and the share mail.
 */
using Playroom.Engine;
using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Game.Tests.Languages;

public class DrawnTextTests
{
    /// <summary>
    /// The texts drawn at a stop, less those shown as written in every language (names, links). A line
    /// with names and numbers filled in counts as the line it was filled from, when asked.
    /// </summary>
    private static List<string> Drawn(TestHost host, bool filledAsTemplates = false)
    {
        var texts = host.Stage.Active<UiText>().ToList();
        var asWritten = texts.Where(t => t.AsWritten).Select(t => t.Shown).ToHashSet();
        // Maps what is shown back to the text it was filled from, and stays empty unless the
        // caller asks. Two texts may show the same string, so they are grouped first; ToDictionary
        // throws on a repeated key.
        var filled = texts.Where(t => t.Fill != null && !t.AsWritten && filledAsTemplates).GroupBy(t => t.Shown).ToDictionary(g => g.Key, g => g.First().Text);
        // Strings without a letter, such as "12", need no translation and are dropped.
        return host.DrawList.Texts.Where(t => !asWritten.Contains(t) && t.Any(char.IsLetter)).Select(t => filled.GetValueOrDefault(t, t)).Distinct().ToList();
    }

    /// <summary>
    /// Accepts a text that is itself a key, or one whose placeholder form is a key.
    /// </summary>
    private static bool InTemplate(PoCatalog template, string english) =>
        template.Keys.Contains(english) || template.Keys.Contains(Translator.Placeholders(english).Template);

    [Fact]
    public void Every_text_the_game_draws_has_an_entry_in_the_catalogs()
    {
        var template = Translator.Template();
        var missing = new List<string>();
        foreach (var (stop, reach) in ScreenTour.Stops("en"))
        {
            missing.AddRange(Drawn(reach(), filledAsTemplates: true).Where(t => !InTemplate(template, t)).Select(t => $"{stop}: \"{t}\""));
        }
        Assert.True(missing.Count == 0, "Add these texts to messages.pot and every catalog:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_reminder_and_the_share_subject_have_an_entry()
    {
        var template = Translator.Template();
        string[] texts = [.. ReturnReminders.Table.Select(r => r.Text), "This is a fun game for kids", "Open Playroom"];
        Assert.All(texts, t => Assert.Contains(t, template.Keys));
    }

    [Fact]
    public void Nothing_is_drawn_in_English_when_the_game_speaks_German()
    {
        var german = Translator.Fixed("de");
        var template = Translator.Template();
        var english = new List<string>();
        // The German tour keeps filled texts as drawn; InTemplate then matches them through their
        // placeholder form.
        foreach (var (stop, reach) in ScreenTour.Stops("de"))
        {
            // A text still drawn as its English key bypassed the translation on its way to the screen.
            english.AddRange(Drawn(reach()).Where(t => InTemplate(template, t) && german.Translate(t) != t).Select(t => $"{stop}: \"{t}\""));
        }
        Assert.True(english.Count == 0, "Drawn untranslated:\n" + string.Join("\n", english));
    }

    [Fact]
    public void The_gate_asks_its_question_in_the_players_language()
    {
        var host = ScreenTour.Panel(ScreenTour.Host("fr"), "about");
        host.Services.Gate.Admit(() => { });
        host.Frames(2);
        var asked = Assert.Single(host.DrawList.Texts, t => t.StartsWith("Combien font ", StringComparison.Ordinal));
        // French puts a no-break space before the question mark.
        Assert.EndsWith("\u00A0?", asked);
        // The numbers must be spelled out in words, so no digit may appear in the question.
        Assert.DoesNotContain(asked, char.IsDigit);
        Assert.Contains("Pour les adultes", host.DrawList.Texts);
        Assert.Contains("Tapez la réponse, puis appuyez sur la touche verte.", host.DrawList.Texts);
        // The keys are the same digits, and the right answer still lets the step through.
        host.PassGate();
        Assert.False(host.Gate.IsOpen);
    }

    [Fact]
    public void The_share_mail_is_written_in_the_players_language_and_its_link_as_it_is()
    {
        var host = ScreenTour.Panel(ScreenTour.Host("es"), "about");
        host.Component<about>().share();
        host.Frames(2).ClickNamed("mail").PassGate();
        // Exactly one link may open, and only after the gate is passed.
        var mail = Assert.Single(host.Links.Opened);
        Assert.StartsWith("mailto:?subject=" + Uri.EscapeDataString("Un juego divertido para niños"), mail);
        Assert.EndsWith("&body=https%3A%2F%2Flittleowlstudio.example%2Fapps%2Fsnow-fort", mail);
    }
}
