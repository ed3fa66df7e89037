using System.Numerics;
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// A memory board shared by two players: two children taking turns, or a child and the friendly
/// robot. It sits around the board's own pair judgement: a pair found keeps the turn, a miss passes
/// it once the cards have turned back. Each player has a seat by the board with a coloured token,
/// the number of pairs found and a row of the pairs themselves; a frame slides to the seat whose
/// turn it is. When the robot plays, it takes its turn at a child's pace and turns cards through
/// the board's one press path.
/// </summary>
public sealed class MemoTable : Behaviour
{
    /// <summary>How long the robot looks at the board before it turns each card.</summary>
    public const float ThinkSeconds = 0.9f;

    /// <summary>The width of the seats' column at the right of the board.</summary>
    public const float SeatsWidth = 170f;

    /// <summary>Where the cards go when the seats take the right of the board.</summary>
    public static readonly RectF CardArea = new(180, 8, CanvasMap.Width - 180 - 20 - SeatsWidth, Look.PlayBottom - 8 - 6);

    public static readonly Rgba[] Colours = [Palette.Coral, Palette.Sky];

    private const float SeatHeight = 297f;

    // The found pairs fill the seat below the token: bigger pictures when there are fewer pairs.
    private float MiniStep => _board.Faces <= 12 ? 46f : _board.Faces <= 20 ? 38f : 30f;
    private int MinisPerRow => _board.Faces <= 12 ? 3 : _board.Faces <= 20 ? 4 : 5;

    private readonly Seat[] _seats = new Seat[2];
    private MemoBoard _board = null!;
    private Entity _marker = null!;
    private Entity? _result;
    private Routine? _robotTurn;

    public MemoPlayers Players { get; private set; }

    /// <summary>The robot's memory; null when two children play.</summary>
    public MemoMind? Mind => _board.Game.Mind;

    /// <summary>Whose turn it is and what each player found: the game's, which the table shows.</summary>
    internal MemoTurns Turns => _board.Game.Shared!;

    /// <summary>True while the robot is at the board (its turn, and the game not over).</summary>
    public bool RobotsTurn => _board.Game.RobotsTurn;

    private sealed record Seat(Entity Root, Entity Token, UiText Score, Entity Found);

    /// <summary>Seats the players by a board the scene builder has laid out, and hooks into the board.</summary>
    public static MemoTable Build(Stage stage, MemoBoard board, MemoPlayers players, Entity winWindow)
    {
        var table = new MemoTable { Players = players, _board = board };
        var x = CanvasMap.Width - 10 - SeatsWidth / 2;
        var tops = new[] { 8 + SeatHeight / 2, 8 + SeatHeight * 1.5f + 10 };
        table._marker = stage.Create("turn", null, new Vector2(x, tops[0]));
        table._marker.Add(new UiImage { Sprite = Look.Ui("panel"), SliceBorder = 64, SliceSize = 30, Size = new Vector2(SeatsWidth + 16, SeatHeight + 14), Tint = Colours[0] });
        for (var i = 0; i < 2; i++)
        {
            var root = Look.Panel(stage, null, new Vector2(x, tops[i]), new Vector2(SeatsWidth, SeatHeight), Palette.Cream, $"seat {i + 1}");
            var token = Token(stage, root, new Vector2(-38, -100), 84, TokenIcon(players, i), Colours[i], "token");
            var score = Look.Text(stage, root, new Vector2(44, -100), new Vector2(80, 84), "0", 60, Colours[i], name: "score").Get<UiText>()!;
            score.Shadow = Palette.FaintShadow;
            var found = stage.Create("found", root, Vector2.Zero);
            table._seats[i] = new Seat(root, token, score, found);
        }
        board.Game.Seat(players);
        table._result = BuildResult(stage, winWindow, players);

        board.PressGate = table.ChildMayPress;
        board.PairJudged += table.OnPairJudged;
        board.TurnedBack += table.OnTurnedBack;
        board.NewDeal += table.OnNewDeal;
        stage.Create("MemoTable").Add(table);
        return table;
    }

    /// <summary>The picture on a player's token: two children, or a child and the robot.</summary>
    public static string TokenIcon(MemoPlayers players, int seat) =>
        seat == 0 ? "icon-child" : players == MemoPlayers.Robot ? "icon-robot" : "icon-child-2";

