using System.Numerics;
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// The family's photos in the grown-ups' corner: a row to add one (picked with the desktop's own file
/// chooser, with ours where it has none, or dropped on the window) and to remove one. A photo offered
/// opens a window that shows the square it will give; arrows move the square along the photo's long
/// side before it is saved. The work on the photo happens away from the frame.
/// </summary>
public static class FamilyCorner
{
    public const string ChooserName = "family-chooser";
    public const string OfferName = "family-offer";
    public const string RemoverName = "family-remover";
    public const string FullName = "family-full";
    public const string ConfirmName = "family-confirm";
    public const string WaitingName = "family-waiting";

    /// <summary>The folder our photo chooser showed last, kept in the preferences: it opens there next time.</summary>
    public const string FolderKey = "FamilyPhotoFolder";

    /// <summary>The title of the desktop's own file chooser.</summary>
    public const string DesktopTitle = "Choose a photo for the puzzle";

    /// <summary>How far one press of an arrow moves the square, of the whole way from one end to the other.</summary>
    public const float NudgeStep = 0.25f;

    private const int WindowLayer = GrownUpsCorner.WindowLayer + 5;

    public static CornerRow Row(Stage stage) =>
        new("family", "Your own photos as puzzles",
        [
            new("family-add", "Add a picture", Palette.Mint, () => AddOne(stage)),
            new("family-remove", "Remove", Palette.Coral, () => OpenRemover(stage)),
        ]);

    private static bool Full(Stage stage) => stage.Services.Family.Pictures.Count >= stage.Services.Family.Limit;

    /// <summary>"Add a picture": a full album says so before anything opens.</summary>
    private static void AddOne(Stage stage)
    {
        if (Full(stage))
        {
            OpenFull(stage);
        }
        else
        {
            AskDesktop(stage);
        }
    }

    /// <summary>Takes the files dropped on the stage's window from now on, on every screen.</summary>
    public static void HearDrops(Stage stage) => stage.Services.Drops.Hear(file => Dropped(stage, file));

    /// <summary>
    /// A file dropped on the window. The open corner takes it at once; anywhere else the grown-up
    /// question comes first, as it does for the corner itself, and the photo is offered after it.
    /// </summary>
    public static bool Dropped(Stage stage, string file)
    {
        if (stage.Find(GrownUpsCorner.WindowName) is { ActiveInHierarchy: true })
        {
            Take(stage, file);
            return true;
        }
        if (stage.Services.Gate.IsOpen)
        {
            stage.Log("A photo dropped on Playroom while the grown-up question shows is not taken.");
            return false;
        }
        stage.Log("A photo dropped on Playroom waits for the grown-up question.");
        stage.Services.Gate.Admit(() => Take(stage, file));
        return true;
    }

    private static void Take(Stage stage, string file)
    {
        stage.Find(ChooserName)?.Let(stage.Destroy);
        if (Full(stage))
        {
            OpenFull(stage);
        }
        else
        {
            Offer(stage, file);
        }
    }

    /// <summary>The album is full: says so, with the way to make room.</summary>
    private static void OpenFull(Stage stage)
    {
        stage.Find(FullName)?.Let(stage.Destroy);
        var (root, card) = Window(stage, FullName, "The album is full", new Vector2(760, 420));
        Look.Text(stage, card, new Vector2(0, -50), new Vector2(660, 150), "", 28, name: "why").Get<UiText>()!
            .Say(new Wording("The album holds {0} photos, as many as it can. Remove one to make room for a new one.", stage.Services.Family.Limit));
        Look.Button(stage, card, new Vector2(-150, 120), new Vector2(280, 80), "Remove a photo", Palette.Coral, 28, "make-room", "icon-close")
            .OnClick(SoundManager.Click).OnClick(() =>
            {
                stage.Destroy(root);
                OpenRemover(stage);
            });
        CloseButton(stage, card, root, new Vector2(150, 120), "Close");
    }

    // ---- picking a photo ----

