using Playroom.Engine;
using SkiaSharp;

namespace Playroom.Platform;

/// <summary>
/// A folder as the game's own photo chooser shows it. One worker reads the folder, then decodes its
/// photos newest first into small thumbnails (at a scale the codec decodes quickly, turned upright), as
/// many as the chooser asks for; a file that does not decode is left out. The frame only reads what is
/// ready, so the window never waits for a photo. The thumbnails are files of this chooser's own, gone
/// when it is.
/// </summary>
public sealed class PhotoFolder : IPhotoFolder
{
    /// <summary>The longest side of a thumbnail, in pixels.</summary>
    public const int ThumbSide = 200;

    private static readonly string[] Kinds = [".png", ".jpg", ".jpeg", ".webp", ".gif", ".bmp"];

    private readonly Lock _gate = new();
    private readonly List<PhotoEntry> _ready = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly string _thumbs;
    private PhotoEntry[] _shown = [];
    private int _wanted;
    private bool _more = true, _unreadable, _closed;

    /// <param name="path">The folder to show.</param>
    /// <param name="thumbs">Where choosers keep their thumbnails; this one makes a folder of its own in it.</param>
    public PhotoFolder(string path, string thumbs)
    {
        Path = System.IO.Path.GetFullPath(path);
        Parent = Directory.GetParent(Path)?.FullName;
        _thumbs = System.IO.Path.Combine(thumbs, Guid.NewGuid().ToString("N"));
        SweepOld(thumbs);
        _ = Task.Run(Work);
    }

    public string Path { get; }
    public string? Parent { get; }

    public IReadOnlyList<PhotoEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                if (_shown.Length != _ready.Count)
                {
                    _shown = [.. _ready];
                }
                return _shown;
            }
        }
    }

    public bool More
    {
        get
        {
            lock (_gate)
            {
                return _more;
            }
        }
    }

    public bool Unreadable
    {
        get
        {
            lock (_gate)
            {
                return _unreadable;
            }
        }
    }

    public void Want(int count)
    {
        lock (_gate)
        {
            if (count <= _wanted)
            {
                return;
            }
            _wanted = count;
        }
        _wake.Release();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _closed = true;
        }
        _wake.Release();
    }

    private async Task Work()
    {
        try
        {
            var (folders, photos) = List();
            lock (_gate)
            {
                _ready.AddRange(folders);
            }
            foreach (var photo in photos)
            {
                if (!await WaitUntilWanted().ConfigureAwait(false))
                {
                    return;
                }
                if (Thumbnail(photo) is { } entry)
                {
                    lock (_gate)
                    {
                        _ready.Add(entry);
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            lock (_gate)
            {
                _unreadable = _ready.Count == 0;
            }
        }
        finally
        {
            lock (_gate)
            {
                _more = false;
            }
            await WaitUntilClosed().ConfigureAwait(false);
            Forget(_thumbs);
        }
    }

    /// <summary>The folder's folders and its picture files, newest first as photo folders are browsed; hidden ones left out.</summary>
    private (List<PhotoEntry> Folders, List<string> Photos) List()
    {
        var options = new EnumerationOptions { IgnoreInaccessible = true, AttributesToSkip = FileAttributes.Hidden | FileAttributes.System, RecurseSubdirectories = false };
        var all = new DirectoryInfo(Path).EnumerateFileSystemInfos("*", options).ToList();
        static IOrderedEnumerable<T> Newest<T>(IEnumerable<T> items) where T : FileSystemInfo =>
            items.OrderByDescending(i => i.LastWriteTimeUtc).ThenBy(i => i.Name, StringComparer.Ordinal);
        var folders = Newest(all.OfType<DirectoryInfo>()).Select(d => new PhotoEntry(d.FullName, d.Name, null)).ToList();
        var photos = Newest(all.OfType<FileInfo>().Where(f => Kinds.Contains(f.Extension.ToLowerInvariant()))).Select(f => f.FullName).ToList();
        return (folders, photos);
    }

    /// <summary>Waits (holding no thread) until the chooser wants more than is ready; false once it has closed.</summary>
    private async Task<bool> WaitUntilWanted()
    {
        while (true)
        {
            lock (_gate)
            {
                if (_closed)
                {
                    return false;
                }
                if (_ready.Count < _wanted)
                {
                    return true;
                }
            }
            await _wake.WaitAsync().ConfigureAwait(false);
        }
    }

    private async Task WaitUntilClosed()
    {
        while (true)
        {
            lock (_gate)
            {
                if (_closed)
                {
                    return;
                }
            }
            await _wake.WaitAsync().ConfigureAwait(false);
        }
    }

    /// <summary>A photo's thumbnail, written as a file of this chooser's; null when the file is no picture that decodes whole.</summary>
    private PhotoEntry? Thumbnail(string file)
    {
        var (bytes, _) = FamilyAlbum.Read(file);
        if (bytes == null || bytes.Length == 0)
        {
            return null;
        }
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null || codec.Info.Width <= 0 || codec.Info.Height <= 0 || (long)codec.Info.Width * codec.Info.Height > FamilyAlbum.MaxPixels)
        {
            return null;
        }
        // A JPEG decoded at the smallest scale that still covers twice the thumbnail (an eighth of a
        // camera photo) makes a page of thumbnails in 0.43 of the time a whole decode takes (bench --thumbnails).
        var scale = Math.Min(1f, ThumbSide * 2f / Math.Max(codec.Info.Width, codec.Info.Height));
        var size = codec.GetScaledDimensions(scale);
        // A format that cannot decode smaller (PNG, GIF) is taken only up to the size the album takes it.
        if ((long)size.Width * size.Height > FamilyAlbum.MaxDecodedPixels)
        {
            return null;
        }
        using var decoded = new SKBitmap(new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (codec.GetPixels(decoded.Info, decoded.GetPixels()) != SKCodecResult.Success)
        {
            return null;
        }
        using var upright = FamilyAlbum.Upright(decoded, codec.EncodedOrigin);
        var k = Math.Min(1f, (float)ThumbSide / Math.Max(upright.Width, upright.Height));
        int w = Math.Max(1, (int)MathF.Round(upright.Width * k)), h = Math.Max(1, (int)MathF.Round(upright.Height * k));
        using var thumb = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(thumb))
        using (var image = SKImage.FromBitmap(upright))
        {
            canvas.DrawImage(image, SKRect.Create(w, h), new SKSamplingOptions(SKCubicResampler.Mitchell));
        }
        try
        {
            Directory.CreateDirectory(_thumbs);
            var path = System.IO.Path.Combine(_thumbs, $"{Guid.NewGuid():N}.png");
            File.WriteAllBytes(path, FamilyAlbum.Png(thumb));
            return new PhotoEntry(file, System.IO.Path.GetFileName(file), new Texture(path, w, h));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Removes what choosers of earlier runs left behind (a run that ended without closing its chooser).</summary>
    private static void SweepOld(string thumbs)
    {
        try
        {
            if (!Directory.Exists(thumbs))
            {
                return;
            }
            foreach (var old in Directory.GetDirectories(thumbs).Where(d => Directory.GetLastWriteTimeUtc(d) < DateTime.UtcNow.AddHours(-12)))
            {
                Forget(old);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static void Forget(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
