using Playroom.Engine;
using Playroom.Game;
using Playroom.Platform;

namespace Playroom.Testing;

/// <summary>
/// The family album as the game reaches it, on folders of the test's: a stand-in for the grown-up's
/// Pictures folder, and the desktop's own file chooser in the test's hands (each ask opens a new one).
/// It can pretend to hold a full album, for the windows a full album shows.
/// </summary>
public sealed class FamilyFixture(FamilyShelf shelf, string pictures) : IFamilyPictures
{
    public FamilyFixture(string pictures, string data) : this(new FamilyShelf(FamilyAlbum.In(data)), pictures)
    {
    }

    /// <summary>The desktop's chooser now open.</summary>
    public TaskCompletionSource<(bool, string?)> Desktop { get; private set; } = new();

    /// <summary>The title the desktop's chooser was last asked to show.</summary>
    public string? AskedTitle { get; private set; }

    /// <summary>Pictures to show in place of the album's own (a full album without twenty photos made).</summary>
    public IReadOnlyList<FamilyArt>? Pretend { get; set; }

    public int Limit => shelf.Limit;
    public IReadOnlyList<FamilyArt> Pictures => Pretend ?? shelf.Pictures;
    public Task<FamilyOutcome> Add(string file, float? nudge = null) => shelf.Add(file, nudge);
    public bool Remove(int number) => shelf.Remove(number);
    public Task<FamilyPreview> Preview(string file, float? nudge) => shelf.Preview(file, nudge);
    public IPhotoFolder Browse(string? folder) => shelf.Browse(folder ?? pictures);

    public Task<(bool Answered, string? File)> PickWithDesktop(string title)
    {
        AskedTitle = title;
        if (Desktop.Task.IsCompleted)
        {
            Desktop = new();
        }
        return Desktop.Task;
    }

    /// <summary>A full album of the game's own puzzle pictures, as pictures the album would hold.</summary>
    public static IReadOnlyList<FamilyArt> FullAlbum() =>
        [.. Enumerable.Range(1, FamilyAlbum.Limit).Select(n =>
        {
            var i = (n - 1) % GameHost.Catalog.PuzzlePictures.Count;
            return new FamilyArt(n, GameHost.Catalog.PuzzlePictures[i], GameHost.Catalog.PuzzleThumbs[i]);
        })];

    private static readonly Lazy<string> s_tourFolder = new(MakeTourFolder);

    /// <summary>
    /// A folder for the screen tour, made once per run and removed at its end: Pictures (three of the
    /// game's pictures, a folder holding one more, and a letter that is no picture) and a data folder.
    /// </summary>
    public static string TourFolder => s_tourFolder.Value;

    private static string MakeTourFolder()
    {
        var root = Directory.CreateTempSubdirectory("playroom-tour-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        };
        var pictures = Directory.CreateDirectory(Path.Combine(root, "Pictures")).FullName;
        var holidays = Directory.CreateDirectory(Path.Combine(pictures, "Holidays")).FullName;
        var art = GameHost.Catalog.PuzzlePictures;
        for (var i = 0; i < 3; i++)
        {
            File.Copy(art[i].Path, Path.Combine(pictures, $"photo {i + 1}.png"));
        }
        File.Copy(art[3].Path, Path.Combine(holidays, "sandcastle.png"));
        File.WriteAllText(Path.Combine(root, "letter.txt"), "Dear grandma, here are the photos.");
        return root;
    }

    /// <summary>An album for one stop of the tour: its own data folder, the tour's Pictures.</summary>
    public static FamilyFixture ForTour() =>
        new(Path.Combine(TourFolder, "Pictures"), Path.Combine(TourFolder, "albums", Guid.NewGuid().ToString("N")));
}
