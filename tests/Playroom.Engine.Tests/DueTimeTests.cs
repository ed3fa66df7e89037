/*
 * Checks how the stage reports waiting work through Animating and NextDue, which tell a host how
 * long it may sleep. A sleeping routine is due at its wake time, an animation without a rate or a
 * requested scene load is due at the present time, and null means nothing is waiting. The tests
 * start work on a probe or the stage, move time on with Advance, Frame or RunFrame, and read the
 * answers again.
 */
using Playroom.Engine;
using Playroom.Testing;
using static Playroom.Engine.Tests.OneScene;

namespace Playroom.Engine.Tests;

/// <summary>What a host that sleeps while idle asks the stage: is anything moving, and when is the next thing due.</summary>
public class DueTimeTests
{
    /// <summary>
    /// The probe is assigned by the scene's builder, so it can be handed out only after Load(0) has
    /// run; scene 1 has no probe.
    /// </summary>
    private static (TestHost Host, Probe Probe) Host()
    {
        Probe probe = null!;
        var table = new SceneTable().Add("scene", s => probe = s.Create("thing").Add(new Probe([])))
            .Add("other", s => s.Create("else"));
        var host = new TestHost(table);
        host.Load(0);
        return (host, probe);
    }

    /// <summary>
    /// Each wait is made only once the one before is over, so Sleeps(3, 1) wakes after 3 seconds
    /// and ends about 4 seconds after its start.
    /// </summary>
    private static IEnumerator<Wait?> Sleeps(params double[] seconds)
    {
        foreach (var s in seconds)
        {
            yield return Wait.ForSeconds(s);
        }
    }

