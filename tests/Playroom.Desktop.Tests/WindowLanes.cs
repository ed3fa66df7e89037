using System.Reflection;
using Playroom.Testing;

namespace Playroom.Desktop.Tests;

/// <summary>
/// The window tests run in a few lanes side by side, one test collection each. A lane has an X server
/// of its own, because presses, the pointer and the focus belong to a server: a press in one lane must
/// never land in another lane's window. Everything a test starts or drives gets its lane's display
/// explicitly (DISPLAY in the child's environment); the process-wide DISPLAY is never changed under a
/// lane. The first lane is the run's own display. The classes are spread over the lanes by their
/// measured time. Four lanes: on fifteen cores the Desktop suite took 82 s with four, 108 s with three,
/// 159 s with two; each lane is a software-GL program's worth of cores.
/// </summary>
internal static class WindowLanes
{
    /// <summary>The run's own display: tests that open a window in this process, and the others placed there.</summary>
    public const string RunDisplay = WindowFactAttribute.OneWindowAtATime;

    public const string Second = "Window lane 2";
    public const string Third = "Window lane 3";
    public const string Fourth = "Window lane 4";

    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, VirtualXServer> Servers = new();

    static WindowLanes() => AppDomain.CurrentDomain.ProcessExit += (_, _) =>
    {
        lock (Gate)
        {
            foreach (var server in Servers.Values)
            {
                server.Stop();
            }
        }
    };

    /// <summary>
    /// The display the tests of a class use: its lane's own X server, started for the lane's first test,
    /// or the run's display for the first lane and for classes in no lane. Fails the test, saying why,
    /// when there is none.
    /// </summary>
    public static string DisplayOf(Type testClass)
    {
        var lane = testClass.GetCustomAttributesData().FirstOrDefault(a => a.AttributeType == typeof(CollectionAttribute))?.ConstructorArguments[0].Value as string;
        if (lane is not (Second or Third or Fourth))
        {
            WindowFactAttribute.RequireDisplay();
            return Environment.GetEnvironmentVariable("DISPLAY")!;
        }
        lock (Gate)
        {
            if (!Servers.TryGetValue(lane, out var server))
            {
                try
                {
                    server = VirtualXServer.Start();
                }
                catch (InvalidOperationException e)
                {
                    Assert.Fail($"The window tests of \"{lane}\" need a virtual X server of their own, and {e.Message}");
                    throw;
                }
                Servers[lane] = server;
            }
            return server.Display;
        }
    }
}
