using Playroom.Engine;
using Playroom.Game;
using Playroom.Testing;

namespace Playroom.Game.Tests.Memory;

/// <summary>A memory board in the real game, with the sound service of the start-up scene, and ways to press its cards.</summary>
internal sealed class BoardFixture
{
    private BoardFixture(TestHost host) => Host = host;

    public TestHost Host { get; }
    public MemoBoard Board => Host.Component<MemoBoard>();
    public Entity Memos => Host.Find("memos");
    public int Cards => Board.DealtCards;
    public Entity Win => Host.Find("canvas");
    public UiButton Start => Host.Find("Start_btn").Get<UiButton>()!;

    /// <summary>Loads a board scene with a theme chosen and the generator seeded; the log starts empty.</summary>
    public static BoardFixture Open(int scene, int theme = 1, int seed = 1, MemoPlayers players = MemoPlayers.One, string language = "en", bool little = false)
    {
        var host = GameHost.Create();
        MemoPlayersChoice.Write(host.Preferences, players);
        host.Services.Translator = Playroom.Platform.Translator.Fixed(language);
        host.Load(GameScenes.StartUp);
        memo_navigation.memo = theme;
        memo_navigation.little = little;
        host.Seed(seed);
        host.Load(scene);
        host.Log.Lines.Clear();
        return new BoardFixture(host);
    }

    public Entity Card(int p) => Memos.ChildAt(p);

    /// <summary>The start button's caption is its state; what it draws is that caption in the player's language.</summary>
    public void ShowsCaption()
    {
        Host.Frame();
        Assert.Contains(Host.Services.Translator.Translate(Start.Caption), Host.DrawList.Texts);
    }
    public Sprite? Shown(int p) => Card(p).Get<SpriteView>()!.Sprite;
    public bool Pressable(int p) => Card(p).Get<HitBox>()!.Enabled;
    public bool FaceDown(int p) => Shown(p) == Board.deafault;

    public BoardFixture Press(int p)
    {
        Host.TapThing(Card(p));
        return this;
    }

    public BoardFixture PressStart()
    {
        Host.TapScreen(Start.ScreenRect.Center);
        return this;
    }

    /// <summary>The two positions of each face, face 0 first.</summary>
    public List<(int First, int Second)> Pairs()
    {
        var byFace = Enumerable.Range(0, Cards).GroupBy(Board.FaceAt).OrderBy(g => g.Key);
        return byFace.Select(g => (g.First(), g.Last())).ToList();
    }

    /// <summary>Two positions that hold different faces.</summary>
    public (int First, int Second) Mismatch()
    {
        var pairs = Pairs();
        return (pairs[0].First, pairs[1].First);
    }
}
