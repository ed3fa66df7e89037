/*
 * Turns drawing callbacks into PNG files under Root and keeps a list of what was drawn. Png takes
 * an order number, draws, passes the image to Save, and adds an Item if a section was given. The
 * counter and the list are static and guarded by a lock on the list, so Items follows the order in
 * which Png calls began.
 */
using SkiaSharp;

namespace Playroom.Forge;

/// <summary>Writes PNG files and remembers each one for the contact sheet.</summary>
public static class Output
{
    public sealed record Item(string Section, string Label, string Path, int Order);

    static readonly List<Item> items = [];
    static int order;

    public static string Root { get; set; } = "assets";

    /// <summary>
    /// Copies the list under the lock, so a caller can enumerate it while images are still being
    /// added.
    /// </summary>
    public static IReadOnlyList<Item> Items
    {
        get
        {
            lock (items)
                return [.. items.OrderBy(i => i.Order)];
        }
    }

    /// <summary>Renders a picture drawn in a design space of designW x designH onto a w x h PNG.</summary>
    public static void Png(string relPath, int w, int h, Action<SKCanvas> draw, string? section = null, string? label = null,
        float designW = 0, float designH = 0)
    {
        int ord;
        lock (items)
            ord = order++;
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info) ?? throw new InvalidOperationException("no surface");
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        // A designW of 0 means plain pixels. Without designH the design is square: 240 pixels for
        // 720 units scales both axes by 1/3.
        if (designW > 0)
            c.Scale(w / designW, h / (designH > 0 ? designH : designW));
        draw(c);
        c.Flush();
        using var image = surface.Snapshot();
        Save(relPath, image);
        // Without a section the file is written but not listed.
        if (section != null)
        {
            lock (items)
                items.Add(new Item(section, label ?? System.IO.Path.GetFileNameWithoutExtension(relPath), Full(relPath), ord));
        }
    }

    public static string Full(string relPath) => System.IO.Path.Combine(Root, relPath);

    public static void Save(string relPath, SKImage image)
    {
        string full = Full(relPath);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        using var pix = image.PeekPixels();
        using var data = pix.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
            ?? throw new InvalidOperationException("PNG encoding failed for " + relPath);
        using var fs = File.Create(full);
        data.SaveTo(fs);
    }

    public static void Text(string relPath, string content)
    {
        string full = Full(relPath);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        // Uses LF throughout, whatever line endings the content came with.
        File.WriteAllText(full, content.Replace("\r\n", "\n"));
    }
}
