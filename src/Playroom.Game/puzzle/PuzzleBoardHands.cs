using System.Numerics;
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// The other ways to play a board, all ending in <see cref="PuzzleBoard.PressCell"/>: the arrow keys
/// (Left brings the tile right of the gap into it, as in the classic fifteen puzzle), dragging a tile
/// toward the gap, and the answers a press gets when nothing can move.
/// </summary>
public abstract partial class PuzzleBoard
{
    /// <summary>How far, in world units, a finger may wander and still count as a tap.</summary>
    public const float TapReach = 14f;

    /// <summary>How far a tile that cannot move shakes each way, in world units.</summary>
    public const float WiggleDistance = 9f;

    /// <summary>
    /// How far a tile taken hold of lifts toward the gap at the press, as a share of the step between
    /// cells: the child sees the press taken at once, before any drag or release.
    /// </summary>
    public const float LiftShare = 0.1f;

    private int _dragCell = -1;
    private Vector2 _dragFrom;
    private Vector2 _dragToward;
    private Vector2 _dragHome;
    private float _dragAlong;
    private float _dragTravel;

    /// <summary>A tile is held under the pointer.</summary>
    public bool Dragging => _dragCell >= 0;

    /// <summary>How far a held tile stands toward the gap however little it has been dragged, in world units.</summary>
    private float Lift => Step * LiftShare;

    /// <summary>The distance between neighbouring cells, in world units.</summary>
    private float Step => n < 2 ? 0 : Vector2.Distance(Cell(0).Position, Cell(1).Position);

    /// <summary>The cell holding the blank, or -1 before the first shuffle.</summary>
    public int GapCell() => Game.GapCell();

    /// <summary>The cell whose tile an arrow slides into the gap, or -1 when that side of the gap is the board's edge.</summary>
    public int CellForArrow(GameKey key) => key switch
    {
        GameKey.Left => Game.CellBeside(0, 1),
        GameKey.Right => Game.CellBeside(0, -1),
        GameKey.Up => Game.CellBeside(1, 0),
        GameKey.Down => Game.CellBeside(-1, 0),
        _ => -1,
    };

    private void SlideByKey(GameKey key)
    {
        // The arrows belong to the tiles here, not to the focus.
        Stage.TakeKey();
        if (Dragging)
        {
            return;
        }
        var from = CellForArrow(key);
        if (from < 0)
        {
            CannotMove(-1);
            return;
        }
        PressCell(from);
    }

    /// <summary>Takes hold of a tile next to the gap; false when this press is to act at once instead.</summary>
    private bool Grab(int i, Vector2 world, bool held)
    {
        var gap = GapCell();
        // A press that is already over (a quick click, a key) is a tap.
        if (!held || gap < 0 || !IsNeighbour(i, gap))
        {
            return false;
        }
        _dragCell = i;
        _dragFrom = world;
        _dragToward = Vector2.Normalize(Cell(gap).Position - Cell(i).Position);
        _dragHome = Cell(i).LocalPosition;
        _dragAlong = 0;
        _dragTravel = 0;
        SetOrder(i, 2);
        // The press shows in its own frame: the tile lifts a little toward the gap, and a drag carries it on from there.
        Cell(i).LocalPosition = _dragHome + _dragToward * Lift;
        return true;
    }

    /// <summary>Moves a held tile along its one free direction; true while the drag is still going.</summary>
    private bool FollowDrag(FrameInput input)
    {
        if (!Dragging)
        {
            return false;
        }
        var cell = Cell(_dragCell);
        // A new press means the old one was let go, where the tile last was.
        if (!input.PointerWentDown)
        {
            var world = Stage.ScreenToWorld(input.PointerPosition);
            _dragAlong = Math.Clamp(Vector2.Dot(world - _dragFrom, _dragToward), 0, Step);
            _dragTravel = MathF.Max(_dragTravel, Vector2.Distance(world, _dragFrom));
            cell.LocalPosition = _dragHome + _dragToward * MathF.Max(_dragAlong, Lift);
        }
        if (input.PointerHeld && !input.PointerWentDown)
        {
            return true;
        }
        LetGo();
        return !input.PointerWentDown;
    }

    private void LetGo()
    {
        var i = _dragCell;
        _dragCell = -1;
        SetOrder(i, 0);
        var cell = Cell(i);
        var home = _dragHome;
        // Only a press that stayed where it landed is a tap; a drag the other way is no press at all.
        if (_dragTravel < TapReach || _dragAlong >= Step / 2)
        {
            // The glide into the gap starts where the tile stands, lifted or dragged.
            PressCell(i);
            cell.LocalPosition = home;
        }
        else
        {
            var from = cell.LocalPosition;
            Stage.Animate(cell, SlideSeconds, t => cell.LocalPosition = Vector2.Lerp(from, home, Ease.Out(t)));
        }
    }

    /// <summary>The answer to a press that moves nothing: the tile shakes, a soft click, and the gap swells once.</summary>
    private void CannotMove(int i)
    {
        if (random.Count == 0)
        {
            AskForShuffle();
            return;
        }
        SoundManager.Soft();
        var gap = GapCell();
        if (i >= 0 && i < N && i != gap)
        {
            Stage.Wiggle(Cell(i), WiggleDistance);
        }
        else if (i < 0 && playing_puzzle != null)
        {
            Stage.Wiggle(playing_puzzle, WiggleDistance);
        }
        if (gap >= 0)
        {
            Stage.Swell(Cell(gap));
        }
    }

    /// <summary>Presses that hit no live tile still get an answer: before a shuffle RANDOMIZE hops, on the gap the gap swells.</summary>
    private void AnswerMissedPress(Vector2 world)
    {
        var cell = -1;
        for (var i = 0; i < N; i++)
        {
            if (Cell(i).Get<HitBox>() is { } box && box.WorldRect.Contains(world))
            {
                cell = i;
            }
        }
        if (cell < 0)
        {
            return;
        }
        if (random.Count == 0)
        {
            AskForShuffle();
        }
        else if (cell == GapCell() && Cell(cell).Get<HitBox>() is { Enabled: false })
        {
            SoundManager.Soft();
            Stage.Swell(Cell(cell));
        }
    }

    private void AskForShuffle()
    {
        SoundManager.Soft();
        if (randmize_btn != null)
        {
            Stage.Bounce(randmize_btn.Entity);
        }
    }

    private bool IsNeighbour(int a, int b) => Rules.Neighbours(a).Contains(b);

    private void SetOrder(int i, int order)
    {
        if (Cell(i).Get<SpriteView>() is { } view)
        {
            view.Order = order;
        }
    }
}
