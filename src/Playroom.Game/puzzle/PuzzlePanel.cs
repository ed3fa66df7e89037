using System.Numerics;
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// Builds the puzzle panel of the menu under its panel root: twenty pictures in a grid on the left, the
/// panel's own controls on the right, and the difficulty window that a picture opens.
/// </summary>
public static class PuzzlePanel
{
    public const float Thumb = 100;
    public const float Gap = 12;

    // The badges reach a little past the picture's sides, into the gap, so each star stays big
    // enough to count, and sit over its lower edge clear of the row below.
    private const float BadgesWidth = 106;
    private static readonly Vector2 BadgesAt = new(0, Thumb / 2 - 14);

    public static void Build(Stage stage, Entity panel, Catalog assets)
    {
        var nav = panel.Add(new puzzle_navigation());
        UiImage? preview = null;

        void ShowPreview()
        {
            var n = puzzle_navigation.puzzle_nav;
            if (preview == null)
            {
                return;
            }
            var family = PuzzleScene.FamilyChosen(stage);
            preview.Enabled = (n >= 0 && n < assets.PuzzlePictures.Count) || family != null;
            if (family != null)
            {
                preview.Sprite = Sprite.Whole(family.Picture, $"family picture {family.Number}");
            }
            else if (preview.Enabled)
            {
                preview.Sprite = Sprite.Whole(assets.PuzzlePictures[n], $"puzzle {n + 1}");
            }
        }

        Action[] choices =
        [
            nav.logopuzzle1, nav.logopuzzle2, nav.logopuzzle3, nav.logopuzzle4, nav.logopuzzle5,
            nav.logopuzzle6, nav.logopuzzle7, nav.logopuzzle8, nav.logopuzzle9, nav.logopuzzle10,
            nav.logopuzzle11, nav.logopuzzle12, nav.logopuzzle13, nav.logopuzzle14, nav.logopuzzle15,
            nav.logopuzzle16, nav.logopuzzle17, nav.logopuzzle18, nav.logopuzzle19, nav.logopuzzle20,
        ];
        var grid = stage.Create("pictures", panel, new Vector2(-305, 0));
        var buttons = new UiButton[choices.Length];
        for (var i = 0; i < choices.Length; i++)
        {
            var (col, row) = (i % 5, i / 5);
            var at = new Vector2((col - 2) * (Thumb + Gap), (row - 1.5f) * (Thumb + Gap));
            var thumb = i < assets.PuzzleThumbs.Count ? assets.PuzzleThumbs[i] : assets.PuzzleBlank;
            buttons[i] = Look.PictureButton(stage, grid, at, new Vector2(Thumb, Thumb), Sprite.Whole(thumb, $"thumb {i + 1}"), $"p{i + 1}");
            buttons[i].OnClick(SoundManager.Click).OnClick(choices[i]).OnClick(ShowPreview);
            Look.Badges(stage, buttons[i].Entity, BadgesAt, Levels.Puzzle, BestStars(stage, i), BadgesWidth);
        }
        (nav.p1, nav.p2, nav.p3, nav.p4, nav.p5) = (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4]);
        (nav.p6, nav.p7, nav.p8, nav.p9, nav.p10) = (buttons[5], buttons[6], buttons[7], buttons[8], buttons[9]);
        (nav.p11, nav.p12, nav.p13, nav.p14, nav.p15) = (buttons[10], buttons[11], buttons[12], buttons[13], buttons[14]);
        (nav.p16, nav.p17, nav.p18, nav.p19, nav.p20) = (buttons[15], buttons[16], buttons[17], buttons[18], buttons[19]);

        BuildFamilyPage(stage, panel, grid, nav, ShowPreview);

        var side = stage.Create("controls", panel, new Vector2(300, 0));
        Look.Text(stage, side, new Vector2(0, -180), new Vector2(520, 60), "Slide puzzles", 50, name: "title");
        Look.Text(stage, side, new Vector2(0, -128), new Vector2(520, 40), "Tap a picture to play!", 30, Palette.Ink.WithAlpha(190), name: "hint");
        var again = Look.Button(stage, side, new Vector2(0, -50), new Vector2(400, 82), "Last picture", Palette.Grape, 34, "select-level", "icon-replay");
        again.OnClick(SoundManager.Click).OnClick(nav.SelectLevel).OnClick(ShowPreview);
        var levels = Look.Button(stage, side, new Vector2(0, 40), new Vector2(400, 82), "Levels", Palette.Sky, 34, "open", "icon-levels");
        levels.OnClick(SoundManager.Click).OnClick(nav.Open);
        var back = Look.Button(stage, side, new Vector2(0, 130), new Vector2(400, 82), "Back", Palette.Coral, 34, "back", "icon-back");
        back.OnClick(SoundManager.Click).OnClick(nav.back);
        var t = Look.Text(stage, side, new Vector2(0, 196), new Vector2(520, 40), "Now pick a picture!", 32, Palette.Coral, name: "t");

