using System.Diagnostics;
using System.Globalization;

/// <summary>
/// A child's round through every screen, given through the control line: the menu's tabs, a sound
/// from the sound board, the three puzzle boards (shuffled, tiles pressed here and there, the hint
/// bulb, the preview) and the three memory boards (started, cards pressed at random). The same presses
/// go to every build, from one seeded die, so the builds play the same game. Nothing that leaves the
/// game is pressed (the banner, the About page's links).
/// </summary>
internal static class Tour
{
    /// <summary>Plays round after round until the time is up; returns the rounds played.</summary>
    public static int Play(IReadOnlyList<Run> games, TimeSpan length)
    {
        var dice = new Random(37);
        var clock = Stopwatch.StartNew();
        var rounds = 0;
        void All(string command, double seconds)
        {
            foreach (var g in games)
            {
                g.Send(command);
            }
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
        }
        void Press(double x, double y, double seconds) => All(string.Create(CultureInfo.InvariantCulture, $"press {x:0} {y:0}"), seconds);
        void Load(int scene)
        {
            foreach (var g in games)
            {
                g.LoadAndAwait(scene);
            }
            Thread.Sleep(1500);
        }
        while (clock.Elapsed < length)
        {
            Load(1);
            foreach (var tab in new[] { 1, 2, 3, 0 })
            {
                Press(36 + 131 + tab * 280, 74, 1);
            }
            // An instrument of the sound board, its sound twice, and back.
            var instrument = dice.Next(16);
            Press(142 + 142 * (instrument % 8), instrument < 8 ? 262 : 468, 2);
            Press(640, 380, 1);
            Press(640, 380, 1);
            Press(85, 77, 1.5);
            foreach (var board in new[] { 4, 5, 6 })
            {
                var n = board - 1;
                Load(board);
                Press(1075, 318, 1);
                for (var i = 0; i < 8; i++)
                {
                    var cell = dice.Next(n * n);
                    Press(300 + (cell % n - (n - 1) / 2.0) * 500 / n, 332 + (cell / n - (n - 1) / 2.0) * 500 / n, 0.6);
                }
                Press(1160, 532, 1.2);
                Press(1160, 532, 1.2);
                Press(1075, 200, 1);
                Press(1075, 200, 1);
            }
            foreach (var board in new[] { 3, 7, 8 })
            {
                Load(board);
                Press(88, 435, 1);
                for (var i = 0; i < 10; i++)
                {
                    Press(290 + dice.Next(880), 30 + dice.Next(570), 0.7);
                }
            }
            rounds++;
        }
        return rounds;
    }
}
