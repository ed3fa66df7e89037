/*
 * Presses the controls on the menu's about panel that lead out of the game and checks that a link
 * reaches the recording opener, host.Links, only after the gate's question has been answered
 * rightly. Tests that run the game start from Menu(), which builds a host with the panel showing;
 * most then open a gate and end it with CloseGate, FailGate or PassGate. The keys of a new gate
 * sleep at first, so tests that type call WaitForGateKeys before they do. Wrong answers lengthen
 * that sleep for the gates that follow on the same host. The last test needs no host and draws its
 * questions straight from the static random source.
 */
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

    /// <summary>
    /// Looks through the banner and everything below it and insists on exactly one button, so a
    /// second button in there would fail the tests that use the banner.
    /// </summary>
    private static UiButton Banner(TestHost host) =>
        host.Find(AdLayer.BannerName).SelfAndDescendants().Select(e => e.Get<UiButton>()).Single(b => b != null)!;

    /// <summary>
    /// Gives the link of the ad on show at this moment. Call it before tapping, because the
    /// expected link must belong to the ad that was pressed, whatever is showing afterwards.
    /// </summary>
    private static string ShownAd(TestHost host)
    {
        var house = (HouseAdNetwork)((AdLayer)host.Services.Ads).Running.Single();
        return house.Ads[house.Current].Link;
    }

    /// <summary>
    /// Each name must have a case in Press, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> Controls => ["Rate us", "Facebook", "More apps", "New e-mail", "first app card", "last app card", "share by e-mail", "banner"];

    /// <summary>Presses the control as a child would and says which link it leads to.</summary>
    private static string Press(TestHost host, string control)
    {
        switch (control)
        {
            case "Rate us":
                // Two steps: the panel's button only brings up the prompt, and the prompt's own
                // Rate button is what asks to leave.
                host.ClickNamed("rate").Click("Rate");
                return "https://play.google.com/store/apps/details?id=games.playroom.kids";
            case "Facebook":
                host.ClickNamed("openFacebook");
                return "https://www.facebook.com/littleowlstudio";
            case "More apps":
                host.ClickNamed("openother");
                return "https://littleowlstudio.example/apps/";
            case "New e-mail":
                host.ClickNamed("openoemail");
                return "https://accounts.google.com/signup?hl=en";
            case "first app card":
                host.ClickNamed("openApp1");
                return "https://littleowlstudio.example/apps/puppy-paint";
            case "last app card":
                // Pressed through its component, which needs no place on the screen: the panel
                // opens with openApp1 to openApp8 in its Tab order, not this card.
                host.Find("openApp28").Get<UiButton>()!.Press();
                return "https://littleowlstudio.example/apps/teddy-tea-party";
            case "share by e-mail":
                // The share window itself opens at once; only its e-mail leaves the game.
                if (!host.ButtonsCaptioned("E-mail").Any())
                {
                    // Press runs three times on one host in the gate test, so the window may still
                    // be up from the time before; it is opened only when no E-mail button is
                    // there.
                    host.ClickNamed("share");
                }
                host.Click("E-mail");
                return "mailto:?subject=This%20is%20a%20fun%20game%20for%20kids&body=https%3A%2F%2Flittleowlstudio.example%2Fapps%2Fsnow-fort";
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

        // First of three rounds on one host: gate closed unanswered, answered wrongly, answered
        // rightly. The returned link matters only in the last.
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
        // The wrong answer of the round before has left a rest of 6 s, so this answer can go in
        // only after the keys have woken.
        host.PassGate();

        // One entry after three presses: the two refused requests were dropped, not kept back to
        // open along with this one.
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
        // Calling Press on the component skips the hit test, so a covering gate window cannot be
        // what stops it. This is also a different control, and it must not add a second request.
        host.Find("openFacebook").Get<UiButton>()!.Press();
        host.Frame();

        Assert.Single(host.Stage.All(), e => e.Name == GrownUpGate.WindowName);
        // Read while the gate is still open, before the answer closes it.
        var question = host.Gate.Question;
        host.PassGate();
        Assert.Single(host.Links.Opened);
        Assert.NotNull(question);
    }

    [Fact]
    public void A_storm_of_taps_all_over_the_game_for_three_minutes_opens_nothing()
    {
        var host = Menu();
        // A fixed seed, so each run draws the same series of taps and pauses.
        var storm = new Random(13);
        var until = host.Stage.Time + 180;
        while (host.Stage.Time < until)
        {
            // The upper bound of Next is left out: taps fall within the screen, and 1 to 17 frames
            // pass between them.
            host.TapScreen(storm.Next(host.Width), storm.Next(host.Height)).Frames(storm.Next(1, 18));
        }

        // This alone would also hold if no tap ever hit a control that leads out, which is why the
        // questions in the log are counted too.
        Assert.Empty(host.Links.Opened);
        // The storm did reach the gate, again and again; its numbers never woke.
        Assert.True(host.Log.Lines.Count(l => l.StartsWith("Gate: asking", StringComparison.Ordinal)) >= 5, string.Join("\n", host.Log.Lines));
    }

    [Fact]
    public void A_double_tap_on_the_green_key_opens_one_link()
    {
        var host = Menu();
        host.ClickNamed("openFacebook").WaitForGateKeys();
        foreach (var d in host.Gate.Question!.Answer.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            // Turns a character into its number: '4' - '0' is 4.
            host.TapGateKey(GrownUpGate.DigitKey(d - '0'));
        }
        // Kept as a point because the first tap closes the gate, and the second must land on the
        // same spot with no window left to look it up in.
        var ok = host.Gate.Window!.SelfAndDescendants().Single(e => e.Name == GrownUpGate.ConfirmKey).Get<UiButton>()!.ScreenRect.Center;

        // The second tap comes 4 frames after the first; the 90 frames that follow give a late
        // second link time to show up.
        host.TapScreen(ok).Frames(4).TapScreen(ok).Frames(90);

        Assert.Equal(["https://www.facebook.com/littleowlstudio"], host.Links.Opened);
    }

    /// <summary>
    /// Needs an open gate. The query is lazy and each call builds it anew, so its checks see the
    /// keys as they are at that moment.
    /// </summary>
    private static IEnumerable<UiButton> Keys(TestHost host) =>
        host.Gate.Window!.SelfAndDescendants().Select(e => e.Get<UiButton>()).OfType<UiButton>().Where(b => b.Entity.Name.StartsWith("key-", StringComparison.Ordinal));

    [Fact]
    public void The_press_that_opens_the_gate_cannot_type_and_each_wrong_answer_doubles_the_rest()
    {
        var host = Menu();
        host.ClickNamed("openFacebook");
        // Ten digits, the erase key and the confirm key.
        Assert.Equal(12, Keys(host).Count());
        Assert.All(Keys(host), k => Assert.False(k.Interactable));

        // Tapping the keys at once, again and again, types nothing.
        foreach (var key in new[] { "key-1", "key-2", "key-3", GrownUpGate.ConfirmKey })
        {
            host.TapGateKey(key);
        }
        Assert.Equal("", host.Gate.Entered);
        Assert.True(host.Gate.IsOpen);

        // 6 s, 12 s, 24 s ... an hour at the most; each time the next gate rests calmly, with no countdown.
        double[] rests = [6, 12, 24, 48, 96, 192, 384, 768, 1536, 3072, 3600, 3600];
        // Doubling 3072 would give 6144, so the limit makes it 3600; the second 3600 shows that
        // the rest stays there.
        foreach (var rest in rests)
        {
            // The first round answers the gate opened before the loop; each later round answers
            // the one the previous round opened and left awake. The last one is still open for
            // PassGate after the loop.
            host.FailGate();
            Assert.False(host.Gate.IsOpen);
            Assert.Equal(rest, host.Gate.Rest);
            host.ClickNamed("openFacebook").Frames(2);
            Assert.Contains(GrownUpGate.RestingHint, host.DrawList.Texts);
            // Refuses a text that mixes digits with anything else, such as "6 s", yet lets the key
            // captions through, as "7" is all digits.
            Assert.DoesNotContain(host.DrawList.Texts, t => t.Any(char.IsDigit) && !t.All(char.IsDigit));
            // One long step to about a second before the rest ends: 5 s for a rest of 6. The 1.5 s
            // step below then carries it past the end.
            host.Frame(null, (float)rest - 1);
            Assert.All(Keys(host), k => Assert.False(k.Interactable));
            host.Frame(null, 1.5f);
            Assert.True(host.Gate.Awake);
            Assert.DoesNotContain(GrownUpGate.RestingHint, host.DrawList.Texts);
        }
        Assert.Empty(host.Links.Opened);

        // Only a right answer ends the resting: the next wrong one rests 6 s again.
        host.PassGate();
        Assert.Equal(["https://www.facebook.com/littleowlstudio"], host.Links.Opened);
        Assert.Equal(0, host.Gate.Rest);
        host.ClickNamed("openFacebook").FailGate();
        Assert.Equal(6, host.Gate.Rest);
    }

    /// <summary>
    /// Each name is matched in Stir, where the wheel is the default arm: a new kind needs an arm of
    /// its own or it will be tested as the wheel.
    /// </summary>
    public static TheoryData<string> Stirs => ["a press on a key", "a held press", "an arrow key", "a digit on the keyboard", "Tab", "the wheel"];

    /// <summary>The input of one frame of the kind.</summary>
    private static FrameInput Stir(TestHost host, string kind)
    {
        var key = host.Gate.Window!.SelfAndDescendants().Single(e => e.Name == "key-5").Get<UiButton>()!.ScreenRect.Center;
        return kind switch
        {
            "a press on a key" => new FrameInput(host.Width, host.Height, key, PointerWentDown: true),
            "a held press" => new FrameInput(host.Width, host.Height, key, PointerHeld: true),
            "an arrow key" => new FrameInput(host.Width, host.Height, host.Pointer, Key: GameKey.Right),
            "a digit on the keyboard" => new FrameInput(host.Width, host.Height, host.Pointer, Key: GameKey.Digit5),
            "Tab" => new FrameInput(host.Width, host.Height, host.Pointer, Key: GameKey.Tab),
            _ => new FrameInput(host.Width, host.Height, host.Pointer, Wheel: -1),
        };
    }

    [Theory]
    [MemberData(nameof(Stirs))]
    public void Any_input_keeps_the_keys_asleep_until_a_quiet_moment(string kind)
    {
        var host = Menu();
        host.ClickNamed("openFacebook");

        // A minute of that input, a little over three times a second: the keys never wake.
        for (var i = 0; i < 200; i++)
        {
            host.Frame(Stir(host, kind), 0.3f);
            // 200 frames of 0.3 s make 60 s, so a short fixed delay counted from the opening would
            // fail here; the input itself has to put off the waking.
            Assert.False(host.Gate.Awake, $"awake after {i + 1} of them");
        }
        Assert.Equal("", host.Gate.Entered);
        Assert.True(host.Gate.IsOpen);

        // A moment's quiet, and they wake for the grown-up.
        host.Frame(null, 0.5f);
        Assert.True(host.Gate.Awake);
        host.PassGate();
        Assert.Equal(["https://www.facebook.com/littleowlstudio"], host.Links.Opened);
    }

    [Fact]
    public void A_grown_up_types_on_the_keyboard_takes_a_digit_back_and_Enter_sends_the_answer_at_once()
    {
        var host = Menu();
        host.ClickNamed("openFacebook").WaitForGateKeys();
        // Worked out from the question's words, as a person would, not read from Question.Answer.
        // It has three digits, which the indexing below relies on.
        var answer = EnglishSums.Answer(host.Gate.Question!.Text).ToString(System.Globalization.CultureInfo.InvariantCulture);

        // Adding to Digit0 needs the digit keys to be consecutive in GameKey. For an answer of 427
        // this types 4 and 9, then takes the 9 back and leaves "4".
        host.Key(GameKey.Digit0 + (answer[0] - '0')).Key(GameKey.Digit9).Key(GameKey.Backspace);
        Assert.Equal(answer[..1], host.Gate.Entered);
        host.Key(GameKey.Digit0 + (answer[1] - '0')).Key(GameKey.Digit0 + (answer[2] - '0'));
        Assert.Equal(answer, host.Gate.Entered);
        // The digits show in the window as they are typed.
        Assert.Equal(answer.Select(c => c.ToString()), host.Gate.Window!.SelfAndDescendants().Where(e => e.Name == "shown").Select(e => e.Get<UiText>()!.Text));

        host.Key(GameKey.Enter);

        Assert.Equal(["https://www.facebook.com/littleowlstudio"], host.Links.Opened);
        Assert.False(host.Gate.IsOpen);
    }

    [Theory]
    [InlineData("", "0 of 3 digits")]
    [InlineData("10", "2 of 3 digits")]
    public void Too_few_digits_close_the_gate_as_a_wrong_answer_does(string typed, string said)
    {
        var host = Menu();
        // TypeIntoGate also sends what it typed: the gate is closed right after, with no confirm
        // key pressed here.
        host.ClickNamed("openFacebook").WaitForGateKeys().TypeIntoGate(typed);

        Assert.False(host.Gate.IsOpen);
        Assert.Empty(host.Links.Opened);
        Assert.Equal(6, host.Gate.Rest);
        Assert.Contains($"Gate: {said}; nothing opens, and the keys rest 6 s.", host.Log.Lines);
    }

    [Fact]
    public void Each_press_on_a_key_lights_it_and_clicks_softly_and_a_fourth_digit_is_not_taken()
    {
        var host = Menu();
        host.ClickNamed("openFacebook").WaitForGateKeys();
        var face = host.Gate.Window!.SelfAndDescendants().Single(e => e.Name == "key-7").Get<UiImage>()!;
        var tint = face.Tint;
        // Drops what sounded while the panel and gate were opened, so the count below covers the
        // key presses alone.
        host.Sound.Played.Clear();

        host.TapGateKey("key-7");
        Assert.NotEqual(tint, face.Tint);
        Assert.Equal("7", host.Gate.Entered);
        host.Frames(30);
        Assert.Equal(tint, face.Tint);

        host.TapGateKey("key-7").TapGateKey("key-7").TapGateKey("key-7").TapGateKey(GrownUpGate.EraseKey).TapGateKey("key-1");
        // From "7" the taps give "77" and "777", the next 7 is refused, erase leaves "77", and 1
        // makes "771".
        Assert.Equal("771", host.Gate.Entered);
        // One tap before and five in the chain: the refused digit and the erase key click as well.
        Assert.Equal(6, host.Sound.Played.Count);
        Assert.All(host.Sound.Played, p => Assert.Equal(("click", 0.45f), (p.Clip.Name, p.Volume)));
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

        // The window outlasts this Escape, since its own button is clicked further down.
        host.Frame(escape).Frames(2);
        Assert.Equal(0, host.App.QuitCalls);

        // Once the window is answered, the back key quits from the panel again.
        host.Click(closer).Frame();
        host.Frame(escape).Frames(2);
        // Exactly one, so the earlier Escape was swallowed and not merely held back until the
        // window closed.
        Assert.Equal(1, host.App.QuitCalls);
    }

    [Fact]
    public void The_rate_prompt_keeps_asking_when_the_gate_was_not_passed()
    {
        var host = Menu();
        host.ClickNamed("rate").Click("Rate").CloseGate();
        // Accepts an unset key as well as any stored value but 1, which is what a passed gate
        // writes.
        Assert.NotEqual(1, host.Preferences.GetInt(RateSettings.NeverKey));

        host.ClickNamed("rate").Click("Rate").PassGate();
        Assert.Equal(1, host.Preferences.GetInt(RateSettings.NeverKey));
    }

    [Fact]
    public void Each_gate_asks_a_fresh_question_drawn_from_the_shared_source()
    {
        var host = Menu();
        // Seeded once the menu is up, so draws made while building it cannot change the first
        // question.
        host.Seed(7);
        var asked = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            host.ClickNamed("openFacebook");
            asked.Add(host.Gate.Question!.Text);
            Assert.Contains(host.Gate.Question.Text, host.DrawList.Texts);
            Assert.Contains($"Gate: asking \"{host.Gate.Question.Text}\".", host.Log.Lines);
            host.CloseGate();
        }
        // Leaves room for one chance repeat among the twelve.
        Assert.True(asked.Distinct().Count() >= 11, string.Join(" | ", asked));

        // The same seed asks the same questions again.
        host.Seed(7);
        host.ClickNamed("openFacebook");
        Assert.Equal(asked[0], host.Gate.Question!.Text);
    }

    [Fact]
    public void Over_many_draws_every_answer_from_100_to_999_is_about_as_likely_and_read_from_words_alone()
    {
        SharedRandom.Seed(29);
        // Indexed by the answer itself, so an answer above 999 would throw and fail the test.
        var counts = new int[1000];
        var kinds = new HashSet<GateSum>();
        const int Draws = 90_000;
        for (var i = 0; i < Draws; i++)
        {
            var q = GateQuestion.Draw();
            // No digit in the question: a child who knows numbers but cannot read sees nothing to copy.
            Assert.DoesNotContain(q.Text, char.IsDigit);
            var answer = EnglishSums.Answer(q.Text);
            Assert.Equal(q.Answer, answer);
            counts[answer]++;
            kinds.Add(q.Kind);
        }
        // Ends the seed of the static source before the counts are checked, so a failure among
        // those checks does not leave it set for other tests.
        SharedRandom.Unseed();

        // No answer below 100 means that each has three digits, as the gate's entry expects.
        Assert.All(counts[..100], c => Assert.Equal(0, c));
        // 100 a number on average; the likeliest answer must stay near it (a chance of about 1 in 900 per try).
        Assert.InRange(counts[100..].Min(), 60, 100);
        // 90,000 draws over 900 answers average 100 each with a spread of about 10, so 60 and 145
        // lie some four spreads out. The inner bounds of 100 hold by themselves, as the least
        // count cannot exceed the average nor the greatest fall below it.
        Assert.InRange(counts[100..].Max(), 100, 145);
        // Order sorts by enum value, so the expected list must follow the order of GateSum's
        // values; it also shows that each kind was drawn.
        Assert.Equal([GateSum.Plus, GateSum.Minus, GateSum.Times], kinds.Order());
    }
}
