using Playroom.Engine;
using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Game.Tests;

/// <summary>
/// Everything that leaves the game, on the real menu with the real banner, rate prompt and share
/// window in front of the recording link opener: nothing reaches the opener without a grown-up's answer.
/// </summary>
public class GrownUpGateTests
{
    /// <summary>The menu on the about panel, with the desktop's own prompts and banner instead of recorders.</summary>
    private static TestHost Menu()
    {
        var host = GameHost.WithPlatformWindows();
        host.TapThing(host.Component<menu_handler>().about!);
        return host;
    }

    private static UiButton Banner(TestHost host) =>
        host.Find(AdLayer.BannerName).SelfAndDescendants().Select(e => e.Get<UiButton>()).Single(b => b != null)!;

    private static string ShownAd(TestHost host)
    {
        var house = (HouseAdNetwork)((AdLayer)host.Services.Ads).Running.Single();
        return house.Ads[house.Current].Link;
    }

    public static TheoryData<string> Controls => ["Rate us", "Facebook", "More apps", "New e-mail", "first app card", "last app card", "share by e-mail", "banner"];

    /// <summary>Presses the control as a child would and says which link it leads to.</summary>
    private static string Press(TestHost host, string control)
    {
        switch (control)
        {
            case "Rate us":
                host.ClickNamed("rate").Click("Rate");
                return "https://play.google.com/store/apps/details?id=games.playroom.kids";
            case "Facebook":
                host.ClickNamed("openFacebook");
                return MakerLinks.Facebook;
            case "More apps":
                host.ClickNamed("openother");
                return MakerLinks.AppsPage;
            case "New e-mail":
                host.ClickNamed("openoemail");
                return MakerLinks.AccountSignUp;
            case "first app card":
                host.ClickNamed("openApp1");
                return MakerLinks.OtherApp(1);
            case "last app card":
                host.Find("openApp28").Get<UiButton>()!.Press();
                return MakerLinks.OtherApp(28);
            case "share by e-mail":
                // The share window itself opens at once; only its e-mail leaves the game.
                if (!host.ButtonsCaptioned("E-mail").Any())
                {
                    host.ClickNamed("share");
                }
                host.Click("E-mail");
                return ShareSheet.MailLink(new ShareRequest { Subject = MakerLinks.ShareSubject, Link = MakerLinks.SharedLink });
            case "banner":
                var link = ShownAd(host);
                host.TapScreen(Banner(host).ScreenRect.Center);
                return link;
            default:
                throw new ArgumentOutOfRangeException(nameof(control));
        }
    }

    [Theory]
    [MemberData(nameof(Controls))]
    public void Each_control_opens_the_gate_and_only_the_right_answer_reaches_the_opener(string control)
    {
        var host = Menu();

        Press(host, control);
        Assert.True(host.Gate.IsOpen);
        host.Frames(30).CloseGate();
        Assert.False(host.Gate.IsOpen);

        Press(host, control);
        host.FailGate();
        Assert.False(host.Gate.IsOpen);
        Assert.Empty(host.Links.Opened);

        var link = Press(host, control);
        Assert.Empty(host.Links.Opened);
        host.PassGate();

        Assert.Equal([link], host.Links.Opened);
        Assert.False(host.Gate.IsOpen);
    }

    [Fact]
    public void Two_quick_presses_open_one_gate_and_one_link()
    {
        var host = Menu();
        var banner = Banner(host);

        host.TapScreen(banner.ScreenRect.Center).TapScreen(banner.ScreenRect.Center);
        // Even a press that reaches the banner while the gate is up asks nothing more.
        banner.Press();
        host.Find("openFacebook").Get<UiButton>()!.Press();
        host.Frame();

        Assert.Single(host.Stage.All(), e => e.Name == GrownUpGate.WindowName);
        var question = host.Gate.Question;
        host.PassGate();
        Assert.Single(host.Links.Opened);
        Assert.NotNull(question);
    }

    [Fact]
    public void A_storm_of_taps_all_over_the_game_for_three_minutes_opens_nothing()
    {
        var host = Menu();
        var storm = new Random(13);
        var until = host.Stage.Time + 180;
        while (host.Stage.Time < until)
        {
            host.TapScreen(storm.Next(host.Width), storm.Next(host.Height)).Frames(storm.Next(1, 18));
        }

        Assert.Empty(host.Links.Opened);
        // The storm did reach the gate, again and again; its numbers never woke.
        Assert.True(host.Log.Lines.Count(l => l.StartsWith("Gate: asking", StringComparison.Ordinal)) >= 5, string.Join("\n", host.Log.Lines));
    }

    [Fact]
    public void A_double_tap_on_the_right_answer_opens_one_link()
    {
        var host = Menu();
        host.ClickNamed("openFacebook").Frames(40);
        var right = host.ButtonsCaptioned(host.Gate.Question!.Answer.ToString()).Single().ScreenRect.Center;

        host.TapScreen(right).Frames(4).TapScreen(right).Frames(90);

        Assert.Equal([MakerLinks.Facebook], host.Links.Opened);
    }

