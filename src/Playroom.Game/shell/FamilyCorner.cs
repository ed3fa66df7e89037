using System.Numerics;
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// The family's photos in the grown-ups' corner: a row to add one (picked from the Pictures folder,
/// or dropped on the window while the corner is open) and to remove one. A photo offered opens a
/// window that shows the square it will give; arrows move the square along the photo's long side
/// before it is saved. The work on the photo happens away from the frame.
/// </summary>
public static class FamilyCorner
{
    public const string ChooserName = "family-chooser";
    public const string OfferName = "family-offer";
    public const string RemoverName = "family-remover";

    /// <summary>How far one press of an arrow moves the square, of the whole way from one end to the other.</summary>
    public const float NudgeStep = 0.25f;

    private const int WindowLayer = GrownUpsCorner.WindowLayer + 5;
    private const int PerPage = 10;

    public static CornerRow Row(Stage stage) =>
        new("family", "Your own photos as puzzles",
        [
            new("family-add", "Add a picture", Palette.Mint, () => AskDesktop(stage)),
            new("family-remove", "Remove", Palette.Coral, () => OpenRemover(stage)),
        ]);

    /// <summary>A file dropped on the window: taken only while the grown-ups' corner is open.</summary>
    public static bool Dropped(Stage stage, string file)
    {
        if (stage.Find(GrownUpsCorner.WindowName) is not { ActiveInHierarchy: true })
        {
            stage.Log("A photo dropped on Playroom is taken only while the grown-ups' corner is open.");
            return false;
        }
        stage.Find(ChooserName)?.Let(stage.Destroy);
        Offer(stage, file);
        return true;
    }

    // ---- picking a photo ----

    public const string WaitingName = "family-waiting";

    /// <summary>The desktop's own chooser where it has one; the game's list of the Pictures folder where not.</summary>
    private static void AskDesktop(Stage stage)
    {
        stage.Find(WaitingName)?.Let(stage.Destroy);
        var (root, card) = Window(stage, WaitingName, "Choose a photo", new Vector2(760, 360));
        Look.Text(stage, card, new Vector2(0, -30), new Vector2(640, 120), "Pick a photo in the window that has opened.", 30, name: "waiting");
        CloseButton(stage, card, root, new Vector2(0, 100), "Cancel");
        root.Add(new DesktopPick());
    }

    private sealed class DesktopPick : Behaviour
    {
        protected override void WhenStarted() => StartRoutine(Ask());

        private IEnumerator<Wait?> Ask()
        {
            var pick = Stage.Services.Family.PickWithDesktop();
            while (!pick.IsCompleted)
            {
                yield return Wait.NextFrame;
            }
            var (answered, file) = pick.IsCompletedSuccessfully ? pick.Result : (false, null);
            var stage = Stage;
            stage.Destroy(Entity);
            if (!answered)
            {
                OpenChooser(stage);
            }
            else if (file != null)
            {
                Offer(stage, file);
            }
        }
    }

    private static void OpenChooser(Stage stage, int page = 0)
    {
        stage.Find(ChooserName)?.Let(stage.Destroy);
        var photos = stage.Services.Family.Offered();
        var (root, card) = Window(stage, ChooserName, "Choose a photo", new Vector2(940, 560));
        if (photos.Count == 0)
        {
            Look.Text(stage, card, new Vector2(0, -20), new Vector2(800, 160),
                "No photos were found in your Pictures folder. You can also drop a photo file on this window.", 28, name: "none");
        }
        var shown = photos.Skip(page * PerPage).Take(PerPage).ToList();
        for (var i = 0; i < shown.Count; i++)
        {
            var file = shown[i];
            var at = new Vector2(i % 2 == 0 ? -215 : 215, -170 + i / 2 * 68);
            var b = Look.Button(stage, card, at, new Vector2(410, 58), Short(Path.GetFileName(file)), Palette.Sky, 24, $"photo {i + 1}");
            b.Entity.GetBelow<UiText>()!.AsWritten = true;
            b.OnClick(SoundManager.Click).OnClick(() =>
            {
                stage.Destroy(root);
                Offer(stage, file);
            });
        }
        if (page > 0)
        {
            Look.IconButton(stage, card, new Vector2(-420, 0), 64, "icon-back", Palette.Grape, "earlier photos")
                .OnClick(SoundManager.Click).OnClick(() => OpenChooser(stage, page - 1));
        }
        if ((page + 1) * PerPage < photos.Count)
        {
            Look.IconButton(stage, card, new Vector2(420, 0), 64, "icon-play", Palette.Grape, "more photos")
                .OnClick(SoundManager.Click).OnClick(() => OpenChooser(stage, page + 1));
        }
        CloseButton(stage, card, root, new Vector2(0, 220), "Cancel");
    }

    private static string Short(string name) => name.Length <= 30 ? name : name[..14] + "…" + name[^14..];

