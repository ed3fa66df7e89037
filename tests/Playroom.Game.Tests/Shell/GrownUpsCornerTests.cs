/*
 * Tests the way into the grown-ups' corner, the layout of its window, and its choices about ads,
 * reminders and sound. Start plays one run of the game, and the runs within a test share _folder,
 * so a second Start reads what the first one saved. OpenFromAbout goes in through the About button
 * and the gate. House then shows the consent that the running ad network holds, and Lit shows
 * which choice the window marks.
 */
using Playroom.Engine;
using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Game.Tests.Shell;

/// <summary>The grown-ups' corner on the real menu, with the real advertising layer and a real preferences file.</summary>
public sealed class GrownUpsCornerTests : IDisposable
{
    /// <summary>
    /// Only a name is made here. The folder appears when something is written into it, which is why
    /// Dispose first asks whether it exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "playroom-corner-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>A new process of the game: fresh statics, the preferences read back from the file.</summary>
    private TestHost Start(bool answered = true, int width = 1280, int height = 720)
    {
        var host = GameHost.Create(width, height);
        var prefs = new JsonPreferences(_folder, host.Log);
        // An answer already in the file is left alone. Without the Has check, a restart after
        // "ads-no" would turn the stored 2 back into 1 and hide a choice that was lost.
        if (answered && !prefs.Has(ConsentPopup.ConsentKey))
        {
            prefs.SetInt(ConsentPopup.ConsentKey, 1);
        }
        host.Services.Preferences = prefs;
        // The ad layer gets the same preferences object as the services, and both are set before
        // StartUp loads, so the menu and the ads work from one stored answer.
        host.Services.Ads = new AdLayer(host.Stage, prefs, host.Log, AdSettings.Networks(PlatformPieces.HouseAds(GameHost.Catalog), host.Gate, host.Log));
        host.Load(GameScenes.StartUp).Advance(2.05);
        return host;
    }

    /// <summary>
    /// Expects the menu with its About button in reach and no question open. The host is returned
    /// so that the next press can be chained on.
    /// </summary>
    private static TestHost OpenFromAbout(TestHost host)
    {
        host.TapThing(host.Component<menu_handler>().about!);
        host.ClickNamed("grown-ups").PassGate();
        Assert.True(Corner(host) is { ActiveInHierarchy: true });
        return host;
    }

    private static Entity? Corner(TestHost host) => host.Stage.Find(GrownUpsCorner.WindowName);

    /// <summary>
    /// Single throws unless exactly one network is running, so a second network would break the
    /// tests that read consent here.
    /// </summary>
    private static HouseAdNetwork House(TestHost host) => (HouseAdNetwork)((AdLayer)host.Services.Ads).Running.Single();

    /// <summary>
    /// A choice counts as lit when its tint differs from this resting colour. If the colour changes
    /// in the corner, it must change here too, or each button will seem lit.
    /// </summary>
    private static bool Lit(TestHost host, string button) =>
        host.Find(button).Get<UiImage>()!.Tint != new Rgba(196, 186, 220);

