// Each test host gives its test a set of the game's process-wide values of its own, so the test
// classes run side by side; a test that weighs a frame's allocations runs alone (see Alone).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Playroom.Game.Tests;

/// <summary>
/// Tests that must have the process to themselves: a region where no garbage collection may start is
/// the whole process's, and other tests' allocations would use it up.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Alone
{
    public const string Name = "alone";
}
