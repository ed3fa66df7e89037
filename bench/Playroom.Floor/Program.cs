using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

// The floor the bench compares Playroom with: a bare Raylib-cs window of the game's size that draws
// one frame and then waits for window events, doing nothing. It writes the same markers as the
// game's --trace, and ends when "quit" arrives on standard input.
//   --picture PATH   the frame shows that picture over the whole window (decoded at the window's size
//                    while the window opens, as the game decodes its start-up art), not only a colour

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

// Other arguments (the game's, which the bench's start comparison passes to every program) are ignored.
var at = Array.IndexOf(args, "--picture");
var path = at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
var picture = path != null ? Task.Run(() =>
{
    // At the window's size: the least a program can upload and draw to show it.
    var image = Raylib.LoadImage(path);
    Raylib.ImageResize(ref image, 1280, 720);
    return image;
}) : null;
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(1280, 720, "Floor");
Texture2D? shown = null;
if (picture != null)
{
    var image = picture.Result;
    shown = Raylib.LoadTextureFromImage(image);
    Raylib.UnloadImage(image);
    Raylib.SetTextureFilter(shown.Value, TextureFilter.Bilinear);
}
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(253, 243, 225, 255));
if (shown is { } texture)
{
    Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(0, 0, 1280, 720), Vector2.Zero, 0, Color.White);
}
Raylib.EndDrawing();
var ms = (DateTime.UtcNow - started).TotalMilliseconds;
Console.Error.WriteLine($"trace: first frame presented after {ms:0} ms");
Raylib.EnableEventWaiting();
while (!Raylib.WindowShouldClose())
{
    Raylib.PollInputEvents();
}
Raylib.CloseWindow();
