using Playroom.Engine;

namespace Playroom.Game;

/// <summary>The speaker switch: silences every sound of the game through the listener volume.</summary>
public sealed class MuteToggle : Behaviour
{
    private UiToggle? myToggle;

    protected override void WhenStarted()
    {
        myToggle = Entity.Get<UiToggle>();
        // A screen loaded while the game is muted shows its switch off; switching it notifies, so the volume stays 0.
        if (Stage.ListenerVolume == 0f && myToggle != null)
        {
            myToggle.IsOn = false;
        }
    }

    public void ToggleAudioOnVolumeChange(bool audioIn) => Stage.ListenerVolume = audioIn ? 1f : 0f;
}