    [Fact]
    public void The_press_that_opens_the_gate_cannot_answer_it_and_a_wrong_answer_rests_the_numbers()
    {
        var host = Menu();
        host.ClickNamed("openFacebook");
        var right = host.ButtonsCaptioned(host.Gate.Question!.Answer.ToString()).Single();
        Assert.False(right.Interactable);

        // Tapping where the right number is, at once and then again and again, opens nothing.
        for (var i = 0; i < 5; i++)
        {
            host.TapScreen(right.ScreenRect.Center);
        }
        Assert.Empty(host.Links.Opened);

        host.FailGate().ClickNamed("openFacebook").Advance(1);
        Assert.Contains(GrownUpGate.RestingHint, host.DrawList.Texts);
        Assert.All(host.Gate.Window!.SelfAndDescendants().Select(e => e.Get<UiButton>()).OfType<UiButton>().Where(b => b.Entity.Name.StartsWith("answer")),
            b => Assert.False(b.Interactable));
        host.PassGate();
        Assert.Equal([MakerLinks.Facebook], host.Links.Opened);
    }

    [Fact]
    public void Escape_closes_the_gate_without_quitting_or_opening()
    {
        var host = Menu();
        host.ClickNamed("openFacebook");

        host.Frame(new FrameInput(host.Width, host.Height, new(-1, -1), EscapeWentDown: true)).Frame();

        Assert.False(host.Gate.IsOpen);
        Assert.Equal(0, host.App.QuitCalls);
        Assert.Empty(host.Links.Opened);
    }

    [Theory]
    [InlineData("rate", "Later")]
    [InlineData("share", "Close")]
    public void Escape_under_a_window_opened_from_the_about_panel_does_not_quit_the_game(string opener, string closer)
    {
        var host = Menu();
        host.ClickNamed(opener).Frame();
        var escape = new FrameInput(host.Width, host.Height, host.Pointer, EscapeWentDown: true);

        host.Frame(escape).Frames(2);
        Assert.Equal(0, host.App.QuitCalls);

        // Once the window is answered, the back key quits from the panel again.
        host.Click(closer).Frame();
        host.Frame(escape).Frames(2);
        Assert.Equal(1, host.App.QuitCalls);
    }

    [Fact]
    public void The_rate_prompt_keeps_asking_when_the_gate_was_not_passed()
    {
        var host = Menu();
        host.ClickNamed("rate").Click("Rate").CloseGate();
        Assert.NotEqual(1, host.Preferences.GetInt(RateSettings.NeverKey));

        host.ClickNamed("rate").Click("Rate").PassGate();
        Assert.Equal(1, host.Preferences.GetInt(RateSettings.NeverKey));
    }

    [Fact]
    public void Each_gate_asks_a_fresh_question_drawn_from_the_shared_source()
    {
        var host = Menu();
        host.Seed(7);
        var asked = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            host.ClickNamed("openFacebook");
            asked.Add(host.Gate.Question!.Text + string.Join(",", host.Gate.Question.Choices));
            Assert.Contains(host.Gate.Question.Text, host.DrawList.Texts);
            host.CloseGate();
        }
        Assert.True(asked.Distinct().Count() >= 8, string.Join(" | ", asked));

        // The same seed asks the same questions again.
        host.Seed(7);
        host.ClickNamed("openFacebook");
        Assert.Equal(asked[0], host.Gate.Question!.Text + string.Join(",", host.Gate.Question.Choices));
    }

    private static readonly string[] Numbers = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"];

    [Fact]
    public void Over_many_seeds_every_question_is_a_product_in_words_with_four_distinct_answers()
    {
        var orders = new HashSet<int>();
        var products = new HashSet<int>();
        for (var seed = 0; seed < 200; seed++)
        {
            SharedRandom.Seed(seed);
            var q = GateQuestion.Draw();

            var words = q.Text.TrimEnd('?').Split(' ');
            Assert.Equal(["What", "is"], words[..2]);
            Assert.Equal("times", words[3]);
            var product = Array.IndexOf(Numbers, words[2]) * Array.IndexOf(Numbers, words[4]);
            Assert.Equal(q.Answer, product);
            Assert.InRange(product, 9, 81);
            // No digit in the question: a child who knows numbers but cannot read sees nothing to match.
            Assert.DoesNotContain(q.Text, char.IsDigit);

            Assert.Equal(4, q.Choices.Count);
            Assert.Equal(4, q.Choices.Distinct().Count());
            Assert.Single(q.Choices, c => c == q.Answer);
            Assert.All(q.Choices, c => Assert.True(c > 0));
            orders.Add(q.Choices.ToList().IndexOf(q.Answer));
            products.Add(product);
        }
        SharedRandom.Unseed();
        Assert.Equal(4, orders.Count);
        Assert.True(products.Count > 20);
    }
}
