using System.Diagnostics;
using Raylib_cs;

// The floor the bench compares Playroom with: a bare Raylib-cs window of the game's size that draws
// one frame and then waits for window events, doing nothing. It writes the same markers as the
// game's --trace, and ends when "quit" arrives on standard input.

var clock = Stopwatch.StartNew();
var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
new Thread(() =>
{
    while (Console.In.ReadLine() is { } line)
    {
        if (line.Trim() == "quit")
        {
            break;
        }
    }
    Environment.Exit(0);
})
{ IsBackground = true }.Start();

Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "Floor");
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(253, 243, 225, 255));
Raylib.EndDrawing();
var ms = (DateTime.UtcNow - started).TotalMilliseconds;
Console.Error.WriteLine($"trace: first frame presented after {ms:0} ms");
Raylib.EnableEventWaiting();
while (!Raylib.WindowShouldClose())
{
    Raylib.PollInputEvents();
}
Raylib.CloseWindow();
