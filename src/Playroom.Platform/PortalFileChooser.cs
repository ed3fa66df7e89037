using Tmds.DBus.Protocol;

namespace Playroom.Platform;

/// <summary>What the desktop's file chooser said: whether it answered at all, and the file picked (null when cancelled).</summary>
public sealed record PortalAnswer(bool Answered, string? File);

/// <summary>
/// The desktop's own file chooser, through the XDG desktop portal on the session bus
/// (org.freedesktop.portal.FileChooser). The portal answers in a Response signal on a request
/// object whose path we name in advance, so the watch is in place before the call is made.
/// Where no portal answers, the caller offers a chooser of its own.
/// </summary>
public static class PortalFileChooser
{
    private const string Service = "org.freedesktop.portal.Desktop";
    private const string ObjectPath = "/org/freedesktop/portal/desktop";
    private const string Chooser = "org.freedesktop.portal.FileChooser";
    private const string Request = "org.freedesktop.portal.Request";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);

    /// <summary>
    /// Asks the portal for one photo. The task ends when the grown-up has picked or cancelled; it
    /// ends at once with Answered false when there is no session bus or no portal on it.
    /// </summary>
    public static async Task<PortalAnswer> PickPhoto(string? busAddress, string title)
    {
        if (string.IsNullOrEmpty(busAddress))
        {
            return new PortalAnswer(false, null);
        }
        using var c = new DBusConnection(busAddress);
        try
        {
            await c.ConnectAsync().AsTask().WaitAsync(Patience).ConfigureAwait(false);
            // Only unique, not secret: a Guid needs no system crypto library (libssl), as the crypto generator does.
            var token = "playroom" + Guid.NewGuid().ToString("N")[..12];
            var sender = c.UniqueName!.TrimStart(':').Replace('.', '_');
            var requestPath = $"{ObjectPath}/request/{sender}/{token}";
            var answer = new TaskCompletionSource<(uint Response, Dictionary<string, VariantValue> Results)>(TaskCreationOptions.RunContinuationsAsynchronously);
            using var watch = await c.WatchSignalAsync(null, requestPath, Request, "Response",
                (m, _) =>
                {
                    var r = m.GetBodyReader();
                    return (r.ReadUInt32(), r.ReadDictionaryOfStringToVariantValue());
                },
                (Tmds.DBus.Protocol.Notification<(uint, Dictionary<string, VariantValue>)> signal) =>
                {
                    if (signal.HasValue)
                    {
                        answer.TrySetResult(signal.Value);
                    }
                    else
                    {
                        answer.TrySetException(new IOException("the bus closed before the chooser answered"));
                    }
                }, ObserverFlags.None, emitOnCapturedContext: false).AsTask().WaitAsync(Patience).ConfigureAwait(false);
            await c.CallMethodAsync(OpenFile(c, title, token)).WaitAsync(Patience).ConfigureAwait(false);
            // The grown-up may take as long as they like over the chooser.
            var (response, results) = await answer.Task.ConfigureAwait(false);
            if (response != 0 || !results.TryGetValue("uris", out var uris))
            {
                return new PortalAnswer(true, null);
            }
            var first = uris.GetArray<string>().FirstOrDefault();
            return new PortalAnswer(true, first != null && Uri.TryCreate(first, UriKind.Absolute, out var uri) && uri.IsFile ? uri.LocalPath : null);
        }
        catch (Exception e) when (e is DBusExceptionBase or TimeoutException or IOException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            // No portal here (or it went away): the game's own chooser takes over.
            return new PortalAnswer(false, null);
        }
    }

    private static MessageBuffer OpenFile(DBusConnection c, string title, string token)
    {
        using var writer = c.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Chooser, "OpenFile", "ssa{sv}");
        writer.WriteString("");
        writer.WriteString(title);
        var options = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("handle_token");
        writer.WriteVariantString(token);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("modal");
        writer.WriteVariantBool(true);
        writer.WriteDictionaryEnd(options);
        return writer.CreateMessage();
    }
}