    /// <summary>The desktop's own chooser where it has one; the game's own where not.</summary>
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
            var pick = Stage.Services.Family.PickWithDesktop(Stage.Services.Translator.Translate(DesktopTitle));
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

    /// <summary>Our own chooser, opened in the folder it showed last.</summary>
    private static void OpenChooser(Stage stage)
    {
        stage.Find(ChooserName)?.Let(stage.Destroy);
        var (root, card) = Window(stage, ChooserName, "Choose a photo", new Vector2(940, 600));
        var up = Look.IconButton(stage, card, new Vector2(-420, -205), 64, "icon-back", Palette.Grape, "up");
        // The back arrow turned to point up: to the folder above.
        up.Entity.ChildAt(0).Get<UiImage>()!.Rotation = 90;
        var where = Look.Text(stage, card, new Vector2(-10, -205), new Vector2(740, 50), "", 30, align: TextAlign.Left, name: "where").Get<UiText>()!;
        where.AsWritten = true;
        var status = Look.Text(stage, card, new Vector2(0, 0), new Vector2(760, 160), "", 28, name: "status").Get<UiText>()!;
        var earlier = PageArrow(stage, card, new Vector2(-420, 250), 0, "earlier photos");
        var later = PageArrow(stage, card, new Vector2(420, 250), 180, "more photos");
        CloseButton(stage, card, root, new Vector2(0, 250), "Cancel");
        var chooser = root.Add(new PhotoChooser(card, where, status, up, earlier, later));
        up.OnClick(SoundManager.Click).OnClick(chooser.Up);
        earlier.OnClick(SoundManager.Click).OnClick(() => chooser.Turn(-1));
        later.OnClick(SoundManager.Click).OnClick(() => chooser.Turn(1));
        chooser.Open(stage.Services.Preferences.GetText(FolderKey));
    }

    private static UiButton PageArrow(Stage stage, Entity card, Vector2 at, float turn, string name)
    {
        var arrow = Look.IconButton(stage, card, at, 70, "icon-back", Palette.Grape, name);
        arrow.Entity.ChildAt(0).Get<UiImage>()!.Rotation = turn;
        return arrow;
    }

    /// <summary>
    /// Our chooser's contents: a page of the folder's folders and photos, filled in as the thumbnails are
    /// made; a press on a folder opens it, on a photo offers it. The folder it reads goes with the window.
    /// </summary>
    private sealed class PhotoChooser(Entity card, UiText where, UiText status, UiButton up, UiButton earlier, UiButton later) : Behaviour
    {
        public const int Columns = 5;
        public const int PerPage = 10;

        private IPhotoFolder? _folder;
        private Entity? _grid;
        private int _page, _tiles;

        public void Open(string? path)
        {
            _folder?.Dispose();
            _folder = Stage.Services.Family.Browse(path);
            if (_folder.Path.Length > 0)
            {
                Stage.Services.Preferences.SetText(FolderKey, _folder.Path);
            }
            where.Text = Path.GetFileName(_folder.Path) is { Length: > 0 } name ? name : _folder.Path;
            Page(0);
        }

        public void Up()
        {
            if (_folder?.Parent is { } parent)
            {
                Open(parent);
            }
        }

        public void Turn(int by) => Page(Math.Max(0, _page + by));

        private void Page(int page)
        {
            _page = page;
            _tiles = 0;
            _grid?.Let(Stage.Destroy);
            _grid = Stage.Create("page", card);
            // One page ahead is made ready, so turning the page finds it waiting.
            _folder!.Want((page + 2) * PerPage);
            Refresh();
        }

        protected override void EveryFrame() => Refresh();

