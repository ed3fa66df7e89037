using System.Numerics;
using Playroom.Engine;

namespace Playroom.Platform;

/// <summary>
/// The pictures the platform's windows are drawn with, handed over by the game so that the prompts
/// look like the rest of it. Window, Panel and Button are nine-slice frames; the rest are pictures.
/// Erase and Check are the gate's keys that take a digit back and send the answer.
/// </summary>
public sealed record PlatformArt(
    Texture Window,
    Texture Panel,
    Texture Button,
    Texture Round,
    Texture Stars,
    Texture Star,
    Texture Share,
    Texture Mail,
    Texture Copy,
    Texture Close,
    Texture Erase,
    Texture Check)
{
    /// <summary>The click a key of the gate gives; none, and the keys only light.</summary>
    public SoundClip? Click { get; init; }

    /// <summary>Texture pixels of the frames' corners, as the game's skin cuts them.</summary>
    public float WindowBorder { get; init; } = 64;
    public float PanelBorder { get; init; } = 64;
    public float ButtonBorder { get; init; } = 48;
}

/// <summary>
/// Builds one of the platform's modal windows and knows whether it is open: a veil over the whole
/// window that keeps presses from the game, a framed card, texts and big rounded buttons. Sizes are
/// canvas units.
/// </summary>
internal sealed class ModalBuilder
{
    private readonly Stage _stage;
    private readonly PlatformArt _art;
    private Entity? _window;

    public ModalBuilder(Stage stage, PlatformArt art)
    {
        _stage = stage;
        _art = art;
    }

    public bool IsOpen => _window is { IsDestroyed: false };
    public Entity? Window => IsOpen ? _window : null;

    public void Close()
    {
        if (_window != null)
        {
            _stage.Destroy(_window);
            _window = null;
        }
    }

    /// <summary>A top-level modal window over every screen, kept across scene loads while it is open.</summary>
    public (Entity Root, Entity Card) Open(string name, int layer, Vector2 cardSize)
    {
        Close();
        var root = _stage.Create(name);
        _window = root;
        root.Layer = layer;
        root.Add(new UiModal());
        _stage.KeepAcrossLoads(root);
        var centre = new Vector2(CanvasMap.Width / 2, CanvasMap.Height / 2);
        var veil = _stage.Create("veil", root, centre);
        veil.Add(new UiImage { Fill = Palette.Veil, Pin = Pin.Cover, Size = new Vector2(CanvasMap.Width, CanvasMap.Height), BlocksPointer = true });
        var card = _stage.Create("card", root, centre);
        card.Add(new UiImage { Sprite = Whole(_art.Window), SliceBorder = _art.WindowBorder, SliceSize = 34, Size = cardSize, BlocksPointer = true });
        return (root, card);
    }

    public UiText Text(Entity parent, string name, Vector2 position, Vector2 size, string text, float fontSize, Rgba? colour = null)
    {
        var e = _stage.Create(name, parent, position);
        return e.Add(new UiText { Text = text, Size = size, FontSize = fontSize, Color = colour ?? Palette.Ink, Wrap = true });
    }

    public UiImage Picture(Entity parent, string name, Vector2 position, Vector2 size, Texture texture)
    {
        var e = _stage.Create(name, parent, position);
        return e.Add(new UiImage { Sprite = Whole(texture), Size = size, KeepAspect = true });
    }

    /// <summary>A soft inner panel, for the link box of the share window.</summary>
    public Entity Panel(Entity parent, string name, Vector2 position, Vector2 size, Rgba tint)
    {
        var e = _stage.Create(name, parent, position);
        e.Add(new UiImage { Sprite = Whole(_art.Panel), SliceBorder = _art.PanelBorder, SliceSize = 20, Size = size, Tint = tint });
        return e;
    }

    /// <summary>A big rounded button with an optional icon and a caption; a press runs the action.</summary>
    public UiButton Button(Entity parent, string name, Vector2 position, Vector2 size, string caption, Rgba tint, Action pressed, Texture? icon = null, float fontSize = 30)
    {
        var button = RoundedButton.Build(_stage, parent, name, position, size, Whole(_art.Button), _art.ButtonBorder, caption, tint, fontSize,
            icon == null ? null : (slot, side) => slot.Add(new UiImage { Sprite = Whole(icon), Size = new Vector2(side, side), KeepAspect = true }));
        button.OnClick(pressed);
        return button;
    }

    public static Sprite Whole(Texture t) => Sprite.Whole(t, System.IO.Path.GetFileNameWithoutExtension(t.Path));
}

/// <summary>
/// The one rounded button every screen and window is built with: a tinted nine-slice frame, a
/// picture in a square slot on the left if there is one, and a white caption with a soft shadow
/// beside it. Sizes are canvas units.
/// </summary>
public static class RoundedButton
{
    /// <summary>The picture's side, as a share of the button's height.</summary>
    public const float IconShare = 0.62f;

    /// <summary>How far the picture sits in from the button's left edge.</summary>
    public const float IconInset = 14;

    /// <summary>The frame alone, on an entity of its own: how deep its corners are drawn follows the height.</summary>
    public static UiImage Frame(Entity e, Sprite frame, float border, Vector2 size, Rgba tint) =>
        e.Add(new UiImage { Sprite = frame, SliceBorder = border, SliceSize = MathF.Min(22, size.Y / 2.4f), Size = size, Tint = tint });

    /// <summary>A button whose picture on the left is drawn by <paramref name="mark"/> in a square slot of the given side.</summary>
    public static UiButton Build(Stage stage, Entity? parent, string name, Vector2 position, Vector2 size, Sprite frame, float border, string caption, Rgba tint, float fontSize, Action<Entity, float>? mark)
    {
        var e = stage.Create(name, parent, position);
        Frame(e, frame, border, size, tint);
        var button = e.Add(new UiButton { Size = size });
        var textWidth = size.X - 24;
        var textX = 0f;
        if (mark != null)
        {
            var iconSize = size.Y * IconShare;
            var ie = stage.Create("icon", e, new Vector2(-size.X / 2 + IconInset + iconSize / 2, -2));
            mark(ie, iconSize);
            textWidth -= iconSize + 8;
            textX = (iconSize + 8) / 2;
        }
        var t = stage.Create("caption", e, new Vector2(textX, -3));
        t.Add(new UiText { Text = caption, Size = new Vector2(textWidth, size.Y), FontSize = fontSize, Color = Rgba.White, Shadow = Palette.CaptionShadow });
        return button;
    }
}
