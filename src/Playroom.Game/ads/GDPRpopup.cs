using Playroom.Engine;

namespace Playroom.Game;

/// <summary>The grown-ups' question about personalised ads. It sits on the popup itself and hides it once answered.</summary>
public sealed class GDPRpopup : Behaviour
{
    public void YesButtonPressed() => Answer(true);

    public void NoButtonPressed() => Answer(false);

    private void Answer(bool accepted)
    {
        // The answer goes in first, so networks that start now already start with it.
        Stage.Services.Ads.RecordConsent(accepted);
        Stage.Services.Ads.Initialise();
        Entity.SetActive(false);
    }
}
