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

    private void FloatNotes(int press)
    {
        for (var i = 0; i < 3; i++)
        {
            var x = ((press * 7 + i * 11) % 9 - 4) * 38f;
            var note = Stage.Create("note", null, Entity.Position + new Vector2(x, -120));
            var look = note.Add(new UiImage { Sprite = Look.Ui("icon-music"), Size = new Vector2(64, 64), KeepAspect = true });
            var start = note.Position;
            var drift = (i - 1) * 50f;
            var delay = i * 0.12f;
            Stage.Animate(note, 1.3f, t =>
            {
                var u = Math.Clamp((t * 1.3f - delay) / (1.3f - delay), 0, 1);
                note.Position = start + new Vector2(drift * u, -170 * u);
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
