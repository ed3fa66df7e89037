/*
 * Checks that a dropped path is offered to takers in turn, and that Drop tells whether one
 * accepted it.
 */
using Playroom.Engine;

namespace Playroom.Engine.Tests;

public sealed class FileDropsTests
{
    [Fact]
    public void A_drop_goes_to_the_takers_in_the_order_they_came_until_one_takes_it()
    {
        var drops = new FileDrops();
        Assert.False(drops.Drop("/home/ann/before.png"));

        var heard = new List<string>();
        drops.Hear(f => { heard.Add("first " + f); return f.EndsWith(".png", StringComparison.Ordinal); });
        drops.Hear(f => { heard.Add("second " + f); return true; });

        // The first taker accepts only .png paths, so the second hears of notes.txt but not of
        // cat.png.
        Assert.True(drops.Drop("/home/ann/cat.png"));
        Assert.True(drops.Drop("/home/ann/notes.txt"));
        Assert.Equal(["first /home/ann/cat.png", "first /home/ann/notes.txt", "second /home/ann/notes.txt"], heard);
    }
}
