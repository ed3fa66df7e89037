using Playroom.Testing;

namespace Playroom.Desktop.Tests;

/// <summary>The virtual X server of a test run without DISPLAY: started for the first window test, stopped when the run ends.</summary>
internal static class VirtualDisplay
{
    private static readonly Lock Gate = new();
    private static string? _problem;
    private static bool _tried;

    /// <summary>Sets DISPLAY to a virtual X server of our own, once; null when that worked, else why not.</summary>
    public static string? Start()
    {
        lock (Gate)
        {
            if (!_tried)
            {
                _tried = true;
                try
                {
                    if (VirtualXServer.StartIfNeeded() is { } server)
                    {
                        AppDomain.CurrentDomain.ProcessExit += (_, _) => server.Stop();
                    }
                }
                catch (InvalidOperationException e)
                {
                    _problem = e.Message;
                }
            }
            return _problem;
        }
    }
}
