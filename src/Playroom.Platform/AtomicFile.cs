namespace Playroom.Platform;

/// <summary>
/// Writes a small file so that a crash never leaves it half written: the text goes to a temporary file
/// in the same folder, is flushed to the disk, and then renamed over the old file in one step.
/// </summary>
public sealed class AtomicFile
{
    private readonly Action<string>? _beforeRename;

    /// <param name="beforeRename">Called with the temporary file's path just before the rename; tests use it to fail there.</param>
    public AtomicFile(Action<string>? beforeRename = null) => _beforeRename = beforeRename;

    public void Write(string path, string text)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(text);
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            _beforeRename?.Invoke(temp);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
            {
                TryDelete(temp);
            }
        }
    }

    /// <summary>Moves a broken file out of the way under a name that does not overwrite an earlier one.</summary>
    public static string MoveAside(string path, string suffix)
    {
        var target = path + suffix;
        for (var n = 1; File.Exists(target); n++)
        {
            target = $"{path}{suffix}.{n}";
        }
        File.Move(path, target);
        return target;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