    [Fact]
    public void Routines_wake_at_their_earliest_wait_and_nothing_is_due_once_they_end()
    {
        var (host, probe) = Host();
        Assert.False(host.Stage.Animating);
        Assert.Null(host.Stage.NextDue);

        var start = host.Stage.Time;
        probe.StartRoutine(Sleeps(3, 1));
        probe.StartRoutine(Sleeps(2));
        Assert.Equal(start + 2, host.Stage.Routines.NextWake!.Value, 6);
        Assert.Equal(start + 2, host.Stage.NextDue!.Value, 6);

        host.Advance(2.01);
        Assert.Equal(start + 3, host.Stage.NextDue!.Value, 6);
        // At about 3.01 s the first routine has woken and begun its second wait, counted from the
        // frame it woke on. That frame may lie a little before the present time, hence the
        // tolerance of one decimal.
        host.Advance(1);
        var woke = host.Stage.Time;
        Assert.Equal(woke + 1, host.Stage.NextDue!.Value, 1);
        host.Advance(1.05);
        Assert.Null(host.Stage.NextDue);
        Assert.False(host.Stage.Animating);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_of_a_destroyed_thing_is_never_due(bool byLoad)
    {
        var (host, probe) = Host();
        probe.StartRoutine(Sleeps(5));
        if (byLoad)
        {
            host.Load(1);
        }
        else
        {
            host.Stage.Destroy(probe.Entity);
        }
        Assert.Null(host.Stage.NextDue);
        host.Frame();
        Assert.Null(host.Stage.NextDue);
    }

    [Fact]
    public void An_animation_or_a_pending_load_is_due_now_until_it_is_over()
    {
        var (host, probe) = Host();
        probe.StartRoutine(Sleeps(10));
        var last = -1f;
        host.Stage.Animate(probe.Entity, 0.3f, t => last = t);

        Assert.True(host.Stage.Animating);
        Assert.Equal(host.Stage.Time, host.Stage.NextDue);
        host.Advance(0.2);
        Assert.True(host.Stage.Animating);
        host.Advance(0.2);
        Assert.Equal(1f, last);
        Assert.False(host.Stage.Animating);
        // About 9.6 of the routine's 10 seconds are left, so with the animation over its wake is
        // the next thing due.
        Assert.True(host.Stage.NextDue > host.Stage.Time + 9);

        host.Stage.LoadScene(1);
        Assert.Equal(host.Stage.Time, host.Stage.NextDue);
        host.Frame();
        // The frame carried out the load, and the sleeping routine went with the old scene.
        Assert.Null(host.Stage.NextDue);
    }

    [Fact]
    public void An_animation_given_a_rate_steps_on_its_beat_only_and_ends_exactly_on_one()
    {
        // 0.45 s at 10 steps a second: steps at 0.1, 0.2, 0.3 and 0.4 s, and the last, 1, at 0.45 s.
        float[] beats = [0f, 1 / 4.5f, 2 / 4.5f, 3 / 4.5f, 4 / 4.5f, 1f];

        // At the display's refresh, the frames between two beats leave it as it was.
        var (host, probe) = Host();
        var steps = new List<float>();
        host.Stage.Animate(probe.Entity, 0.45f, 10, steps.Add);
        host.Advance(0.25);
        Assert.Equal(3, steps.Count);
        Assert.True(host.Stage.Animating);
        host.Advance(0.3);
        Assert.Equal(beats, steps, (a, b) => MathF.Abs(a - b) < 1e-4f);
        // Checked without the tolerance above, which would also let a last step just short of 1
        // pass.
        Assert.Equal(1f, steps[^1]);
        Assert.False(host.Stage.Animating);

        // A host that sleeps until the next thing due runs a frame for each beat and no other, and a
        // late frame takes the beat it lands in, not every one it missed.
        (host, probe) = Host();
        steps.Clear();
        host.Stage.Animate(probe.Entity, 0.45f, 10, steps.Add);
        var start = host.Stage.Time;
        var frames = 0;
        while (host.Stage.NextDue is { } due)
        {
            Assert.True(frames < 20, "the animation was still due after 20 beats");
            // The first four beats fall at 0.1 to 0.4 s; the fifth would be at 0.5 s, so the end
            // at 0.45 s comes first. The step at 0 needs no frame, which is why five frames give
            // six steps.
            Assert.Equal(start + Math.Min(0.1 * (frames + 1), 0.45), due, 5);
            Assert.True(due > host.Stage.Time, "nothing should be due between two beats");
            host.Stage.RunFrame(FrameInput.Idle(host.Width, host.Height, host.Pointer), (float)(due - host.Stage.Time));
            frames++;
        }
        Assert.Equal(5, frames);
        Assert.Equal(beats, steps, (a, b) => MathF.Abs(a - b) < 1e-4f);
        Assert.Equal(1f, steps[^1]);

        (host, probe) = Host();
        steps.Clear();
        host.Stage.Animate(probe.Entity, 0.45f, 10, steps.Add);
        // 0.34 s lands after the beat at 0.3 s, so the step is 0.3 / 0.45 = 3 / 4.5 and the beats
        // at 0.1 and 0.2 s are skipped; the next frame is past the end and gives 1.
        host.Stage.RunFrame(FrameInput.Idle(host.Width, host.Height, host.Pointer), 0.34f);
        host.Stage.RunFrame(FrameInput.Idle(host.Width, host.Height, host.Pointer), 0.5f);
        Assert.Equal([0f, 3 / 4.5f, 1f], steps, (a, b) => MathF.Abs(a - b) < 1e-4f);
        Assert.Null(host.Stage.NextDue);
    }

    [Fact]
    public void A_routine_stopped_or_whose_thing_goes_never_steps_again_and_the_others_run_on()
    {
        var steps = new List<string>();
        Entity a = null!, b = null!;
        Probe pa = null!, pb = null!;
        var host = Shown(s =>
        {
            a = s.Create("a");
            pa = a.Add(new Probe([]));
            b = s.Create("b");
            pb = b.Add(new Probe([]));
        });
        // The name is noted before each wait, so a routine leaves one entry on starting. A hundred
        // rounds outlast the test, so none of them ends by itself.
        IEnumerator<Wait?> Ticks(string name, double wait)
        {
            for (var i = 0; i < 100; i++)
            {
                steps.Add(name);
                yield return Wait.ForSeconds(wait);
            }
        }
        var start = host.Stage.Time;
        var stopped = pa.StartRoutine(Ticks("stopped", 0.1));
        pa.StartRoutine(Ticks("slow", 0.5));
        pb.StartRoutine(Ticks("fast", 0.2));
        Assert.Equal(3, host.Stage.Routines.Count);
        Assert.Equal(start + 0.1, host.Stage.Routines.NextWake!.Value, 6);

        // Only this routine goes: "slow" belongs to the same probe and stays, leaving "fast" at
        // 0.2 s as the earliest wake.
        stopped.Stop();
        Assert.Equal(2, host.Stage.Routines.Count);
        Assert.Equal(start + 0.2, host.Stage.Routines.NextWake!.Value, 6);
        host.Advance(0.21);
        host.Stage.Destroy(b);
        Assert.Equal(start + 0.5, host.Stage.Routines.NextWake!.Value, 6);
        host.Advance(1.01);
        Assert.Equal(["stopped", "slow", "fast", "fast", "slow", "slow"], steps);
        Assert.Equal(1, host.Stage.Routines.Count);
    }
}
