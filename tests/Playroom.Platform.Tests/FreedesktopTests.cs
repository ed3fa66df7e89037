using Playroom.Platform;
using Playroom.Testing;

namespace Playroom.Platform.Tests;

public class FreedesktopTests
{
    /// <summary>
    /// The title is empty unless given, and for an empty title the bubble's summary falls back to
    /// "Playroom".
    /// </summary>
    private static PendingNotification Reminder(string text, string title = "") => new() { Id = "abc", Title = title, Text = text, CustomData = "Welcome Back" };

    /// <summary>
    /// A server that takes markup gets &amp;, &lt; and &gt; escaped, so the reminder's own
    /// &lt;b&gt; stays visible text. One that does not gets the text unchanged, since it would show
    /// the escapes literally.
    /// </summary>
    [Theory]
    [InlineData(true, "Fish &amp; chips &lt;b&gt;now&lt;/b&gt;")]
    [InlineData(false, "Fish & chips <b>now</b>")]
    public void A_notification_reaches_the_desktops_service_with_its_text_as_data(bool markup, string body)
    {
        using var bus = new PrivateBus();
        using var server = new NotificationServer(bus.Address, markup);
        using var client = new FreedesktopNotifications(new LogRecorder(), "/opt/playroom/icon.png", bus.Address);

        var id = client.Show(Reminder("Fish & chips <b>now</b>"), NotificationChannel.Default);

        Assert.Equal(41u, id);
        var n = Assert.Single(server.Notified);
        Assert.Equal("Playroom", n.App);
        Assert.Equal("/opt/playroom/icon.png", n.Icon);
        Assert.Equal("Playroom", n.Summary);
        Assert.Equal(body, n.Body);
        // Actions go out as pairs of key and label; in the freedesktop standard the key "default"
        // stands for a click on the bubble itself.
        Assert.Equal(new[] { "default", "Open Playroom" }, n.Actions);
        Assert.Equal(1, n.Hints["urgency"].GetByte());
        // By the same standard, -1 leaves it to the server how long the bubble stays.
        Assert.Equal(-1, n.Expire);
    }

    /// <summary>
    /// High importance gives urgency 1 (normal), not 2 (critical), and Low gives 0. A small icon
    /// replaces the client's own icon, while a large one travels in the image-path hint, which is
    /// absent when there is none.
    /// </summary>
    [Theory]
    [InlineData(ChannelImportance.High, null, null, 1, "/opt/playroom/icon.png", null)]
    [InlineData(ChannelImportance.Low, "dialog-information", "/home/kid/.local/share/Playroom/owl.png", 0, "dialog-information", "/home/kid/.local/share/Playroom/owl.png")]
    public void The_bubble_says_how_urgent_it_is_whose_it_is_and_shows_the_reminders_own_pictures(ChannelImportance importance, string? small, string? large, byte urgency, string icon, string? image)
    {
        using var bus = new PrivateBus();
        using var server = new NotificationServer(bus.Address, markup: false);
        using var client = new FreedesktopNotifications(new LogRecorder(), "/opt/playroom/icon.png", bus.Address);
        var reminder = Reminder("Come back and play!", "Playroom misses you");
        reminder.SmallIcon = small;
        reminder.LargeIcon = large;

        client.Show(reminder, new NotificationChannel("channel_id", "Default Channel", "Generic notifications", importance));

        var n = Assert.Single(server.Notified);
        Assert.Equal(("Playroom misses you", icon), (n.Summary, n.Icon));
        Assert.Equal(urgency, n.Hints["urgency"].GetByte());
        Assert.Equal("im.received", n.Hints["category"].GetString());
        Assert.Equal("com.littleowlstudio.Playroom", n.Hints["desktop-entry"].GetString());
        Assert.Equal(image, n.Hints.TryGetValue("image-path", out var path) ? path.GetString() : null);
    }

    [Fact]
    public void A_reminder_kept_in_English_is_shown_in_the_players_language()
    {
        using var bus = new PrivateBus();
        using var server = new NotificationServer(bus.Address, markup: true);
        using var client = new FreedesktopNotifications(new LogRecorder(), "playroom", bus.Address, Translator.Fixed("fr").Translate);

        // The English text is the key for the lookup, made when the reminder is shown; the
        // action's label goes through the same translation.
        client.Show(Reminder("Kids learn best through play."), NotificationChannel.Default);

        var n = Assert.Single(server.Notified);
        Assert.Equal("Playroom", n.Summary);
        Assert.Equal("Les enfants apprennent mieux en jouant.", n.Body);
        Assert.Equal(new[] { "default", "Ouvrir Playroom" }, n.Actions);
    }

    [Fact]
    public async Task A_click_comes_back_as_activation_and_close_takes_it_down()
    {
        using var bus = new PrivateBus();
        using var server = new NotificationServer(bus.Address, markup: false);
        using var client = new FreedesktopNotifications(new LogRecorder(), "playroom", bus.Address);
        var activated = new TaskCompletionSource<uint>();
        // TrySetResult keeps the first activation and ignores a later one, where SetResult would
        // throw.
        client.Activated += id => activated.TrySetResult(id);
        var shown = client.Show(Reminder("Hi", "Title"), NotificationChannel.Default)!.Value;

        server.Click(shown, "other");
        server.Click(shown);
        Assert.Equal(shown, await activated.Task.WaitAsync(TimeSpan.FromSeconds(5)));

        client.Close(shown);
        // The close reaches the server with a delay, so the list is polled. After five seconds the
        // loop ends and the assertion below fails instead of the test hanging.
        var until = DateTime.UtcNow.AddSeconds(5);
        while (server.Closed.Count == 0 && DateTime.UtcNow < until)
        {
            await Task.Delay(10);
        }
        Assert.Equal(new[] { shown }, server.Closed);
        Assert.Equal("Title", server.Notified.Single().Summary);
    }

    [Fact]
    public void Without_a_notification_service_on_the_bus_show_gives_nothing_and_says_why_once()
    {
        using var bus = new PrivateBus();
        var log = new LogRecorder();
        using var client = new FreedesktopNotifications(log, "playroom", bus.Address);
        Assert.Null(client.Show(Reminder("Hi"), NotificationChannel.Default));
        // The second try also gives null but must not log the reason again.
        Assert.Null(client.Show(Reminder("Hi"), NotificationChannel.Default));
        Assert.Single(log.Lines, l => l.Contains("cannot reach the notification service"));
    }
}
