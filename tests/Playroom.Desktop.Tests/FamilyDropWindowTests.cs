using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Playroom.Engine;
using Playroom.Game;
using Playroom.Platform;
using Playroom.Testing;
using SkiaSharp;

namespace Playroom.Desktop.Tests;

/// <summary>
/// The real program taking a family photo dropped on its window while the grown-ups' corner is
/// open. xdotool cannot drop a file, so the drop comes through the control channel's "drop", which
/// takes the window's own drop path. Where to press comes from a headless rehearsal of the same screens.
/// </summary>
[Collection(WindowFactAttribute.OneWindowAtATime)]
public sealed partial class FamilyDropWindowTests : IDisposable
{
    private static readonly string[] Numbers = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"];

    private readonly string _home = Directory.CreateTempSubdirectory("playroom-drop-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [WindowFact]
    public void A_photo_dropped_on_the_open_corner_is_shown_square_and_saved()
    {
        WindowFactAttribute.RequireDisplay();
        var config = Directory.CreateDirectory(Path.Combine(_home, "config", "Playroom")).FullName;
        File.WriteAllText(Path.Combine(config, "preferences.json"), $"{{\"{ConsentPopup.ConsentKey}\": 2}}");
        var photo = Path.Combine(_home, "our dog.png");
        using (var bitmap = new SKBitmap(800, 600))
        {
            using (var c = new SKCanvas(bitmap))
            {
                c.Clear(SKColors.Goldenrod);
            }
            using var image = SKImage.FromBitmap(bitmap);
            using var png = image.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(photo, png.ToArray());
        }
        using var p = PlayroomProcess.Start(["--trace", "--control"], env =>
        {
            env["XDG_DATA_HOME"] = Path.Combine(_home, "data");
            env["XDG_CONFIG_HOME"] = Path.Combine(_home, "config");
        });
        p.WaitForLine("trace: scene 1 ");
        var size = Size().Match(p.Lines.Last(l => Size().IsMatch(l)));
        var rehearsal = GameHost.WithPlatformWindows(int.Parse(size.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(size.Groups[2].Value, CultureInfo.InvariantCulture));
        rehearsal.Services.Family = new FamilyShelf(FamilyAlbum.In(Path.Combine(_home, "rehearsal")));
        var window = Tools.WindowOf(p.Id);

        int Press(Vector2 at)
        {
            var (x, y) = ((int)MathF.Round(at.X), (int)MathF.Round(at.Y));
            var seen = p.LineCount;
            rehearsal.TapScreen(x, y);
            Tools.Run("xdotool", "mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "mousedown", "1");
            Thread.Sleep(100);
            Tools.Run("xdotool", "mouseup", "1");
            p.WaitForLine($"trace: press at {x},{y}", seen);
            return seen;
        }
        Vector2 Button(string name) => rehearsal.Stage.Active<UiButton>().Single(b => b.Entity.Name == name).ScreenRect.Center;

        Press(rehearsal.Stage.WorldToScreen(rehearsal.Component<menu_handler>().about!.Get<HitBox>()!.WorldRect.Center));
        var seen = Press(Button("grown-ups"));
        var asked = Asked().Match(p.WaitForLine("Gate: asking ", seen));
        var answer = Array.IndexOf(Numbers, asked.Groups[1].Value) * Array.IndexOf(Numbers, asked.Groups[2].Value);
        var choices = asked.Groups[3].Value.Split(", ").Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToList();
        Thread.Sleep(800);
        var answerAt = rehearsal.Gate.Window!.SelfAndDescendants().Select(e => e.Get<UiButton>()).OfType<UiButton>()
            .Single(b => b.Entity.Name == $"answer-{choices.IndexOf(answer) + 1}").ScreenRect.Center;
        seen = Press(answerAt);
        p.WaitForLine("Gate: passed.", seen);
        rehearsal.PassGate();

        p.Send("drop " + photo);
        FamilyCorner.Dropped(rehearsal.Stage, photo);
        rehearsal.Frames(3);
        // The square is made ready away from the frame; give it a moment before saving.
        Thread.Sleep(1500);
        seen = Press(Button("save"));
        p.WaitForLine("Added \"our dog.png\" as family picture 1.", seen);
        Assert.Single(Directory.GetFiles(Path.Combine(_home, "data", "Playroom", "FamilyPictures"), "family-01-*.png"));
        p.Send("quit");
        Assert.Equal(0, p.WaitForExit());
    }

    [GeneratedRegex(@"^trace: window (\d+)x(\d+)$")]
    private static partial Regex Size();

    [GeneratedRegex(@"^Gate: asking ""What is (\w+) times (\w+)\?"" \(([\d, ]+)\)\.$")]
    private static partial Regex Asked();
}
