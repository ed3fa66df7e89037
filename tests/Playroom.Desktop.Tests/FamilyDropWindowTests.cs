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
[Collection(WindowLanes.Fourth)]
public sealed partial class FamilyDropWindowTests : IDisposable
{
    private static string LaneDisplay => WindowLanes.DisplayOf(typeof(FamilyDropWindowTests));

    private readonly string _home = Directory.CreateTempSubdirectory("playroom-drop-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>The program on its menu, the rehearsal beside it, and a photo to drop.</summary>
    private (PlayroomProcess Program, RehearsedProgram Both, string Photo) Start()
    {
        WindowFactAttribute.RequireDisplay();
        var config = Directory.CreateDirectory(Path.Combine(_home, "config", "Playroom")).FullName;
        File.WriteAllText(Path.Combine(config, "preferences.json"), $"{{\"{ConsentPopup.ConsentKey}\": 2}}");
        var photo = AddPictureTests.Photo(Path.Combine(_home, "our dog.png"), 800, 600, SKColors.Goldenrod);
        var p = PlayroomProcess.Start(LaneDisplay, ["--trace", "--control"], env =>
        {
            env["XDG_DATA_HOME"] = Path.Combine(_home, "data");
            env["XDG_CONFIG_HOME"] = Path.Combine(_home, "config");
        });
        p.WaitForLine("trace: scene 1 ");
        var size = Size().Match(p.Lines.Last(l => Size().IsMatch(l)));
        var rehearsal = GameHost.WithPlatformWindows(int.Parse(size.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(size.Groups[2].Value, CultureInfo.InvariantCulture));
        rehearsal.Services.Family = new FamilyShelf(FamilyAlbum.In(Path.Combine(_home, "rehearsal")));
        return (p, new RehearsedProgram(p, Tools.WindowOf(LaneDisplay, p.Id), rehearsal), photo);
    }

    /// <summary>The square is made ready away from the frame; given a moment, Save keeps it.</summary>
    private void SavedAfterAMoment(PlayroomProcess p, RehearsedProgram both)
    {
        Thread.Sleep(1500);
        var seen = both.Press("save");
        p.WaitForLine("Added \"our dog.png\" as family picture 1.", seen);
        Assert.Single(Directory.GetFiles(Path.Combine(_home, "data", "Playroom", "FamilyPictures"), "family-01-*.png"));
        p.Send("quit");
        Assert.Equal(0, p.WaitForExit());
    }

    [WindowFact]
    public void A_photo_dropped_on_the_open_corner_is_shown_square_and_saved()
    {
        var (p, both, photo) = Start();
        using var _ = p;
        var rehearsal = both.Rehearsal;
        both.Press(rehearsal.Stage.WorldToScreen(rehearsal.Component<menu_handler>().about!.Get<HitBox>()!.WorldRect.Center));
        var seen = both.Solve(both.Press("grown-ups"));
        p.WaitForLine("Gate: passed.", seen);
        rehearsal.PassGate();

        p.Send("drop " + photo);
        FamilyCorner.Dropped(rehearsal.Stage, photo);
        rehearsal.Frames(3);
        SavedAfterAMoment(p, both);
    }

    [WindowFact]
    public void A_photo_dropped_on_the_menu_asks_the_grown_up_question_before_it_is_offered()
    {
        var (p, both, photo) = Start();
        using var _ = p;
        var rehearsal = both.Rehearsal;
        var seen = p.LineCount;
        p.Send("drop " + photo);
        p.WaitForLine("A photo dropped on Playroom waits for the grown-up question.", seen);
        FamilyCorner.Dropped(rehearsal.Stage, photo);
        rehearsal.Frames(2);
        seen = both.Solve(seen);
        p.WaitForLine("Gate: passed.", seen);
        rehearsal.PassGate().Frames(2);
        SavedAfterAMoment(p, both);
    }

    [GeneratedRegex(@"^trace: window (\d+)x(\d+)$")]
    private static partial Regex Size();
}
