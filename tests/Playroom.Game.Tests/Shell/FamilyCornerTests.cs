/*
 * Drives the family photo windows from outside, by named clicks, taps and dropped files, and
 * checks what is shown, logged and stored. Menu builds a host whose album lies in a temporary home
 * and brings it to the puzzle tab, and Photo writes the pictures to offer. Loading, cropping and
 * saving finish off the frame, so the tests use Settle to run frames until a visible sign of the
 * result appears. FamilyFixture plays the desktop's own chooser, which stays unanswered until a
 * test sets the result of its Desktop.
 */
using Playroom.Engine;
using Playroom.Game.Tests.Menu;
using Playroom.Platform;
using Playroom.Testing;
using SkiaSharp;

namespace Playroom.Game.Tests.Shell;

/// <summary>Adding and removing the family's photos in the grown-ups' corner, through the real menu.</summary>
public sealed class FamilyCornerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own home. The album,
    /// the Pictures folder and the loose photos all lie below it, and one delete clears them.
    /// </summary>
    private readonly string _home = Directory.CreateTempSubdirectory("playroom-corner-").FullName;

    public void Dispose()
    {
        // A chooser's worker may still be letting go of its thumbnails; it is done within moments.
        for (var attempt = 1; ; attempt++)
        {
            // Tries up to 100 times, 20 ms apart, so for about two seconds. The filter lets the
            // hundredth failure through, and a folder that stays locked fails the test instead of
            // hanging it.
            try
            {
                Directory.Delete(_home, recursive: true);
                return;
            }
            catch (IOException) when (attempt < 100)
            {
                Thread.Sleep(20);
            }
        }
    }

    /// <summary>
    /// CreateDirectory returns the folder whether or not it was there, so reading this property
    /// creates it the first time and gives the same path after that.
    /// </summary>
    private string Pictures => Directory.CreateDirectory(Path.Combine(_home, "Pictures")).FullName;

    /// <summary>
    /// A photo of one colour with a white face a third of the way down, where a face usually is, written
    /// where asked, last changed at the given minute.
    /// </summary>
    private string Photo(string name, int w = 600, int h = 400, SKColor? colour = null, string? folder = null, int minute = 0)
    {
        using var bitmap = new SKBitmap(w, h);
        using (var c = new SKCanvas(bitmap))
        {
            c.Clear(colour ?? SKColors.SkyBlue);
            using var face = new SKPaint { Color = SKColors.White };
            // For a 300x900 photo the centre is (150, 300) and the radius 37.5. The tall-photo
            // test relies on these proportions when it looks at single pixels.
            c.DrawCircle(w / 2f, h / 3f, Math.Min(w, h) / 8f, face);
        }
        using var image = SKImage.FromBitmap(bitmap);
        // PNG loses nothing, so a test can compare a decoded pixel with the exact colour drawn
        // here.
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        var path = Path.Combine(folder ?? _home, name);
        File.WriteAllBytes(path, png.ToArray());
        // The time is set by hand because files written one after another could get times too
        // close to sort by; the chooser's newest-first order depends on it.
        File.SetLastWriteTimeUtc(path, new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc).AddMinutes(minute));
        return path;
    }

    private (TestHost Host, FamilyAlbum Album) Menu(string language = "en")
    {
        var host = ScreenTour.Host(language);
        var album = FamilyAlbum.In(Path.Combine(_home, "data"));
        // The album and the preferences have to be in place before StartUp loads, so that the menu
        // comes up with them.
        host.Services.Family = new FamilyFixture(new FamilyShelf(album), Pictures);
        // Stores an answer to the consent question, the same 2 that the corner's "ads-no" writes,
        // so the popup does not stand in front of the menu.
        host.Preferences.SetInt(ConsentPopup.ConsentKey, 2);
        host.Load(GameScenes.StartUp).Advance(2.05);
        // The puzzle tab is opened beforehand, so closing the corner later uncovers the family
        // page with no further tap.
        host.TapThing(MenuProbe.Tab(host, "puzzle")).Frame();
        return (host, album);
    }

    /// <summary>Runs frames until the work off the frame is done and shown, for at most about ten seconds.</summary>
    private static void Settle(TestHost host, Func<bool> done, string what)
    {
        // The condition is tried before the first frame, so one that already holds returns at
        // once. Callers must therefore wait for something that is not yet true. It is called many
        // times and should change nothing.
        for (var i = 0; i < 1000 && !done(); i++)
        {
            host.Frame();
            Thread.Sleep(10);
        }
        Assert.True(done(), $"waited in vain for {what}");
    }

    /// <summary>
    /// Looks the picture up afresh on each call, so a Settle condition sees the present state and
    /// not an old element. Enabled tells whether a square is showing, and Sprite.Texture which one.
    /// </summary>
    private static UiImage Preview(TestHost host) => host.Find(FamilyCorner.OfferName).FindDeep("square")!.ChildAt(0).Get<UiImage>()!;

    private static UiText Line(TestHost host, string name) => host.Find(FamilyCorner.OfferName).FindDeep(name)!.Get<UiText>()!;

    private static UiButton Button(TestHost host, string name) => host.Find(name).Get<UiButton>()!;

    /// <summary>
    /// The place belongs to the arrow's own entity and the turn to the image in its first child. A
    /// turn of 0 points left, 90 up, 180 right and 270 down.
    /// </summary>
    private static (bool Shown, float X, float Y, float Turn) Arrow(TestHost host, string name)
    {
        var arrow = host.Find(name);
        return (arrow.ActiveInHierarchy, arrow.LocalPosition.X, arrow.LocalPosition.Y, arrow.ChildAt(0).Get<UiImage>()!.Rotation);
    }

    private static void OpenOurChooser(TestHost host)
    {
        // Opens the corner directly, which does not ask the grown-up question; the tests of the
        // question go through a drop instead.
        GrownUpsCorner.Open(host.Stage);
        host.ClickNamed("family-add").Frames(2);
        // This desktop has no chooser of its own: ours opens.
        ((FamilyFixture)host.Services.Family).Desktop.SetResult((false, null));
        Settle(host, () => host.Stage.Find(FamilyCorner.ChooserName) != null, "our chooser");
    }

    /// <summary>
    /// Takes only the page's direct children called "label", in their order there, so folders and
    /// photos come out in one list as the chooser laid them out.
    /// </summary>
    private static List<string> Tiles(TestHost host) =>
        host.Find(FamilyCorner.ChooserName).FindDeep("page")!.Children.Where(e => e.Name == "label").Select(e => e.Get<UiText>()!.Text).ToList();

    [Fact]
    public void A_photo_dropped_on_the_open_corner_is_shown_square_nudged_saved_and_at_once_on_the_puzzle_page()
    {
        var (host, album) = Menu();
        GrownUpsCorner.Open(host.Stage);
        Assert.True(FamilyCorner.Dropped(host.Stage, Photo("beach.png", 900, 300)));
        Settle(host, () => Preview(host).Enabled, "the square");
        // Kept for comparison: the preview is already enabled when the square is moved, so only a
        // different texture shows that the new crop has arrived.
        var centred = Preview(host).Sprite!.Texture;
        // A wide photo: the arrows sit left and right of the square, pointing left and right.
        Assert.Equal((true, -380f, -10f, 0f), Arrow(host, "square-back"));
        Assert.Equal((true, 60f, -10f, 180f), Arrow(host, "square-on"));

        host.ClickNamed("square-on");
        Settle(host, () => Preview(host).Sprite!.Texture != centred, "the moved square");
        // Moving the square changes the offer only; the album stays empty until Save.
        Assert.Empty(album.Pictures());

        host.ClickNamed("save");
        Settle(host, () => Line(host, "said").Shown.Length > 0, "the answer to Save");
        Assert.Equal("Added \"beach.png\" as family picture 1.", Line(host, "said").Shown);
        Assert.Contains("Added \"beach.png\" as family picture 1.", host.Log.Lines);
        Assert.Single(album.Pictures());
        // Save goes dead once the photo is in, so a second press cannot offer the same one again.
        Assert.False(Button(host, "save").Interactable);

        host.ClickNamed("close").Frames(2);
        Assert.True(host.Find("family page").ActiveInHierarchy);
        Assert.True(host.Find("f1").Get<UiButton>() != null);
    }

    [Fact]
    public void A_tall_photo_starts_a_third_of_the_way_down_and_its_arrows_point_up_and_down()
    {
        var (host, _) = Menu();
        GrownUpsCorner.Open(host.Stage);
        FamilyCorner.Dropped(host.Stage, Photo("grandpa.png", 300, 900));
        Settle(host, () => Preview(host).Enabled, "the square");
        // For a tall photo both arrows stand in one column at x = -380, 80 above and 80 below the
        // middle line at y = -10.
        Assert.Equal((true, -380f, -90f, 90f), Arrow(host, "square-back"));
        Assert.Equal((true, -380f, 70f, 270f), Arrow(host, "square-on"));
        // The face a third of the way down the photo is in the middle of the square.
        using var shown = SKBitmap.Decode(Preview(host).Sprite!.Texture.Path);
        // The square is 300 wide and centred 300 down, so it covers rows 150 to 450 of the photo.
        // Its middle falls on the centre of the white circle.
        Assert.Equal(SKColors.White, shown.GetPixel(shown.Width / 2, shown.Height / 2));
        // A quarter of the square further down is 75 photo pixels from the centre, well outside
        // the radius of 37.5, so the background must show. This rules out a crop that is white all
        // over.
        Assert.Equal(SKColors.SkyBlue, shown.GetPixel(shown.Width / 2, shown.Height / 2 + shown.Height / 4));

        // Two presses up reach the top of the photo: the up arrow rests there, the down one does not.
        for (var press = 0; press < 2; press++)
        {
            var before = Preview(host).Sprite!.Texture;
            host.ClickNamed("square-back");
            Settle(host, () => Preview(host).Sprite!.Texture != before, "the square moved up");
        }
        // The square began 150 pixels from the top and now has none left above it, while there is
        // still room to move down.
        Assert.False(Button(host, "square-back").Interactable);
        Assert.True(Button(host, "square-on").Interactable);
    }

    [Fact]
    public void A_file_dropped_on_the_window_reaches_the_corner_from_the_menu_and_not_while_the_question_shows()
    {
        var (host, _) = Menu();
        var photo = Photo("dog.png");
        Assert.True(host.Services.Drops.Drop(photo));
        host.Frames(2);
        Assert.True(host.Gate.IsOpen);
        // The first drop opened the question, and a second one is turned away while it is showing.
        // The first stays valid: passing the gate below brings up its offer.
        Assert.False(host.Services.Drops.Drop(photo));
        host.PassGate().Frames(2);
        Assert.NotNull(host.Stage.Find(FamilyCorner.OfferName));
        Assert.Equal(1, host.Log.Lines.Count(l => l == "A photo dropped on Playroom while the grown-up question shows is not taken."));
    }

    [Fact]
    public void A_drop_while_the_corner_is_closed_asks_the_grown_up_question_first()
    {
        var (host, album) = Menu();
        var photo = Photo("cat.png");
        // True means that the drop was taken, not that the photo is on offer; the offer waits for
        // the answer to the question.
        Assert.True(FamilyCorner.Dropped(host.Stage, photo));
        host.Frames(2);
        Assert.True(host.Gate.IsOpen);
        Assert.Null(host.Stage.Find(FamilyCorner.OfferName));
        // A failed question drops the photo for good, so the same file has to be dropped again
        // below and the question is asked anew.
        host.FailGate().Frames(2);
        Assert.Null(host.Stage.Find(FamilyCorner.OfferName));

        FamilyCorner.Dropped(host.Stage, photo);
        host.Frames(2).PassGate().Frames(2);
        Assert.NotNull(host.Stage.Find(FamilyCorner.OfferName));
        Settle(host, () => Preview(host).Enabled, "the square");
        Assert.Empty(album.Pictures());
    }

    public static TheoryData<string, string, string, string> BadFiles => new()
    {
        { "en", "list.txt", "milk, eggs", "\"list.txt\" is not a picture Playroom can read: choose a PNG, JPEG or WebP photo." },
        { "de", "liste.txt", "Milch, Eier", "„liste.txt“ ist kein Bild, das Playroom lesen kann: Wählen Sie ein PNG-, JPEG- oder WebP-Foto." },
        { "fr", "vide.png", "", "«\u00A0vide.png\u00A0» est vide." },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_no_photo_says_why_in_the_square_in_the_language_and_cannot_be_saved(string language, string name, string content, string said)
    {
        var (host, album) = Menu(language);
        GrownUpsCorner.Open(host.Stage);
        var file = Path.Combine(_home, name);
        File.WriteAllText(file, content);
        FamilyCorner.Dropped(host.Stage, file);
        Settle(host, () => Line(host, "problem").Text.Length > 0, "the reason");
        Assert.Equal(said, Line(host, "problem").Shown);
        // Checks the drawn text as well, because a line can be set on an element that is never
        // painted.
        Assert.Contains(said, host.DrawList.Texts);
        Assert.False(Preview(host).Enabled);
        Assert.False(Button(host, "save").Interactable);
        Assert.False(host.Find("square-back").ActiveInHierarchy);
        // The dead button is pressed all the same, to show that the press adds nothing to the
        // album.
        host.ClickNamed("save").Frames(3);
        Assert.Empty(album.Pictures());
    }

    public static TheoryData<string> DesktopAnswers => new() { "picked", "cancelled" };

    [Theory]
    [MemberData(nameof(DesktopAnswers))]
    public void Add_asks_the_desktops_chooser_first_in_the_language_and_takes_what_it_answers(string answer)
    {
        var (host, _) = Menu("es");
        GrownUpsCorner.Open(host.Stage);
        host.ClickNamed("family-add").Frames(3);
        // The desktop has not answered yet, so the waiting window must stay up and our own chooser
        // must stay away.
        Assert.NotNull(host.Stage.Find(FamilyCorner.WaitingName));
        Assert.Null(host.Stage.Find(FamilyCorner.ChooserName));
        var shelf = (FamilyFixture)host.Services.Family;
        Assert.Equal("Elige una foto para el rompecabezas", shelf.AskedTitle);

        var photo = Photo("picked.png");
        // The first value says that the desktop has a chooser, the second what was picked. True
        // with null is a grown-up who cancelled, and nothing more opens; false, as in
        // OpenOurChooser, brings up ours.
        shelf.Desktop.SetResult((true, answer == "picked" ? photo : null));
        Settle(host, () => host.Stage.Find(FamilyCorner.WaitingName) == null, "the desktop's answer");

        Assert.Null(host.Stage.Find(FamilyCorner.ChooserName));
        Assert.Equal(answer == "picked", host.Stage.Find(FamilyCorner.OfferName) != null);
    }

    [Fact]
    public void Our_chooser_shows_folders_then_photos_that_decode_newest_first_goes_in_and_back_and_remembers_the_folder()
    {
        var pictures = Pictures;
        var holidays = Directory.CreateDirectory(Path.Combine(pictures, "Holidays")).FullName;
        var school = Directory.CreateDirectory(Path.Combine(pictures, "School")).FullName;
        Directory.CreateDirectory(Path.Combine(pictures, ".hidden"));
        for (var i = 1; i <= 12; i++)
        {
            Photo($"photo {i}.png", 300 + i, 300, SKColor.FromHsv(i * 25, 80, 90), pictures, minute: i);
        }
        // Named like a photo and dated after all of them, this text file would head the photos if
        // the chooser went by name alone.
        File.WriteAllText(Path.Combine(pictures, "not a photo.jpg"), "a letter to grandma");
        File.SetLastWriteTimeUtc(Path.Combine(pictures, "not a photo.jpg"), new DateTime(2026, 7, 1, 0, 0, 0, DateTimeKind.Utc));
        File.WriteAllText(Path.Combine(pictures, "notes.txt"), "milk");
        Photo("sandcastle.png", 500, 300, SKColors.Gold, holidays);
        // The folder times are set last, because writing the sandcastle into Holidays changes that
        // folder's time. Both are older than the photos, so folders lead by kind and not by date.
        Directory.SetLastWriteTimeUtc(holidays, new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Directory.SetLastWriteTimeUtc(school, new DateTime(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc));

        var (host, album) = Menu();
        OpenOurChooser(host);
        // Two folders and twelve photos make 14 tiles: ten on the first page and four on the
        // second.
        Settle(host, () => Tiles(host).Count == 10, "a full page");
        // Folders first (the newest first), then the photos newest first; the file that is no photo is left out.
        Assert.Equal(["School", "Holidays", "photo 12.png", "photo 11.png", "photo 10.png", "photo 9.png", "photo 8.png", "photo 7.png", "photo 6.png", "photo 5.png"], Tiles(host));
        Assert.Contains("Pictures", host.DrawList.Texts);
        Assert.False(host.Find("earlier photos").ActiveInHierarchy);

        host.ClickNamed("more photos");
        Settle(host, () => Tiles(host).Count == 4, "the second page");
        Assert.Equal(["photo 4.png", "photo 3.png", "photo 2.png", "photo 1.png"], Tiles(host));
        Assert.False(host.Find("more photos").ActiveInHierarchy);
        host.ClickNamed("earlier photos");
        Settle(host, () => Tiles(host).Count == 10, "the first page again");

        // Folders are numbered in the order shown, so the second is Holidays, the older one.
        host.ClickNamed("folder 2");
        Settle(host, () => Tiles(host).Count == 1, "the holiday photos");
        Assert.Equal(["sandcastle.png"], Tiles(host));
        Assert.Equal(holidays, host.Preferences.GetText(FamilyCorner.FolderKey));
        host.ClickNamed("up");
        Settle(host, () => Tiles(host).Count == 10, "the Pictures folder again");
        // Goes in once more so that the chooser is cancelled while in Holidays; the next opening
        // must start there and not in Pictures.
        host.ClickNamed("folder 2");
        Settle(host, () => Tiles(host).Count == 1, "the holiday photos again");
        host.ClickNamed("cancel").Frames(2);

        // Next time it opens where the grown-up was, and a photo picked there is offered.
        host.Stage.Destroy(host.Find(GrownUpsCorner.WindowName));
        OpenOurChooser(host);
        Settle(host, () => Tiles(host).Count == 1, "the remembered folder");
        host.ClickNamed("photo 1");
        Assert.Null(host.Stage.Find(FamilyCorner.ChooserName));
        Settle(host, () => Preview(host).Enabled, "the square");
        host.ClickNamed("save");
        Settle(host, () => album.Pictures().Count == 1, "the photo kept");
    }

    [Fact]
    public void An_empty_folder_says_so_in_the_language()
    {
        var (host, _) = Menu("nl");
        OpenOurChooser(host);
        // Text holds the English line even though the game runs in Dutch; the translation appears
        // in what is drawn, which is checked next.
        Settle(host, () => host.Find(FamilyCorner.ChooserName).FindDeep("status")!.Get<UiText>()!.Text.StartsWith("There are", StringComparison.Ordinal), "the empty folder's line");
        Assert.Contains(host.DrawList.Texts, t => t.StartsWith("Er staan geen foto's in deze map.", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_full_album_says_so_before_anything_opens_and_shows_the_way_to_make_room()
    {
        var (host, album) = Menu();
        var shelf = host.Services.Family;
        for (var i = 0; i < FamilyAlbum.Limit; i++)
        {
            // Twenty hues 18 degrees apart run from 0 to 342 without repeating, so no photo counts
            // as one the album already has.
            Assert.True((await shelf.Add(Photo($"p{i}.png", 200, 200, SKColor.FromHsv(i * 18, 90, 90)))).Added);
        }
        GrownUpsCorner.Open(host.Stage);
        host.ClickNamed("family-add").Frames(2);
        Assert.Null(host.Stage.Find(FamilyCorner.WaitingName));
        Assert.Null(host.Stage.Find(FamilyCorner.ChooserName));
        Assert.Contains("The album holds 20 photos, as many as it can. Remove one to make room for a new one.", host.DrawList.Texts);

        // A photo dropped meanwhile is not offered either.
        host.TapScreen(host.Find(FamilyCorner.FullName).FindDeep("close")!.Get<UiButton>()!.ScreenRect.Center).Frames(2);
        FamilyCorner.Dropped(host.Stage, Photo("one more.png"));
        host.Frames(2);
        Assert.Null(host.Stage.Find(FamilyCorner.OfferName));
        // The drop leads back to the same full-album window that the Add button showed.
        Assert.NotNull(host.Stage.Find(FamilyCorner.FullName));

        host.ClickNamed("make-room").Frames(2);
        Assert.NotNull(host.Stage.Find(FamilyCorner.RemoverName));
        Assert.NotNull(host.Stage.Find("remove 20"));
        // Opening the remover takes nothing away by itself.
        Assert.Equal(20, album.Pictures().Count);
    }

    [Fact]
    public async Task Remove_asks_once_then_takes_a_photo_and_what_was_won_with_it_away()
    {
        var (host, album) = Menu();
        var shelf = host.Services.Family;
        Assert.True((await shelf.Add(Photo("a.png", colour: SKColors.Coral))).Added);
        Assert.True((await shelf.Add(Photo("b.png", colour: SKColors.Olive))).Added);
        // Family pictures count from 0 in this key and from 1 in the album, so FamilyBase + 1
        // belongs to picture 2, the one removed below.
        var key = BestResults.PuzzleKey(puzzle_navigation.FamilyBase + 1, 3);
        host.Preferences.SetText(key, "kept");
        GrownUpsCorner.Open(host.Stage);
        host.ClickNamed("family-remove");

        host.ClickNamed("remove 2").Frames(2);
        Assert.Contains("Remove this picture?", host.DrawList.Texts);
        host.ClickNamed("keep").Frames(2);
        // Saying "keep" must leave both photos and close the question, and the next press on
        // "remove 2" has to ask again.
        Assert.Equal([1, 2], album.Pictures().Select(p => p.Number));
        Assert.Null(host.Stage.Find(FamilyCorner.ConfirmName));

        host.ClickNamed("remove 2").Frames(2).ClickNamed("confirm-remove").Frames(2);
        Assert.Equal([1], album.Pictures().Select(p => p.Number));
        // The result goes with its photo; if it stayed, a later photo given number 2 would appear
        // to have been won already.
        Assert.False(host.Preferences.Has(key));
        Assert.Null(host.Stage.Find("remove 2"));
        Assert.NotNull(host.Stage.Find("remove 1"));
    }

    [Fact]
    public async Task The_same_photo_again_is_refused_with_a_line_in_the_language()
    {
        var (host, album) = Menu("pl");
        var photo = Photo("beach.png");
        Assert.True((await host.Services.Family.Add(photo)).Added);
        var copy = Path.Combine(_home, "beach (1).png");
        // Same bytes under a new name, so only a comparison of content can recognise it. The offer
        // still opens as usual, and the refusal comes on Save.
        File.Copy(photo, copy);
        GrownUpsCorner.Open(host.Stage);
        FamilyCorner.Dropped(host.Stage, copy);
        Settle(host, () => Preview(host).Enabled, "the square");
        host.ClickNamed("save");
        Settle(host, () => Line(host, "said").Text.Length > 0, "the answer to Save");
        Assert.Equal("„beach (1).png” jest już w albumie jako rodzinne zdjęcie nr\u00A01.", Line(host, "said").Shown);
        Assert.Single(album.Pictures());
    }
}
