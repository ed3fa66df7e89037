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
    private readonly string _home = Directory.CreateTempSubdirectory("playroom-drop-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [WindowFact]
    public void A_photo_dropped_on_the_open_corner_is_shown_square_and_saved()
    {
        WindowFactAttribute.RequireDisplay();
        var config = Directory.CreateDirectory(Path.Combine(_home, "config", "Playroom")).FullName;
        File.WriteAllText(Path.Combine(config, "preferences.json"), $"{{\"{ConsentPopup.ConsentKey}\": 2}}");
        var photo = AddPictureTests.Photo(Path.Combine(_home, "our dog.png"), 800, 600, SKColors.Goldenrod);
        using var p = PlayroomProcess.Start(["--trace", "--control"], env =>
        {
            env["XDG_DATA_HOME"] = Path.Combine(_home, "data");
            env["XDG_CONFIG_HOME"] = Path.Combine(_home, "config");
        });
        p.WaitForLine("trace: scene 1 ");
        var size = Size().Match(p.Lines.Last(l => Size().IsMatch(l)));
        var rehearsal = GameHost.WithPlatformWindows(int.Parse(size.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(size.Groups[2].Value, CultureInfo.InvariantCulture));
        rehearsal.Services.Family = new FamilyShelf(FamilyAlbum.In(Path.Combine(_home, "rehearsal")));
        var both = new RehearsedProgram(p, Tools.WindowOf(p.Id), rehearsal);
        both.Press(rehearsal.Stage.WorldToScreen(rehearsal.Component<menu_handler>().about!.Get<HitBox>()!.WorldRect.Center));
        var seen = both.Solve(both.Press("grown-ups"));
        p.WaitForLine("Gate: passed.", seen);
        rehearsal.PassGate();

        p.Send("drop " + photo);
        FamilyCorner.Dropped(rehearsal.Stage, photo);
        rehearsal.Frames(3);
        // The square is made ready away from the frame; give it a moment before saving.
        Thread.Sleep(1500);
        seen = both.Press("save");
        p.WaitForLine("Added \"our dog.png\" as family picture 1.", seen);
        Assert.Single(Directory.GetFiles(Path.Combine(_home, "data", "Playroom", "FamilyPictures"), "family-01-*.png"));
        p.Send("quit");
        Assert.Equal(0, p.WaitForExit());
    }

    [GeneratedRegex(@"^trace: window (\d+)x(\d+)$")]
    private static partial Regex Size();
}
