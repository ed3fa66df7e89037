using Playroom.Engine;

namespace Playroom.Game;

// The design names this behaviour `about`, all lower case; the compiler warns of such names.
#pragma warning disable CS8981
/// <summary>
/// The about panel: rating, sharing and our maker's pages, each page behind the grown-up gate. It sits
/// on the about panel, so its back-key test runs only while that panel shows; there the back key
/// closes the game.
/// </summary>
public sealed class about : Behaviour
#pragma warning restore CS8981
{
    /// <summary>
    /// AboutPanel.Build sets both buttons just after adding this behaviour, so they are null until
    /// then.
    /// </summary>
    public UiButton? otherapp;
    public UiButton? email;

    protected override void EveryFrame()
    {
        if (Stage.Input.EscapeWentDown)
        {
            Stage.Services.App.Quit();
        }
    }

    public void rate() => Stage.Services.Rate.ShowNow();

    public void share()
    {
        var request = new ShareRequest();
        request.Subject = MakerLinks.ShareSubject;
        // The link is picked by position, row 26 of OtherApps, so reordering that table changes
        // what gets shared.
        request.Link = MakerLinks.SharedLink;
        Stage.Services.Share.Share(request);
    }

    public void openFacebook() => Leave(MakerLinks.Facebook);

    /// <summary>
    /// Our own page lists our other apps (on Windows the button used to do nothing but leave a trace
    /// in the log; the trace stays).
    /// </summary>
    public void openother()
    {
        if (Stage.Services.App.Platform == RunningPlatform.WindowsDesktop)
        {
            Log("Abcdefmn");
        }
        Leave(MakerLinks.AppsPage);
    }

    public void openoemail() => Leave(MakerLinks.AccountSignUp);

    /// <summary>
    /// The numbered openers take no arguments so that AboutPanel can list them as plain Actions,
    /// one per card.
    /// </summary>
    public void openApp1() => OpenOtherApp(1);

    public void openApp2() => OpenOtherApp(2);

    public void openApp3() => OpenOtherApp(3);

    public void openApp4() => OpenOtherApp(4);

    public void openApp5() => OpenOtherApp(5);

    public void openApp6() => OpenOtherApp(6);

    public void openApp7() => OpenOtherApp(7);

    public void openApp8() => OpenOtherApp(8);

    public void openApp9() => OpenOtherApp(9);

    public void openApp10() => OpenOtherApp(10);

    public void openApp11() => OpenOtherApp(11);

    public void openApp12() => OpenOtherApp(12);

    public void openApp13() => OpenOtherApp(13);

    public void openApp14() => OpenOtherApp(14);

    public void openApp15() => OpenOtherApp(15);

    public void openApp16() => OpenOtherApp(16);

    public void openApp17() => OpenOtherApp(17);

    public void openApp18() => OpenOtherApp(18);

    public void openApp19() => OpenOtherApp(19);

    public void openApp20() => OpenOtherApp(20);

    public void openApp21() => OpenOtherApp(21);

    public void openApp22() => OpenOtherApp(22);

    public void openApp23() => OpenOtherApp(23);

    public void openApp24() => OpenOtherApp(24);

    public void openApp25() => OpenOtherApp(25);

    public void openApp26() => OpenOtherApp(26);

    public void openApp27() => OpenOtherApp(27);

    public void openApp28() => OpenOtherApp(28);

    private void OpenOtherApp(int number) => Leave(MakerLinks.OtherApp(number));

    /// <summary>Every page of ours opens only after a grown-up answers the gate's question.</summary>
    private void Leave(string link) => Stage.Services.Gate.OpenLink(link);

    /// <summary>The small "For grown-ups" control: the grown-ups' corner, behind the same gate.</summary>
    public void OpenGrownUpsCorner() => Stage.Services.Gate.Admit(() => GrownUpsCorner.Open(Stage));
}