        /// <summary>Adds the tiles whose thumbnails came since the last frame, and says what the folder holds.</summary>
        private void Refresh()
        {
            if (_folder == null)
            {
                return;
            }
            var entries = _folder.Entries;
            var start = _page * PerPage;
            var end = start + PerPage;
            for (; _tiles < PerPage && start + _tiles < entries.Count; _tiles++)
            {
                Tile(entries[start + _tiles], _tiles);
            }
            var more = _folder.More;
            status.Text = entries.Count > 0 ? "" : _folder.Unreadable ? "This folder cannot be opened."
                : more ? "Looking for photos…" : "There are no photos in this folder. You can also drop a photo file on this window.";
            up.Entity.SetActive(_folder.Parent != null);
            earlier.Entity.SetActive(_page > 0);
            later.Entity.SetActive(entries.Count > end || (more && entries.Count >= end));
        }

        private void Tile(PhotoEntry entry, int i)
        {
            var at = new Vector2((i % Columns - 2) * 170, -95 + i / Columns * 185);
            var picture = entry.Thumb is { } thumb ? Sprite.Whole(thumb, "chooser " + entry.Name) : Look.Ui("icon-folder");
            var name = entry.IsFolder ? $"folder {i + 1}" : $"photo {i + 1}";
            var button = Look.PictureButton(Stage, _grid, at, new Vector2(150, 150), picture, name);
            Look.Text(Stage, _grid, at + new Vector2(0, 92), new Vector2(166, 30), Short(entry.Name), 20, name: "label").Get<UiText>()!.AsWritten = true;
            var stage = Stage;
            button.OnClick(SoundManager.Click).OnClick(entry.IsFolder ? () => Open(entry.Path) : () =>
            {
                stage.Destroy(Entity);
                Offer(stage, entry.Path);
            });
        }

        protected override void WhenDestroyed() => _folder?.Dispose();
    }

    private static string Short(string name) => name.Length <= 18 ? name : name[..8] + "…" + name[^8..];

    /// <summary>Shows the square a photo gives, lets the grown-up move it, and keeps it on "Save".</summary>
    public static void Offer(Stage stage, string file)
    {
        stage.Find(OfferName)?.Let(stage.Destroy);
        var (root, card) = Window(stage, OfferName, "Move the square", new Vector2(860, 560));
        var frame = stage.Create("square", card, new Vector2(-160, -10));
        frame.Add(new UiImage { Sprite = Look.Ui("panel"), SliceBorder = 64, SliceSize = 18, Size = new Vector2(340, 340) });
        var picture = stage.Create("picture", frame).Add(new UiImage { Size = new Vector2(320, 320), KeepAspect = true, Enabled = false });
        // A file that gives no square says why where the square would be.
        var problem = Look.Text(stage, frame, Vector2.Zero, new Vector2(290, 290), "", 26, name: "problem").Get<UiText>()!;
        var earlier = Look.IconButton(stage, card, Vector2.Zero, 70, "icon-back", Palette.Grape, "square-back");
        var later = Look.IconButton(stage, card, Vector2.Zero, 70, "icon-back", Palette.Grape, "square-on");
        var said = Look.Text(stage, card, new Vector2(250, -110), new Vector2(320, 150), "", 26, name: "said").Get<UiText>()!;
        var save = Look.Button(stage, card, new Vector2(250, 60), new Vector2(260, 80), "Save", Palette.Mint, 32, "save", "icon-star");
        var cancel = CloseButton(stage, card, root, new Vector2(250, 160), "Cancel");
        var offer = root.Add(new PhotoOffer(file, picture, problem, said, save, cancel, earlier, later));
        earlier.OnClick(SoundManager.Click).OnClick(() => offer.Nudge(-NudgeStep));
        later.OnClick(SoundManager.Click).OnClick(() => offer.Nudge(NudgeStep));
        save.OnClick(SoundManager.Click).OnClick(offer.Save);
    }

    /// <summary>The photo on offer: its preview where the square is now, and the saving.</summary>
    private sealed class PhotoOffer(string file, UiImage picture, UiText problem, UiText said, UiButton save, UiButton cancel, UiButton earlier, UiButton later) : Behaviour
    {
        // Where the square is; none until the first preview says where it starts.
        private float? _nudge;
        private bool _busy;

