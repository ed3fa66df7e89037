using System.Diagnostics;
using Playroom.Game;

namespace Playroom.Forge;

/// <summary>
/// The 4x4 hint table, worked out by the game's own code and written as the game reads it, so a board
/// never waits for it to be built: assets/puzzle/hint-table-4x4.bin.
/// </summary>
public static class HintTable
{
    public static void Build(string outDir)
    {
        var clock = Stopwatch.StartNew();
        var table = PatternTable.Build();
        var file = Path.Combine(outDir, "puzzle", PatternTable.FileName);
        table.Write(file);
        // Read back as the game reads it: a table the game would refuse is never shipped.
        if (PatternTable.TryRead(file, line => throw new InvalidOperationException(line)) == null)
        {
            throw new InvalidOperationException($"The hint table just written cannot be read back: {file}");
        }
        Console.WriteLine($"hint table: {new FileInfo(file).Length / 1024} KB in {clock.Elapsed.TotalSeconds:0.0} s");
    }
}
