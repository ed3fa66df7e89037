using Playroom.Engine;

namespace Playroom.Game;

// The design names this behaviour `soundshandler`, all lower case; the compiler warns of such names.
#pragma warning disable CS8981
/// <summary>
/// The sound screen: its sixteen buttons start hidden, and the one of the chosen sound is shown when the
/// screen starts. The back key is not handled here.
/// </summary>
public sealed class soundshandler : Behaviour
#pragma warning restore CS8981
{
    public UiButton? sound1;
    public UiButton? sound2;
    public UiButton? sound3;
    public UiButton? sound4;
    public UiButton? sound5;
    public UiButton? sound6;
    public UiButton? sound7;
    public UiButton? sound8;
    public UiButton? sound9;
    public UiButton? sound10;
    public UiButton? sound11;
    public UiButton? sound12;
    public UiButton? sound13;
    public UiButton? sound14;
    public UiButton? sound15;
    public UiButton? sound16;

    /// <summary>The buttons in sound order, sound1 first.</summary>
    public UiButton?[] Buttons => [sound1, sound2, sound3, sound4, sound5, sound6, sound7, sound8, sound9, sound10, sound11, sound12, sound13, sound14, sound15, sound16];

    protected override void WhenStarted()
    {
        // The way back is the only way out: the menu's pictures can be made ready while this screen shows.
        Stage.SceneComingNext = GameScenes.Menu;
        for (var n = 1; n <= 16; n++)
        {
            if (soundhandler_start.sound == n)
            {
                Buttons[n - 1]?.Entity.SetActive(true);
            }
        }
    }

    public void back() => Stage.LoadScene(GameScenes.Menu);

    public void PlayButtonSound() => SoundManager.Instance?.PlaySound(SoundManager.Instance.button);
}
