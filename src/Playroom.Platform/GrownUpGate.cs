using System.Numerics;
using Playroom.Engine;

namespace Playroom.Platform;

/// <summary>
/// One question for the gate: a multiplication written in words, and four numbers to choose from in a
/// random order. A grown-up reads and answers it in a few seconds; a child who cannot read yet sees
/// only a line of letters and four numbers.
/// </summary>
public sealed record GateQuestion(int Left, int Right, IReadOnlyList<int> Choices)
{
    private static readonly string[] Words = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"];

    public int Answer => Left * Right;

    public string Text => $"What is {Words[Left]} times {Words[Right]}?";

    /// <summary>The question in the player's language: the sentence and each number word are looked up apart.</summary>
    public string In(ITranslator translator) =>
        translator.Translate("What is {0} times {1}?")
            .Replace("{0}", translator.Translate(Words[Left]), StringComparison.Ordinal)
            .Replace("{1}", translator.Translate(Words[Right]), StringComparison.Ordinal);

    /// <summary>A fresh question from the shared random source: factors 3 to 9, three near misses beside the answer.</summary>
    public static GateQuestion Draw()
    {
        var left = SharedRandom.Range(3, 10);
        var right = SharedRandom.Range(3, 10);
        var answer = left * right;
        // Near misses, so that the size of a number gives nothing away.
        var near = new List<int> { answer + left, answer - left, answer + right, answer - right, answer + 1, answer - 1, answer + 10, answer - 10 }
            .Where(n => n > 0 && n != answer).Distinct().ToList();
        var choices = new List<int> { answer };
        while (choices.Count < 4)
        {
            var i = SharedRandom.Range(0, near.Count);
            choices.Add(near[i]);
            near.RemoveAt(i);
        }
        for (var i = choices.Count - 1; i > 0; i--)
        {
            var j = SharedRandom.Range(0, i + 1);
            (choices[i], choices[j]) = (choices[j], choices[i]);
        }
        return new GateQuestion(left, right, choices);
    }
}

/// <summary>
/// The grown-up gate: a modal window over everything with a question in words, four big numbers and
/// "Close". Only the right number lets the step through; a wrong one closes the window with nothing
/// done, and the next window keeps its numbers asleep for a few seconds. The numbers wake only after a
/// quiet moment with no press on the window, so a storm of taps never reaches them. The gate is the
/// only holder of the link opener.
/// </summary>
public sealed class GrownUpGate : IGrownUpGate
{
    public const string WindowName = "grown-up-gate";

    /// <summary>Over the banner, the rate prompt and the share window, which all lead here.</summary>
    public const int WindowLayer = Stage.OverlayLayer + 40;

    public const string Title = "For grown-ups";
    public const string Hint = "Tap the right answer to go on.";
    public const string RestingHint = "Not quite. The answers wake up in a moment.";

    /// <summary>
    /// Numbers sleep this long when the window opens, so the tap that opened it cannot answer it, and
    /// again after every press on the window while they sleep: only a hand that stops to read gets through.
    /// </summary>
    public const double WakeSeconds = 0.4;

    /// <summary>How long the numbers sleep after a wrong answer.</summary>
    public const double RestSeconds = 6;

    private readonly Stage _stage;
    private readonly ILinkOpener _opener;
    private readonly ILogSink _log;
    private readonly ModalBuilder _look;
    private double _restUntil = double.NegativeInfinity;

    public GrownUpGate(Stage stage, PlatformArt art, ILinkOpener opener, ILogSink log)
    {
        _stage = stage;
        _opener = opener;
        _log = log;
        _look = new ModalBuilder(stage, art);
    }

    public bool IsOpen => _look.IsOpen;
    public Entity? Window => _look.Window;

    /// <summary>The question on show, or null while the gate is shut.</summary>
    public GateQuestion? Question => IsOpen ? _question : null;

    private GateQuestion? _question;

