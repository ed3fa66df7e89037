using System.Numerics;

namespace Playroom.Engine;

/// <summary>
/// The animations running on the stage: steps called with progress from 0 to 1 over game time, each
/// ending with the thing it belongs to; and the small motions controls give (a squeeze, a hop, a swell,
/// a shake) built on them.
/// </summary>
internal sealed class Motions(Stage stage)
{
    private readonly List<Animation> _animations = new();
    private readonly List<Animation> _stepping = new();

    public bool Any => _animations.Count > 0;

    public void Animate(Entity owner, float seconds, float stepsPerSecond, Action<float> step)
    {
        _animations.Add(new Animation(owner, stage.Time, Math.Max(seconds, 0.001f), step) { Rate = Math.Max(0, stepsPerSecond) });
        step(0f);
    }

    public void Pulse(Entity e) => ScaleMotion(e, 0.16f, t => 1f - 0.08f * MathF.Sin(MathF.PI * t));

    public void Bounce(Entity e) => ScaleMotion(e, 0.5f, t => 1f + 0.16f * MathF.Abs(MathF.Sin(2f * MathF.PI * t)) * (1f - t));

    public void Swell(Entity e) => ScaleMotion(e, 0.32f, t => 1f + 0.1f * MathF.Sin(MathF.PI * t));

    public void Wiggle(Entity e, float distance, float seconds)
    {
        var running = _animations.FirstOrDefault(a => a.Owner == e && a.Home != null);
        var home = running?.Home ?? e.LocalPosition;
        _animations.RemoveAll(a => a.Owner == e && a.Home != null);
        _animations.Add(new Animation(e, stage.Time, seconds, t =>
        {
            e.LocalPosition = home + new Vector2(distance * MathF.Sin(t * MathF.PI * 4f) * (1f - t), 0);
        })
        { Home = home });
    }

    private void ScaleMotion(Entity e, float seconds, Func<float, float> factor)
    {
        // A new motion during a running one starts again from the size before the first.
        var running = _animations.FirstOrDefault(a => a.Owner == e && a.PulseBase != null);
        var baseScale = running?.PulseBase ?? e.Scale;
        _animations.RemoveAll(a => a.Owner == e && a.PulseBase != null);
        _animations.Add(new Animation(e, stage.Time, seconds, t => e.Scale = baseScale * factor(t)) { PulseBase = baseScale });
    }

    /// <summary>Drops the animations of things that were removed.</summary>
    public void EndDestroyed() => _animations.RemoveAll(a => a.Owner.IsDestroyed);

    public void Step()
    {
        var time = stage.Time;
        // A step may start or end animations: the frame steps the ones there were when it began.
        _stepping.Clear();
        _stepping.AddRange(_animations);
        foreach (var a in _stepping)
        {
            if (a.Owner.IsDestroyed)
            {
                _animations.Remove(a);
                continue;
            }
            // A frame landing on a step's time to the last rounding error is on that step, not the one before.
            var elapsed = time - a.Start + Animation.Slack;
            var t = (float)Math.Clamp(elapsed / a.Seconds, 0, 1);
            if (a.Rate > 0 && t < 1f)
            {
                var beat = a.BeatAt(elapsed);
                if (beat == a.Beat)
                {
                    continue;
                }
                a.Beat = beat;
                t = (float)Math.Min(beat / (a.Seconds * a.Rate), 1);
            }
            a.Step(t);
            if (t >= 1f)
            {
                _animations.Remove(a);
            }
        }
        _stepping.Clear();
    }

    /// <summary>The earliest game time at which an animation steps next, folded into what else is due.</summary>
    public double? NextDue(double? next)
    {
        foreach (var a in _animations)
        {
            var due = a.DueAfter(stage.Time);
            if (next == null || due < next)
            {
                next = due;
            }
        }
        return next;
    }

    private sealed record Animation(Entity Owner, double Start, float Seconds, Action<float> Step)
    {
        public const double Slack = 1e-6;

        public float? PulseBase { get; init; }
        public Vector2? Home { get; init; }

        /// <summary>Steps a second; 0 steps every frame.</summary>
        public float Rate { get; init; }

        /// <summary>The beat last stepped (the first call, with 0, is beat 0).</summary>
        public long Beat { get; set; }

        public long BeatAt(double elapsed) => (long)Math.Floor(elapsed * Rate);

        /// <summary>The game time of the next step: now for one stepped every frame.</summary>
        public double DueAfter(double now) => Rate > 0 ? Math.Min(Start + (Beat + 1) / (double)Rate, Start + Seconds) : now;
    }
}
