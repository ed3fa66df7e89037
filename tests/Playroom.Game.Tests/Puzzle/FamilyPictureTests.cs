/*
 * Takes family photos from the album through the puzzle panel to a won board. Each test starts
 * with WithPhotos, which fills a FamilyShelf from generated images and stops on the panel. A click
 * on a photo's button then sets the static puzzle_navigation.puzzle_nav, and the level button
 * opens a board that shows that photo's pieces. The last tests ask the board directly which
 * selection values lead to family pieces.
 */
using Playroom.Engine;
using Playroom.Game;
using Playroom.Game.Tests.Menu;
using Playroom.Platform;
using Playroom.Testing;
using SkiaSharp;

namespace Playroom.Game.Tests.Puzzle;

/// <summary>A family's own photo in the puzzle selection and on the boards, through the real scenes.</summary>
public sealed class FamilyPictureTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has its own folder, and Dispose
    /// deletes it with the photos inside.
    /// </summary>
    private readonly string _home = Directory.CreateTempSubdirectory("playroom-family-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    /// <summary>A process whose family has added photos, on the puzzle panel.</summary>
    private TestHost WithPhotos(int photos)
    {
        var host = GameHost.Create();
        var shelf = new FamilyShelf(FamilyAlbum.In(_home));
        // The shelf is put in place and filled before the scenes load, so the panel opens with the
        // photos already there.
        host.Services.Family = shelf;
        for (var i = 0; i < photos; i++)
        {
            // Size and colour both depend on i, so no two photos are alike: photo 2 is 502 by 400
            // with a red of 80. The red passes a byte's range from i = 7 on.
            using var bitmap = new SKBitmap(500 + i, 400);
            using (var c = new SKCanvas(bitmap))
            {
                c.Clear(new SKColor((byte)(40 * i), 120, 200));
            }
            using var image = SKImage.FromBitmap(bitmap);
            using var png = image.Encode(SKEncodedImageFormat.Png, 100);
            var file = Path.Combine(_home, $"photo {i}.png");
            File.WriteAllBytes(file, png.ToArray());
            // Result waits for each add to finish before the next begins, so the photos are
            // numbered in the order they were made.
            Assert.True(shelf.Add(file).Result.Added);
        }
        host.Preferences.SetInt(ConsentPopup.ConsentKey, 2);
        host.Load(GameScenes.StartUp).Advance(2.05);
        host.TapThing(MenuProbe.Tab(host, "puzzle")).Frame();
        return host;
    }

    [Fact]
    public void The_family_page_shows_each_photo_with_a_heart_after_the_games_own()
    {
        var host = WithPhotos(3);
        Assert.True(host.Find("pictures").ActiveSelf);
        Assert.False(host.Find("family pictures").ActiveSelf);
        Assert.False(host.Find("our pictures page").ActiveSelf);

        host.ClickNamed("family page");

        Assert.False(host.Find("pictures").ActiveSelf);
        var family = host.Services.Family.Pictures;
        Assert.Equal([1, 2, 3], family.Select(p => p.Number));
        for (var n = 1; n <= 3; n++)
        {
            // Button names and picture numbers count from 1 but the list from 0, so f3 is checked
            // against family[2].
            var button = host.Find($"f{n}");
            Assert.True(button.ActiveInHierarchy);
            Assert.Equal(family[n - 1].Thumb, button.FindChild("picture")!.Get<UiImage>()!.Sprite!.Texture);
            Assert.True(button.FindChild("heart")!.ActiveSelf);
        }
        host.ClickNamed("our pictures page");
        Assert.True(host.Find("pictures").ActiveSelf);
    }

    [Fact]
    public void Without_family_photos_there_is_no_second_page()
    {
        // With no photos the loop in WithPhotos is skipped but the shelf is still set, so this
        // covers an empty album.
        var host = WithPhotos(0);
        Assert.False(host.Find("family page").ActiveSelf);
        Assert.Empty(host.Find("family pictures").Children);
    }

    [Fact]
    public void A_family_photo_opens_the_same_levels_and_is_played_to_the_win_with_its_real_last_piece()
    {
        var host = WithPhotos(2);
        host.ClickNamed("family page").ClickNamed("f2");
        // The selection counts from FamilyBase, so the second photo, f2, is FamilyBase + 1 and
        // also Pictures[1].
        Assert.Equal(puzzle_navigation.FamilyBase + 1, puzzle_navigation.puzzle_nav);
        var art = host.Services.Family.Pictures[1];
        Assert.Equal(art.Picture, host.Find("chosen").ChildAt(0).Get<UiImage>()!.Sprite!.Texture);

        host.ClickNamed("easy").Frame();
        var board = host.Component<PuzzleBoard>();
        // The whole picture is shown first: every piece comes from the family photo, the last one too.
        for (var i = 0; i < board.N; i++)
        {
            Assert.Equal(art.Picture, Boards.Shown(board, i)!.Texture);
        }
        Assert.Equal(art.Thumb, host.Find("reference picture").Get<UiImage>()!.Sprite!.Texture);

        host.Click("RANDOMIZE");
        // BlankAt(9, 7) gives 0 to 6 in place, the blank in cell 7 and tile 7 in cell 8, so one
        // tap on cell 8 solves the board.
        Boards.Set(board, Boards.BlankAt(9, 7));
        host.TapThing(board.Cell(8));
        Assert.True(board.wincanvas!.ActiveSelf);
        Assert.All(Enumerable.Range(0, board.N), i => Assert.Equal(art.Picture, Boards.Shown(board, i)!.Texture));
        // The texture is the same for all nine pieces, so only the name proves that the last cell
        // shows piece 9.
        Assert.Equal($"family picture 2 piece 9 of 9", Boards.Shown(board, 8)!.Name);
        // The stars come once the deal's search (off the frame thread) has its answer.
        host.FramesUntil(() => board.LastResult != null, "the stars of the solved deal", mostFrames: 5000, pauseMs: 2);
        Assert.True(BestResults.StarsAt(host.Preferences, BestResults.PuzzleKey(puzzle_navigation.FamilyBase + 1, 3)) >= 1);
    }

    /// <summary>
    /// Only the selection values of family pictures (100 to 119) lead to the family's pieces, even on a
    /// board that holds some; the unbound 21st choice (20) and every other value lead to none.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(119, true)]
    [InlineData(20, false)]
    [InlineData(99, false)]
    [InlineData(120, false)]
    [InlineData(-1, false)]
    public void Only_a_family_value_leads_to_the_family_pieces(int value, bool family)
    {
        var host = WithPhotos(1);
        host.ClickNamed("family page").ClickNamed("f1").ClickNamed("easy").Frame();
        var board = host.Component<PuzzleBoard>();
        var pieces = board.PictureArray(100);
        Assert.NotNull(pieces);
        Assert.Equal("family picture 1 piece 1 of 9", pieces[0]!.Name);

        // Only one photo was added, yet 119 must give the same pieces as 100: inside the range the
        // board hands back the family pieces it holds, whichever value is asked for.
        Assert.Equal(family ? pieces : null, board.PictureArray(value));
    }

    [Fact]
    public void The_unbound_21st_choice_shows_no_family_piece_when_the_family_has_photos()
    {
        // Photos are added so that family pieces exist to be shown by mistake; without them the
        // last check would prove nothing.
        var host = WithPhotos(2);
        host.Component<puzzle_navigation>().logopuzzle21();
        host.ClickNamed("easy").Frame();
        var board = host.Component<PuzzleBoard>();

        Assert.Null(board.PictureArray(20));
        Assert.DoesNotContain(host.DrawList.Items.OfType<DrawSprite>(), d => d.Sprite.Name.StartsWith("family", StringComparison.Ordinal));
    }
}