        // Built last so that it covers the pictures and controls when it opens.
        nav.canvas = BuildLevelChoice(stage, panel, nav, assets, out var chosen);
        preview = chosen;
        nav.t = t.Get<UiText>();
    }

    /// <summary>
    /// The family's own pictures, on a second page behind a big arrow, each marked with a heart. The
    /// arrow shows only when the family has added pictures in the grown-ups' corner.
    /// </summary>
    private static void BuildFamilyPage(Stage stage, Entity panel, Entity grid, puzzle_navigation nav, Action showPreview)
    {
        var page = stage.Create("family pictures", panel, grid.LocalPosition);
        var next = Look.IconButton(stage, panel, new Vector2(10, 0), 70, "icon-play", Palette.Pink, "family page");
        Look.Picture(stage, next.Entity, new Vector2(0, -48), new Vector2(38, 38), Look.Ui("icon-heart"), "heart");
        var back = Look.IconButton(stage, panel, new Vector2(10, 0), 70, "icon-back", Palette.Sky, "our pictures page");
        var keeper = stage.Create("family keeper", panel).Add(new FamilyPage(page, grid, next.Entity, back.Entity, (p, art, i) =>
        {
            var (col, row) = (i % 5, i / 5);
            var at = new Vector2((col - 2) * (Thumb + Gap), (row - 1.5f) * (Thumb + Gap));
            var button = Look.PictureButton(stage, p, at, new Vector2(Thumb, Thumb), Sprite.Whole(art.Thumb, $"family thumb {art.Number}"), $"f{art.Number}");
            var number = art.Number;
            button.OnClick(SoundManager.Click).OnClick(() => nav.ChooseFamily(number)).OnClick(showPreview);
            Look.Picture(stage, button.Entity, new Vector2(Thumb / 2 - 13, -Thumb / 2 + 13), new Vector2(38, 38), Look.Ui("icon-heart"), "heart");
            Look.Badges(stage, button.Entity, BadgesAt, Levels.Puzzle, BestStars(stage, puzzle_navigation.FamilyBase + number - 1), BadgesWidth);
        }));
        next.OnClick(SoundManager.Click).OnClick(() => keeper.Show(true));
        back.OnClick(SoundManager.Click).OnClick(() => keeper.Show(false));
        keeper.Refresh();
        // A family picture chosen last time opens its page again.
        keeper.Show(puzzle_navigation.FamilyNumber(puzzle_navigation.puzzle_nav) != null);
    }

    /// <summary>
    /// Keeps the family page in step with the pictures kept: a photo added or removed in the
    /// grown-ups' corner shows (or goes) at once, without leaving the menu.
    /// </summary>
    private sealed class FamilyPage(Entity page, Entity grid, Entity next, Entity back, Action<Entity, FamilyArt, int> add) : Behaviour
    {
        private IReadOnlyList<FamilyArt>? _built;
        private bool _family;

        protected override void EveryFrame()
        {
            if (!ReferenceEquals(_built, Stage.Services.Family.Pictures))
            {
                Refresh();
                Show(_family);
            }
        }

        public void Refresh()
        {
            foreach (var child in page.Children.ToList())
            {
                page.Stage.Destroy(child);
            }
            _built = page.Stage.Services.Family.Pictures;
            for (var i = 0; i < _built.Count; i++)
            {
                add(page, _built[i], i);
            }
        }

        public void Show(bool family)
        {
            _family = family && _built is { Count: > 0 };
            grid.SetActive(!_family);
            page.SetActive(_family);
            next.SetActive(!_family && _built is { Count: > 0 });
            back.SetActive(_family);
        }
    }

    /// <summary>The most stars won with picture k at each size, easy first.</summary>
    private static int[] BestStars(Stage stage, int k) =>
        [.. BestResults.PuzzleSizes.Select(n => BestResults.StarsAt(stage.Services.Preferences, BestResults.PuzzleKey(k, n)))];

    /// <summary>The difficulty window: the chosen picture, three levels and a way out. Hidden until a picture is chosen.</summary>
    private static Entity BuildLevelChoice(Stage stage, Entity panel, puzzle_navigation nav, Catalog assets, out UiImage preview)
    {
        var (root, picture) = PuzzleLevelWindow.Build(stage, panel, "canvas", "Pick a level", [nav.Easy, nav.Hard, nav.Vhard], nav.Cancel);
        preview = picture;
        if (assets.PuzzlePictures.Count > 0)
        {
            preview.Sprite = Sprite.Whole(assets.PuzzlePictures[0], "puzzle 1");
        }
        return root;
    }
}
