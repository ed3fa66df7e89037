/*
 * Builds a list of named stops, each paired with a function that makes a new game host and drives
 * it to one screen or window. Stops yields the pairs lazily; a caller picks one, invokes its
 * function and reads the returned host's drawing. Host wires the services, then Menu, Panel, Board
 * and Corner carry the host to a starting place, from which a stop opens its own window by calling
 * game methods or tapping named buttons. Most stops end with two more frames, so that what was
 * just opened is on show.
 */
using Playroom.Engine;
using Playroom.Game;
using Playroom.Platform;

namespace Playroom.Testing;

/// <summary>
/// Walks the game through every screen and every window a player or a grown-up can see, each in a
/// fresh process, and hands over the host at each stop: the menu's panels and their level windows,
/// the consent popup, the rate prompt, the share window, the grown-up gate and the grown-ups' corner, each board with its preview, its level
/// window and its win card, and the sound screen of every instrument.
/// </summary>
public static class ScreenTour
{
    /// <summary>Makes a host in the given language and window size, with the platform's own windows.</summary>
    public static TestHost Host(string language, int width = 1280, int height = 720)
    {
        var host = GameHost.Create(width, height);
        // The services are swapped only after creation because the rate prompt and share sheet
        // need the host's own stage and gate. From here the recorders in host.Rate and host.Share
        // no longer stand behind the services, so they note nothing of what these windows do.
        host.Services.Translator = Translator.Fixed(language);
        var art = PlatformPieces.Art(GameHost.Catalog);
        host.Services.Rate = new RatePrompt(host.Stage, host.Preferences, new SystemClock(), host.Gate, art);
        host.Services.Share = new ShareSheet(host.Stage, host.Gate, new NoClipboard(), host.Log, art);
        host.Services.Family = FamilyFixture.ForTour();
        return host;
    }

    /// <summary>Runs frames until the work off the frame is done and shown, for at most about ten seconds.</summary>
    public static TestHost Settle(TestHost host, Func<bool> done, string what)
    {
        // The condition is tested before the first frame, so work already done costs no wait. The
        // sleep gives other threads real time: 1000 rounds of 10 ms make the ten seconds, while
        // game time moves by at most 1000/60, about 16.7 seconds.
        for (var i = 0; i < 1000 && !done(); i++)
        {
            host.Frame();
            Thread.Sleep(10);
        }
        // Asked once more because the last round's frame may have finished the work. The two extra
        // frames run only on success.
        return done() ? host.Frames(2) : throw new TimeoutException($"Waited ten seconds in vain for {what}.");
    }

    /// <summary>The grown-ups' corner open over the About page, with an album of the tour's.</summary>
    private static TestHost Corner(TestHost host, bool fullAlbum = false)
    {
        ((FamilyFixture)host.Services.Family).Pretend = fullAlbum ? FamilyFixture.FullAlbum() : null;
        // The pretended album is set before the corner opens, and set to null when no full album
        // is wanted.
        Panel(host, "about");
        GrownUpsCorner.Open(host.Stage);
        return host.Frames(2);
    }

    /// <summary>A file dropped on the open corner, shown in the crop window once its square (or the reason there is none) is ready.</summary>
    private static TestHost Offered(TestHost host, string file)
    {
        FamilyCorner.Dropped(Corner(host).Stage, file);
        // Find throws if the drop opened no offer window. The window is looked up once and then
        // watched, so it has to stay the same thing while the picture is prepared.
        var offer = host.Find(FamilyCorner.OfferName);
        // Either outcome ends the wait: an enabled picture for a usable file, or a non-empty
        // problem text for a refused one. Waiting for the picture alone would time out on the
        // refused stop.
        return Settle(host, () => offer.FindDeep("picture")!.Get<UiImage>()!.Enabled || offer.FindDeep("problem")!.Get<UiText>()!.Text.Length > 0, "the square");
    }

