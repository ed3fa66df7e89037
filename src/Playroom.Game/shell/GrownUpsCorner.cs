using System.Numerics;
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// The grown-ups' corner, reached only through the grown-up gate: the ads answer, return reminders,
/// sound at start and a line on what the game keeps. Every press is saved at once.
/// </summary>
public static class GrownUpsCorner
{
    public const string WindowName = "grown-ups-corner";

    /// <summary>Over the consent popup and the banner, under the gate.</summary>
    public const int WindowLayer = Stage.OverlayLayer + 30;

    public const string DataLine =
        "Playroom keeps only these choices and its own progress, on this computer. Nothing leaves the machine, and the ads show only our own apps and keep nothing about you.";

    private static readonly Rgba Resting = new(196, 186, 220);

    /// <summary>Opens the corner over the current screen; a second call while it shows does nothing.</summary>
    public static void Open(Stage stage)
    {
        if (stage.Find(WindowName) is { ActiveInHierarchy: true })
        {
            return;
        }
        var size = new Vector2(940, 590);
        var (root, card) = Look.Window(stage, null, WindowName, "For grown-ups", size);
        root.Layer = WindowLayer;
        root.Add(new UiModal());
        var services = stage.Services;
        var prefs = services.Preferences;

        Row(stage, card, "ads", -170, "Ads picked for your interests", "Yes", "No", Palette.Mint, Palette.Coral,
            () => GrownUpSettings.PersonalisedAds(prefs), accepted =>
            {
                // The layer stores the answer and tells the running networks at once.
                services.Ads.RecordConsent(accepted);
                services.Ads.Initialise();
                stage.Find(ConsentPopup.PopupName)?.SetActive(false);
            });
        Row(stage, card, "reminders", -80, "Reminders to come back and play", "On", "Off", Palette.Mint, Palette.Coral,
            () => GrownUpSettings.RemindersOn(prefs), on => GrownUpSettings.SetReminders(services, on));
        Row(stage, card, "sound", 10, "Sound on when Playroom starts", "On", "Off", Palette.Mint, Palette.Coral,
            () => GrownUpSettings.SoundAtStart(prefs), on => GrownUpSettings.SetSoundAtStart(prefs, on));

        Look.Text(stage, card, new Vector2(0, 115), new Vector2(size.X - 100, 110), DataLine, 24, name: "data");

        var close = Look.Button(stage, card, new Vector2(0, 225), new Vector2(260, 88), "Close", Palette.Grape, 32, "close", "icon-close");
        close.OnClick(SoundManager.Click).OnClick(() => stage.Destroy(root));
        root.Add(new CornerWindow());
    }

    /// <summary>A line of text with two choices beside it; the one in force is lit, the other rests.</summary>
    private static void Row(Stage stage, Entity card, string name, float y, string label, string yes, string no, Rgba yesTint, Rgba noTint,
        Func<bool?> current, Action<bool> choose)
    {
        var row = stage.Create(name, card, new Vector2(0, y));
        Look.Text(stage, row, new Vector2(-190, 0), new Vector2(500, 72), label, 28, align: TextAlign.Left, name: "label");
        var yesButton = Look.Button(stage, row, new Vector2(170, 0), new Vector2(160, 72), yes, yesTint, 30, name + "-yes");
        var noButton = Look.Button(stage, row, new Vector2(345, 0), new Vector2(160, 72), no, noTint, 30, name + "-no");
        void Show()
        {
            var now = current();
            yesButton.Entity.Get<UiImage>()!.Tint = now == true ? yesTint : Resting;
            noButton.Entity.Get<UiImage>()!.Tint = now == false ? noTint : Resting;
        }
        yesButton.OnClick(SoundManager.Click).OnClick(() => choose(true)).OnClick(Show);
        noButton.OnClick(SoundManager.Click).OnClick(() => choose(false)).OnClick(Show);
        Show();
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
