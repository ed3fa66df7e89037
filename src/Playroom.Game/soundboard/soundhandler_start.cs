using Playroom.Engine;

namespace Playroom.Game;

/// <summary>The sound board panel of the menu: each button stores its sound and opens the sound screen.</summary>
public sealed class soundhandler_start : Behaviour
{
    /// <summary>The chosen sound, counted from 1 (0 until one is chosen).</summary>
    public static int sound { get => GameStatics.Current.sound; set => GameStatics.Current.sound = value; }

    public void logsound1() => Choose(1);

    public void logsound2() => Choose(2);

    public void logsound3() => Choose(3);

    public void logsound4() => Choose(4);

    public void logsound5() => Choose(5);

    public void logsound6() => Choose(6);

    public void logsound7() => Choose(7);

    public void logsound8() => Choose(8);

    public void logsound9() => Choose(9);

    public void logsound10() => Choose(10);

    public void logsound11() => Choose(11);

    public void logsound12() => Choose(12);

    public void logsound13() => Choose(13);

    public void logsound14() => Choose(14);

    public void logsound15() => Choose(15);

    public void logsound16() => Choose(16);

    private void Choose(int number)
    {
        sound = number;
        Stage.LoadScene(GameScenes.SoundScene);
    }
}