    /// <summary>Every stop of the tour: its name and how to get a fresh host there.</summary>
    public static IEnumerable<(string Stop, Func<TestHost> Reach)> Stops(string language, int width = 1280, int height = 720)
    {
        // Called only from inside the stops' functions, so listing the stops builds no host, and
        // calling one function twice gives two separate hosts.
        TestHost Fresh() => Host(language, width, height);

        yield return ("start-up", () => Fresh().Load(GameScenes.StartUp));
        yield return ("consent popup", () => Menu(Fresh(), answered: false));
        string[] panels = ["music", "puzzle", "memos", "about"];
        foreach (var panel in panels)
        {
            yield return ($"menu {panel}", () => Panel(Fresh(), panel));
        }
        yield return ("puzzle level window", () =>
        {
            var host = Panel(Fresh(), "puzzle");
            host.Component<puzzle_navigation>().logopuzzle1();
            return host.Frames(2);
        }
        );
        yield return ("puzzle level list", () =>
        {
            var host = Panel(Fresh(), "puzzle");
            host.Component<puzzle_navigation>().Open();
            return host.Frames(2);
        }
        );
        yield return ("memory level window", () =>
        {
            var host = Panel(Fresh(), "memos");
            host.Component<memo_navigation>().logomemo1();
            return host.Frames(2);
        }
        );
        yield return ("rate prompt", () =>
        {
            var host = Panel(Fresh(), "about");
            host.Services.Rate.ShowNow();
            return host.Frames(2);
        }
        );
        yield return ("share window", () =>
        {
            var host = Panel(Fresh(), "about");
            host.Component<about>().share();
            return host.Frames(2);
        }
        );
        yield return ("grown-up gate", () =>
        {
            var host = Panel(Fresh(), "about");
            host.Services.Gate.Admit(() => { });
            return host.Frames(2);
        }
        );
        yield return ("grown-up gate after a wrong answer", () =>
        {
            var host = Panel(Fresh(), "about");
            host.Services.Gate.Admit(() => { });
            // Needs the question opened by the first Admit, and throws without one. It waits for
            // the keys to wake, then types the answer plus one, so 412 becomes 413; 999 becomes
            // 998 to stay at three digits. The second Admit then asks the gate again after that
            // mistake.
            host.FailGate();
            host.Services.Gate.Admit(() => { });
            return host.Frames(2);
        }
        );
        yield return ("grown-ups' corner", () =>
        {
            var host = Panel(Fresh(), "about");
            GrownUpsCorner.Open(host.Stage);
            return host.Frames(2);
        }
        );
        yield return ("language list", () => Corner(Fresh()).ClickNamed("language-pick").Frames(2));
        // The desktop's chooser is left unanswered here; the next stop completes that same request
        // and goes on to the corner's own chooser.
        yield return ("family photo: the desktop's chooser open", () => Corner(Fresh()).ClickNamed("family-add").Frames(2));
        yield return ("family photo chooser", () =>
        {
            // One folder and three photos make the four labels awaited below. Until the chooser
            // window exists the count is null, which does not equal 4, so the wait simply goes on.
            var host = Corner(Fresh()).ClickNamed("family-add").Frames(2);
            ((FamilyFixture)host.Services.Family).Desktop.SetResult((false, null));
            // The tour's Pictures: a folder and three photos.
            return Settle(host, () => host.Stage.Find(FamilyCorner.ChooserName)?.FindDeep("page")?.Children.Count(c => c.Name == "label") == 4, "the chooser's thumbnails");
        }
        );
        yield return ("family photo offered", () => Offered(Fresh(), Path.Combine(FamilyFixture.TourFolder, "Pictures", "photo 1.png")));
        yield return ("family photo refused", () => Offered(Fresh(), Path.Combine(FamilyFixture.TourFolder, "letter.txt")));
        yield return ("family album full", () => Corner(Fresh(), fullAlbum: true).ClickNamed("family-add").Frames(2));
        // The frames between the two clicks let the remove buttons appear, since ClickNamed fails
        // unless exactly one active button has the name.
        yield return ("family photo remove, asked", () => Corner(Fresh(), fullAlbum: true).ClickNamed("family-remove").Frames(2).ClickNamed("remove 20").Frames(2));
        int[] puzzles = [GameScenes.PuzzleEasy, GameScenes.PuzzleHard, GameScenes.PuzzleVeryHard];
        foreach (var scene in puzzles)
        {
            yield return ($"puzzle board {scene}", () => Board(Fresh(), scene));
            yield return ($"puzzle board {scene} previewed", () =>
            {
                var host = Board(Fresh(), scene);
                var board = host.Component<PuzzleBoard>();
                board.Randomize();
                board.setpreview();
                return host.Frames(2);
            }
            );
            yield return ($"puzzle board {scene} level window", () =>
            {
                var host = Board(Fresh(), scene);
                host.Component<PuzzleBoard>().Open1();
                return host.Frames(2);
            }
            );
            yield return ($"puzzle board {scene} won", () =>
            {
                var host = Board(Fresh(), scene);
                // Shows the win card directly, without solving the puzzle, so the board behind it
                // is still unsolved.
                host.Component<PuzzleBoard>().wincanvas!.SetActive(true);
                return host.Frames(2);
            }
            );
        }
        (string Name, int Scene, bool Little)[] memories =
        [
            ("memory board little", GameScenes.MemoryEasy, true),
            ($"memory board {GameScenes.MemoryEasy}", GameScenes.MemoryEasy, false),
            ($"memory board {GameScenes.MemoryHard}", GameScenes.MemoryHard, false),
            ($"memory board {GameScenes.MemoryVeryHard}", GameScenes.MemoryVeryHard, false),
        ];
        // Four rows give twelve stops: dealt, started and won for each. The first two rows load
        // the same scene and differ only in the little flag.
        foreach (var (name, scene, little) in memories)
        {
            TestHost Dealt()
            {
                var host = Fresh();
                // The flag is static, so it is written for false as well as true, or a value from
                // an earlier stop could linger. It is set after the host is built, because
                // building a TestHost can run a reset of statics, and before the board loads.
                memo_navigation.little = little;
                return Board(host, scene);
            }
            yield return (name, Dealt);
            yield return ($"{name} started", () =>
            {
                var host = Dealt();
                host.Component<MemoBoard>().onstartclick();
                return host.Frames(2);
            }
            );
            yield return ($"{name} won", () =>
            {
                var host = Dealt();
                host.Find("canvas").SetActive(true);
                return host.Frames(2);
            }
            );
        }
        yield return ("memory board little, the robot won", () =>
        {
            var host = Fresh();
            // The choice of players is stored before the board loads, so the scene starts with the
            // robot as the opponent.
            MemoPlayersChoice.Write(host.Preferences, MemoPlayers.Robot);
            memo_navigation.little = true;
            Board(host, GameScenes.MemoryEasy);
            // The child finds one pair and misses; the robot finds the other five.
            var turns = host.Component<MemoTable>().Turns;
            // The turns are told the results directly, with no cards tapped. Face 0 goes to the
            // child, the miss on face 1 passes the turn, and faces 1 to 5 go to the robot: one
            // pair against five. Only face 5 is marked last.
            turns.Judged(0, equal: true, last: false);
            turns.Judged(1, equal: false, last: false);
            turns.TurnedBack();
            for (var face = 1; face < 6; face++)
            {
                turns.Judged(face, equal: true, last: face == 5);
            }
            // Called by hand, before the win canvas is shown, so that the card carries this score.
            host.Component<MemoTable>().ShowResult();
            host.Find("canvas").SetActive(true);
            return host.Frames(2);
        }
        );
        for (var n = 1; n <= Catalog.InstrumentCount; n++)
        {
            // A for loop has one variable for all its rounds, so functions capturing n would see
            // its final value. With three instruments, stops reached after the listing would all
            // ask for sound 4; the copy keeps 1, 2 and 3 apart.
            var number = n;
            yield return ($"sound screen {number}", () =>
            {
                var host = Fresh();
                host.Load(GameScenes.StartUp);
                // Set between the two loads, so neither building the host nor the start-up scene
                // can overwrite the number before the sound scene loads.
                soundhandler_start.sound = number;
                host.Load(GameScenes.SoundScene);
                return host.Frames(2);
            }
            );
        }
    }

