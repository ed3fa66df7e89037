using System.Numerics;
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// One instrument on the sound screen: a press plays its sound (presses overlap, like real taps on a
/// drum), the picture bounces, a glow lights up for as long as the sound rings and notes float up.
/// </summary>
public sealed class SoundPad : Behaviour
{
    public SoundClip? Clip;
    public SoundSource? Source;
    public Entity? Picture;

    /// <summary>Rings of light around the picture, shown while it sounds; each ring's fill is its full strength.</summary>
    public Entity? Glow;
    public UiText? Title;
    public string InstrumentName = "";

    private int _presses;
    private float? _ringSeconds;
    private List<Rgba>? _ringColours;

    /// <summary>The screen's title names the instrument that is on show.</summary>
    protected override void WhenStarted()
    {
        if (Title != null)
        {
            Title.Text = $"Let's play the {InstrumentName.ToLowerInvariant()}!";
        }
    }

    public void Play()
    {
        Source?.PlayOnce(Clip);
        var press = ++_presses;
        Bounce(press);
        Shine(press);
        FloatNotes(press);
    }

    private void Bounce(int press)
    {
        if (Picture is not { } picture)
        {
            return;
        }
        Stage.Animate(picture, 0.7f, t =>
        {
            if (press == _presses)
            {
                picture.Scale = 1f + 0.16f * (1 - t) * (1 - t) * MathF.Sin(3 * MathF.PI * t);
            }
        });
    }

    private void Shine(int press)
    {
        if (Glow is not { } glow)
        {
            return;
        }
        var ring = RingSeconds();
        var rings = glow.Children.Select(c => c.Get<UiImage>()).OfType<UiImage>().ToList();
        _ringColours ??= rings.Select(r => r.Fill ?? Rgba.Clear).ToList();
        var colours = _ringColours;
        glow.SetActive(true);
        Stage.Animate(glow, ring, t =>
        {
            if (press != _presses)
            {
                return;
            }
            // Quick to light, slow to fade, gone when the sound has rung out.
            var light = t < 0.08f ? t / 0.08f : 1 - (t - 0.08f) / 0.92f;
            for (var i = 0; i < rings.Count; i++)
            {
                rings[i].Fill = colours[i].Fade(light);
            }
            glow.Scale = 1f + 0.05f * light;
            glow.SetActive(t < 1);
        });
    }

    /// <summary>How high the notes may rise: they stay below the title above the instrument.</summary>
    public const float NotesTop = 150f;

    /// <summary>Three notes float out of the instrument's sides, up and away, and fade, never over the title.</summary>
    private void FloatNotes(int press)
    {
        for (var i = 0; i < 3; i++)
        {
            // Alternate sides from press to press, so a child pressing again sees them on both.
            var side = (press + i) % 2 == 0 ? -1f : 1f;
            var x = side * (SoundScreen.PadSize / 2 + 10 + (press * 7 + i * 11) % 5 * 14);
            var note = Stage.Create("note", null, Entity.Position + new Vector2(x, -40 + i * 30));
            var look = note.Add(new UiImage { Sprite = Look.Ui("icon-music"), Size = new Vector2(64, 64), KeepAspect = true });
            var start = note.Position;
            var rise = start.Y - NotesTop - 32;
            var drift = side * (30 + 20 * i);
            var delay = i * 0.12f;
            Stage.Animate(note, 1.3f, t =>
            {
                var u = Math.Clamp((t * 1.3f - delay) / (1.3f - delay), 0, 1);
                note.Position = start + new Vector2(drift * u, -rise * u);
                look.Tint = Rgba.White.WithAlpha((byte)(255 * MathF.Sin(MathF.PI * u)));
                if (t >= 1)
                {
                    Stage.Destroy(note);
                }
            });
        }
    }

    /// <summary>How long the sound rings, read once from its file; a second when it cannot be read.</summary>
    private float RingSeconds()
    {
        _ringSeconds ??= Clip == null ? 1f : (float)Math.Clamp(AssetFiles.ReadWav(Clip.Path)?.Seconds ?? 1.0, 0.5, 3.0);
        return _ringSeconds.Value;
    }
}
