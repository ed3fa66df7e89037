using Playroom.Engine;
using Playroom.Game;
using Playroom.Testing;

namespace Playroom.Game.Tests.Menu;

/// <summary>Hosts running at the same time each keep a game of their own, as two processes would.</summary>
public class SideBySideTests
{
    [Fact]
    public async Task Hosts_on_two_threads_keep_their_own_panel_sound_service_and_seeded_draws()
    {
        // Both hosts are made, then both step their frames in turns, so a value kept for the whole
        // process would be overwritten by the other host between one step and the next.
        using var made = new Barrier(2);
        using var stepped = new Barrier(2);
        void Meet(Barrier b, string what)
        {
            if (!b.SignalAndWait(TimeSpan.FromSeconds(30)))
            {
                throw new TimeoutException($"the other host did not reach {what} within 30 s");
            }
        }
        (int Panel, bool OwnSound, int[] Draws) Run(int panel, int seed)
        {
            var host = MenuProbe.Started();
            menu_handler.panelvalue = panel;
            host.Seed(seed);
            Meet(made, "its start");
            var draws = new List<int>();
            for (var i = 0; i < 20; i++)
            {
                host.Frame();
                draws.Add(SharedRandom.Range(0, 1000));
                Meet(stepped, $"frame {i}");
            }
            return (menu_handler.panelvalue, SoundManager.Instance?.Stage == host.Stage, draws.ToArray());
        }
        var one = Task.Factory.StartNew(() => Run(2, seed: 5), TaskCreationOptions.LongRunning);
        var two = Task.Factory.StartNew(() => Run(4, seed: 5), TaskCreationOptions.LongRunning);
        var both = await Task.WhenAll(one, two).WaitAsync(TimeSpan.FromSeconds(90));

        Assert.Equal((2, true), (both[0].Panel, both[0].OwnSound));
        Assert.Equal((4, true), (both[1].Panel, both[1].OwnSound));
        // The same seed gives both the same draws: neither drew from the other's generator.
        Assert.Equal(both[0].Draws, both[1].Draws);
    }
}
