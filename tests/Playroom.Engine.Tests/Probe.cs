/*
 * Records, for the tests, which engine calls reach a behaviour and in what order: each override
 * adds a line to a list the caller passes in, so several probes given one list leave a single
 * interleaved sequence.
 */
using Playroom.Engine;

namespace Playroom.Engine.Tests;

/// <summary>A behaviour that writes what happens to it into a shared journal.</summary>
public sealed class Probe : Behaviour
{
    public Probe(List<string> journal, string name = "probe")
    {
        Journal = journal;
        Name = name;
    }

    public List<string> Journal { get; }
    public string Name { get; }
    public Action? OnFrame { get; set; }
    public Action<Gui>? OnGui { get; set; }

    protected override void WhenCreated() => Journal.Add($"{Name} created");
    protected override void WhenStarted() => Journal.Add($"{Name} started");

    protected override void EveryFrame()
    {
        // The line goes in before the callback runs, so whatever the callback writes follows it.
        Journal.Add($"{Name} frame");
        OnFrame?.Invoke();
    }

    protected override void DrawGui(Gui gui)
    {
        Journal.Add($"{Name} gui");
        OnGui?.Invoke(gui);
    }

    protected override void FocusChanged(bool focused) => Journal.Add($"{Name} focus {focused}");

    protected override void WhenDestroyed() => Journal.Add($"{Name} destroyed");
}