    /// <summary>A round, coloured token with a player's picture on it.</summary>
    public static Entity Token(Stage stage, Entity parent, Vector2 position, float diameter, string icon, Rgba colour, string name)
    {
        var e = stage.Create(name, parent, position);
        e.Add(new UiImage { Sprite = Look.Ui("round"), Size = new Vector2(diameter, diameter), Tint = colour });
        var pic = stage.Create("icon", e);
        pic.Add(new UiImage { Sprite = Look.Ui(icon), Size = new Vector2(diameter * 0.74f, diameter * 0.74f), KeepAspect = true });
        return e;
    }

    protected override void EveryFrame()
    {
        if (RobotsTurn && _board.Playing && _board.Counter == 0 && _robotTurn == null)
        {
            _robotTurn = StartRoutine(RobotTurn());
        }
    }

    // The child's pointer: at the robot's turn a card only gives a little shake, and the robot's
    // token hops to say whose turn it is.
    private bool ChildMayPress(Vector2 world)
    {
        if (!RobotsTurn)
        {
            return true;
        }
        var card = CardAt(world);
        if (card != null)
        {
            Shake(card);
            Hop(_seats[1].Token);
        }
        return false;
    }

    private IEnumerator<Wait?> RobotTurn()
    {
        Mind!.Slip();
        Hop(_seats[1].Token);
        // Each card after a moment's look, as long as the turn is still the robot's.
        foreach (var firstCard in new[] { true, false })
        {
            yield return Wait.ForSeconds(ThinkSeconds);
            if (!StillRobotsMove(firstCard))
            {
                break;
            }
            Press(firstCard ? _board.Game.RobotFirst() : _board.Game.RobotSecond());
        }
        _robotTurn = null;
    }

    private bool StillRobotsMove(bool firstCard) =>
        RobotsTurn && _board.Playing && _board.Counter == 0 && _board.Turn != firstCard && FaceDown().Count > 0;

    private void Press(int position)
    {
        var card = _board.memos.ChildAt(position);
        Stage.Pulse(card);
        _board.PressAt(card.Get<HitBox>()!.WorldRect.Center);
    }

    /// <summary>The cards that lie face down and can be turned: what anyone at the board can see.</summary>
    private List<int> FaceDown() => _board.Game.FaceDown();

    private Entity? CardAt(Vector2 world)
    {
        foreach (var card in _board.memos.Children)
        {
            if (card.Get<HitBox>() is { } box && box.WorldRect.Contains(world))
            {
                return card;
            }
        }
        return null;
    }

    // The game has judged the pair and counted it for whoever was at the board.
    private void OnPairJudged(int a, int b, bool equal)
    {
        if (_board.Game.LastScorer is not { } seat)
        {
            return;
        }
        var face = _board.FaceAt(a);
        AddFound(seat, face);
        Hop(_seats[seat].Token);
        if (Turns.Over)
        {
            ShowResult();
        }
    }

    private void OnTurnedBack(bool passed)
    {
        if (passed)
        {
            MoveMarker();
        }
    }

    private void OnNewDeal()
    {
        _robotTurn?.Stop();
        _robotTurn = null;
        foreach (var seat in _seats)
        {
            foreach (var mini in seat.Found.Children.ToList())
            {
                Stage.Destroy(mini);
            }
            seat.Score.Text = "0";
        }
        MoveMarker();
    }

