/*
 * Checks when the consent question appears on the menu, what each answer sends to the advertising
 * layer, and that the menu stays blocked until it is answered. FirstRun goes through start-up with
 * no stored answer, so the popup is up when a test begins. A "No" takes effect at once, while a
 * "Yes" must first pass the grown-up gate. The popup only reads the stored preference, so tests
 * that need an answer on record write it themselves.
 */
using Playroom.Engine;
using Playroom.Game;
using Playroom.Testing;

namespace Playroom.Game.Tests.Menu;

public class ConsentPopupTests
{
    /// <summary>
    /// The 2.05 seconds carry the host from the start-up scene to the menu.
    /// </summary>
    private static TestHost FirstRun()
    {
        var host = GameHost.Create();
        host.Load(GameScenes.StartUp).Advance(2.05);
        return host;
    }

    [Theory]
    [InlineData("Yes", "consent yes")]
    [InlineData("No", "consent no")]
    public void An_answer_is_recorded_then_the_layer_initialised_then_the_popup_hides(string button, string recorded)
    {
        var host = FirstRun();
        var popup = host.Find("GDPRPopup");
        Assert.True(popup.ActiveInHierarchy);

        host.Click(button);
        if (button == "Yes")
        {
            // A yes counts only from a grown-up.
            host.PassGate();
        }

        // The menu's own start came first; the answer adds record, then initialise, and no banner call.
        Assert.Equal(["initialise", "banner Bottom Smart", recorded, "initialise"], host.Ads.Calls);
        Assert.False(popup.ActiveSelf);
        Assert.Empty(host.ButtonsCaptioned("Yes"));
        // The layer keeps the answer; the popup itself writes no preference.
        Assert.False(host.Preferences.Has(ConsentPopup.ConsentKey));
    }

    [Fact]
    public void A_yes_that_does_not_pass_the_gate_records_nothing_and_the_question_stays()
    {
        var host = FirstRun();

        // Two ways of not passing are tried in turn, closing the gate and failing it. The second
        // click also shows that the question can still be answered after the first.
        host.Click("Yes").CloseGate();
        host.Click("Yes").FailGate();

        Assert.Equal(["initialise", "banner Bottom Smart"], host.Ads.Calls);
        Assert.True(host.Find("GDPRPopup").ActiveInHierarchy);
    }

    [Fact]
    public void While_the_popup_is_up_the_menu_behind_it_takes_no_tap()
    {
        var host = FirstRun();

        // The same tap is made twice: with the popup up the panel value stays 1, and after the
        // answer it becomes 4, so the popup alone held it back.
        host.TapThing(MenuProbe.Tab(host, "about"));
        Assert.Equal(1, menu_handler.panelvalue);

        host.Click("No");
        host.TapThing(MenuProbe.Tab(host, "about"));
        Assert.Equal(4, menu_handler.panelvalue);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void The_popup_shows_only_while_no_answer_is_stored(int? stored, bool shown)
    {
        var host = GameHost.Create();
        // A null case leaves the key absent altogether, which must behave like a stored 0: both
        // mean no answer yet.
        if (stored is { } v)
        {
            host.Preferences.SetInt(ConsentPopup.ConsentKey, v);
        }

        host.Load(GameScenes.Menu);

        Assert.Equal(shown, host.Find("GDPRPopup").ActiveInHierarchy);
        Assert.NotNull(host.Find("GDPRPopup").Get<UiModal>());
    }

    [Fact]
    public void Once_answered_a_return_to_the_menu_does_not_ask_again()
    {
        var host = FirstRun();
        host.Click("Yes").PassGate();
        // What the advertising layer does with the answer.
        host.Preferences.SetInt(ConsentPopup.ConsentKey, 1);

        host.Load(GameScenes.SoundScene).Load(GameScenes.Menu);

        Assert.False(host.Find("GDPRPopup").ActiveInHierarchy);
    }
}
