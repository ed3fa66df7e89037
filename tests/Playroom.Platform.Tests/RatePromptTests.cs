/*
 * Checks when the rating prompt appears, how it behaves as a window and what each answer leaves
 * behind. The preferences carry the state between launches: the launch count, the time of the
 * first launch, the time of "Later" and the mark that ends the asking. A new RatePrompt over the
 * same preferences plays the part of a new process, and a FakeClock moves the days. ShowIfDue
 * weighs the conditions, while ShowNow passes over them; "Rate" opens its link only after the gate
 * is passed.
 */
using System.Globalization;
using Playroom.Engine;
using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Platform.Tests;

public class RatePromptTests
{
    // Where "Rate" must lead: the game's page in the store.
    private const string StoreLink = "https://play.google.com/store/apps/details?id=games.playroom.kids";

    /// <summary>
    /// Leaves out the settings, so the prompts made here follow the default limits that the tests
    /// below pin down.
    /// </summary>
    private static RatePrompt Prompt(TestHost host, IPreferences prefs, FakeClock clock) =>
        new(host.Stage, prefs, clock, host.Gate, Fixture.Art());

    /// <summary>
    /// Writes a moment in the past in the round-trip format in which the prompt stores its own
    /// times.
    /// </summary>
    private static string At(FakeClock clock, double daysAgo) =>
        (clock.Now - TimeSpan.FromDays(daysAgo)).ToString("o", CultureInfo.InvariantCulture);

    // Launches before this one, days since the first launch, "No thanks" given, days since "Later" (-1: never).
    [Theory]
    [InlineData(0, 0, false, -1, false)]
    [InlineData(1, 5, false, -1, false)]
    [InlineData(2, 5, false, -1, true)]
    [InlineData(2, 1.9, false, -1, false)]
    [InlineData(2, 2, false, -1, true)]
    [InlineData(9, 30, true, -1, false)]
    [InlineData(9, 30, false, 4.9, false)]
    [InlineData(9, 30, false, 5, true)]
    [InlineData(9, 30, true, 10, false)]
    public void Show_if_due_follows_its_conditions(int launchesBefore, double daysSinceFirst, bool noThanks, double daysSinceLater, bool shows)
    {
        // The rows sit on both sides of each limit: 1.9 days is too early and 2 is enough, 4.9
        // days after "Later" is too early and 5 is enough. With one launch before, five days don't
        // help. "No thanks" wins even when "Later" was long ago.
        var host = Fixture.Host();
        var clock = new FakeClock();
        var prefs = new MemoryPreferences();
        prefs.SetInt(RateSettings.LaunchesKey, launchesBefore);
        // Before a first launch there is no date to store, so that row runs on preferences without
        // one.
        if (launchesBefore > 0)
        {
            prefs.SetText(RateSettings.FirstLaunchKey, At(clock, daysSinceFirst));
        }
        if (noThanks)
        {
            prefs.SetInt(RateSettings.NeverKey, 1);
        }
        // -1 leaves the key unset, which is different from "Later" given zero days ago.
        if (daysSinceLater >= 0)
        {
            prefs.SetText(RateSettings.LaterKey, At(clock, daysSinceLater));
        }
        var prompt = Prompt(host, prefs, clock);

        prompt.ShowIfDue();
        host.Frame();

        Assert.Equal(shows, prompt.IsOpen);
        Assert.Equal(shows, host.ButtonsCaptioned("Rate").Any());
    }

