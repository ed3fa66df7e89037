/*
 * Checks the sums that guard the grown-ups' gate and the window that asks them. Fixed questions
 * pin down wording and answer, a long run of seeded draws checks the ranges and the mix of sums,
 * and the last test opens the gate on a host, runs a frame and measures the window's parts by
 * name. The draws use the shared random source, which has to be released again afterwards.
 */
using Playroom.Engine;
using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Platform.Tests;

/// <summary>The gate's questions and its window, as a grown-up meets them.</summary>
public class GateQuestionTests
{
    /// <summary>
    /// The constructor takes sums that Draw does not give: 106 plus 7 carries, since 6 + 7 = 13,
    /// and would fail the check on drawn sums below.
    /// </summary>
    [Theory]
    [InlineData(106, GateSum.Plus, 7, 113, "What is one hundred and six plus seven?")]
    [InlineData(349, GateSum.Minus, 5, 344, "What is three hundred and forty-nine minus five?")]
    [InlineData(13, GateSum.Times, 9, 117, "What is thirteen times nine?")]
    public void A_question_is_written_in_words_and_its_answer_is_the_sum(int left, GateSum kind, int right, int answer, string text)
    {
        var q = new GateQuestion(left, kind, right);
        Assert.Equal((answer, text), (q.Answer, q.Text));
    }

    [Fact]
    public void Drawn_questions_cover_every_three_digit_answer_with_sums_a_grown_up_works_out_as_they_read()
    {
        // A fixed seed makes the run repeatable. The source is shared, so the finally block
        // unseeds it even when an assertion fails.
        SharedRandom.Seed(12);
        var answers = new HashSet<int>();
        var (products, couldBe) = (0, 0);
        try
        {
            // About 33 draws for each of the 900 answers from 100 to 999, enough for the full
            // count expected at the end.
            for (var i = 0; i < 30_000; i++)
            {
                var q = GateQuestion.Draw();
                answers.Add(q.Answer);
                Assert.InRange(q.Answer, 100, 999);
                switch (q.Kind)
                {
                    // For 342 + 5 = 347 the last digits give 7 = 2 + 5. With at least 2 added and
                    // no carry, answers ending in 0 or 1 cannot come from here and need another
                    // kind of sum.
                    case GateSum.Plus:
                        // A digit from 2 to 9 added without carrying.
                        Assert.InRange(q.Right, 2, 9);
                        Assert.Equal(q.Answer % 10, q.Left % 10 + q.Right);
                        break;
                    // The mirror rule, no borrowing: for 349 - 5 = 344 the last digits give 9 = 4
                    // + 5. Answers ending in 8 or 9 are therefore out of reach here.
                    case GateSum.Minus:
                        Assert.InRange(q.Right, 2, 9);
                        Assert.Equal(q.Left % 10, q.Answer % 10 + q.Right);
                        break;
                    default:
                        Assert.InRange(q.Left, 11, 19);
                        Assert.InRange(q.Right, 3, 9);
                        products++;
                        break;
                }
                // Counts answers that some teen times a digit could give, such as 117 = 13 x 9,
                // however the sum was asked. It is the base for the share of products below.
                if (Enumerable.Range(11, 9).Any(t => q.Answer % t == 0 && q.Answer / t is >= 3 and <= 9))
                {
                    couldBe++;
                }
            }
        }
        finally
        {
            SharedRandom.Unseed();
        }
        Assert.Equal(900, answers.Count);
        // Where a teen times a digit gives the answer, it is asked so about a third of the time.
        Assert.InRange(products / (double)couldBe, 0.28, 0.39);
    }

    [Fact]
    public void The_window_holds_its_question_above_the_answers_side_and_a_keypad_laid_out_as_a_telephones()
    {
        var host = Fixture.Host();
        host.Gate.Admit(() => { });
        host.Frame();
        var window = host.Gate.Window!;
        // Single makes a missing or doubled name fail at once. The rectangles are read after a
        // frame has run.
        RectF At(string name) => window.SelfAndDescendants().Single(e => e.Name == name).Components.OfType<UiElement>().First().ScreenRect;

        Assert.Equal(new RectF(80, 15, 1120, 690), At("card"));
        Assert.Equal(new RectF(120, 52, 1040, 56), At("title"));
        Assert.Equal(new RectF(120, 114, 1040, 96), At("question"));
        Assert.Equal(new RectF(123, 236, 470, 84), At("hint"));
        Assert.Equal([new RectF(174, 344, 112, 132), new RectF(302, 344, 112, 132), new RectF(430, 344, 112, 132)], new[] { "digit-1", "digit-2", "digit-3" }.Select(At));
        Assert.Equal(new RectF(208, 548, 300, 92), At("close"));

        // 1 2 3 / 4 5 6 / 7 8 9 / back 0 tick, each 150 by 94 and 16 apart across, 12 down.
        var keys = new[] { "key-1", "key-2", "key-3", "key-4", "key-5", "key-6", "key-7", "key-8", "key-9", "key-erase", "key-0", "key-ok" };
        for (var i = 0; i < keys.Length; i++)
        {
            // Steps are size plus gap, 150 + 16 and 94 + 12. For "key-0", i is 10, so column 1 and
            // row 3 put it at 847, 547.
            Assert.Equal(new RectF(681 + 166 * (i % 3), 229 + 106 * (i / 3), 150, 94), At(keys[i]));
        }
        Assert.Equal(
            ["#ff9a3c", "#ff9a3c", "#ff9a3c", "#4fc3f7", "#4fc3f7", "#4fc3f7", "#ff8fc7", "#ff8fc7", "#ff8fc7", "#ff6f69", "#4fc3f7", "#4cd19b"],
            keys.Select(k => window.SelfAndDescendants().Single(e => e.Name == k).Get<UiImage>()!.Tint).Select(t => $"#{t.R:x2}{t.G:x2}{t.B:x2}"));
        // Names of five characters are the digit keys, "key-1" to "key-0"; "key-erase" and
        // "key-ok" are longer and carry an icon instead of a digit.
        Assert.Equal(Enumerable.Range(1, 9).Select(d => d.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append("0"),
            keys.Where(k => k.Length == 5).Select(k => window.SelfAndDescendants().Single(e => e.Name == k).FindChild("caption")!.Get<UiText>()!.Text));
        Assert.NotNull(window.FindDeep("key-erase")!.FindChild("icon"));
        Assert.NotNull(window.FindDeep("key-ok")!.FindChild("icon"));
        Assert.Equal(["For grown-ups", host.Gate.Question!.Text, "Type the answer, then press the green key."],
            new[] { "title", "question", "hint" }.Select(n => window.FindDeep(n)!.Get<UiText>()!.Text));
        // The question is drawn at random, so only the start of the line is fixed. Single also
        // demands that opening the gate logs nothing else.
        Assert.StartsWith("Gate: asking \"What is ", host.Log.Lines.Single(), StringComparison.Ordinal);
    }
}
