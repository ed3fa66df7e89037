using Playroom.Testing;

/// <summary>The bench's virtual X server, for machines without one: the tests' own, drawing in software.</summary>
internal static class XServer
{
    public static VirtualXServer? StartIfNeeded()
    {
        var server = VirtualXServer.StartIfNeeded();
        if (server != null)
        {
            // The server draws in software, as a computer without a graphics driver does.
            Environment.SetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE", "1");
        }
        return server;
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
