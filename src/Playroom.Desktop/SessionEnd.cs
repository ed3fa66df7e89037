using System.Runtime.InteropServices;

namespace Playroom.Desktop;

/// <summary>
/// The session ending under the game: SIGTERM at log-out or shut-down, SIGHUP when the terminal it
/// was started from goes. Each is turned into a request to end, handled by the loop like a closed
/// window, instead of ending the process where it stands.
/// </summary>
internal static class SessionEnd
{
    public static IDisposable Listen(Action ending)
    {
        var registrations = new List<PosixSignalRegistration>();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    ending();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows tells a windowed program of the session's end through its window instead.
            }
        }
        return new Registrations(registrations);
    }

    private sealed class Registrations(List<PosixSignalRegistration> all) : IDisposable
    {
        public void Dispose() => all.ForEach(r => r.Dispose());
    }
}
