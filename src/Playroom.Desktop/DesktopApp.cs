using Playroom.Engine;
using Playroom.Platform;

namespace Playroom.Desktop;

/// <summary>The program as the game sees it: where it runs, where its files go, the display's sleep and quitting.</summary>
internal sealed class DesktopApp : IAppControl
{
    private readonly DisplayAwake _awake;
    private int _sleepTimeout = Engine.SleepTimeout.System;

    public DesktopApp(ILogSink log, string? dataFolder = null)
    {
        _awake = new DisplayAwake(log);
        _dataFolder = dataFolder;
    }

    public RunningPlatform Platform =>
        OperatingSystem.IsWindows() ? RunningPlatform.WindowsDesktop
        : OperatingSystem.IsMacOS() ? RunningPlatform.MacDesktop
        : OperatingSystem.IsLinux() ? RunningPlatform.LinuxDesktop
        : RunningPlatform.Other;

    private string? _dataFolder;

    /// <summary>The display's content scale as the window system reports it (1 when it reports none).</summary>
    public float ContentScale
    {
        get
        {
            if (!Raylib_cs.Raylib.IsWindowReady())
            {
                return 1f;
            }
            var dpi = Raylib_cs.Raylib.GetWindowScaleDPI().Y;
            return dpi > 0 && float.IsFinite(dpi) ? dpi : 1f;
        }
    }

    /// <summary>The per-user data folder, made on first use. When it cannot be made, whatever writes there says so.</summary>
    public string DataFolder
    {
        get
        {
            // The same root as the preferences and the reminder schedule, on every system.
            _dataFolder ??= UserFolders.ForThisUser().Data;
            try
            {
                Directory.CreateDirectory(_dataFolder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Whatever writes there says so.
            }
            return _dataFolder;
        }
    }

    public int SleepTimeout
    {
        get => _sleepTimeout;
        set
        {
            _sleepTimeout = value;
            if (value == Engine.SleepTimeout.Never)
            {
                _awake.Hold();
            }
            else
            {
                _awake.Release();
            }
        }
    }

    // Set from a signal handler's thread too.
    private volatile bool _quitRequested;

    /// <summary>Set once the game asks to end; the loop closes the window at the end of the frame.</summary>
    public bool QuitRequested => _quitRequested;

    public void Quit() => _quitRequested = true;

    public void Close() => _awake.Dispose();
}
