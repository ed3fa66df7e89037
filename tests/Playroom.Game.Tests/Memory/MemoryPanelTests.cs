/*
 * Clicks through the memory panel by entity name in a TestHost and checks which board opens, how
 * many cards it deals, whose pictures they show and who is seated. Menu builds the host, with a
 * bare panel in place of the menu, while Window and Status fetch the level window and the label.
 * The theme travels from panel to board in the static memo_navigation.memo and the players' choice
 * in the preferences, so the tests read both places. A click on a level does not load at once: a
 * Frame has to run before the board can be inspected.
 */
using Playroom.Engine;
using Playroom.Game;
using Playroom.Testing;

namespace Playroom.Game.Tests.Memory;

/// <summary>The memory panel, hosted by a small stand-in for the menu in the real game's scene table.</summary>
public class MemoryPanelTests
{
    /// <summary>
    /// Slot of the scene table that Menu overwrites with a switched-off panel, so that a test can
    /// choose the moment the panel first shows.
    /// </summary>
    private const int HiddenPanelScene = 2;

    /// <summary>
    /// Starts from the real scene table and replaces two entries before the host is made. The board
    /// scenes stay the real ones, so a click on a level here opens a genuine board.
    /// </summary>
    private static TestHost Menu(int scene = GameScenes.Menu)
    {
        var table = GameScenes.Create(GameHost.Catalog);
        table.Replace(GameScenes.Menu, "Memory panel", s => BuildPanel(s, shown: true));
        table.Replace(HiddenPanelScene, "Memory panel, hidden", s => BuildPanel(s, shown: false));
        var host = new TestHost(table, GameStatics.ResetForNewProcess, makeStage: (scenes, services) =>
        {
            // The look is given per stage, so it is set on whichever stage the host asks for,
            // before that stage is handed back.
            var stage = new Stage(scenes, services);
            Look.Use(GameHost.Catalog, stage);
            return stage;
        });
        host.Load(GameScenes.StartUp).Load(scene);
        return host;
    }

    /// <summary>
    /// The root is switched on or off after the panel is built, so the hidden variant holds the
    /// same entities and components as the shown one.
    /// </summary>
    private static void BuildPanel(Stage stage, bool shown)
    {
        var root = stage.Create("memory panel", null, MenuLayout.PanelArea.Center);
        MemoryPanel.Build(stage, root, GameHost.Catalog);
        root.SetActive(shown);
    }

    private static UiText Status(TestHost host) => host.Find("t").Get<UiText>()!;

