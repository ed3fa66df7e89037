using System.Diagnostics;

/// <summary>A virtual X server on a free display, for machines without one.</summary>
internal sealed class XServer
{
    private readonly Process _process;

    private XServer(Process process) => _process = process;

    public static XServer? StartIfNeeded()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        for (var n = 90; n < 200; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                continue;
            }
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" })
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
                throw new InvalidOperationException("DISPLAY is not set and Xvfb is not installed (Debian package xvfb).");
            }
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var wait = Stopwatch.StartNew();
            while (!File.Exists($"/tmp/.X11-unix/X{n}") && !process.HasExited && wait.Elapsed < TimeSpan.FromSeconds(15))
            {
                Thread.Sleep(50);
            }
            if (process.HasExited)
            {
                continue;
            }
            Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
            // The server draws in software, as a computer without a graphics driver does.
            Environment.SetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE", "1");
            return new XServer(process);
        }
        throw new InvalidOperationException("No free X display number between :90 and :199.");
    }

    public void Stop()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit();
        }
    }
}

/// <summary>
/// Mesa's shader caches for the runs: one shared by every run and warmed before the figures are
/// taken, as the days before warm a family's, and fresh ones, each used by one start and dropped,
/// as a new user or the first start after an update meets it.
/// </summary>
internal sealed class ShaderCaches : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("playroom-bench-cache-").FullName;

    public ShaderCaches() => Warm = Directory.CreateDirectory(Path.Combine(_root, "warm")).FullName;

    public string Warm { get; }

    public string Fresh() => Directory.CreateDirectory(Path.Combine(_root, $"fresh-{Guid.NewGuid():N}")).FullName;

    public void Drop(string fresh) => Directory.Delete(fresh, recursive: true);

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
