using System.Numerics;
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// The win overlay's little show: each time the overlay appears the card pops up, the stars bounce and
/// the confetti drifts down and fades, so the finished picture is soon clear again.
/// </summary>
public sealed class WinCelebration : Behaviour
{
    public Entity? card;
    public Entity? stars;
    public Entity? confetti;

    private long _lastFrame = -10;
    private Vector2? _confettiHome;
    private Vector2? _starsHome;

    protected override void EveryFrame()
    {
        // The overlay gets no frame calls while hidden, so a gap in the frames means it has just been shown again.
        if (Stage.FrameNumber != _lastFrame + 1)
        {
            Play();
        }
        _lastFrame = Stage.FrameNumber;
    }

    private void Play()
    {
        if (card != null)
        {
            var c = card;
            Stage.Animate(c, 0.5f, t =>
            {
                // A quick overshoot, then settle.
                var back = 1.7f;
                var u = t - 1f;
                c.Scale = 0.6f + 0.4f * (1f + (back + 1f) * u * u * u + back * u * u);
            });
        }
        if (stars != null)
        {
            var s = stars;
            var home = _starsHome ??= s.LocalPosition;
            Stage.Animate(s, 1.6f, t =>
            {
                s.LocalPosition = home + new Vector2(0, -18f * MathF.Abs(MathF.Sin(t * MathF.PI * 3f)) * (1f - t));
            });
        }
        if (confetti != null)
        {
            var f = confetti;
            var sheets = f.Children.Select(c => c.Get<UiImage>()).OfType<UiImage>().ToList();
            // The rain ends below where it starts, so every show starts from the same place.
            var home = _confettiHome ??= f.LocalPosition;
            Stage.Animate(f, 3f, t =>
            {
                f.LocalPosition = home + new Vector2(10f * MathF.Sin(t * MathF.PI * 2f), -140f + 180f * t);
                var fade = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
                foreach (var sheet in sheets)
                {
                    sheet.Tint = Rgba.White.WithAlpha((byte)(255 * fade));
                }
            });
        }
    }
}
