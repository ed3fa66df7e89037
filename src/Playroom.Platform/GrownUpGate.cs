using System.Globalization;
using System.Numerics;
using Playroom.Engine;

namespace Playroom.Platform;

/// <summary>The kind of sum the gate asks.</summary>
public enum GateSum
{
    Plus,
    Minus,
    Times,
}

/// <summary>
/// One question for the gate: a sum written in words whose answer has three digits ("What is one
/// hundred and six plus seven?"). A grown-up reads and types it in a few seconds; a child who cannot
/// read yet sees only a line of letters. Every answer from 100 to 999 is as likely as any other, so
/// no way of pressing the keys, however it is chosen, is right more than once in 900 tries.
/// </summary>
public sealed record GateQuestion(int Left, GateSum Kind, int Right)
{
    public const int Digits = 3;

    private const string PlusText = "What is {0} plus {1}?";
    private const string MinusText = "What is {0} minus {1}?";
    private const string TimesText = "What is {0} times {1}?";

    public int Answer => Kind switch
    {
        GateSum.Plus => Left + Right,
        GateSum.Minus => Left - Right,
        _ => Left * Right,
    };

    /// <summary>The question in English, as the log writes it.</summary>
    public string Text => Written(Template, "en");

    private string Template => Kind switch
    {
        GateSum.Plus => PlusText,
        GateSum.Minus => MinusText,
        _ => TimesText,
    };

    /// <summary>The question in the player's language: the sentence from the catalog, the numbers in the language's words.</summary>
    public string In(ITranslator translator) => Written(translator.Translate(Template), translator.Language);

    private string Written(string sentence, string language)
    {
        var left = NumberWords.Say(Left, language);
        if (sentence.StartsWith("{0}", StringComparison.Ordinal))
        {
            // A sentence that opens with the number (Turkish) opens with a capital, and Turkish's i takes its dot along.
            var first = left[0] == 'i' && language.StartsWith("tr", StringComparison.Ordinal) ? 'İ' : char.ToUpperInvariant(left[0]);
            left = first + left[1..];
        }
        return sentence
            .Replace("{0}", left, StringComparison.Ordinal)
            .Replace("{1}", NumberWords.Say(Right, language), StringComparison.Ordinal);
    }

    /// <summary>
    /// A fresh question from the shared random source. The answer is drawn first, evenly from 100 to
    /// 999, and then a sum that gives it: a teen times a digit where there is one (a third of the time),
    /// else a digit added or taken away without carrying, which a grown-up works out as they read.
    /// </summary>
    public static GateQuestion Draw()
    {
        var answer = SharedRandom.Range(100, 1000);
        var products = new List<(int Teen, int Digit)>();
        for (var teen = 11; teen <= 19; teen++)
        {
            if (answer % teen == 0 && answer / teen is >= 3 and <= 9)
            {
                products.Add((teen, answer / teen));
            }
        }
        if (products.Count > 0 && SharedRandom.Range(0, 3) == 0)
        {
            var (teen, digit) = products[SharedRandom.Range(0, products.Count)];
            return new GateQuestion(teen, GateSum.Times, digit);
        }
        var last = answer % 10;
        // Adding needs a last digit of 2 or more to take from, taking away one of 7 or less to add to.
        var plus = last >= 2 && (last > 7 || SharedRandom.Range(0, 2) == 0);
        if (plus)
        {
            var right = SharedRandom.Range(2, last + 1);
            return new GateQuestion(answer - right, GateSum.Plus, right);
        }
        var taken = SharedRandom.Range(2, 10 - last);
        return new GateQuestion(answer + taken, GateSum.Minus, taken);
    }
}

/// <summary>
/// The grown-up gate: a modal window over everything with a question in words, a keypad of big keys
/// (0 to 9, a key that takes the last digit back and a green key that sends the answer; the keyboard's
/// digits and Backspace type too) and "Close". Only the right three digits let the step through; a
/// wrong answer, or too few digits, closes the window with nothing done, and rests the keys before the
/// next try, twice as long after each wrong answer. The keys sleep when the window opens and wake only
/// after a quiet moment with no press, key or wheel, so a storm of input never reaches them. The gate
/// is the only holder of the link opener.
/// </summary>
public sealed class GrownUpGate : IGrownUpGate
{
    public const string WindowName = "grown-up-gate";

    /// <summary>Over the banner, the rate prompt and the share window, which all lead here.</summary>
    public const int WindowLayer = Stage.OverlayLayer + 40;

    public const string Title = "For grown-ups";
    public const string Hint = "Type the answer, then press the green key.";
    public const string RestingHint = "Please wait a moment";

    public const string EraseKey = "key-erase";
    public const string ConfirmKey = "key-ok";