    [Fact]
    public void Launches_are_counted_once_per_process_and_the_third_launch_two_days_on_asks()
    {
        using var dir = new TempFolder();
        var clock = new FakeClock();
        // Each call builds a new host, new preferences read from the same folder and a new prompt,
        // as a restarted program would. Only the folder and the clock live on between calls.
        bool Launch()
        {
            var host = Fixture.Host();
            var prompt = Prompt(host, new JsonPreferences(dir.Path, host.Log), clock);
            // The menu asks each time it loads; only the first call of a process counts a launch.
            prompt.ShowIfDue();
            prompt.ShowIfDue();
            return prompt.IsOpen;
        }

        // Launch 1 on day 0 notes the first launch, launch 2 comes on day 1, and launch 3 on day 2
        // meets both limits at once.
        Assert.False(Launch());
        clock.Pass(TimeSpan.FromDays(1));
        Assert.False(Launch());
        clock.Pass(TimeSpan.FromDays(1));
        Assert.True(Launch());
        // Six calls of ShowIfDue in three launches give 3; counting each call would give 6. Fresh
        // preferences prove that the number reached the disk.
        Assert.Equal(3, new JsonPreferences(dir.Path, new LogRecorder()).GetInt(RateSettings.LaunchesKey));
    }

    [Fact]
    public void Two_copies_started_together_count_two_launches()
    {
        using var dir = new TempFolder();
        var clock = new FakeClock();
        // Both read the preferences at their start, before either counted.
        var first = new JsonPreferences(dir.Path, new LogRecorder());
        var second = new JsonPreferences(dir.Path, new LogRecorder());
        Prompt(Fixture.Host(), first, clock).ShowIfDue();
        Prompt(Fixture.Host(), second, clock).ShowIfDue();
        // The second copy still holds the count from before the first one wrote. Adding to that
        // stale 0 would store 1 again, so the count must build on what the folder holds at that
        // moment.
        Assert.Equal(2, new JsonPreferences(dir.Path, new LogRecorder()).GetInt(RateSettings.LaunchesKey));
    }

    [Fact]
    public void Show_now_shows_it_whatever_the_conditions_say()
    {
        var host = Fixture.Host();
        var prefs = new MemoryPreferences();
        prefs.SetInt(RateSettings.NeverKey, 1);
        var prompt = Prompt(host, prefs, new FakeClock());
        // Shows that the conditions do keep it closed here, so that opening below is owed to
        // ShowNow alone.
        prompt.ShowIfDue();
        Assert.False(prompt.IsOpen);

        prompt.ShowNow();
        // The second call must not stack another window on the first; the count by name below
        // checks it.
        prompt.ShowNow();
        host.Frame();

        Assert.True(prompt.IsOpen);
        Assert.Single(host.Stage.All(), e => e.Name == RatePrompt.WindowName);
        // Five stars over the question, then the message, top to bottom.
        var items = host.DrawList.Items;
        var stars = Assert.Single(items.OfType<DrawSprite>(), d => d.Sprite.Texture.Path.EndsWith("ui/win-stars.png", StringComparison.Ordinal));
        var title = Assert.Single(items.OfType<DrawText>(), t => t.Text == "Enjoying Playroom?");
        var message = Assert.Single(items.OfType<DrawText>(), t => t.Text == "If your little one has fun here, a few stars in the store help other families find us. Thank you!");
        // Y grows downwards, so each item's bottom edge must lie at or above the top of the next.
        Assert.True(stars.Dest.Bottom <= title.Box.Y && title.Box.Bottom <= message.Box.Y, $"stars {stars.Dest}, title {title.Box}, message {message.Box}");
        Assert.True(stars.Dest.Width >= 300 && title.Size >= 40, $"stars {stars.Dest.Width} wide, title {title.Size} high");
    }

    [Fact]
    public void The_prompt_is_a_modal_window_over_every_screen_until_answered()
    {
        var host = Fixture.Host();
        var prompt = Prompt(host, new MemoryPreferences(), new FakeClock());
        var behind = host.Stage.Create("behind-button");
        var pressedBehind = 0;
        // A large button on the screen behind, under the point tapped below: its counter would
        // rise if the tap got through the prompt.
        behind.Add(new UiButton { Size = new System.Numerics.Vector2(1280, 720) }).OnClick(() => pressedBehind++);
        prompt.ShowNow();
        var window = prompt.Window!;
        Assert.True(window.Layer >= Stage.OverlayLayer);
        Assert.NotNull(window.Get<UiModal>());

        host.TapScreen(20, 20);
        Assert.Equal(0, pressedBehind);
        // Loading another scene must not take the prompt with it; only an answer destroys the
        // window.
        host.Load(Fixture.SceneB).Frame();
        Assert.False(window.IsDestroyed);
        host.Click("Later");
        Assert.False(prompt.IsOpen);
        Assert.True(window.IsDestroyed);
    }

