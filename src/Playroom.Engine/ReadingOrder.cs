namespace Playroom.Engine;

/// <summary>
/// Reading order by blocks: controls that share a parent (a grid of pictures, a column of buttons)
/// stay together; the blocks are read in rows by their outlines, then each block inside.
/// </summary>
internal static class ReadingOrder
{
    public static List<Stage.FocusSpot> Of(IEnumerable<Stage.FocusSpot> spots)
    {
        var blocks = spots.GroupBy(s => (s.Target as Component)?.Entity.Parent as object ?? s.Target)
            .Select(g => g.ToList())
            .ToList();
        return InRows(blocks, Outline).SelectMany(b => InRows(b, s => s.Screen)).ToList();
    }

    private static RectF Outline(List<Stage.FocusSpot> block)
    {
        float x = block.Min(s => s.Screen.X), y = block.Min(s => s.Screen.Y);
        return new RectF(x, y, block.Max(s => s.Screen.Right) - x, block.Max(s => s.Screen.Bottom) - y);
    }

    /// <summary>Rows top to bottom, each left to right: an item joins a row when its middle lies within the row's first item.</summary>
    private static IEnumerable<T> InRows<T>(IEnumerable<T> items, Func<T, RectF> rectOf)
    {
        var rows = new List<List<(T Item, RectF Rect)>>();
        foreach (var x in items.Select(i => (Item: i, Rect: rectOf(i))).OrderBy(x => x.Rect.Center.Y).ThenBy(x => x.Rect.Center.X))
        {
            var row = rows.Count > 0 ? rows[^1] : null;
            if (row != null)
            {
                var head = row[0].Rect;
                var reach = MathF.Min(head.Height, x.Rect.Height) / 2f;
                if (MathF.Abs(x.Rect.Center.Y - head.Center.Y) <= reach)
                {
                    row.Add(x);
                    continue;
                }
            }
            rows.Add([x]);
        }
        return rows.SelectMany(r => r.OrderBy(x => x.Rect.Center.X).Select(x => x.Item));
    }
}
