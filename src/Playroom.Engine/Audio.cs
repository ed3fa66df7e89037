namespace Playroom.Engine;

/// <summary>A sound file known by name and path; the audio device loads it.</summary>
public sealed record SoundClip(string Name, string Path)
{
    public override string ToString() => Name;
}

/// <summary>Where sound goes: the desktop's audio device, or a recorder in tests.</summary>
public interface ISoundOutput
{
    /// <summary>Plays the clip once; one-shots overlap and never cut each other.</summary>
    void PlayOnce(SoundClip clip, float volume);

    /// <summary>The one volume that scales everything the game plays.</summary>
    void SetListenerVolume(float volume);
}

/// <summary>The component that plays an entity's sounds.</summary>
public sealed class SoundSource : Component
{
    public float Volume { get; set; } = 1f;

    public void PlayOnce(SoundClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            return;
        }
        Stage.Services.Sound.PlayOnce(clip, Volume * volumeScale);
    }
}