    public void OpenLink(string link, Action? passed = null) => Ask(() =>
    {
        _opener.Open(link);
        passed?.Invoke();
    }, link);

    public void Admit(Action passed) => Ask(passed, null);

    private void Ask(Action passed, string? link)
    {
        if (IsOpen)
        {
            // A second press while a gate shows (a double tap, a storm of taps) asks nothing more.
            return;
        }
        var question = GateQuestion.Draw();
        _question = question;
        _log.Write($"Gate: asking \"{question.Text}\" ({string.Join(", ", question.Choices)}).");
        var size = new Vector2(860, 560);
        var (root, card) = _look.Open(WindowName, WindowLayer, size);
        _look.Text(card, "title", new Vector2(0, -205), new Vector2(size.X - 80, 56), Title, 44);
        _look.Text(card, "question", new Vector2(0, -130), new Vector2(size.X - 80, 60), question.In(_stage.Services.Translator), 40).AsWritten = true;
        var resting = _stage.Time < _restUntil;
        var hint = _look.Text(card, "hint", new Vector2(0, -72), new Vector2(size.X - 80, 40), resting ? RestingHint : Hint, 26);

        var answers = new List<UiButton>();
        Rgba[] tints = [Palette.Orange, Palette.Sky, Palette.Mint, Palette.Grape];
        for (var i = 0; i < question.Choices.Count; i++)
        {
            var number = question.Choices[i];
            var x = (i - 1.5f) * 190;
            var button = _look.Button(card, $"answer-{i + 1}", new Vector2(x, 40), new Vector2(170, 140), number.ToString(System.Globalization.CultureInfo.InvariantCulture),
                tints[i], () => Answered(number, passed, link), fontSize: 64);
            answers.Add(button);
        }
        _look.Button(card, "close", new Vector2(0, 190), new Vector2(260, 88), "Close", Palette.Grape, Shut, fontSize: 32);

        var sleep = Math.Max(WakeSeconds, _restUntil - _stage.Time);
        root.Add(new GateWindow(this, answers, hint, sleep));
    }

    private void Shut()
    {
        _look.Close();
        _log.Write("Gate: closed; nothing opens.");
    }

    private void Answered(int number, Action passed, string? link)
    {
        var right = _question != null && number == _question.Answer;
        _look.Close();
        if (!right)
        {
            _restUntil = _stage.Time + RestSeconds;
            _log.Write("Gate: a wrong answer; nothing opens.");
            return;
        }
        _log.Write(link == null ? "Gate: passed." : $"Gate: passed; opening {link}.");
        passed();
    }

    /// <summary>
    /// Wakes the numbers after their sleep, puts them back to sleep on every press that lands while they
    /// sleep, and lets Escape close the window like "Close".
    /// </summary>
    private sealed class GateWindow(GrownUpGate gate, List<UiButton> answers, UiText hint, double sleep) : Behaviour
    {
        private double _wakeAt;

        protected override void WhenCreated()
        {
            foreach (var a in answers)
            {
                a.Interactable = false;
            }
        }

        protected override void WhenStarted()
        {
            _wakeAt = Stage.Time + sleep;
            StartRoutine(Wake());
        }

        protected override void EveryFrame()
        {
            // The game sees no Escape while a window is modal; the window itself reads it.
            if (Stage.RawInput.EscapeWentDown)
            {
                gate.Shut();
                return;
            }
            if (Stage.RawInput.PointerWentDown && !answers[0].Interactable)
            {
                _wakeAt = Math.Max(_wakeAt, Stage.Time + WakeSeconds);
            }
        }

        private IEnumerator<Wait?> Wake()
        {
            while (Stage.Time < _wakeAt)
            {
                yield return Wait.ForSeconds(_wakeAt - Stage.Time);
            }
            foreach (var a in answers)
            {
                a.Interactable = true;
            }
            hint.Text = Hint;
        }
    }
}
