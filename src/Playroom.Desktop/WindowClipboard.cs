using Playroom.Platform;
using Raylib_cs;

namespace Playroom.Desktop;

/// <summary>The window's clipboard, for the share window's "Copy link".</summary>
internal sealed class WindowClipboard : IClipboard
{
    public void SetText(string text) => Raylib.SetClipboardText(text);
}
