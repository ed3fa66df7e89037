using System.Runtime.InteropServices;

namespace Playroom.Desktop;

/// <summary>The two things a windowed program on Windows has to ask the system for; elsewhere they do nothing.</summary>
internal static partial class WindowsShell
{
    private const int ParentProcess = -1;
    private const int AnyProcess = -1;

    /// <summary>Lets --help and --version print into the console the program was started from.</summary>
    public static void AttachToParentConsole()
    {
        if (OperatingSystem.IsWindows() && AttachConsole(ParentProcess))
        {
            Console.SetOut(new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true });
            Console.SetError(new StreamWriter(Console.OpenStandardError()) { AutoFlush = true });
        }
    }

    /// <summary>
    /// Windows lets only the process in front bring a window forward: a later launch (which the player
    /// just started, so it is in front) passes that right on before it asks the open game to come forward.
    /// </summary>
    public static void LetOthersComeToFront()
    {
        if (OperatingSystem.IsWindows())
        {
            AllowSetForegroundWindow(AnyProcess);
        }
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AllowSetForegroundWindow(int processId);
}
