/*
 * Shows one element of a chosen kind, moves it three units a frame for six frames, and checks that
 * the matching draw item follows in the same frame. The scene callback hands the entity out
 * through a captured local, so the loop can change it between frames. A last frame with no change
 * must then give a list equal to the one before. The kind string picks both the component built
 * and the item type read back, so the two switches have to agree.
 */
using System.Numerics;
using Playroom.Engine;
using Playroom.Testing;
using static Playroom.Engine.Tests.OneScene;

namespace Playroom.Engine.Tests;

/// <summary>Each frame's items show what the frame draws now, and a frame where nothing changed gives equal ones.</summary>
public sealed class DrawItemTests
{
    /// <summary>One element of each kind inside a shelf's window, changed by a step each frame.</summary>
    public static TheoryData<string> Kinds => ["sprite", "panel", "box", "text", "clip"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_item_shows_this_frames_drawing_and_an_unchanged_frame_gives_equal_items(string kind)
    {
        Entity thing = null!;
        var host = Shown(s =>
        {
            var shelf = s.Create("shelf", null, new Vector2(640, 360));
            shelf.Add(new UiClip { Size = new Vector2(600, 300) });
            // A clip stands at the scene's root, at the same point the shelf's centre gives the
            // others, so one expected x serves all kinds.
            thing = s.Create("thing", kind == "clip" ? null : shelf, kind == "clip" ? new Vector2(640, 360) : Vector2.Zero);
            switch (kind)
            {
                case "sprite":
                    thing.Add(new UiImage { Sprite = Picture("tile"), Size = new Vector2(50, 50) });
                    break;
                case "panel":
                    thing.Add(new UiImage { Sprite = Picture("frame"), SliceBorder = 10, Size = new Vector2(50, 50) });
                    break;
                case "box":
                    thing.Add(new UiImage { Fill = Rgba.White, Corner = 4, Outline = Rgba.Black, OutlineWidth = 2, Size = new Vector2(50, 50) });
                    break;
                case "text":
                    thing.Add(new UiText { Text = "0", Size = new Vector2(50, 50) });
                    break;
                default:
                    thing.Add(new UiClip { Size = new Vector2(50, 50) });
                    s.Create("inside", thing).Add(new UiImage { Sprite = Picture("inside"), Size = new Vector2(10, 10) });
                    break;
            }
        });
        host.Frame();

        for (var frame = 1; frame <= 6; frame++)
        {
            thing.LocalPosition += new Vector2(3, 0);
            if (thing.Get<UiText>() is { } text)
            {
                text.Text = frame.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            host.Frame();
            // An element 50 wide centred on 640 has its left edge at 615, and each pass adds 3:
            // 618 on the first, 633 on the sixth.
            var x = 615f + 3 * frame;
            var drawn = kind switch
            {
                "sprite" => host.DrawList.Items.OfType<DrawSprite>().Single().Dest.X,
                "panel" => host.DrawList.Items.OfType<DrawPanel>().Single().Dest.X,
                "box" => host.DrawList.Items.OfType<DrawBox>().Single().Dest.X,
                "text" => host.DrawList.Items.OfType<DrawText>().Single(t => t.Text == frame.ToString(System.Globalization.CultureInfo.InvariantCulture)).Box.X,
                _ => host.DrawList.Items.OfType<DrawClipBegin>().Last().Rect.X,
            };
            Assert.Equal(x, drawn);
        }

        // ToList copies the items, so the list is not compared with itself should the next frame
        // refill it.
        var before = host.DrawList.Items.ToList();
        host.Frame();
        Assert.Equal(before, host.DrawList.Items);
    }
}
