using System.Runtime.InteropServices;
using Raylib_cs;

namespace Playroom.Desktop;

/// <summary>What a windowed program on Windows has to ask the system for; elsewhere these do nothing.</summary>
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

    private const string TabletProperty = "MicrosoftTabletPenServiceProperty";

    /// <summary>
    /// A finger on a touch screen plays as the mouse does. By default Windows holds a finger's press back
    /// while it waits to see whether the finger stays, to make a right-click of it (press and hold),
    /// and turns a quick drag into a flick (back, forward); the game wants the press at once, a long
    /// press held as the left button, and a drag to move the tile. Set on the game's window once it is made.
    /// </summary>
    public static unsafe void TouchAsPointer()
    {
        var window = OperatingSystem.IsWindows() ? (nint)Raylib.GetWindowHandle() : 0;
        if (window == 0)
        {
            return;
        }
        const nint NoPressAndHold = 0x1, NoPenTapFeedback = 0x8, NoPenBarrelFeedback = 0x10, NoFlicks = 0x10000;
        // The system looks the property up by its atom, which must exist while it is set.
        var atom = GlobalAddAtomW(TabletProperty);
        if (!SetPropW(window, TabletProperty, NoPressAndHold | NoPenTapFeedback | NoPenBarrelFeedback | NoFlicks))
        {
            Console.Error.WriteLine("Playroom could not ask Windows to leave touches as they are: a finger held may come as a right-click.");
        }
        if (atom != 0)
        {
            _ = GlobalDeleteAtom(atom);
        }
    }

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial ushort GlobalAddAtomW(string name);

    [LibraryImport("kernel32.dll")]
    private static partial ushort GlobalDeleteAtom(ushort atom);

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetPropW(nint window, string name, nint value);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AllowSetForegroundWindow(int processId);
}