    [Theory]
    [InlineData("Rate", true)]
    [InlineData("Later", false)]
    [InlineData("No thanks", false)]
    public void Each_answer_closes_it_and_only_rate_opens_the_store(string button, bool opensStore)
    {
        var host = Fixture.Host();
        var clock = new FakeClock();
        var prefs = new MemoryPreferences();
        var prompt = Prompt(host, prefs, clock);
        prompt.ShowNow();
        host.Frame().Click(button);
        // "Rate" waits behind the gate before the link opens. The other two answers finish without
        // one.
        if (opensStore)
        {
            host.PassGate();
        }

        Assert.False(prompt.IsOpen);
        Assert.Equal(opensStore ? new[] { StoreLink } : [], host.Links.Opened);
        // Later asks again five days on, not at the next launches before; "Rate" and "No thanks" end the asking.
        prefs.SetInt(RateSettings.LaunchesKey, 10);
        // Together with the ten launches this meets both launch conditions, so from here on only
        // the answer given can keep the prompt closed.
        prefs.SetText(RateSettings.FirstLaunchKey, At(clock, 30));
        clock.Pass(TimeSpan.FromDays(1));
        // A new prompt over the same preferences: the answer must have been stored, not just
        // remembered by the prompt that got it.
        var nextLaunch = Prompt(Fixture.Host(), prefs, clock);
        nextLaunch.ShowIfDue();
        Assert.False(nextLaunch.IsOpen);
        // 1 + 3.9 = 4.9 days since the answer, still too early even for "Later". The last 0.1
        // makes it 5, where "Later" alone becomes due.
        clock.Pass(TimeSpan.FromDays(3.9));
        Assert.False(prompt.IsDue());
        clock.Pass(TimeSpan.FromDays(0.1));
        Assert.Equal(button == "Later", prompt.IsDue());
    }

    [Fact]
    public void Showing_it_now_counts_the_launch_and_notes_the_first_one_as_a_round_trip_time()
    {
        var host = Fixture.Host();
        var prefs = new MemoryPreferences();
        var prompt = Prompt(host, prefs, new FakeClock());
        prompt.ShowNow();
        // ShowNow has already counted this launch, so the call after it must leave the count at 1.
        prompt.ShowIfDue();
        Assert.Equal(1, prefs.GetInt(RateSettings.LaunchesKey));
        // The text keeps seven decimals and the offset from UTC, so reading it back gives the same
        // moment. The clock stands still in this test, which is why "Later" stores the same text
        // below.
        Assert.Equal("2025-03-01T09:00:00.0000000+01:00", prefs.GetText(RateSettings.FirstLaunchKey));
        host.Frame().Click("Later");
        Assert.Equal("2025-03-01T09:00:00.0000000+01:00", prefs.GetText(RateSettings.LaterKey));
    }

    [Fact]
    public void Settings_of_its_own_say_when_it_asks_and_where_rate_leads()
    {
        var host = Fixture.Host();
        var prefs = new MemoryPreferences();
        var clock = new FakeClock();
        // The preferences are empty, yet the prompt opens at the very first launch: the launch
        // under way counts towards LaunchesBefore, and a wait of zero is over at once.
        var settings = new RateSettings { StoreLink = "https://example.org/store/playroom", LaunchesBefore = 1, WaitAfterFirstLaunch = TimeSpan.Zero };
        var prompt = new RatePrompt(host.Stage, prefs, clock, host.Gate, Fixture.Art(), settings);
        prompt.ShowIfDue();
        Assert.True(prompt.IsOpen);
        host.Frame().Click("Rate");
        host.PassGate();
        Assert.Equal(["https://example.org/store/playroom"], host.Links.Opened);
        // "Rate" leaves the mark that keeps ShowIfDue from asking again.
        Assert.Equal(1, prefs.GetInt(RateSettings.NeverKey));
    }
}
