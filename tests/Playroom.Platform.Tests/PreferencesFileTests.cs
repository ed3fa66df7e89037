/*
 * Pins down the text of the preferences file and the exact log lines JsonPreferences writes about
 * a file it cannot fully use. Most tests write a file by hand, open it with a LogRecorder and
 * compare the whole log, so an extra or repeated line fails too. Two degrees of trouble are kept
 * apart: a value of the wrong kind costs that value, while a file that cannot be read in one clear
 * way is moved to a .corrupt name.
 */
using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Platform.Tests;

/// <summary>What the preferences file looks like, and what a grown-up who edited it by hand reads in the log.</summary>
public class PreferencesFileTests
{
    [Fact]
    public void The_file_lists_its_keys_in_order_with_numbers_as_numbers_and_texts_as_texts()
    {
        using var dir = new TempFolder();
        var prefs = new JsonPreferences(dir.Path, new LogRecorder());
        // The keys are set out of order on purpose: Language, UserConsent, Best. The file must
        // list them sorted by name.
        prefs.SetText("Language", "de");
        prefs.SetInt("UserConsent", 2);
        prefs.SetInt("Best", -3);
        Assert.Equal("{\n  \"Best\": -3,\n  \"Language\": \"de\",\n  \"UserConsent\": 2\n}", File.ReadAllText(dir.File(JsonPreferences.FileName)).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Values_of_a_kind_the_game_never_stores_are_left_out_and_named_five_at_most()
    {
        using var dir = new TempFolder();
        var longKey = new string('k', 45);
        // Seven values are unfit: a to e, the long key, and g, whose whole number is too big for
        // an int. Five are named, which leaves "and 2 more".
        File.WriteAllText(dir.File(JsonPreferences.FileName),
            $"{{\"a\": true, \"b\": null, \"c\": [1], \"d\": {{}}, \"e\": 1.5, \"{longKey}\": false, \"g\": 99999999999, \"Keep\": 7, \"Name\": \"x\"}}");
        var log = new LogRecorder();
        var prefs = new JsonPreferences(dir.Path, log);

        Assert.Equal((7, "x"), (prefs.GetInt("Keep"), prefs.GetText("Name")));
        Assert.False(prefs.Has("a"));
        Assert.Equal(
            [$"Preferences: {dir.File(JsonPreferences.FileName)} has values that are neither a whole number nor a text, left out: \"a\", \"b\", \"c\", \"d\", \"e\" and 2 more; the rest is kept."],
            log.Lines);

        // In the first file the long key came sixth and went unnamed. Alone here it is named, cut
        // from 45 letters to 40 with three dots.
        log.Lines.Clear();
        File.WriteAllText(dir.File(JsonPreferences.FileName), $"{{\"{longKey}\": true, \"Keep\": 7}}");
        _ = new JsonPreferences(dir.Path, log);
        Assert.Equal(
            [$"Preferences: {dir.File(JsonPreferences.FileName)} has values that are neither a whole number nor a text, left out: \"{new string('k', 40)}...\"; the rest is kept."],
            log.Lines);
    }

    /// <summary>
    /// In the last row the first "odd" holds a list, which by itself would just be left out. The
    /// repeated key still makes the whole file damaged, so repeats must be noticed before unfit
    /// values are dropped.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "the file does not hold a JSON object")]
    [InlineData("{\"UserConsent\": 1, \"UserConsent\": 2}", "the key \"UserConsent\" appears more than once")]
    [InlineData("{\"odd\": [], \"odd\": 1}", "the key \"odd\" appears more than once")]
    public void A_file_that_cannot_be_read_one_way_only_is_put_aside_saying_why(string text, string why)
    {
        using var dir = new TempFolder();
        var path = dir.File(JsonPreferences.FileName);
        File.WriteAllText(path, text);
        var log = new LogRecorder();
        var prefs = new JsonPreferences(dir.Path, log);
        Assert.False(prefs.Has("UserConsent"));
        Assert.Equal([$"Preferences: {path} is damaged ({why}); it is kept as {path}.corrupt and the game starts with empty preferences."], log.Lines);
        Assert.Equal(text, File.ReadAllText(path + ".corrupt"));
    }

    [Theory]
    [InlineData("{\"Language\": 3}", "Language", "text", "Preferences: \"Language\" holds a number where a text belongs; it is left out.")]
    [InlineData("{\"UserConsent\": \"yes\"}", "UserConsent", "number", "Preferences: \"UserConsent\" holds a text where a whole number belongs; it is left out.")]
    public void A_value_of_the_other_kind_is_left_out_once_and_the_default_used(string text, string key, string asked, string line)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(JsonPreferences.FileName), text);
        var log = new LogRecorder();
        var prefs = new JsonPreferences(dir.Path, log);
        // Reads twice but expects one log line, so the first read must remember that the value was
        // reported.
        for (var i = 0; i < 2; i++)
        {
            if (asked == "text")
            {
                Assert.Null(prefs.GetText(key));
            }
            else
            {
                // The default is 4 and not 0, to show that the caller's own default comes back.
                Assert.Equal(4, prefs.GetInt(key, 4));
            }
        }
        Assert.Equal([line], log.Lines);
        Assert.False(prefs.Has(key));
    }

    [Fact]
    public void Exactly_five_left_out_are_all_named_a_key_of_forty_letters_whole_and_each_told_once()
    {
        using var dir = new TempFolder();
        // Exactly at both limits: forty letters are not cut, and five names bring no "and more".
        var forty = new string('f', 40);
        File.WriteAllText(dir.File(JsonPreferences.FileName), $"{{\"a\": true, \"b\": null, \"c\": [1], \"d\": {{}}, \"{forty}\": 1.5, \"Keep\": 7}}");
        var log = new LogRecorder();
        var prefs = new JsonPreferences(dir.Path, log);
        // Saving must not report the left-out values again, so the log still holds the one line
        // from the start.
        prefs.SetInt("More", 1);
        prefs.SetInt("More", 2);
        Assert.Equal(
            [$"Preferences: {dir.File(JsonPreferences.FileName)} has values that are neither a whole number nor a text, left out: \"a\", \"b\", \"c\", \"d\", \"{forty}\"; the rest is kept."],
            log.Lines);
    }

    [Fact]
    public void A_pipe_in_the_files_place_is_put_aside_saying_it_cannot_be_read()
    {
        using var dir = new TempFolder();
        var path = dir.File(JsonPreferences.FileName);
        // Opening a pipe to read waits until someone writes to it, so JsonPreferences has to see
        // what it is before opening it. Otherwise the test would hang here instead of failing.
        using (var mk = System.Diagnostics.Process.Start("mkfifo", path)!)
        {
            mk.WaitForExit();
        }
        var log = new LogRecorder();
        var prefs = new JsonPreferences(dir.Path, log);
        Assert.Equal([$"Preferences: cannot read {path} (it is not a plain file); it is kept as {path}.corrupt and the game starts with empty preferences."], log.Lines);
        prefs.SetInt("UserConsent", 1);
        // A fresh instance reads from disk, which shows that the pipe is out of the way and a
        // plain file has taken its place.
        Assert.Equal(1, new JsonPreferences(dir.Path, new LogRecorder()).GetInt("UserConsent"));
    }
}
