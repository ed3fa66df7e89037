using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Playroom.Engine;
using Raylib_cs;

namespace Playroom.Desktop;

/// <summary>
/// The sound card. Each clip is loaded once; quick repeats of the same clip play on a small pool of
/// aliases of it, so one-shots overlap instead of cutting each other off. Without a device the game
/// runs silent after one log line.
/// </summary>
internal sealed class AudioDevice : ISoundOutput, IDisposable
{
    private const int VoicesPerClip = 8;

    private readonly ILogSink _log;
    private readonly Dictionary<string, Voices?> _clips = new();
    private bool _opened;
    private bool _ready;
    private float _listenerVolume = 1f;

    public AudioDevice(ILogSink log) => _log = log;

    /// <summary>Opens the device. Called after the first frame is up, so start-up does not wait for it.</summary>
    public void Open()
    {
        if (_opened)
        {
            return;
        }
        _opened = true;
        QuietAlsa();
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready)
        {
            _log.Write("No audio device; Playroom runs silent.");
            return;
        }
        Raylib.SetMasterVolume(_listenerVolume);
    }

    /// <summary>
    /// Without a sound card the ALSA library prints a page of its own errors on standard error, which
    /// is our debug log; one line of ours says it better.
    /// </summary>
    private static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)
            || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&IgnoreAlsaError);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format)
    {
    }

    public void PlayOnce(SoundClip clip, float volume)
    {
        Open();
        if (!_ready || volume <= 0f)
        {
            return;
        }
        if (!_clips.TryGetValue(clip.Path, out var voices))
        {
            voices = Voices.Load(clip.Path);
            _clips[clip.Path] = voices;
            if (voices == null)
            {
                _log.Write($"Could not load the sound {clip.Path}; it stays silent.");
            }
        }
        voices?.Play(Math.Clamp(volume, 0f, 1f));
    }

    public void SetListenerVolume(float volume)
    {
        _listenerVolume = Math.Clamp(volume, 0f, 1f);
        if (_ready)
        {
            Raylib.SetMasterVolume(_listenerVolume);
        }
    }

    public void Dispose()
    {
        foreach (var v in _clips.Values)
        {
            v?.Unload();
        }
        _clips.Clear();
        if (_ready)
        {
            Raylib.CloseAudioDevice();
            _ready = false;
        }
    }

    /// <summary>One loaded clip and the aliases that share its samples.</summary>
    private sealed class Voices
    {
        private readonly Sound _source;
        private readonly List<Sound> _aliases = new();
        private readonly List<long> _started = new();
        private long _plays;

        private Voices(Sound source) => _source = source;

        public static Voices? Load(string path)
        {
            if (!File.Exists(path))
            {
                return null;
            }
            var sound = Raylib.LoadSound(path);
            return Raylib.IsSoundValid(sound) ? new Voices(sound) : null;
        }

        public void Play(float volume)
        {
            var i = _aliases.FindIndex(a => !Raylib.IsSoundPlaying(a));
            if (i < 0 && _aliases.Count < VoicesPerClip)
            {
                _aliases.Add(Raylib.LoadSoundAlias(_source));
                _started.Add(0);
                i = _aliases.Count - 1;
            }
            if (i < 0)
            {
                // Every voice is busy: the one that started longest ago is nearly done; it starts again.
                i = _started.IndexOf(_started.Min());
            }
            Raylib.SetSoundVolume(_aliases[i], volume);
            Raylib.PlaySound(_aliases[i]);
            _started[i] = ++_plays;
        }

        public void Unload()
        {
            foreach (var a in _aliases)
            {
                Raylib.UnloadSoundAlias(a);
            }
            Raylib.UnloadSound(_source);
        }
    }
}
