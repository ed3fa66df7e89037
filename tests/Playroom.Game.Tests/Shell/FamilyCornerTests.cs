using Playroom.Engine;
using Playroom.Game.Tests.Menu;
using Playroom.Platform;
using Playroom.Testing;
using SkiaSharp;

namespace Playroom.Game.Tests.Shell;

/// <summary>Adding and removing the family's photos in the grown-ups' corner, through the real menu.</summary>
public sealed class FamilyCornerTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("playroom-corner-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>The album, with the grown-up's Pictures folder standing in the test's folder.</summary>
    private sealed class Shelf(FamilyShelf shelf, IReadOnlyList<string> offered) : IFamilyPictures
    {
        public TaskCompletionSource<(bool, string?)> Desktop { get; } = new();
        public Task<(bool Answered, string? File)> PickWithDesktop() => Desktop.Task;
        public IReadOnlyList<FamilyArt> Pictures => shelf.Pictures;
        public Task<FamilyOutcome> Add(string file, float nudge = 0) => shelf.Add(file, nudge);
        public bool Remove(int number) => shelf.Remove(number);
        public Task<(Texture? Square, string? Why)> Preview(string file, float nudge) => shelf.Preview(file, nudge);
        public IReadOnlyList<string> Offered() => offered;
    }

    private string Photo(string name, int w = 600, int h = 400)
    {
        using var bitmap = new SKBitmap(w, h);
        using (var c = new SKCanvas(bitmap))
        {
            c.Clear(SKColors.SkyBlue);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        var path = Path.Combine(_home, name);
        File.WriteAllBytes(path, png.ToArray());
        return path;
    }

    private (TestHost Host, FamilyAlbum Album) Menu(params string[] offered)
    {
        var host = GameHost.Create();
        var album = FamilyAlbum.In(Path.Combine(_home, "data"));
        host.Services.Family = new Shelf(new FamilyShelf(album), offered);
        host.Preferences.SetInt(ConsentPopup.ConsentKey, 2);
        host.Load(GameScenes.StartUp).Advance(2.05);
        host.TapThing(MenuProbe.Tab(host, "puzzle")).Frame();
        return (host, album);
    }

    /// <summary>Runs frames until the work off the frame is done and shown.</summary>
    private static void Settle(TestHost host, Func<bool> done)
    {
        for (var i = 0; i < 400 && !done(); i++)
        {
            host.Frame();
            Thread.Sleep(5);
        }
        Assert.True(done(), "the photo was never made ready");
    }

    private static UiImage Preview(TestHost host) => host.Find(FamilyCorner.OfferName).FindDeep("square")!.ChildAt(0).Get<UiImage>()!;

    private static string Said(TestHost host) => host.Find(FamilyCorner.OfferName).FindDeep("said")!.Get<UiText>()!.Text;

    [Fact]
    public void A_photo_dropped_on_the_open_corner_is_shown_square_nudged_saved_and_at_once_on_the_puzzle_page()
    {
        var (host, album) = Menu();
        GrownUpsCorner.Open(host.Stage);
        Assert.True(FamilyCorner.Dropped(host.Stage, Photo("beach.png", 900, 300)));
        Settle(host, () => Preview(host).Enabled);
        var centred = Preview(host).Sprite!.Texture;

        host.ClickNamed("square-on");
        Settle(host, () => Preview(host).Sprite!.Texture != centred);
        Assert.Empty(album.Pictures());

        host.ClickNamed("save");
        Settle(host, () => album.Pictures().Count == 1);
        Settle(host, () => Said(host).Length > 0);
        Assert.Equal("Added \"beach.png\" as family picture 1.", Said(host));
        Assert.Contains("Added \"beach.png\" as family picture 1.", host.Log.Lines);
        Assert.False(host.Find("save").Get<UiButton>()!.Enabled);

        host.ClickNamed("cancel").Frames(2);
        Assert.True(host.Find("family page").ActiveInHierarchy);
        Assert.True(host.Find("f1").Get<UiButton>() != null);
    }

    [Fact]
    public void A_drop_while_the_corner_is_closed_is_not_taken()
    {
        var (host, album) = Menu();
        Assert.False(FamilyCorner.Dropped(host.Stage, Photo("cat.png")));
        host.Frames(5);
        Assert.Null(host.Stage.Find(FamilyCorner.OfferName));
        Assert.Contains("A photo dropped on Playroom is taken only while the grown-ups' corner is open.", host.Log.Lines);
        Assert.Empty(album.Pictures());
    }

    [Fact]
    public void A_file_that_is_no_photo_says_why_and_cannot_be_saved()
    {
        var (host, album) = Menu();
        GrownUpsCorner.Open(host.Stage);
        var text = Path.Combine(_home, "list.txt");
        File.WriteAllText(text, "milk, eggs");
        FamilyCorner.Dropped(host.Stage, text);
        Settle(host, () => Said(host).Length > 0);
        Assert.StartsWith("\"list.txt\" is not a picture", Said(host));
        Assert.False(Preview(host).Enabled);
        Assert.False(host.Find("save").Get<UiButton>()!.Enabled);
        Assert.Empty(album.Pictures());
    }

    public static TheoryData<string> DesktopAnswers => new() { "picked", "cancelled" };

    [Theory]
    [MemberData(nameof(DesktopAnswers))]
    public void Add_asks_the_desktops_chooser_first_and_takes_what_it_answers(string answer)
    {
        var (host, _) = Menu();
        GrownUpsCorner.Open(host.Stage);
        host.ClickNamed("family-add").Frames(3);
        Assert.NotNull(host.Stage.Find(FamilyCorner.WaitingName));
        Assert.Null(host.Stage.Find(FamilyCorner.ChooserName));

        var photo = Photo("picked.png");
        ((Shelf)host.Services.Family).Desktop.SetResult((true, answer == "picked" ? photo : null));
        Settle(host, () => host.Stage.Find(FamilyCorner.WaitingName) == null);

        Assert.Null(host.Stage.Find(FamilyCorner.ChooserName));
        Assert.Equal(answer == "picked", host.Stage.Find(FamilyCorner.OfferName) != null);
    }

    [Fact]
    public void Add_lists_the_photos_of_the_pictures_folder_and_one_picked_is_offered()
    {
        var photos = Enumerable.Range(1, 12).Select(i => Photo($"photo {i}.png", 300 + i, 300)).ToArray();
        var (host, album) = Menu(photos);
        GrownUpsCorner.Open(host.Stage);
        host.ClickNamed("family-add").Frames(2);
        // This desktop has no chooser of its own: the game's list of the Pictures folder opens.
        ((Shelf)host.Services.Family).Desktop.SetResult((false, null));
        Settle(host, () => host.Stage.Find(FamilyCorner.ChooserName) != null);
        host.Frame();
        var chooser = host.Find(FamilyCorner.ChooserName);
        Assert.Contains(host.DrawList.Texts, t => t == "photo 1.png");
        Assert.NotNull(chooser.FindDeep("more photos"));

        host.ClickNamed("photo 2");
        Assert.Null(host.Stage.Find(FamilyCorner.ChooserName));
        Settle(host, () => Preview(host).Enabled);
        host.ClickNamed("save");
        Settle(host, () => album.Pictures().Count == 1);
    }

    [Fact]
    public async Task Remove_takes_a_photo_and_what_was_won_with_it_away()
    {
        var (host, album) = Menu();
        var shelf = host.Services.Family;
        Assert.True((await shelf.Add(Photo("a.png"))).Added);
        Assert.True((await shelf.Add(Photo("b.png"))).Added);
        var key = BestResults.PuzzleKey(puzzle_navigation.FamilyBase + 1, 3);
        host.Preferences.SetText(key, "kept");
        GrownUpsCorner.Open(host.Stage);
        host.ClickNamed("family-remove");
        Assert.NotNull(host.Stage.Find("remove 2"));

        host.ClickNamed("remove 2");

        Assert.Equal([1], album.Pictures().Select(p => p.Number));
        Assert.False(host.Preferences.Has(key));
        Assert.Null(host.Stage.Find("remove 2"));
        Assert.NotNull(host.Stage.Find("remove 1"));
    }
}
