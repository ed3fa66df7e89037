using System.Numerics;
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// One choice on a row of the grown-ups' corner: lit while it is the one in force (when it has one).
/// A choice whose words follow a setting (a language's name) gives them in <paramref name="Says"/>, shown as written.
/// </summary>
public sealed record CornerChoice(string Name, string Caption, Rgba Tint, Action Choose, Func<bool>? InForce = null, Func<string>? Says = null);

/// <summary>A row of the grown-ups' corner: a line saying what it is about and its choices side by side.</summary>
public sealed record CornerRow(string Name, string Label, IReadOnlyList<CornerChoice> Choices);

/// <summary>
/// The grown-ups' corner, reached only through the grown-up gate: a list of rows (the ads answer,
/// return reminders, sound at start) and a line on what the game keeps. Every press is saved at once.
/// A new setting is one more row in <see cref="Rows"/>; the window grows to hold it.
/// </summary>
public static class GrownUpsCorner
{
    public const string WindowName = "grown-ups-corner";

    /// <summary>Over the consent popup and the banner, under the gate.</summary>
    public const int WindowLayer = Stage.OverlayLayer + 30;

    public const string Title = "For grown-ups";

    public const string DataLine =
        "Playroom keeps only these choices and its own progress, on this computer, and sends nothing away. The ads show only our own apps: with Yes they may be picked for your interests, with No they stay general.";

    private const float Width = 980;
    private const float RowStep = 84;
    private const float RowHeight = 72;
    private const float LabelWidth = 470;
    private const float ChoicesWidth = 390;
    private const float ChoiceGap = 14;

    /// <summary>The corner's rows, top to bottom.</summary>
    public static IReadOnlyList<CornerRow> Rows(Stage stage)
    {
        var services = stage.Services;
        var prefs = services.Preferences;
        return
        [
            YesNo("ads", "Ads picked for your interests", "Yes", "No", () => GrownUpSettings.PersonalisedAds(prefs), accepted =>
            {
                // The layer stores the answer and tells the running networks at once.
                services.Ads.RecordConsent(accepted);
                services.Ads.Initialise();
                stage.Find(ConsentPopup.PopupName)?.SetActive(false);
            }),
            YesNo("reminders", "Reminders to come back and play", "On", "Off", () => GrownUpSettings.RemindersOn(prefs),
                on => GrownUpSettings.SetReminders(services, on)),
            YesNo("sound", "Sound on when Playroom starts", "On", "Off", () => GrownUpSettings.SoundAtStart(prefs),
                on => GrownUpSettings.SetSoundAtStart(prefs, on)),
            LanguageRow.For(stage),
            FamilyCorner.Row(stage),
        ];
    }

    /// <summary>A row of two choices, named NAME-yes/NAME-no or NAME-on/NAME-off after their captions.</summary>
    public static CornerRow YesNo(string name, string label, string yes, string no, Func<bool?> current, Action<bool> choose) =>
        new(name, label,
        [
            new($"{name}-{yes.ToLowerInvariant()}", yes, Palette.Mint, () => choose(true), () => current() == true),
            new($"{name}-{no.ToLowerInvariant()}", no, Palette.Coral, () => choose(false), () => current() == false),
        ]);

    /// <summary>Opens the corner over the current screen; a second call while it shows does nothing.</summary>
    public static void Open(Stage stage)
    {
        if (stage.Find(WindowName) is { ActiveInHierarchy: true })
        {
            return;
        }
        var rows = Rows(stage);
        const float top = 40, data = 84, bottom = 82;
        // Rows sit closer together once there are more than the play area holds at full spacing: the
        // window stays above the banner's band, which belongs to the banner on every screen.
        var step = MathF.Min(RowStep, (Look.PlayBottom - 16 - Look.WindowBand - top - data - bottom) / Math.Max(1, rows.Count));
        var size = new Vector2(Width, Look.WindowBand + top + rows.Count * step + data + bottom);
        var (root, card) = Look.Window(stage, null, WindowName, Title, size, new Vector2(CanvasMap.Width / 2, Look.PlayBottom / 2));
        root.Layer = WindowLayer;
        root.Add(new UiModal());

        var y = -size.Y / 2 + Look.WindowBand + top;
        foreach (var row in rows)
        {
            Row(stage, card, row, y, MathF.Min(RowHeight, step - 10));
            y += step;
        }
        Look.Text(stage, card, new Vector2(0, y - step / 2 + data / 2 + 6), new Vector2(size.X - 100, data), DataLine, 24, name: "data");

        var close = Look.Button(stage, card, new Vector2(0, size.Y / 2 - bottom / 2 - 6), new Vector2(260, 84), "Close", Palette.Grape, 32, "close", "icon-close");
        close.OnClick(SoundManager.Click).OnClick(() => stage.Destroy(root));
        root.Add(new CornerWindow());
    }

    /// <summary>The row's line on the left and its choices on the right; the choice in force is lit, the others rest.</summary>
    private static void Row(Stage stage, Entity card, CornerRow row, float y, float height)
    {
        var line = stage.Create(row.Name, card, new Vector2(0, y));
        var left = -Width / 2 + 40;
        Look.Text(stage, line, new Vector2(left + LabelWidth / 2, 0), new Vector2(LabelWidth, height), row.Label, 28, align: TextAlign.Left, name: "label");

        var count = row.Choices.Count;
        var width = (ChoicesWidth - ChoiceGap * (count - 1)) / count;
        var x = Width / 2 - 40 - ChoicesWidth + width / 2;
        var buttons = new List<(UiButton Button, CornerChoice Choice)>();
        var look = line.Add(new RowLook(buttons));
        var captions = new TextRow();
        foreach (var choice in row.Choices)
        {
            var button = Look.Button(stage, line, new Vector2(x, 0), new Vector2(width, height), choice.Caption, choice.Tint, 30, choice.Name);
            button.Entity.GetBelow<UiText>()!.Row = captions;
            // The press is answered in the frame it lands in.
            button.OnClick(SoundManager.Click).OnClick(choice.Choose).OnClick(look.Show);
            buttons.Add((button, choice));
            x += width + ChoiceGap;
        }
        look.Show();
    }

    /// <summary>
    /// Keeps a row showing what is in force, however it was changed (a press here, a list or a window
    /// opened from it, the consent question): the choice in force lit, a choice's words as its setting says.
    /// </summary>
    private sealed class RowLook(List<(UiButton Button, CornerChoice Choice)> buttons) : Behaviour
    {
        protected override void EveryFrame() => Show();

        public void Show()
        {
            foreach (var (button, choice) in buttons)
            {
                button.Entity.Get<UiImage>()!.Tint = choice.InForce == null || choice.InForce() ? choice.Tint : Palette.Resting;
                if (choice.Says != null && button.Entity.GetBelow<UiText>() is { } words)
                {
                    words.AsWritten = true;
                    words.Text = choice.Says();
                }
            }
        }
    }

    /// <summary>Escape closes the corner as "Close" does; the game under it sees no key while it shows.</summary>
    private sealed class CornerWindow : Behaviour
    {
        protected override void EveryFrame()
        {
            if (Stage.RawInput.EscapeWentDown)
            {
                Stage.Destroy(Entity);
            }
        }
    }
}