        protected override void WhenStarted()
        {
            Arrows(null);
            Show();
        }

        public void Nudge(float by)
        {
            if (_busy || _nudge is not { } now)
            {
                return;
            }
            var next = Math.Clamp(now + by, -1f, 1f);
            if (next != now)
            {
                _nudge = next;
                Show();
            }
        }

        private void Show()
        {
            _busy = true;
            save.Interactable = false;
            StartRoutine(Await(Stage.Services.Family.Preview(file, _nudge), r =>
            {
                _busy = false;
                _nudge = r.Nudge;
                picture.Enabled = r.Square != null;
                problem.Say(r.Square == null ? r.Why : null);
                if (r.Square != null)
                {
                    picture.Sprite = Sprite.Whole(r.Square, "family preview");
                    save.Interactable = true;
                }
                Arrows(r.Square == null ? null : r.Tall);
            }));
        }

        /// <summary>
        /// The arrows point the way the square moves: left and right on either side of a wide photo,
        /// up and down beside a tall one; none while there is nothing to move.
        /// </summary>
        private void Arrows(bool? tall)
        {
            earlier.Entity.SetActive(tall != null);
            later.Entity.SetActive(tall != null);
            // An arrow at its end of the photo rests, faded: the square can go no further that way.
            earlier.Interactable = _nudge > -1f;
            later.Interactable = _nudge < 1f;
            if (tall == true)
            {
                Point(earlier, new Vector2(-380, -90), 90);
                Point(later, new Vector2(-380, 70), 270);
            }
            else
            {
                Point(earlier, new Vector2(-380, -10), 0);
                Point(later, new Vector2(60, -10), 180);
            }
        }

        private static void Point(UiButton arrow, Vector2 at, float turn)
        {
            arrow.Entity.LocalPosition = at;
            arrow.Entity.ChildAt(0).Get<UiImage>()!.Rotation = turn;
        }

        public void Save()
        {
            if (_busy || !save.Interactable)
            {
                return;
            }
            _busy = true;
            save.Interactable = false;
            StartRoutine(Await(Stage.Services.Family.Add(file, _nudge), r =>
            {
                _busy = false;
                said.Say(r.Message);
                Stage.Log(r.Message.ToString());
                if (r.Added)
                {
                    // Nothing is left to cancel, nor to move.
                    cancel.Caption = "Close";
                    Arrows(null);
                }
                else
                {
                    // Moving the square may make a photo the album holds already into a new one.
                    save.Interactable = true;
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
            Look.IconButton(stage, card, at + new Vector2(36, -34), 44, "icon-close", Palette.Coral, $"remove {art.Number}")
                .OnClick(SoundManager.Click).OnClick(() => ConfirmRemove(stage, art));
        }
        CloseButton(stage, card, root, new Vector2(0, 220), "Close");
    }

    /// <summary>One tap on a picture's X asks once before the picture goes.</summary>
    private static void ConfirmRemove(Stage stage, FamilyArt art)
    {
        stage.Find(ConfirmName)?.Let(stage.Destroy);
        var (root, card) = Window(stage, ConfirmName, "Remove this picture?", new Vector2(640, 460));
        root.Layer = WindowLayer + 1;
        Look.Picture(stage, card, new Vector2(0, -45), new Vector2(190, 190), Sprite.Whole(art.Thumb, $"family thumb {art.Number}"), "picture");
        Look.Button(stage, card, new Vector2(-140, 135), new Vector2(250, 80), "Remove", Palette.Coral, 30, "confirm-remove", "icon-close")
            .OnClick(SoundManager.Click).OnClick(() =>
            {
                stage.Destroy(root);
                Remove(stage, art.Number);
                OpenRemover(stage);
            });
        Look.Button(stage, card, new Vector2(140, 135), new Vector2(250, 80), "Keep", Palette.Mint, 30, "keep", "icon-heart")
            .OnClick(SoundManager.Click).OnClick(() => stage.Destroy(root));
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