    /// <summary>The menu after the start-up screen, with the consent question answered or not.</summary>
    public static TestHost Menu(TestHost host, bool answered = true)
    {
        if (answered)
        {
            // Has to be stored before the start-up scene loads; the consent popup stop leaves it
            // out to get the question.
            host.Preferences.SetInt(ConsentPopup.ConsentKey, 2);
        }
        // Load runs one frame and Advance about 123 more (2.05 s at 60 a second), enough for the
        // start-up screen to give way to the menu.
        host.Load(GameScenes.StartUp).Advance(2.05);
        return host.Frames(2);
    }

    /// <summary>
    /// Opens a panel through the menu's own button methods, with consent already answered. Menu has
    /// to run first, since Component throws when the scene has no menu_handler.
    /// </summary>
    public static TestHost Panel(TestHost host, string panel)
    {
        Menu(host);
        var menu = host.Component<menu_handler>();
        switch (panel)
        {
            case "music": menu.OnMusicButton(); break;
            case "puzzle": menu.OnPuzzleButton(); break;
            case "memos": menu.OnMemosButton(); break;
            // Takes "about" and any name not listed above.
            default: menu.OnAboutButton(); break;
        }
        return host.Frames(2);
    }

    /// <summary>
    /// Goes to a board without passing through the menu: each Load runs a single frame, so the
    /// start-up scene gets one frame before the board replaces it.
    /// </summary>
    public static TestHost Board(TestHost host, int scene)
    {
        host.Load(GameScenes.StartUp);
        host.Load(scene);
        return host.Frames(2);
    }

    /// <summary>
    /// Drops the text, so copying in the share window leaves the desktop's clipboard untouched.
    /// </summary>
    private sealed class NoClipboard : IClipboard
    {
        public void SetText(string text) { }
    }
}