    /// <summary>
    /// Keys sleep this long when the window opens, so the tap that opened it cannot answer it, and
    /// again after every input while they sleep: only a hand that stops to read gets through.
    /// </summary>
    public const double WakeSeconds = 0.4;

    /// <summary>The rest after the first wrong answer; each one after doubles it, up to the longest.</summary>
    public const double FirstRestSeconds = 6;

    public const double LongestRestSeconds = 3600;

    /// <summary>The keys' click, softer than the game's buttons.</summary>
    private const float ClickVolume = 0.45f;

    private static readonly Vector2 CardSize = new(1120, 690);
    private static readonly Vector2 KeySize = new(150, 94);

    /// <summary>The boxes the typed digits show in: a soft lilac, apart from the card's cream.</summary>

    private readonly Stage _stage;
    private readonly ILinkOpener _opener;
    private readonly ILogSink _log;
    private readonly PlatformArt _art;
    private readonly ModalBuilder _look;
    private double _restUntil = double.NegativeInfinity;
    private GateQuestion? _question;
    private string _entered = "";
    private GateWindow? _window;

    public GrownUpGate(Stage stage, PlatformArt art, ILinkOpener opener, ILogSink log)
    {
        _stage = stage;
        _opener = opener;
        _log = log;
        _art = art;
        _look = new ModalBuilder(stage, art);
    }

    public static string DigitKey(int digit) => $"key-{digit}";

    public bool IsOpen => _look.IsOpen;
    public Entity? Window => _look.Window;

    /// <summary>The question on show, or null while the gate is shut.</summary>
    public GateQuestion? Question => IsOpen ? _question : null;

    /// <summary>The digits typed so far on the open gate.</summary>
    public string Entered => IsOpen ? _entered : "";

    /// <summary>Whether the open gate's keys are awake and take presses.</summary>
    public bool Awake => IsOpen && _window is { Awake: true };

    /// <summary>The rest the last wrong answer earned (0 until one, and again after a right answer). Kept for the run only.</summary>
    public double Rest { get; private set; }

    /// <summary>Whether a wrong answer's rest is still running.</summary>
    public bool Resting => _stage.Time < _restUntil;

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
        _entered = "";
        _log.Write($"Gate: asking \"{question.Text}\".");
        var (root, card) = _look.Open(WindowName, WindowLayer, CardSize);
        var width = CardSize.X - 80;
        _look.Text(card, "title", new Vector2(0, -280), new Vector2(width, 56), Title, 44);
        _look.Text(card, "question", new Vector2(0, -198), new Vector2(width, 96), question.In(_stage.Services.Translator), 40).AsWritten = true;

