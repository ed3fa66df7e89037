using System.Numerics;
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>Builds the consent popup: a modal note for grown-ups with a big Yes and a big No.</summary>
public static class ConsentPopup
{
    /// <summary>Where the advertising layer keeps the answer: 1 yes, 2 no, missing or 0 not answered.</summary>
    public const string ConsentKey = "UserConsent";

    public const string PopupName = "GDPRPopup";

    /// <summary>Drawn over the menu, under the banner and the platform's prompts.</summary>
    public const int PopupLayer = 50;

    public const string Question =
        "May Playroom pick its ads for your interests? Yes lets it, No keeps them general; either way they show only our own apps. You can change this any time under \"For grown-ups\" on the About page.";

    /// <summary>
    /// Makes the popup, shown only while no answer is stored: a child coming back to the menu
    /// is not asked a grown-up's question every time.
    /// </summary>
    public static Entity Build(Stage stage)
    {
        var (root, card) = Look.Window(stage, null, PopupName, "A note for grown-ups", new Vector2(760, 480));
        root.Layer = PopupLayer;
        root.Add(new UiModal());
        var popup = root.Add(new GDPRpopup());

        Look.Text(stage, card, new Vector2(0, -60), new Vector2(700, 160),
            Question, 28, name: "question");

        // A yes has to come from a grown-up, so it waits for the gate; a no is the safe answer and counts at once.
        // Taking a yes back later costs the same: the gate, then one press in the grown-ups' corner.
        var yes = Look.Button(stage, card, new Vector2(-150, 95), new Vector2(250, 100), "Yes", Palette.Mint, 44, "yes");
        yes.OnClick(SoundManager.Click).OnClick(() => stage.Services.Gate.Admit(popup.YesButtonPressed));
        var no = Look.Button(stage, card, new Vector2(150, 95), new Vector2(250, 100), "No", Palette.Coral, 44, "no");
        no.OnClick(SoundManager.Click).OnClick(popup.NoButtonPressed);
        // Every other choice for grown-ups, behind the same gate as everything that leaves the game.
        var corner = Look.Button(stage, card, new Vector2(0, 190), new Vector2(300, 48), "For grown-ups", Palette.Sky, 24, "grown-ups");
        corner.OnClick(SoundManager.Click).OnClick(() => stage.Services.Gate.Admit(() => GrownUpsCorner.Open(stage)));

        root.SetActive(!IsAnswered(stage.Services.Preferences));
        return root;
    }

    public static bool IsAnswered(IPreferences preferences) =>
        preferences.Has(ConsentKey) && preferences.GetInt(ConsentKey) != 0;
}