    private void AddFound(int seat, int face)
    {
        var s = _seats[seat];
        var n = s.Found.Children.Count;
        var position = new Vector2((n % MinisPerRow - (MinisPerRow - 1) / 2f) * MiniStep, -45 + MiniStep / 2 + n / MinisPerRow * MiniStep);
        var mini = Stage.Create($"pair {n + 1}", s.Found, position);
        mini.Add(new UiImage { Fill = Rgba.White, Corner = 5, Size = new Vector2(MiniStep - 3, MiniStep - 3) });
        var pic = Stage.Create("face", mini);
        pic.Add(new UiImage { Sprite = _board.FaceSprite(face), Size = new Vector2(MiniStep - 7, MiniStep - 7), KeepAspect = true });
        s.Score.Text = Turns.Score(seat).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void MoveMarker()
    {
        var from = _marker.LocalPosition;
        var to = _seats[Turns.Current].Root.LocalPosition;
        var look = _marker.Get<UiImage>()!;
        look.Tint = Colours[Turns.Current];
        Stage.Animate(_marker, 0.35f, t => _marker.LocalPosition = Vector2.Lerp(from, to, Ease.Out(t)));
        Hop(_seats[Turns.Current].Token);
    }

    private void Hop(Entity token)
    {
        var home = token.LocalPosition with { Y = -100 };
        Stage.Animate(token, 0.4f, t => token.LocalPosition = home - new Vector2(0, 16 * MathF.Sin(MathF.PI * t)));
    }

    private void Shake(Entity card)
    {
        var home = card.LocalPosition;
        Stage.Animate(card, 0.22f, t =>
        {
            card.LocalPosition = t >= 1 ? home : home + new Vector2(6 * MathF.Sin(t * MathF.PI * 4), 0);
        });
    }

    // ---- the result in the win window ----

    private static Entity BuildResult(Stage stage, Entity winWindow, MemoPlayers players)
    {
        var card = winWindow.FindChild("card")!;
        card.FindChild("stars")?.SetActive(false);
        var result = stage.Create("result", card, new Vector2(0, -40));
        for (var i = 0; i < 2; i++)
        {
            var x = i == 0 ? -150f : 150f;
            var side = stage.Create($"player {i + 1}", result, new Vector2(x, 0));
            Token(stage, side, new Vector2(0, -10), 118, TokenIcon(players, i), Colours[i], "token");
            var score = Look.Text(stage, side, new Vector2(0, 70), new Vector2(200, 60), "0", 54, Colours[i], name: "score").Get<UiText>()!;
            score.Shadow = Palette.FaintShadow;
            var crown = stage.Create("stars", side, new Vector2(0, -96));
            for (var s = 0; s < 3; s++)
            {
                var star = stage.Create("star", crown, new Vector2((s - 1) * 44, s == 1 ? -10 : 0));
                star.Add(new UiImage { Sprite = Look.Ui("icon-star"), Size = new Vector2(46, 46), KeepAspect = true, Tint = Palette.Sun });
            }
            // A child who found fewer pairs still gets a star and a kind word.
            var kind = stage.Create("well played", side);
            var one = stage.Create("star", kind, new Vector2(0, -100));
            one.Add(new UiImage { Sprite = Look.Ui("icon-star"), Size = new Vector2(52, 52), KeepAspect = true, Tint = Palette.Sun });
            Look.Text(stage, kind, new Vector2(0, 118), new Vector2(270, 36), "Well played!", 30, Colours[i], name: "words");
            kind.SetActive(false);
        }
        var vs = stage.Create("vs", result, new Vector2(0, -10));
        vs.Add(new UiImage { Sprite = Look.Ui("icon-memory"), Size = new Vector2(70, 70), KeepAspect = true });
        return result;
    }

    /// <summary>
    /// The players' pairs in the win window: three stars for the winner (for both, at a draw), and
    /// for a child who found fewer, one star and "Well played!". The robot needs no consoling.
    /// </summary>
    internal void ShowResult()
    {
        var winner = Turns.Winner;
        for (var i = 0; i < 2; i++)
        {
            var side = _result!.FindChild($"player {i + 1}")!;
            side.FindChild("score")!.Get<UiText>()!.Text = Turns.Score(i).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var celebrated = winner == null || winner == i;
            var consoled = !celebrated && !(Players == MemoPlayers.Robot && i == 1);
            side.FindChild("stars")!.SetActive(celebrated);
            side.FindChild("well played")!.SetActive(consoled);
            // A consoled child keeps a token as big as the winner's; only the robot's shrinks.
            var token = side.FindChild("token")!;
            token.Scale = celebrated || consoled ? 1f : 0.8f;
            if (celebrated)
            {
                Stage.Animate(token, 1.2f, t => token.Scale = 1f + 0.12f * MathF.Sin(MathF.PI * 3 * t));
            }
        }
    }

    // What tests look at.
    internal int? Winner => Turns.Winner;
    internal bool ResultShowsStars(int seat) => _result!.FindChild($"player {seat + 1}")!.FindChild("stars")!.ActiveSelf;
    internal bool ResultConsoles(int seat) => _result!.FindChild($"player {seat + 1}")!.FindChild("well played")!.ActiveSelf;
    internal string ResultScore(int seat) => _result!.FindChild($"player {seat + 1}")!.FindChild("score")!.Get<UiText>()!.Text;
    internal int FoundShown(int seat) => _seats[seat].Found.Children.Count;
    internal Vector2 MarkerTarget => _seats[Turns.Current].Root.LocalPosition;
    internal Vector2 MarkerAt => _marker.LocalPosition;
}