    [Fact]
    public void The_corner_opens_only_through_the_gate()
    {
        var host = Start();
        host.TapThing(host.Component<menu_handler>().about!);

        host.ClickNamed("grown-ups");
        Assert.Null(Corner(host));
        host.FailGate();
        Assert.Null(Corner(host));
        // Closing the question without an answer must count as a no, just like the wrong answer
        // before it.
        host.ClickNamed("grown-ups").CloseGate();
        Assert.Null(Corner(host));

        host.ClickNamed("grown-ups").PassGate();
        Assert.NotNull(Corner(host));
        Assert.Contains(GrownUpsCorner.DataLine, host.Frame().DrawList.Texts);
        Assert.Empty(host.Links.Opened);

        host.Click("Close");
        Assert.Null(Corner(host));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 480)]
    [InlineData(1920, 1080)]
    public void Every_row_and_its_choices_show_inside_the_window(int width, int height)
    {
        var host = OpenFromAbout(Start(width: width, height: height));
        var card = Corner(host)!.SelfAndDescendants().Single(e => e.Name == "card").Get<UiImage>()!.ScreenRect;
        Assert.True(card.Y >= 0 && card.Bottom <= height, $"the corner's card runs off the window: {card}");

        var rows = GrownUpsCorner.Rows(host.Stage);
        // The buttons come from the corner's own list of rows, so a new row or choice is measured
        // without touching this test.
        var boxes = rows.SelectMany(r => r.Choices).Select(c => host.Find(c.Name).Get<UiButton>()!.ScreenRect).ToList();
        Assert.All(boxes, b => Assert.True(b.X >= card.X && b.Right <= card.Right && b.Y >= card.Y && b.Bottom <= card.Bottom, $"{b} is outside {card}"));
        // No two choices overlap, so each press lands on the one meant.
        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var both = boxes[i].Intersect(boxes[j]);
                // Only a shared area counts. Two buttons that touch along an edge have an
                // intersection of zero width or height and pass.
                Assert.True(both.Width * both.Height == 0, $"{boxes[i]} overlaps {boxes[j]}");
            }
        }
    }

    [Fact]
    public void From_the_consent_popup_the_ads_answer_reaches_the_running_networks_at_once_and_the_popup_goes()
    {
        var host = Start(answered: false);
        Assert.True(host.Find(ConsentPopup.PopupName).ActiveInHierarchy);
        Assert.Equal(AdConsent.NotAnswered, House(host).Consent);

        host.ClickNamed("grown-ups").PassGate();
        host.ClickNamed("ads-no");

        Assert.Equal(AdConsent.Declined, House(host).Consent);
        // A second reader on the same folder sees only what has reached the file, so this shows
        // that the answer was saved at the press and not on leaving.
        Assert.Equal(2, new JsonPreferences(_folder, host.Log).GetInt(ConsentPopup.ConsentKey));
        // ActiveSelf looks at the popup's own switch, so a popup merely hidden by its parent would
        // not pass.
        Assert.False(host.Find(ConsentPopup.PopupName).ActiveSelf);
        Assert.True(Lit(host, "ads-no"));
        Assert.False(Lit(host, "ads-yes"));

        host.ClickNamed("ads-yes");
        Assert.Equal(AdConsent.Accepted, House(host).Consent);
    }

    [Fact]
    public void A_yes_from_the_popup_is_taken_back_as_it_was_given_through_the_gate_with_one_press()
    {
        var host = Start(answered: false);

        // A child's press on Yes gives nothing: a yes needs the gate.
        host.Click("Yes").CloseGate();
        Assert.Equal(AdConsent.NotAnswered, House(host).Consent);
        host.Click("Yes").PassGate();
        Assert.Equal(AdConsent.Accepted, House(host).Consent);
        Assert.False(host.Find(ConsentPopup.PopupName).ActiveSelf);

        // The popup has gone; the corner takes the answer back with the same gate and one press.
        OpenFromAbout(host).ClickNamed("ads-no");
        Assert.Equal(AdConsent.Declined, House(host).Consent);

        // With answered: false, Start writes no answer of its own, so the Declined found here can
        // only come from the first run's file.
        var next = Start(answered: false);
        Assert.Equal(AdConsent.Declined, House(next).Consent);
        Assert.False(next.Find(ConsentPopup.PopupName).ActiveInHierarchy);
    }

    [Fact]
    public void Reminders_off_cancels_those_waiting_and_leaving_the_menu_schedules_none_until_they_are_on_again()
    {
        var host = Start();
        host.Focus(false);
        Assert.Equal(11, host.Notifications.Pending.Count);
        // Comes back and leaves once more, so that reminders are waiting when "reminders-off" is
        // pressed and there is something to cancel.
        host.Focus(true);
        host.Focus(false);

        OpenFromAbout(host).ClickNamed("reminders-off");
        Assert.Empty(host.Notifications.Pending);
        host.Click("Close");
        // Another return and departure, the step that scheduled 11 reminders at the start, must
        // now schedule none.
        host.Focus(true);
        host.Focus(false);
        Assert.Empty(host.Notifications.Pending);

        // A new process keeps the choice.
        var next = Start();
        next.Focus(false);
        Assert.Empty(next.Notifications.Pending);

        OpenFromAbout(next).ClickNamed("reminders-on").Click("Close");
        next.Focus(false);
        Assert.Equal(11, next.Notifications.Pending.Count);
    }

    [Fact]
    public void Sound_off_at_start_starts_the_next_process_quiet_and_every_choice_holds_after_a_restart()
    {
        var host = OpenFromAbout(Start());
        Assert.True(Lit(host, "sound-on"));
        host.ClickNamed("sound-off").ClickNamed("reminders-off").ClickNamed("ads-no");
        // The choice is for the next start; this session keeps its sound.
        Assert.Equal(1f, host.Stage.ListenerVolume);

        var next = Start();
        Assert.Equal(0f, next.Stage.ListenerVolume);
        // The switch is called "mute" but is on when sound plays, so a quiet start shows it off.
        Assert.False(next.Find("mute").Get<UiToggle>()!.IsOn);
        Assert.Equal(AdConsent.Declined, House(next).Consent);
        OpenFromAbout(next);
        Assert.True(Lit(next, "sound-off") && Lit(next, "reminders-off") && Lit(next, "ads-no"));
        Assert.False(Lit(next, "sound-on") || Lit(next, "reminders-on") || Lit(next, "ads-yes"));

        // The speaker switch still turns the sound on for a child who wants it.
        next.Click("Close").TapScreen(next.Find("mute").Get<UiToggle>()!.ScreenRect.Center);
        Assert.Equal(1f, next.Stage.ListenerVolume);

        // Sets the stored choice back through the corner, and a third run must then start with
        // sound.
        next.TapThing(next.Component<menu_handler>().about!).ClickNamed("grown-ups").PassGate().ClickNamed("sound-on");
        Assert.Equal(1f, Start().Stage.ListenerVolume);
    }
}
