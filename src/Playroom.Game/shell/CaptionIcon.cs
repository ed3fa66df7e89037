using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// Keeps a button's picture in step with its caption: the play picture while it reads "START", the
/// replay picture once it reads anything else, so a child who cannot read sees what it will do.
/// </summary>
public sealed class CaptionIcon : Behaviour
{
    public UiButton? button;
    public UiImage? icon;
    public Sprite? play;
    public Sprite? replay;

    protected override void EveryFrame()
    {
        if (button == null || icon == null)
        {
            return;
        }
        var wanted = button.Caption == "START" ? play : replay;
        if (icon.Sprite != wanted)
        {
            icon.Sprite = wanted;
        }
    }
}
