using Playroom.Engine;
using Playroom.Game;
using Playroom.Game.Tests.Keyboard;
using Playroom.Testing;

namespace Playroom.Game.Tests.Puzzle;

/// <summary>The panel's small level list keeps its exact layout, and its frame holds all of it.</summary>
public class LevelWindowLookTests
{
    public static TheoryData<string, int, int> Windows => new()
    {
        // The LEVEL window of the puzzle panel, title 60.
        { "LEVEL", 1280, 720 },
        { "LEVEL", 800, 600 },
    };

    private static TestHost OpenWindow(string title, int width, int height)
    {
        Assert.Equal("LEVEL", title);
        var host = TabOrderTests.Open("puzzles");
        host.Width = width;
        host.Height = height;
        return host.Frame().ClickNamed("open").Frame();
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_frame_holds_the_title_at_its_size_and_every_control_inside_its_edge(string title, int width, int height)
    {
        var host = OpenWindow(title, width, height);
        var items = host.DrawList.Items;
        var heading = items.OfType<DrawText>().Single(t => t.Text == title);
        // The frame is drawn just before its title.
        var frame = items[items.IndexOf(heading) - 1] switch
        {
            DrawPanel p => p.Dest,
            DrawBox b => b.Dest,
            var other => throw new InvalidOperationException($"{other} is no frame"),
        };
        var label = items.OfType<DrawText>().Single(t => t.Text == "Please select the level");
        var captions = Levels.WindowCaptions.Append("CANCEL").Select(c => items.OfType<DrawText>().Single(t => t.Text == c).Box).ToList();

        // The title's band is as tall as the title and lies within the frame.
        Assert.True(heading.Box.Height >= heading.Size, $"a {heading.Size} title in a {heading.Box.Height} band");
        Assert.True(heading.Box.Y >= frame.Y && heading.Box.Bottom <= label.Box.Y, $"title band {heading.Box} in frame {frame}");
        // Every control, and the label, keeps clear of the frame's edge.
        foreach (var r in captions.Append(label.Box))
        {
            Assert.True(r.X >= frame.X + 8 && r.Right <= frame.Right - 8 && r.Bottom <= frame.Bottom - 12, $"{r} against the frame {frame}");
        }
        // Each level shows its board: a tiled square with n by n less one tiles, in the button's colour.
        for (var i = 0; i < 3; i++)
        {
            var n = Levels.Puzzle[i].CellsPerRow;
            var tiles = items.OfType<DrawBox>().Count(b => b.Fill == Levels.Puzzle[i].Tint && captions[i].Contains(b.Dest.Center));
            Assert.Equal(n * n - 1, tiles);
        }
    }
}