    /// <summary>
    /// Reached through the component's canvas field, so the tests can ask for the window while it
    /// is closed.
    /// </summary>
    private static Entity Window(TestHost host) => host.Find("memo_navigation").Get<memo_navigation>()!.canvas!;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(9)]
    [InlineData(10)]
    public void A_theme_button_stores_its_number_and_opens_the_levels(int n)
    {
        var host = Menu();
        Assert.False(Window(host).ActiveSelf);
        // Counted after the menu has loaded, so that Skip(clicks) below leaves just the sounds
        // this one click makes.
        var clicks = host.Sound.Heard.Count();

        host.ClickNamed($"logomemo{n}");

        Assert.Equal(n, memo_navigation.memo);
        // Nothing loads yet: the label waits for a level.
        Assert.Equal("", Status(host).Text);
        // ActiveInHierarchy also needs the parents to be on, so this proves the window can be
        // seen; the closed checks need no more than its own switch, ActiveSelf.
        Assert.True(Window(host).ActiveInHierarchy);
        Assert.Equal(["click"], host.Sound.Heard.Skip(clicks));
    }

    /// <summary>
    /// Little and Easy open the same scene, so the pair count is what tells them apart: 6 pairs
    /// make 12 cards, 12 pairs make 24.
    /// </summary>
    [Theory]
    [InlineData("Little", GameScenes.MemoryEasy, 6)]
    [InlineData("Easy", GameScenes.MemoryEasy, 12)]
    [InlineData("Hard", GameScenes.MemoryHard, 20)]
    [InlineData("Vhard", GameScenes.MemoryVeryHard, 27)]
    public void A_level_opens_its_board_with_the_chosen_theme(string level, int scene, int pairs)
    {
        var host = Menu();
        host.ClickNamed("logomemo4").ClickNamed(level);
        // The red label shows for the moment the board takes to build, over the panel, not the window.
        Assert.Equal("LOADING.....", Status(host).Text);
        Assert.False(Window(host).ActiveSelf);
        // The load happens in this frame; the label above could be read because the click had not
        // yet left the menu.
        host.Frame();

        Assert.Equal(scene, host.Loads[^1]);
        var board = host.Component<MemoBoard>();
        Assert.Equal(pairs, board.Faces);
        Assert.Equal(pairs * 2, board.DealtCards);
        Assert.Equal(pairs, Enumerable.Range(0, pairs * 2).Select(board.FaceAt).Distinct().Count());
        var card = host.Find("memos").ChildAt(0).Get<SpriteView>()!;
        // The first card's picture must be the one its face number selects from memo_4, which
        // shows that theme 4 reached the board and not just the static number.
        Assert.Equal(board.memo_4[board.FaceAt(0)], card.Sprite);
        Assert.Equal(4, memo_navigation.memo);
    }

    [Fact]
    public void The_little_board_is_four_by_three_and_the_next_level_picked_forgets_it()
    {
        var host = Menu();
        host.ClickNamed("logomemo2").ClickNamed("Little").Frame();
        var cards = host.Find("memos").Children.Select(c => c.Position).ToList();
        Assert.Equal(12, cards.Count);
        // Distinct compares the coordinates exactly, so cards of one column must share the very
        // same X, and cards of one row the same Y.
        Assert.Equal(4, cards.Select(c => c.X).Distinct().Count());
        Assert.Equal(3, cards.Select(c => c.Y).Distinct().Count());
        // As large as the play area lets them be: 4 x 3 is the best split of twelve.
        Assert.InRange(host.Find("memos").ChildAt(0).Get<HitBox>()!.Size.X, 180, 200);

        // "Again" deals six pairs again; Easy picked afterwards deals twelve on the same scene.
        host.Component<MemoBoard>().onRestart();
        Assert.Equal(12, host.Component<MemoBoard>().DealtCards);
        // SelectLevel opens the window without touching the theme, so the level is the one new
        // choice. A little choice that lingered would deal 12 cards here instead of 24.
        host.Load(GameScenes.Menu).Frame().ClickNamed("SelectLevel").ClickNamed("Easy").Frame();
        Assert.Equal(GameScenes.MemoryEasy, host.Loads[^1]);
        Assert.Equal(24, host.Component<MemoBoard>().DealtCards);
    }

    [Theory]
    [InlineData("Little")]
    [InlineData("Easy")]
    [InlineData("Hard")]
    [InlineData("Vhard")]
    public void Levels_before_any_theme_deal_the_animals(string level)
    {
        var host = Menu();
        // Zero means that no theme has been picked yet; opening a level from that state must turn
        // it into 1, as the last line checks, and deal from memo_1.
        Assert.Equal(0, memo_navigation.memo);

        host.ClickNamed("SelectLevel").ClickNamed(level).Frame();

        var board = host.Component<MemoBoard>();
        var cards = host.Find("memos");
        var faces = Enumerable.Range(0, board.DealtCards).Select(p => cards.ChildAt(p).Get<SpriteView>()!.Sprite).ToList();
        Assert.All(faces, f => Assert.Contains(f, board.memo_1));
        // Six pairs show 6 different pictures on 12 cards; fewer would mean two faces sharing a
        // picture.
        Assert.Equal(board.DealtCards / 2, faces.Distinct().Count());
        Assert.Equal(1, memo_navigation.memo);
    }

    [Fact]
    public void Levels_without_a_choice_keep_the_last_theme_and_cancel_closes()
    {
        var host = Menu();
        host.ClickNamed("logomemo7").ClickNamed("Cancel");
        Assert.False(Window(host).ActiveSelf);
        // Nothing is loading: no red label is left behind.
        Assert.Equal("", Status(host).Text);

        host.ClickNamed("back").Frame();
        Assert.Equal(GameScenes.Menu, host.Loads[^1]);
        Assert.Equal("", Status(host).Text);

        host.ClickNamed("SelectLevel");
        Assert.True(Window(host).ActiveInHierarchy);
        // The theme number is static, so it outlives both Cancel and the reload of the menu.
        Assert.Equal(7, memo_navigation.memo);
        Assert.Equal("", Status(host).Text);
    }

    [Fact]
    public void The_status_text_empties_when_the_panel_first_shows()
    {
        var host = Menu(HiddenPanelScene);
        Status(host).Text = "left over";
        host.Frame();
        // A frame passes with the panel off and the text survives, so the emptying is tied to the
        // panel being shown and not to its being built.
        Assert.Equal("left over", Status(host).Text);

        host.Find("memory panel").SetActive(true);
        host.Frame();
        Assert.Equal("", Status(host).Text);
    }

    [Fact]
    public void The_panel_stays_inside_its_area()
    {
        var host = Menu();
        var area = MenuLayout.PanelArea;
        var panel = host.Find("memory panel");
        // Takes the buttons that are on at the start, so those of the closed level window are left
        // out. Touching the edge of the area is allowed.
        foreach (var b in panel.SelfAndDescendants().Where(e => e.ActiveInHierarchy).SelectMany(e => e.Components.OfType<UiButton>()))
        {
            var r = b.CanvasRect;
            Assert.True(r.X >= area.X && r.Right <= area.Right && r.Y >= area.Y && r.Bottom <= area.Bottom, $"{b.Entity.Name} at {r} leaves {area}");
        }
    }
    [Theory]
    [InlineData("players two", MemoPlayers.Two, "MemoTable")]
    [InlineData("players robot", MemoPlayers.Robot, "MemoTable")]
    [InlineData("players one", MemoPlayers.One, null)]
    public void The_players_choice_is_kept_and_seats_the_next_board(string choice, MemoPlayers players, string? table)
    {
        var host = Menu();
        host.ClickNamed("logomemo3").ClickNamed(choice);
        Assert.Equal((int)players, host.Preferences.GetInt(MemoPlayersChoice.Key));
        var looks = host.Component<memo_navigation>().players;
        // The looks are in the order of the MemoPlayers values, one, two, robot, and just the
        // chosen one may have the sun tint. That same order lets the stored number index the array
        // further down.
        Assert.Equal([players == MemoPlayers.One, players == MemoPlayers.Two, players == MemoPlayers.Robot], looks.Select(l => l!.Tint == Palette.Sun));

        host.ClickNamed("Easy").Frame();
        Assert.Equal(table, host.Stage.Find("MemoTable")?.Name);
        // Without a table the whole chain gives null, so the right side is false, which is what a
        // child playing alone expects.
        Assert.Equal(players == MemoPlayers.Robot, host.Stage.Find("MemoTable")?.Get<MemoTable>()?.Mind != null);

        // The next visit to the menu shows the same choice.
        host.Load(GameScenes.Menu).Frame().ClickNamed("SelectLevel");
        // Fetched again because loading the menu built a new panel; the earlier array belongs to
        // the old one.
        looks = host.Component<memo_navigation>().players;
        Assert.Equal(Palette.Sun, looks[(int)players]!.Tint);
    }

    [Fact]
    public void An_unknown_players_value_plays_alone()
    {
        var host = Menu();
        // 42 matches no seating. Reading it must fall back to one player, and the board opened
        // afterwards must agree by building no table.
        host.Preferences.SetInt(MemoPlayersChoice.Key, 42);
        Assert.Equal(MemoPlayers.One, MemoPlayersChoice.Read(host.Preferences));
        host.ClickNamed("logomemo1").ClickNamed("Easy").Frame();
        Assert.Null(host.Stage.Find("MemoTable"));
    }
}
