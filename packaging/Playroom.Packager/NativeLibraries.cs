using System.Text;

namespace Playroom.Packager;

/// <summary>Strips the Linux program's native libraries the way Debian strips its own (binutils' strip).</summary>
public static class NativeLibraries
{
    /// <summary>The library whose unexported window functions the game looks up (the loop's wake-up), and their prefix.</summary>
    private const string Raylib = "libraylib.so";
    private const string WindowFunctions = "glfw";

    /// <summary>
    /// Strips every shared library in the folder (and the program, unless it is one file with the rest
    /// appended). The game finds functions inside libraylib.so that it does not export, in its symbol
    /// table; stripping removes that table, so those functions are listed first in
    /// libraylib.so.symbols beside it, with the library's build id.
    /// </summary>
    public static void Strip(string folder, bool singleFile)
    {
        if (Tools.Which("strip") is not { } strip || Tools.Which("nm") is not { } nm || Tools.Which("readelf") is not { } readelf)
        {
            Console.Error.WriteLine("No strip, nm or readelf on this machine: the libraries stay unstripped (apt-get install binutils).");
            return;
        }
        var raylib = Path.Combine(folder, Raylib);
        if (File.Exists(raylib))
        {
            File.WriteAllText(raylib + ".symbols", SymbolList(raylib, nm, readelf));
        }
        var files = Directory.GetFiles(folder, "*.so").ToList();
        if (!singleFile)
        {
            files.Add(Path.Combine(folder, "Playroom"));
        }
        foreach (var file in files)
        {
            Tools.Run(strip, ["--strip-unneeded", "--remove-section=.comment", "--remove-section=.note", file]);
        }
    }

    private static string SymbolList(string library, string nm, string readelf)
    {
        var notes = Tools.Run(readelf, ["--notes", library], catchOutput: true);
        var id = notes.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("Build ID: ", StringComparison.Ordinal))?["Build ID: ".Length..]
            ?? throw new PackagingException($"{library} has no build id to tie its symbol list to.");
        var list = new StringBuilder($"# Functions of {Raylib} it does not export, read from its symbol table before it was stripped.\nbuild-id {id}\n");
        foreach (var line in Tools.Run(nm, ["--defined-only", library], catchOutput: true).Split('\n'))
        {
            // "00000000001a04f0 t glfwPostEmptyEvent": a function of the text section, not exported.
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length == 3 && f[1] == "t" && f[2].StartsWith(WindowFunctions, StringComparison.Ordinal))
            {
                list.Append(f[2]).Append(' ').Append(f[0].TrimStart('0')).Append('\n');
            }
        }
        return list.ToString();
    }
}
