namespace Playroom.Game;

/// <summary>
/// The reminders the menu leaves behind when the player switches away, first after a minute, last
/// after sixty days. Most fall half an hour before a whole day, the last two half an hour after.
/// </summary>
public static class ReturnReminders
{
    public sealed record Reminder(int Hours, int Minutes, string Text)
    {
        public TimeSpan Delay => new(Hours, Minutes, 0);
    }

    /// <summary>What every reminder carries, so the menu can greet a player who came back through one.</summary>
    public const string CustomData = "Welcome Back";

    /// <summary>In the order they are scheduled.</summary>
    public static readonly IReadOnlyList<Reminder> Table =
    [
        new(0, 1, "The more you play, the smarter you get"),
        // Kept: 23 h 30, not 24 h; the next ones too fall half an hour before a whole day, the last two after.
        new(23, 30, "For every game played, a child's curiosity grows..."),
        new(47, 30, "Great puzzle games engage both sides of your brain"),
        new(71, 30, "A good puzzle is a great way to spend a rainy day"),
        new(167, 30, "Did you forget me? Enjoy playing again!"),
        new(239, 30, "Test your brain with this funny and educational kids game app!"),
        new(335, 30, "A good puzzle game is hard to find, but keeping kids busy is our business"),
        new(503, 30, "Whether you're a kid, teen, adult, we all learn from the games we play. Play today!"),
        new(719, 30, "Kids learn best through play."),
        new(960, 30, "Puzzles are fun. Puzzles are educational. Puzzles are fun and educational."),
        new(1440, 30, "When you come across a hard puzzle, just remember you're smarter than the average bear"),
    ];
}
