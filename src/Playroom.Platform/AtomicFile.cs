using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Playroom.Platform;

/// <summary>
/// Writes a small file so that a crash never leaves it half written: the text goes to a temporary file
/// in the same folder, is flushed to the disk, and then renamed over the old file in one step. Reads
/// refuse anything but a plain file, so a pipe or a device put in its place cannot stall the game.
/// </summary>
public sealed partial class AtomicFile
{
    // A temporary file whose writer has gone, or that is older than this, is left over from a crash.
    private static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(10);

    private readonly Action<string>? _beforeRename;

    /// <param name="beforeRename">Called with the temporary file's path just before the rename; tests use it to fail there.</param>
    public AtomicFile(Action<string>? beforeRename = null) => _beforeRename = beforeRename;

    public void Write(string path, string text) => Write(path, new UTF8Encoding(false).GetBytes(text));

    /// <summary>
    /// Writes the bytes in the same way. The temporary file is always a new one, and the rename replaces
    /// whatever the name held (a link included) rather than writing through it.
    /// </summary>
    public void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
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

    /// <summary>
    /// Removes the temporary files that writes of this file left behind when they were killed before
    /// their rename. A file whose writing process still runs is left alone unless it is long stale.
    /// Returns how many were removed.
    /// </summary>
    public static int RemoveStale(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        var prefix = $".{Path.GetFileName(path)}.";
        var removed = 0;
        try
        {
            foreach (var temp in Directory.EnumerateFiles(folder, prefix + "*.tmp"))
            {
                if (IsStale(temp, prefix) && TryDelete(temp))
                {
                    removed++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder we cannot list is reported by whoever reads or writes in it.
        }
        return removed;
    }

    private static bool IsStale(string temp, string prefix)
    {
        var name = Path.GetFileName(temp);
        var pidText = name[prefix.Length..].Split('.')[0];
        if (!int.TryParse(pidText, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) || pid == Environment.ProcessId)
        {
            // Ours are being written right now; one without a writer's id is not one of ours to judge.
            return pid != Environment.ProcessId && DateTime.UtcNow - File.GetLastWriteTimeUtc(temp) > StaleAfter;
        }
        return !ProcessRuns(pid) || DateTime.UtcNow - File.GetLastWriteTimeUtc(temp) > StaleAfter;
    }

    private static bool ProcessRuns(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// The largest store file read (preferences, the reminder schedule): the game writes a few
    /// kilobytes, so anything past this is not ours and is treated as damaged rather than read whole.
    /// </summary>
    public const long StoreLimit = 1024 * 1024;

    /// <summary>
    /// Reads a file's text, or null when there is no file. Throws IOException when the name holds
    /// something other than a plain file (a pipe, a socket, a device), without ever waiting on it, and
    /// <see cref="FileTooLargeException"/> when it is larger than the limit.
    /// </summary>
    public static string? ReadRegular(string path, long limit = StoreLimit)
    {
        var bytes = ReadRegularBytes(path, limit);
        if (bytes == null)
        {
            return null;
        }
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Reads a file's bytes in the same way, or null when there is no file; a file larger than the
    /// limit throws <see cref="FileTooLargeException"/> before it is read.
    /// </summary>
    public static byte[]? ReadRegularBytes(string path, long limit)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        if (OperatingSystem.IsWindows())
        {
            var info = new FileInfo(path);
            return info.Length > limit ? throw new FileTooLargeException(info.Length, limit) : File.ReadAllBytes(path);
        }
        using var stream = OpenWithoutWaiting(path);
        if (stream == null)
        {
            return null;
        }
        // A pipe or socket cannot seek; a device reads more than the size it reports (none).
        if (!stream.CanSeek)
        {
            throw new IOException("it is not a plain file");
        }
        var size = stream.Length;
        if (size > limit)
        {
            throw new FileTooLargeException(size, limit);
        }
        var bytes = new byte[size + 1];
        var read = 0;
        while (read < bytes.Length)
        {
            var n = stream.Read(bytes, read, bytes.Length - read);
            if (n == 0)
            {
                break;
            }
            read += n;
        }
        if (read > size)
        {
            throw new IOException("it is not a plain file");
        }
        return bytes[..read];
    }

    // open(2) with O_NONBLOCK: opening a pipe for reading would otherwise wait for a writer forever.
    private static FileStream? OpenWithoutWaiting(string path)
    {
        var flags = OperatingSystem.IsLinux() ? 0x800 | 0x80000 // O_NONBLOCK | O_CLOEXEC
            : OperatingSystem.IsMacOS() ? 0x4 | 0x1000000
            : 0x4 | 0x100000; // the BSDs
        var fd = Open(path, flags);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            return errno switch
            {
                2 => null, // ENOENT: gone since we looked
                1 or 13 => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
                _ => throw new IOException($"cannot open it (error {errno})"),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    /// <summary>
    /// Takes an exclusive lock shared with other processes on a lock file, waiting up to the patience
    /// given while another holds it; null, with the reason, when it cannot be had (held all that time,
    /// or the folder or the lock file cannot be used).
    /// </summary>
    public static FileStream? TakeLock(string lockPath, TimeSpan patience, out string? why)
    {
        var until = DateTime.UtcNow + patience;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(lockPath)) ?? ".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return null;
        }
        while (true)
        {
            try
            {
                why = null;
                return OpenLock(lockPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                why = e.Message;
                if (!HeldByAnother(e) || DateTime.UtcNow >= until)
                {
                    return null;
                }
                Thread.Sleep(10);
            }
        }
    }

    /// <summary>
    /// Opens (or makes) a lock file and holds it exclusively. A link planted under the lock's name is
    /// refused rather than followed: opening it would make its target, wherever it points.
    /// </summary>
    public static FileStream OpenLock(string lockPath)
    {
        if (new FileInfo(lockPath).LinkTarget is { } target)
        {
            throw new IOException($"{lockPath} is a link (to {target}), which a lock file never is; it is not followed");
        }
        return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
    }

    // What a lock held elsewhere gives (a sharing violation on Windows, EWOULDBLOCK elsewhere); any other
    // failure will not pass by waiting.
    private static bool HeldByAnother(Exception e) => e is IOException
        && (OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35);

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

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}

/// <summary>A file larger than the reader takes.</summary>
public sealed class FileTooLargeException(long size, long limit)
    : IOException($"it is {size.ToString(CultureInfo.InvariantCulture)} bytes, more than the {limit.ToString(CultureInfo.InvariantCulture)} taken")
{
    public long Size { get; } = size;
}
