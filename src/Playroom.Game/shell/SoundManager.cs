using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// The game's sound effects, a click, a win and a new best, played through one service that lives
/// from the start-up scene to the end of the process.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public static SoundManager? Instance { get => GameStatics.Current.Sounds; private set => GameStatics.Current.Sounds = value; }

    public SoundClip? button;
    public SoundClip? win;
    public SoundClip? best;
    private SoundSource? _audioSource;

    /// <summary>The source the clips play on, looked up on this entity when not yet known.</summary>
    public SoundSource? AudioSource
    {
        get
        {
            if (_audioSource == null || _audioSource.Entity.IsDestroyed)
            {
                _audioSource = Entity.Get<SoundSource>();
            }
            return _audioSource;
        }
    }

    protected override void WhenCreated()
    {
        // The first service of the process stays; a copy in a later scene removes itself.
        if (Instance != null && !Instance.Entity.IsDestroyed && Instance.Stage == Stage)
        {
            Stage.Destroy(Entity);
            return;
        }
        Instance = this;
        Stage.KeepAcrossLoads(Entity);
    }

    public void PlaySound(SoundClip? clip) => AudioSource?.PlayOnce(clip, 1f);

    // Kept for scene bindings: nothing in the game calls it, and it does what PlaySound does.
    public void PlaySoundWin(SoundClip? clip) => AudioSource?.PlayOnce(clip, 1f);

    /// <summary>Plays the click, if the service is there (a screen opened on its own in development has none).</summary>
    public static void Click() => Instance?.PlaySound(Instance.button);

    /// <summary>The click, quietly: the answer to a press that cannot do anything.</summary>
    public static void Soft() => Instance?.AudioSource?.PlayOnce(Instance.button, SoftVolume);

    public const float SoftVolume = 0.35f;

    /// <summary>Plays the win jingle, if the service is there.</summary>
    public static void Win() => Instance?.PlaySound(Instance.win);

    /// <summary>Plays the new-best fanfare, if the service is there.</summary>
    public static void Best() => Instance?.PlaySound(Instance.best);

}
