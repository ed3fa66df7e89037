/*
 * Tests PortalFileChooser.PickPhoto against a small portal that answers on a session bus started
 * for the test. The Portal class claims the portal's bus name, records what the chooser sent,
 * replies with a request path and then sends the Response signal on that path. The tests compare
 * the answer that comes back, then what the portal recorded.
 */
using Playroom.Testing;
using Tmds.DBus.Protocol;

namespace Playroom.Platform.Tests;

/// <summary>The desktop's file chooser through a stand-in portal on a private session bus.</summary>
public sealed class PortalFileChooserTests
{
    /// <summary>Answers OpenFile as the desktop portal does: a request path, then its Response signal.</summary>
    private sealed class Portal : IPathMethodHandler, IDisposable
    {
        private readonly DBusConnection _connection;

        /// <summary>
        /// Blocks until the name is claimed, so a chooser started after the constructor finds the
        /// portal in place.
        /// </summary>
        public Portal(string address, uint response, string? uri)
        {
            (Response, Uri) = (response, uri);
            _connection = new DBusConnection(address);
            _connection.ConnectAsync().AsTask().Wait();
            // Added before the name is requested, so a call that arrives as soon as the name is
            // known already has its handler.
            _connection.AddMethodHandler(this);
            _connection.RequestNameAsync("org.freedesktop.portal.Desktop", RequestNameOptions.Default).Wait();
        }

        public uint Response { get; }
        public string? Uri { get; }
        public string? Title { get; private set; }
        public string? Parent { get; private set; }
        public IReadOnlyDictionary<string, VariantValue> Options { get; private set; } = new Dictionary<string, VariantValue>();
        public string Path => "/org/freedesktop/portal/desktop";
        public bool HandlesChildPaths => false;

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            var request = context.Request;
            if (request.MemberAsString != "OpenFile" || request.InterfaceAsString != "org.freedesktop.portal.FileChooser")
            {
                context.ReplyUnknownMethodError();
                return ValueTask.CompletedTask;
            }
            var r = request.GetBodyReader();
            // The body is read in the order it was sent: parent window, title, options. Reading in
            // another order would misread the message.
            Parent = r.ReadString();
            Title = r.ReadString();
            var options = r.ReadDictionaryOfStringToVariantValue();
            Options = options;
            // A sender such as ":1.42" becomes "1_42", since a colon or dot may not stand in an
            // object path. With the caller's token added, the chooser can work out the same path
            // for itself.
            var sender = request.SenderAsString!.TrimStart(':').Replace('.', '_');
            var handle = $"{Path}/request/{sender}/{options["handle_token"].GetString()}";
            using (var w = context.CreateReplyWriter("o"))
            {
                w.WriteObjectPath(handle);
                context.Reply(w.CreateMessage());
            }
            // The reply has gone out by now, so the chooser gets its request path before the
            // Response.
            using var s = _connection.GetMessageWriter();
            s.WriteSignalHeader(null, handle, "org.freedesktop.portal.Request", "Response", "ua{sv}");
            s.WriteUInt32(Response);
            var results = new Dictionary<string, VariantValue>();
            if (Uri != null)
            {
                // An empty Uri sends a list with nothing in it, while null leaves "uris" out
                // altogether; the chooser has to cope with both.
                results["uris"] = VariantValue.Array(Uri.Length == 0 ? Array.Empty<string>() : new[] { Uri });
            }
            s.WriteDictionary(results);
            _connection.TrySendMessage(s.CreateMessage());
            return ValueTask.CompletedTask;
        }

        public void Dispose() => _connection.Dispose();
    }

    /// <summary>
    /// A response of 0 with a file address gives its path, with %20 turned back into a space. A
    /// cancel (1), a web address and an empty list give no file, yet still count as answered.
    /// </summary>
    [Theory]
    [InlineData(0u, "file:///home/grandma/Pictures/the%20beach.jpg", true, "/home/grandma/Pictures/the beach.jpg")]
    [InlineData(1u, null, true, null)]
    [InlineData(0u, "https://example.com/not-a-file.jpg", true, null)]
    [InlineData(0u, "", true, null)]
    public async Task The_portal_hands_back_the_photo_picked_or_nothing_when_cancelled(uint response, string? uri, bool answered, string? file)
    {
        using var bus = new PrivateBus();
        using var portal = new Portal(bus.Address, response, uri);

        var answer = await PortalFileChooser.PickPhoto(bus.Address, "Choose a photo for the puzzle");

        Assert.Equal(new PortalAnswer(answered, file), answer);
        Assert.Equal("Choose a photo for the puzzle", portal.Title);
        // No parent window is named; the chooser is modal and its request token is ours.
        Assert.Equal("", portal.Parent);
        Assert.True(portal.Options["modal"].GetBool());
        Assert.Matches("^playroom[0-9a-f]{12}$", portal.Options["handle_token"].GetString());
    }

    [Fact]
    public async Task Without_a_portal_or_a_bus_the_chooser_says_it_was_not_answered()
    {
        // This bus runs but nobody owns the portal's name on it. The next two calls have no bus
        // address, and one where nothing listens. In each case the answer is false and no
        // exception reaches the caller.
        using var bus = new PrivateBus();
        Assert.Equal(new PortalAnswer(false, null), await PortalFileChooser.PickPhoto(bus.Address, "t"));
        Assert.Equal(new PortalAnswer(false, null), await PortalFileChooser.PickPhoto(null, "t"));
        Assert.Equal(new PortalAnswer(false, null), await PortalFileChooser.PickPhoto("unix:path=/nonexistent/bus", "t"));
    }
}
