using System.Numerics;
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// The memory match board on screen: it shows the cards of its <see cref="MemoryGame"/>, deals them
/// all face up for a look, turns them down at START, and sends each press on a card to the game,
/// answering with the card's flip, a nudge, or the win window. It keeps the game's time: the second
/// before two different faces turn back. The three boards differ only in how many faces they deal.
/// </summary>
public abstract partial class MemoBoard : Behaviour
{
    /// <summary>The win window.</summary>
    public Entity? canvas;
    /// <summary>The parent of the cards; card p is its p-th child.</summary>
    public Entity memos = null!;
    private readonly Sprite?[] Sprite_memo;
    // The ten themes live in one row of slots, theme t in slot t - 1; memo_1 to memo_10 name them.
    private readonly Sprite[][] _themes = Enumerable.Repeat(Array.Empty<Sprite>(), ThemeCount).ToArray();
    public Sprite[] memo_1 { get => _themes[0]; set => _themes[0] = value; }
    public Sprite[] memo_2 { get => _themes[1]; set => _themes[1] = value; }
    public Sprite[] memo_3 { get => _themes[2]; set => _themes[2] = value; }
    public Sprite[] memo_4 { get => _themes[3]; set => _themes[3] = value; }
    public Sprite[] memo_5 { get => _themes[4]; set => _themes[4] = value; }
    public Sprite[] memo_6 { get => _themes[5]; set => _themes[5] = value; }
    public Sprite[] memo_7 { get => _themes[6]; set => _themes[6] = value; }
    public Sprite[] memo_8 { get => _themes[7]; set => _themes[7] = value; }
    public Sprite[] memo_9 { get => _themes[8]; set => _themes[8] = value; }
    public Sprite[] memo_10 { get => _themes[9]; set => _themes[9] = value; }

    /// <summary>Sets the faces of theme t (1 to 10); the scene builder uses it.</summary>
    public void SetTheme(int t, Sprite[] faces)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(t, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(t, ThemeCount);
        _themes[t - 1] = faces;
    }

    /// <summary>The card back.</summary>
    public Sprite? deafault;
    public UiButton Start_btn = null!;

    // The turn-back that is waiting, so a restart can call it off.
    private Routine? _turnBack;

    private const float FlipSeconds = 0.18f;

    /// <summary>How many card themes a board can deal.</summary>
    public const int ThemeCount = 10;

    protected MemoBoard(int faces)
    {
        Game = new MemoryGame(faces, SharedRandom.Range);
        Sprite_memo = new Sprite?[faces];
        Game.CardTurned += ShowTurned;
    }

    /// <summary>The game this board shows.</summary>
    public MemoryGame Game { get; }

    /// <summary>Faces dealt (each twice); also the number of pairs that wins.</summary>
    public int Faces => Game.Faces;

    // The board's table, as the game holds it.
    private IReadOnlyDictionary<int, int> random => Game.Table;

    // What a shared board (two players, or a child and the robot) hooks into: it shows the turns
    // around the pair judgement and never changes it.
    internal Func<Vector2, bool>? PressGate;
    internal event Action<int, int>? CardTurned;
    internal event Action<int, int, bool>? PairJudged;
    internal event Action<bool>? TurnedBack;
    internal event Action? NewDeal;

    internal bool Playing => Game.Playing;
    internal Sprite? FaceSprite(int face) => Sprite_memo[face];

    // What tests look at: the deal and the lock.
    internal int FaceAt(int position) => random[position];
    internal int DealtCards => random.Count;
    internal int Counter => Game.WaitingToTurnBack ? 2 : 0;
    internal bool Turn => Game.FirstOpen;
    internal int Matches => Game.Matches;

    protected override void WhenStarted()
    {
        // Every way out of a board leads back to the menu: its pictures can be made ready meanwhile.
        Stage.SceneComingNext = GameScenes.Menu;
        var t = memo_navigation.memo;
        var theme = t >= 1 && t <= ThemeCount ? _themes[t - 1] : null;
        if (theme != null)
        {
            // A short theme would leave the last faces empty rather than stop the game.
            for (var i = 0; i < Faces && i < theme.Length; i++)
            {
                Sprite_memo[i] = theme[i];
            }
        }
        Game.NewDeal(turnable: true);
        ShowColliders();
        // The board opens with its faces already up: an unfold of every card at once would be ten frames
        // of the whole window, most of what opening a board costs on software GL.
        setsprite(unfolding: false);
        StartCounting();
    }

    protected override void EveryFrame()
    {
        var input = Stage.Input;
        if (!input.PointerWentDown)
        {
            return;
        }
        var world = Stage.ScreenToWorld(input.PointerPosition);
        // At a shared board the table says whether a child may turn a card now.
        if (PressGate != null && !PressGate(world))
        {
            return;
        }
        PressAt(world);
    }

    /// <summary>
    /// A press on the board at a world point: the one way a card is turned, by a child's pointer or
    /// by the robot's hand, with the same lock and the same log lines.
    /// </summary>
    internal void PressAt(Vector2 world)
    {
        var answer = Game.Press(CardUnder(world));
        switch (answer)
        {
            case CardPress.NotStarted:
                AnswerWaitingPress(world, bounceStart: true);
                break;
            case CardPress.Locked or CardPress.Cannot:
                AnswerWaitingPress(world, bounceStart: false);
                break;
            case CardPress.Matched or CardPress.Missed or CardPress.Won:
                checkMatcher(answer);
                break;
        }
    }

    /// <summary>The card whose live hit box is topmost at a world point, or -1.</summary>
    private int CardUnder(Vector2 world)
    {
        var hit = Stage.HitBoxAt(world);
        if (hit == null || hit.Entity.Parent != memos)
        {
            return -1;
        }
        for (var p = 0; p < random.Count; p++)
        {
            if (memos.ChildAt(p) == hit.Entity)
            {
                return p;
            }
        }
        return -1;
    }

