namespace Playroom.Desktop;

/// <summary>
/// A variable set in the process's native environment (the one the C libraries read, the windowing
/// library and the graphics driver among them) for a while, then put back as the game was started with
/// it. The runtime's own copy, which programs the game starts inherit, never holds it. Unix only.
/// </summary>
internal sealed unsafe class NativeEnvironment : IDisposable
{
    private readonly delegate* unmanaged[Cdecl]<byte*, byte*, int, int> _set;
    private readonly delegate* unmanaged[Cdecl]<byte*, int> _unset;
    private readonly string _name;

    private NativeEnvironment(nint set, nint unset, string name)
    {
        _set = (delegate* unmanaged[Cdecl]<byte*, byte*, int, int>)set;
        _unset = (delegate* unmanaged[Cdecl]<byte*, int>)unset;
        _name = name;
    }

    /// <summary>Sets the variable until disposed; null where the C library offers no setenv.</summary>
    public static NativeEnvironment? Override(string name, string value)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        var c = System.Runtime.InteropServices.NativeLibrary.GetMainProgramHandle();
        if (!System.Runtime.InteropServices.NativeLibrary.TryGetExport(c, "setenv", out var set) || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(c, "unsetenv", out var unset))
        {
            return null;
        }
        var o = new NativeEnvironment(set, unset, name);
        o.Set(value);
        return o;
    }

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable(_name) is { } before)
        {
            Set(before);
            return;
        }
        fixed (byte* name = Bytes(_name))
        {
            // It answers -1 only for a name with '=' in it, which ours have not.
            _ = _unset(name);
        }
    }

    private void Set(string value)
    {
        fixed (byte* name = Bytes(_name))
        fixed (byte* v = Bytes(value))
        {
            // It answers -1 only when out of memory; the variable then stays as it was, and the game runs.
            _ = _set(name, v, 1);
        }
    }

    private static byte[] Bytes(string s) => System.Text.Encoding.UTF8.GetBytes(s + "\0");
}
