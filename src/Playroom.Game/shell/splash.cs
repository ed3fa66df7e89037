using Playroom.Engine;

namespace Playroom.Game;

// The design names this behaviour `splash`, all lower case; the compiler warns of such names.
#pragma warning disable CS8981
/// <summary>The start-up screen: keeps the display awake, points the menu at its first panel and opens it two seconds later.</summary>
public sealed class splash : Behaviour
#pragma warning restore CS8981
{
    public const string QuietStart = "Sound: off at start, as the grown-ups chose.";

    protected override void WhenStarted()
    {
        Stage.Services.App.SleepTimeout = SleepTimeout.Never;
        // A grown-up may have chosen a quiet start; the speaker switch still turns sound on.
        if (!GrownUpSettings.SoundAtStart(Stage.Services.Preferences))
        {
            Stage.ListenerVolume = 0f;
            Log(QuietStart);
        }
        menu_handler.panelvalue = 1;
        // The menu always follows: its pictures can be made ready while this screen shows.
        Stage.SceneComingNext = GameScenes.Menu;
        StartRoutine(wait());
        Log("A");
    }

    private IEnumerator<Wait?> wait()
    {
        Log("B");
        yield return Wait.ForSeconds(2);
        Stage.LoadScene(GameScenes.Menu);
    }
}