    /// <summary>Shows the square a photo gives, lets the grown-up move it, and keeps it on "Save".</summary>
    public static void Offer(Stage stage, string file)
    {
        stage.Find(OfferName)?.Let(stage.Destroy);
        var (root, card) = Window(stage, OfferName, "Move the square", new Vector2(860, 560));
        var frame = stage.Create("square", card, new Vector2(-160, -10));
        frame.Add(new UiImage { Sprite = Look.Ui("panel"), SliceBorder = 64, SliceSize = 18, Size = new Vector2(340, 340) });
        var picture = stage.Create("picture", frame).Add(new UiImage { Size = new Vector2(320, 320), KeepAspect = true, Enabled = false });
        var earlier = Look.IconButton(stage, card, new Vector2(-380, -10), 70, "icon-back", Palette.Grape, "square-back");
        var later = Look.IconButton(stage, card, new Vector2(60, -10), 70, "icon-play", Palette.Grape, "square-on");
        var said = Look.Text(stage, card, new Vector2(250, -110), new Vector2(320, 150), "", 26, name: "said").Get<UiText>()!;
        said.AsWritten = true;
        var save = Look.Button(stage, card, new Vector2(250, 60), new Vector2(260, 80), "Save", Palette.Mint, 32, "save", "icon-star");
        var cancel = CloseButton(stage, card, root, new Vector2(250, 160), "Cancel");
        var offer = root.Add(new PhotoOffer(file, picture, said, save, cancel));
        earlier.OnClick(SoundManager.Click).OnClick(() => offer.Nudge(-NudgeStep));
        later.OnClick(SoundManager.Click).OnClick(() => offer.Nudge(NudgeStep));
        save.OnClick(SoundManager.Click).OnClick(offer.Save);
    }

    /// <summary>The photo on offer: its preview at the current nudge, and the saving.</summary>
    private sealed class PhotoOffer(string file, UiImage picture, UiText said, UiButton save, UiButton cancel) : Behaviour
    {
        private float _nudge;
        private bool _busy;

        public float NudgeNow => _nudge;

        protected override void WhenStarted() => Show();

        public void Nudge(float by)
        {
            var next = Math.Clamp(_nudge + by, -1f, 1f);
            if (next != _nudge && !_busy)
            {
                _nudge = next;
                Show();
            }
        }

        private void Show()
        {
            _busy = true;
            save.Enabled = false;
            StartRoutine(Await(Stage.Services.Family.Preview(file, _nudge), r =>
            {
                _busy = false;
                picture.Enabled = r.Square != null;
                if (r.Square != null)
                {
                    picture.Sprite = Sprite.Whole(r.Square, "family preview");
                    save.Enabled = true;
                    said.Text = "";
                }
                else
                {
                    said.Text = r.Why ?? "";
                }
            }));
        }

        public void Save()
        {
            if (_busy)
            {
                return;
            }
            _busy = true;
            save.Enabled = false;
            StartRoutine(Await(Stage.Services.Family.Add(file, _nudge), r =>
            {
                _busy = false;
                said.Text = r.Message;
                Stage.Log(r.Message);
                if (r.Added)
                {
                    // Kept: nothing is left to cancel.
                    cancel.Caption = "Close";
                }
                else
                {
                    save.Enabled = true;
                }
            }));
        }

        private static IEnumerator<Wait?> Await<T>(Task<T> task, Action<T> then)
        {
            while (!task.IsCompleted)
            {
                yield return Wait.NextFrame;
            }
            then(task.Result);
        }
    }

    // ---- removing ----

    private static void OpenRemover(Stage stage)
    {
        stage.Find(RemoverName)?.Let(stage.Destroy);
        var pictures = stage.Services.Family.Pictures;
        var (root, card) = Window(stage, RemoverName, "Remove a photo", new Vector2(760, 560));
        if (pictures.Count == 0)
        {
            Look.Text(stage, card, new Vector2(0, -20), new Vector2(640, 120), "There are no family photos yet.", 30, name: "none");
        }
        for (var i = 0; i < pictures.Count; i++)
        {
            var art = pictures[i];
            var at = new Vector2((i % 5 - 2) * 118, -165 + i / 5 * 100);
            Look.Picture(stage, card, at, new Vector2(88, 88), Sprite.Whole(art.Thumb, $"family thumb {art.Number}"), $"photo {art.Number}");
            var number = art.Number;
            Look.IconButton(stage, card, at + new Vector2(36, -34), 44, "icon-close", Palette.Coral, $"remove {number}")
                .OnClick(SoundManager.Click).OnClick(() =>
                {
                    Remove(stage, number);
                    OpenRemover(stage);
                });
        }
        CloseButton(stage, card, root, new Vector2(0, 220), "Close");
    }

    /// <summary>Removes a family photo and what the game remembered of playing it.</summary>
    public static void Remove(Stage stage, int number)
    {
        if (!stage.Services.Family.Remove(number))
        {
            return;
        }
        foreach (var n in BestResults.PuzzleSizes)
        {
            stage.Services.Preferences.Delete(BestResults.PuzzleKey(puzzle_navigation.FamilyBase + number - 1, n));
        }
        stage.Log($"Removed family picture {number}.");
    }

    // ---- the windows' frame ----

    private static (Entity Root, Entity Card) Window(Stage stage, string name, string title, Vector2 size)
    {
        var (root, card) = Look.Window(stage, null, name, title, size, new Vector2(CanvasMap.Width / 2, CanvasMap.Height / 2));
        root.Layer = WindowLayer;
        root.Add(new UiModal());
        return (root, card);
    }

    private static UiButton CloseButton(Stage stage, Entity card, Entity root, Vector2 at, string caption) =>
        Look.Button(stage, card, at, new Vector2(240, 76), caption, Palette.Grape, 30, caption.ToLowerInvariant(), "icon-close")
            .OnClick(SoundManager.Click).OnClick(() => stage.Destroy(root));

    private static void Let(this Entity e, Action<Entity> act) => act(e);
}
