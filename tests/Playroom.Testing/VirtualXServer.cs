using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Playroom.Testing;

/// <summary>
/// A virtual X server (Xvfb) of our own on a free display number: for a machine without a desktop (a
/// server, a container, a laptop over ssh) the window tests and the bench start one when DISPLAY is
/// unset and point DISPLAY at it, and a test that needs an odd server (without GLX, say) starts one
/// with options of its own. Stopped, it takes its lock file and socket with it.
/// </summary>
public sealed class VirtualXServer : IDisposable
{
    private readonly Process _process;

    private VirtualXServer(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    /// <summary>What DISPLAY names it by, ":150" for example.</summary>
    public string Display { get; }

    /// <summary>
    /// Null when DISPLAY is set already; else a server started on a free number, with DISPLAY set to it.
    /// Throws InvalidOperationException, saying why in one line, when none can be started.
    /// </summary>
    public static VirtualXServer? StartIfNeeded()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            throw new InvalidOperationException("DISPLAY is not set.");
        }
        VirtualXServer server;
        try
        {
            server = Start();
        }
        catch (InvalidOperationException e)
        {
            throw new InvalidOperationException("DISPLAY is not set and " + e.Message, e);
        }
        // Both copies of the environment: the programs started from here read .NET's, and an X
        // library loaded into this process reads the C library's.
        Environment.SetEnvironmentVariable("DISPLAY", server.Display);
        _ = SetEnv("DISPLAY", server.Display, 1);
        return server;
    }

    /// <summary>
    /// A server with the options given (none, or "-extension GLX" and the like) on a free display number,
    /// leaving DISPLAY alone. Throws InvalidOperationException, saying why in one line, when none can be started.
    /// </summary>
    public static VirtualXServer Start(params string[] options)
    {
        // Numbers well above those people and CI pick by hand; one another server takes meanwhile is skipped.
        for (var n = 150; n < 400; n++)
        {
            string socket = $"/tmp/.X11-unix/X{n}", lockFile = $"/tmp/.X{n}-lock";
            if (File.Exists(lockFile) || File.Exists(socket))
            {
                continue;
            }
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in (string[])[$":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", .. options])
            {
                start.ArgumentList.Add(a);
            }
            Process process;
            try
            {
                process = Process.Start(start)!;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                throw new InvalidOperationException("no virtual X server is installed to start one (Debian package xvfb).");
            }
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var waited = Stopwatch.StartNew();
            while (!File.Exists(socket) && !process.HasExited && waited.Elapsed < TimeSpan.FromSeconds(20))
            {
                Thread.Sleep(20);
            }
            var server = new VirtualXServer(process, ":" + n.ToString(CultureInfo.InvariantCulture));
            // The socket alone may be another server's that took the number a moment before ours
            // (which then fails on the lock, but has not ended yet): the lock file names the owner.
            if (!process.HasExited && File.Exists(socket) && OwnsLock(lockFile, process.Id))
            {
                return server;
            }
            // Another server took the number meanwhile, or this one could not start: try the next.
            server.Stop();
        }
        throw new InvalidOperationException("no display number from :150 to :399 was free for a virtual X server.");
    }

    /// <summary>Whether the X server's lock file holds this process id (Xvfb writes it, padded, as text).</summary>
    private static bool OwnsLock(string lockFile, int pid)
    {
        try
        {
            return int.TryParse(File.ReadAllText(lockFile).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var owner) && owner == pid;
        }
        catch (IOException)
        {
            return false;
        }
    }

    public void Dispose() => Stop();

    /// <summary>Asks the server to end, which removes its lock file and socket, and ends it hard if it will not.</summary>
    public void Stop()
    {
        try
        {
            if (_process.HasExited)
            {
                return;
            }
            _ = Kill(_process.Id, Terminate);
            if (!_process.WaitForExit(5000))
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
    }

    private const int Terminate = 15;

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
}
