using Playroom.Engine;
using Playroom.Game;
using Playroom.Testing;

namespace Playroom.Game.Tests.Puzzle;

/// <summary>Watches the draw list over the frames after a press, for the little motions that answer it.</summary>
internal static class Answers
{
    /// <summary>Where each of some things is drawn before a press, then in each frame over the next moment.</summary>
    public static List<RectF>[] Watch(TestHost host, Action press, params Func<DrawList, RectF?>[] finds)
    {
        var seen = finds.Select(_ => new List<RectF>()).ToArray();
        void Look()
        {
            for (var i = 0; i < finds.Length; i++)
            {
                if (finds[i](host.DrawList) is { } r)
                {
                    seen[i].Add(r);
                }
            }
        }
        Look();
        press();
        var until = host.Stage.Time + 0.6;
        while (host.Stage.Time < until)
        {
            Look();
            host.Frame();
        }
        Look();
        return seen;
    }

    public static Func<DrawList, RectF?> Sprite(Sprite sprite) =>
        list => list.Items.OfType<DrawSprite>().FirstOrDefault(d => d.Sprite == sprite)?.Dest;

    /// <summary>The drawing of a sprite nearest a place, for a sprite many things share (the back of a card).</summary>
    public static Func<DrawList, RectF?> SpriteNear(Sprite sprite, System.Numerics.Vector2 screen) =>
        list => list.Items.OfType<DrawSprite>().Where(d => d.Sprite == sprite)
            .OrderBy(d => System.Numerics.Vector2.Distance(d.Dest.Center, screen)).Select(d => (RectF?)d.Dest).FirstOrDefault();

    public static Func<DrawList, RectF?> Text(string text) =>
        list => list.Items.OfType<DrawText>().FirstOrDefault(d => d.Text == text)?.Box;

    /// <summary>It moved side to side by a few pixels, kept its size, and came back exactly.</summary>
    public static bool Shook(List<RectF> seen) =>
        seen.Count > 3 && seen.Max(r => r.X) - seen.Min(r => r.X) > 3 && seen.All(r => r.Width == seen[0].Width)
        && seen.All(r => r.Y == seen[0].Y) && seen[^1] == seen[0];

    /// <summary>It grew for a moment about its middle and came back to its size.</summary>
    public static bool Swelled(List<RectF> seen) =>
        seen.Count > 3 && seen.Max(r => r.Width) > seen[0].Width * 1.04f && seen[^1] == seen[0];

    /// <summary>A tile of the board that is not the blank, as drawn now.</summary>
    public static Sprite TileSprite(PuzzleBoard board, int cell) => board.Cell(cell).Get<SpriteView>()!.Sprite!;
}
