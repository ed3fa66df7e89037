using Playroom.Engine;
using Playroom.Testing;

namespace Playroom.Engine.Tests;

/// <summary>What a host that sleeps while idle asks the stage: is anything moving, and when is the next thing due.</summary>
public class DueTimeTests
{
    private static (TestHost Host, Probe Probe) Host()
    {
        Probe probe = null!;
        var table = new SceneTable().Add("scene", s => probe = s.Create("thing").Add(new Probe([])))
            .Add("other", s => s.Create("else"));
        var host = new TestHost(table);
        host.Load(0);
        return (host, probe);
    }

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
        Assert.True(host.Stage.NextDue > host.Stage.Time + 9);

        host.Stage.LoadScene(1);
        Assert.Equal(host.Stage.Time, host.Stage.NextDue);
        host.Frame();
        Assert.Null(host.Stage.NextDue);
    }
}
