/*
 * Checks which swrast_dri.so path DriverAhead.MesaDriver picks, or null for none, with the
 * environment and the file system handed in as lookups so the result does not depend on the
 * machine running the test.
 */
using System.Runtime.InteropServices;

namespace Playroom.Desktop.Tests;

public sealed class DriverAheadTests
{
    /// <summary>
    /// Also listed beside a better candidate in some rows, to show that the architecture, FreeBSD
    /// or LIBGL_DRIVERS_PATH decides.
    /// </summary>
    private const string Debian = "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so";

    // environment ("NAME=value;..."), files that exist (";"), architecture, FreeBSD, the driver expected
    [Theory]
    [InlineData("", Debian, Architecture.X64, false, Debian)]
    [InlineData("", "/usr/lib64/dri/swrast_dri.so", Architecture.X64, false, "/usr/lib64/dri/swrast_dri.so")]
    [InlineData("", "/usr/lib/aarch64-linux-gnu/dri/swrast_dri.so;" + Debian, Architecture.Arm64, false, "/usr/lib/aarch64-linux-gnu/dri/swrast_dri.so")]
    [InlineData("", "/usr/local/lib/dri/swrast_dri.so;" + Debian, Architecture.X64, true, "/usr/local/lib/dri/swrast_dri.so")]
    [InlineData("", "/usr/lib/x86_64-linux-gnu/dri/iris_dri.so", Architecture.X64, false, null)]
    [InlineData("LIBGL_DRIVERS_PATH=/opt/mesa/dri:/opt/other", "/opt/other/swrast_dri.so;" + Debian, Architecture.X64, false, "/opt/other/swrast_dri.so")]
    [InlineData("LIBGL_DRIVERS_PATH=/opt/mesa/dri", Debian, Architecture.X64, false, null)]
    [InlineData("", "/proc/driver/nvidia/version;" + Debian, Architecture.X64, false, null)]
    [InlineData("__GLX_VENDOR_LIBRARY_NAME=mesa", "/proc/driver/nvidia/version;" + Debian, Architecture.X64, false, Debian)]
    [InlineData("__GLX_VENDOR_LIBRARY_NAME=nvidia", Debian, Architecture.X64, false, null)]
    public void TheDriverLoadedAheadIsTheOneMesaWouldLoad(string environment, string files, Architecture architecture, bool freeBsd, string? expected)
    {
        // Dropping empty entries lets "" mean no variables; otherwise v[1] would be out of range.
        var variables = environment.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => v[1]);
        var present = files.Split(';').ToHashSet();
        // An unset variable reads as null. A set LIBGL_DRIVERS_PATH replaces the usual
        // directories, so /opt/mesa/dri without a driver gives null even though the Debian file
        // exists.
        Assert.Equal(expected, DriverAhead.MesaDriver(name => variables.GetValueOrDefault(name), present.Contains, architecture, freeBsd));
    }
}
