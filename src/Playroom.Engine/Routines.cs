namespace Playroom.Engine;

/// <summary>What a routine yields: how long to sleep in game time before its next step.</summary>
public sealed record Wait(double Seconds)
{
    public static Wait ForSeconds(double seconds) => new(seconds);

    /// <summary>Sleeps until the next frame.</summary>
    public static readonly Wait NextFrame = new(0);
}

/// <summary>A running routine: an iterator resumed by the stage when its wait is over.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator<Wait?> steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Behaviour Owner { get; }
    internal IEnumerator<Wait?> Steps { get; }
    internal double WakeAt;
    internal long StepFrame;
    public bool Finished { get; private set; }

    public void Stop() => Finished = true;

    internal void Step(double now, long frame)
    {
        StepFrame = frame;
        if (Finished)
        {
            return;
        }
        if (!Steps.MoveNext())
        {
            Finished = true;
            return;
        }
        WakeAt = now + (Steps.Current?.Seconds ?? 0);
    }
}

/// <summary>All the routines of a stage, resumed in the order they were started.</summary>
public sealed class RoutineSet
{
    // Waits are compared with a little slack so that 120 frames of 1/60 s count as two seconds.
    private const double Slack = 1e-6;
    private readonly Stage _stage;
    private readonly List<Routine> _running = new();

    internal RoutineSet(Stage stage) => _stage = stage;

    public int Count => _running.Count(r => !r.Finished);

    public Routine Start(Behaviour owner, IEnumerator<Wait?> steps)
    {
        var r = new Routine(owner, steps);
        _running.Add(r);
        r.Step(_stage.Time, _stage.FrameNumber);
        return r;
    }

    /// <summary>The earliest game time at which a routine wants to run, or null when none waits.</summary>
    public double? NextWake
    {
        get
        {
            double? next = null;
            foreach (var r in _running)
            {
                if (!r.Finished && !r.Owner.Entity.IsDestroyed && (next == null || r.WakeAt < next))
                {
                    next = r.WakeAt;
                }
            }
            return next;
        }
    }

    // A step may start or stop routines: a frame resumes the ones there were when it began.
    private readonly List<Routine> _resuming = new();

    internal void ResumeDue()
    {
        _resuming.Clear();
        _resuming.AddRange(_running);
        foreach (var r in _resuming)
        {
            if (r.Owner.Entity.IsDestroyed)
            {
                r.Stop();
            }
            if (r.Finished || r.StepFrame == _stage.FrameNumber || r.WakeAt > _stage.Time + Slack)
            {
                continue;
            }
            r.Step(_stage.Time, _stage.FrameNumber);
        }
        _running.RemoveAll(r => r.Finished);
        _resuming.Clear();
    }

    internal void StopAllOf(Entity e)
    {
        foreach (var r in _running)
        {
            if (r.Owner.Entity == e)
            {
                r.Stop();
            }
        }
    }
}
