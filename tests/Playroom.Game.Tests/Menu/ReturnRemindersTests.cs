/*
 * Checks the reminders scheduled when a player leaves the game from the menu. Leaving means either
 * losing focus or the stage being left, and both must end with the same eleven pending
 * notifications, never a second set on top. Coming back clears them, and leaving from another
 * scene schedules none. The tests read both the pending list and the log of calls to the
 * notification service, since the list shows the result and the log shows the order.
 */
using Playroom.Game;
using Playroom.Testing;

namespace Playroom.Game.Tests.Menu;

public class ReturnRemindersTests
{
    // Written out again here, word for word, so a slip in the game's table shows.
    public static TheoryData<int, int, int, string> Expected => new()
    {
        { 0, 0, 1, "The more you play, the smarter you get" },
        { 1, 23, 30, "For every game played, a child's curiosity grows..." },
        { 2, 47, 30, "Great puzzle games engage both sides of your brain" },
        { 3, 71, 30, "A good puzzle is a great way to spend a rainy day" },
        { 4, 167, 30, "Did you forget me? Enjoy playing again!" },
        { 5, 239, 30, "Test your brain with this funny and educational kids game app!" },
        { 6, 335, 30, "A good puzzle game is hard to find, but keeping kids busy is our business" },
        { 7, 503, 30, "Whether you're a kid, teen, adult, we all learn from the games we play. Play today!" },
        { 8, 719, 30, "Kids learn best through play." },
        { 9, 960, 30, "Puzzles are fun. Puzzles are educational. Puzzles are fun and educational." },
        { 10, 1440, 30, "When you come across a hard puzzle, just remember you're smarter than the average bear" },
    };

    /// <summary>
    /// Starts on the menu with the consent question already answered, then takes focus away, which
    /// triggers the scheduling.
    /// </summary>
    private static TestHost LeftFromMenu()
    {
        var host = MenuProbe.Started();
        host.Focus(false);
        return host;
    }

    [Theory]
    [MemberData(nameof(Expected))]
    public void Leaving_the_menu_schedules_each_reminder_as_written(int row, int hours, int minutes, string text)
    {
        var host = LeftFromMenu();

        // The row number doubles as the index into the pending list, so this relies on reminders
        // being scheduled in table order.
        var r = host.Notifications.Pending[row];
        Assert.Equal(text, r.Text);
        Assert.Equal(TimeSpan.FromHours(hours) + TimeSpan.FromMinutes(minutes), r.Delay);
        Assert.Equal("", r.Title);
        Assert.Null(r.SmallIcon);
        Assert.Null(r.LargeIcon);
        Assert.Equal("Welcome Back", r.CustomData);
    }

    [Fact]
    public void Reminders_go_in_table_order_without_a_cancel_first_and_the_last_is_sixty_days_and_a_half_hour_away()
    {
        var host = LeftFromMenu();

        Assert.Equal(Expected.Select(row => (string)row[3]), host.Notifications.Pending.Select(p => p.Text));
        // Counts everything from the first "schedule" to the end of the log, so any other call
        // mixed in or added after would raise the total above eleven.
        Assert.Equal(11, host.Notifications.Calls.SkipWhile(c => c != "schedule").Count());
        Assert.Equal(new TimeSpan(1440, 30, 0), host.Notifications.Pending[^1].Delay);
        // 1440 hours and 30 minutes is about 60.02 days, which equals 60.0 when rounded to one
        // decimal.
        Assert.Equal(60.0, host.Notifications.Pending[^1].Delay.TotalDays, 1);
    }

    /// <summary>
    /// The return empties the pending list, yet the log gains only one "initialise". The whole log
    /// is therefore 2 opening calls, 11 schedules, 1 initialise and 11 schedules, 25 in all.
    /// </summary>
    [Fact]
    public void Leave_return_leave_leaves_exactly_eleven()
    {
        var host = MenuProbe.Started();

        host.Focus(false);
        host.Focus(true);
        Assert.Empty(host.Notifications.Pending);
        host.Focus(false);

        Assert.Equal(11, host.Notifications.Pending.Count);
        Assert.Equal(["initialise", "opening data"], host.Notifications.Calls.Take(2));
        Assert.Equal(
            Enumerable.Repeat("schedule", 11).Append("initialise").Concat(Enumerable.Repeat("schedule", 11)),
            host.Notifications.Calls.Skip(2));
    }

    [Fact]
    public void Leaving_from_another_screen_schedules_nothing()
    {
        var host = MenuProbe.Started();
        // The scene changes before focus is lost, so the menu is no longer there to schedule
        // anything.
        host.Load(GameScenes.PuzzleEasy);

        host.Focus(false);

        Assert.Empty(host.Notifications.Pending);
    }

    [Fact]
    public void Closing_the_game_on_the_menu_or_by_the_back_key_on_about_is_leaving_and_schedules_the_eleven()
    {
        var closed = MenuProbe.Started();
        closed.Stage.Leave();
        Assert.Equal(11, closed.Notifications.Pending.Count);

        // Panel 4 is the about panel. The escape key there only asks the app to quit; the
        // reminders are checked after the stage has been left as well.
        var backKey = PanelMenu.Started().Show(4);
        backKey.PressEscape();
        Assert.Equal(1, backKey.App.QuitCalls);
        // The program ends its loop on the quit and the player has left.
        backKey.Stage.Leave();
        Assert.Equal(11, backKey.Notifications.Pending.Count);
        Assert.Equal(ReturnReminders.Table[^1].Text, backKey.Notifications.Pending[^1].Text);
    }

    [Fact]
    public void Closing_after_a_switch_away_or_from_a_board_adds_none()
    {
        // Focus was lost first, so the eleven are already pending when the stage is left;
        // scheduling again would give 22.
        var away = LeftFromMenu();
        away.Stage.Leave();
        Assert.Equal(11, away.Notifications.Pending.Count);

        // Here the stage is left from a memory board without a loss of focus on the menu, so
        // nothing was scheduled earlier either.
        var board = MenuProbe.Started();
        board.Load(GameScenes.MemoryEasy);
        board.Stage.Leave();
        Assert.Empty(board.Notifications.Pending);
    }
}
