using System.Numerics;
using Playroom.Engine;

namespace Playroom.Platform;

/// <summary>The system clipboard; the desktop program gives it (with its window library's clipboard call).</summary>
public interface IClipboard
{
    void SetText(string text);
}

/// <summary>
/// The desktop's share sheet: a window over the current screen showing what is shared, with "Copy link"
/// (to the clipboard), "E-mail" (a new mail with the subject and the link, behind the grown-up gate)
/// and "Close".
/// </summary>
public sealed class ShareSheet : IShareSheet
{
    public const string WindowName = "share-sheet";
    public const int WindowLayer = Stage.OverlayLayer + 20;
    public const string Copied = "The link is copied. Paste it anywhere!";

    private readonly IGrownUpGate _gate;
    private readonly IClipboard _clipboard;
    private readonly ILogSink _log;
    private readonly ModalBuilder _look;
    private readonly PlatformArt _art;
    private readonly Stage _stage;

    public ShareSheet(Stage stage, IGrownUpGate gate, IClipboard clipboard, ILogSink log, PlatformArt art)
    {
        _gate = gate;
        _stage = stage;
        _clipboard = clipboard;
        _log = log;
        _art = art;
        _look = new ModalBuilder(stage, art);
    }

    public bool IsOpen => _look.IsOpen;
    public Entity? Window => _look.Window;

    /// <summary>A mailto link with the subject and the link, each encoded so that no character of theirs can add a field.</summary>
    public static string MailLink(ShareRequest request) =>
        $"mailto:?subject={Uri.EscapeDataString(request.Subject)}&body={Uri.EscapeDataString(request.Link)}";

    /// <summary>The mail is written in the language the window shows; the request itself stays as the game made it.</summary>
    private ShareRequest InPlayersLanguage(ShareRequest request) =>
        new() { Subject = _stage.Services.Translator.Translate(request.Subject), Link = request.Link };

    public void Share(ShareRequest request)
    {
        // A second request replaces what the window shows: opening closes the one before.
        var shared = new ShareRequest { Subject = request.Subject, Link = request.Link };
        var size = new Vector2(860, 540);
        var (_, card) = _look.Open(WindowName, WindowLayer, size);
        // The share glyph is white, so it sits on a round coloured badge.
        var badge = _look.Picture(card, "badge", new Vector2(0, -182), new Vector2(104, 104), _art.Round);
        badge.Tint = Palette.Sky;
        _look.Picture(badge.Entity, "icon", Vector2.Zero, new Vector2(60, 60), _art.Share);
        _look.Text(card, "title", new Vector2(0, -115), new Vector2(size.X - 80, 56), "Share with friends", 42);
        _look.Text(card, "subject", new Vector2(0, -50), new Vector2(size.X - 100, 50), shared.Subject, 30);
        var box = _look.Panel(card, "link-box", new Vector2(0, 22), new Vector2(size.X - 120, 70), Palette.Cream);
        _look.Text(box, "link", Vector2.Zero, new Vector2(size.X - 160, 60), shared.Link, 26, Palette.Grape).AsWritten = true;
        var status = _look.Text(card, "status", new Vector2(0, 92), new Vector2(size.X - 100, 40), "", 24, Palette.Mint);
        var y = 180f;
        _look.Button(card, "copy", new Vector2(-265, y), new Vector2(250, 88), "Copy link", Palette.Sky, () =>
        {
            try
            {
                _clipboard.SetText(shared.Link);
                status.Text = Copied;
            }
            catch (Exception e)
            {
                _log.Write($"Share: the clipboard did not take the link ({e.Message}).");
            }
        }, _art.Copy, 28);
        _look.Button(card, "mail", new Vector2(0, y), new Vector2(250, 88), "E-mail", Palette.Orange, () => _gate.OpenLink(MailLink(InPlayersLanguage(shared))), _art.Mail, 30);
        _look.Button(card, "close", new Vector2(265, y), new Vector2(250, 88), "Close", Palette.Grape, _look.Close, _art.Close, 30);
    }

}