    /// <summary>A card the game turned up: its face shows and presses pass it by.</summary>
    private void ShowTurned(int position, int face)
    {
        var card = memos.ChildAt(position);
        Show(card, Sprite_memo[face]);
        card.Get<HitBox>()!.Enabled = false;
        CardTurned?.Invoke(position, face);
    }

    /// <summary>How far a card that cannot be turned now shakes each way, in world units.</summary>
    public const float NudgeDistance = 6f;

    /// <summary>
    /// A card that cannot be turned right now still answers: during the look at the start the START
    /// control hops to say "press me first"; while two cards wait to turn back, or on a card already
    /// open, the card gives a small nudge.
    /// </summary>
    private void AnswerWaitingPress(Vector2 world, bool bounceStart)
    {
        var card = CardAt(world);
        if (card == null)
        {
            return;
        }
        SoundManager.Soft();
        if (bounceStart)
        {
            Stage.Bounce(Start_btn.Entity);
        }
        else
        {
            Stage.Wiggle(card, NudgeDistance, 0.22f);
        }
    }

    private Entity? CardAt(Vector2 world)
    {
        for (var p = 0; p < memos.Children.Count; p++)
        {
            var card = memos.ChildAt(p);
            if (card.Get<HitBox>() is { } box && box.WorldRect.Contains(world))
            {
                return card;
            }
        }
        return null;
    }

    /// <summary>The start button: "START" begins play, "Restart" deals a new game into the preview.</summary>
    public void onstartclick()
    {
        // Kept: the caption is the button's state, compared exactly; any other caption does nothing.
        var caption = Start_btn.Caption;
        if (caption == "Restart")
        {
            Start_btn.Caption = "START";
            Log("run");
            // A new deal calls off a waiting turn-back, which would otherwise turn two cards of the
            // new deal face down.
            _turnBack?.Stop();
            _turnBack = null;
            Game.NewDeal(turnable: false);
            ShowColliders();
            setsprite();
            StartCounting();
            NewDeal?.Invoke();
        }
        else if (caption == "START")
        {
            Start_btn.Caption = "Restart";
            Log("run2");
            Game.Begin();
            ShowColliders();
            setDEFsprite();
            StartCounting();
        }
    }

    public void onRestart()
    {
        onstartclick();
        canvas?.SetActive(false);
    }

    public void onexit()
    {
        Stage.LoadScene(GameScenes.Menu);
        canvas?.SetActive(false);
    }

    public void Open()
    {
        canvas?.SetActive(true);
        SoundManager.Win();
    }

    private void setsprite(bool unfolding = true)
    {
        for (var p = 0; p < random.Count; p++)
        {
            Show(memos.ChildAt(p), Sprite_memo[random[p]], unfolding);
        }
    }

    private void setDEFsprite()
    {
        for (var p = 0; p < random.Count; p++)
        {
            Show(memos.ChildAt(p), deafault);
        }
    }

    /// <summary>Each card takes presses exactly while the game lets it turn.</summary>
    private void ShowColliders()
    {
        for (var p = 0; p < random.Count; p++)
        {
            memos.ChildAt(p).Get<HitBox>()!.Enabled = Game.IsTurnable(p);
        }
    }

    /// <summary>The pair the game has just judged: its faces to the log, then the win, or the wait before it turns back.</summary>
    private void checkMatcher(CardPress answer)
    {
        var (a, b) = Game.Pair;
        ShowCounts();
        Log(random[a].ToString(System.Globalization.CultureInfo.InvariantCulture));
        Log(random[b].ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (answer == CardPress.Missed)
        {
            _turnBack = StartRoutine(wait());
        }
        else if (answer == CardPress.Won)
        {
            Log("You Won");
            ShowColliders();
            RecordWin();
            Open();
        }
        PairJudged?.Invoke(a, b, answer != CardPress.Missed);
    }

    private IEnumerator<Wait?> wait()
    {
        Log("B");
        yield return Wait.ForSeconds(1);
        var (a, b) = Game.Pair;
        var passed = Game.TurnBack();
        foreach (var card in new[] { memos.ChildAt(a), memos.ChildAt(b) })
        {
            Show(card, deafault);
            card.Get<HitBox>()!.Enabled = true;
        }
        _turnBack = null;
        TurnedBack?.Invoke(passed);
    }

    /// <summary>
    /// Puts a sprite on a card at once, then lets the card unfold from its middle like a flip (unless
    /// told not to). The look is only the width: what the card shows is already settled.
    /// </summary>
    private void Show(Entity card, Sprite? sprite, bool unfolding = true)
    {
        var view = card.Get<SpriteView>()!;
        view.Sprite = sprite;
        var full = card.Get<HitBox>()!.Size;
        var shadow = card.FindChild("shadow")?.Get<SpriteView>();
        // The shadow is a little smaller than the card and keeps its own size: only its width folds, as
        // the card's does, and its height (never folded) says how wide it is when whole.
        var shadowFull = shadow == null ? Vector2.Zero : new Vector2(full.X * shadow.Size.Y / full.Y, shadow.Size.Y);
        if (!unfolding)
        {
            view.Size = full;
            shadow?.Size = shadowFull;
            return;
        }
        Stage.Animate(card, FlipSeconds, t =>
        {
            var k = MathF.Max(0.05f, Ease.Out(t));
            view.Size = new Vector2(full.X * k, full.Y);
            if (shadow != null)
            {
                shadow.Size = new Vector2(shadowFull.X * k, shadowFull.Y);
            }
        });
    }
}