        // The answer's side: what to do, the digits typed, and the way out.
        const float left = -282;
        var hint = _look.Text(card, "hint", new Vector2(left, -82), new Vector2(470, 84), Resting ? RestingHint : Hint, 28);
        var slots = new UiText[GateQuestion.Digits];
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = _look.Panel(card, $"digit-{i + 1}", new Vector2(left + (i - 1) * 128, 50), new Vector2(112, 132), Palette.DigitSlot);
            slots[i] = _look.Text(slot, "shown", new Vector2(0, -2), new Vector2(100, 120), "", 76, Palette.Ink);
        }
        _look.Button(card, "close", new Vector2(left, 234), new Vector2(300, 92), "Close", Palette.Grape, Shut, _art.Close, fontSize: 32);

        // The keypad: 1 2 3 / 4 5 6 / 7 8 9 / back 0 tick, like a telephone's.
        var keys = new Dictionary<string, (UiButton Button, UiImage Face, Rgba Tint)>();
        Rgba[] rows = [Palette.Orange, Palette.Sky, Palette.Pink];
        for (var d = 0; d <= 9; d++)
        {
            var (column, row) = d == 0 ? (1, 3) : ((d - 1) % 3, (d - 1) / 3);
            var digit = d;
            var tint = d == 0 ? Palette.Sky : rows[row];
            AddKey(keys, card, DigitKey(d), column, row, tint, d.ToString(CultureInfo.InvariantCulture), null, () => Typed(digit));
        }
        AddKey(keys, card, EraseKey, 0, 3, Palette.Coral, "", _art.Erase, Erased);
        AddKey(keys, card, ConfirmKey, 2, 3, Palette.Mint, "", _art.Check, () => Confirmed(passed, link));

        var sleep = Math.Max(WakeSeconds, _restUntil - _stage.Time);
        _window = root.Add(new GateWindow(this, keys, slots, hint, sleep));
    }

    private void AddKey(Dictionary<string, (UiButton, UiImage, Rgba)> keys, Entity card, string name, int column, int row, Rgba tint, string caption, Texture? icon, Action pressed)
    {
        var at = new Vector2(282 + (column - 1) * (KeySize.X + 16), -84 + row * (KeySize.Y + 12));
        var button = _look.Button(card, name, at, KeySize, caption, tint, pressed, fontSize: 56);
        if (icon != null)
        {
            _look.Picture(button.Entity, "icon", new Vector2(0, -3), new Vector2(62, 62), icon);
        }
        keys[name] = (button, button.Entity.Get<UiImage>()!, tint);
    }

    private void Shut()
    {
        _look.Close();
        _log.Write("Gate: closed; nothing opens.");
    }

    private void Typed(int digit)
    {
        if (_entered.Length < GateQuestion.Digits)
        {
            _entered += digit.ToString(CultureInfo.InvariantCulture);
        }
        _window?.Answer(DigitKey(digit));
    }

    private void Erased()
    {
        if (_entered.Length > 0)
        {
            _entered = _entered[..^1];
        }
        _window?.Answer(EraseKey);
    }

    private void Confirmed(Action passed, string? link)
    {
        var question = _question;
        var entered = _entered;
        var right = question != null && entered.Length == GateQuestion.Digits
            && int.Parse(entered, CultureInfo.InvariantCulture) == question.Answer;
        _window?.Answer(ConfirmKey);
        _look.Close();
        if (!right)
        {
            Rest = Rest == 0 ? FirstRestSeconds : Math.Min(Rest * 2, LongestRestSeconds);
            _restUntil = _stage.Time + Rest;
            var what = entered.Length == GateQuestion.Digits ? "a wrong answer" : $"{entered.Length} of {GateQuestion.Digits} digits";
            _log.Write($"Gate: {what}; nothing opens, and the keys rest {Rest.ToString(CultureInfo.InvariantCulture)} s.");
            return;
        }
        Rest = 0;
        _restUntil = double.NegativeInfinity;
        _log.Write(link == null ? "Gate: passed." : $"Gate: passed; opening {link}.");
        passed();
    }

    /// <summary>
    /// Wakes the keys after their sleep, puts them back to sleep on every input that comes while they
    /// sleep, types the keyboard's digits, lights and clicks each key pressed, shows the digits typed,
    /// and lets Escape close the window like "Close".
    /// </summary>
    private sealed class GateWindow(GrownUpGate gate, Dictionary<string, (UiButton Button, UiImage Face, Rgba Tint)> keys, UiText[] slots, UiText hint, double sleep)
        : Behaviour
    {
        private double _wakeAt;

        public bool Awake { get; private set; }

        protected override void WhenCreated()
        {
            foreach (var (button, _, _) in keys.Values)
            {
                button.Interactable = false;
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
            if (!Awake)
            {
                if (Stage.Arrived.Stirred)
                {
                    _wakeAt = Math.Max(_wakeAt, Stage.Time + WakeSeconds);
                }
                return;
            }
            var input = Stage.RawInput;
            if (input.Digit >= 0)
            {
                Stage.Pulse(keys[DigitKey(input.Digit)].Button.Entity);
                gate.Typed(input.Digit);
            }
            else if (input.Key == GameKey.Backspace)
            {
                Stage.Pulse(keys[EraseKey].Button.Entity);
                gate.Erased();
            }
        }

        /// <summary>A key took a press: it lights up and fades back, clicks softly, and the digits show.</summary>
        public void Answer(string key)
        {
            var (_, face, tint) = keys[key];
            Stage.Animate(face.Entity, 0.3f, t => face.Tint = Mix(Rgba.White, tint, t));
            if (gate._art.Click is { } click)
            {
                Stage.Services.Sound.PlayOnce(click, ClickVolume);
            }
            for (var i = 0; i < slots.Length; i++)
            {
                slots[i].Text = i < gate._entered.Length ? gate._entered[i].ToString() : "";
            }
        }

        private static Rgba Mix(Rgba from, Rgba to, float t) => new(
            (byte)(from.R + (to.R - from.R) * t), (byte)(from.G + (to.G - from.G) * t), (byte)(from.B + (to.B - from.B) * t), (byte)(from.A + (to.A - from.A) * t));

        private IEnumerator<Wait?> Wake()
        {
            while (Stage.Time < _wakeAt)
            {
                yield return Wait.ForSeconds(_wakeAt - Stage.Time);
            }
            Awake = true;
            foreach (var (button, _, _) in keys.Values)
            {
                button.Interactable = true;
            }
            hint.Text = Hint;
            // Enter sends the answer: the keyboard's focus waits on the green key.
            Stage.FocusOn(keys[ConfirmKey].Button);
        }
    }
}
