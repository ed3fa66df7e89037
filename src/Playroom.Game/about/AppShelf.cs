using System.Numerics;
using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// A shelf of app cards wider than its window. The arrows slide it a page at a time and the mouse wheel
/// a column at a time; an arrow hides when there is nothing more on its side.
/// </summary>
public sealed class AppShelf : Behaviour
{
    /// <summary>The entity under the clipped window that carries the cards; it slides along x.</summary>
    public Entity? Content;
    public UiClip? View;
    public UiButton? Previous;
    public UiButton? Next;
    public float ContentWidth;
    public float ColumnWidth;

    private int _slide;

    /// <summary>How far the shelf has slid (or is sliding to), in canvas units.</summary>
    public float Offset { get; private set; }

    private float ViewWidth => View?.Size.X ?? 0;
    private float MaxOffset => MathF.Max(0, ContentWidth - ViewWidth);
    private float PageWidth => MathF.Max(ColumnWidth, MathF.Floor(ViewWidth / ColumnWidth) * ColumnWidth);

    protected override void WhenStarted() => ShowArrows();

    protected override void EveryFrame()
    {
        var wheel = Stage.Input.Wheel;
        if (wheel != 0 && View != null && View.ScreenRect.Contains(Stage.Input.PointerPosition))
        {
            SlideTo(Offset - MathF.Sign(wheel) * ColumnWidth);
        }
    }

    public void ShowNext() => SlideTo(Offset + PageWidth);

    public void ShowPrevious() => SlideTo(Offset - PageWidth);

    private void SlideTo(float offset)
    {
        var target = Math.Clamp(offset, 0, MaxOffset);
        if (Content == null || target == Offset)
        {
            return;
        }
        Offset = target;
        ShowArrows();
        var content = Content;
        var from = content.LocalPosition.X;
        var to = -target;
        var slide = ++_slide;
        // A newer slide takes over from wherever this one has got to.
        Stage.Animate(content, 0.3f, t =>
        {
            if (slide == _slide)
            {
                var eased = 1 - (1 - t) * (1 - t);
                content.LocalPosition = new Vector2(from + (to - from) * eased, content.LocalPosition.Y);
            }
        });
    }

    private void ShowArrows()
    {
        Previous?.Entity.SetActive(Offset > 0);
        Next?.Entity.SetActive(Offset < MaxOffset);
    }
}
