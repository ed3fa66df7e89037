/*
 * Checks that KeptSymbols takes function addresses from a list only when the list's build id
 * matches the library's own. The tests write small lists to a temporary folder and read them
 * against the real libraylib.so from the test output, so the ids written here must change together
 * with that library.
 */
namespace Playroom.Desktop.Tests;

/// <summary>The list of a stripped library's unexported functions, which the packager leaves beside it.</summary>
public sealed class KeptSymbolsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("playroom-symbols-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static byte[] Raylib() =>
        File.ReadAllBytes(Directory.GetFiles(AppContext.BaseDirectory, "libraylib.so", SearchOption.AllDirectories).First());

    /// <summary>
    /// The third value separates two outcomes: null when the whole list is refused, and an empty
    /// string when it is accepted but holds no usable line. In the damaged list, zz is not
    /// hexadecimal and the last line has no address.
    /// </summary>
    public static TheoryData<string, string, string?> Lists => new()
    {
        { "the same build", "# made by the packager\nbuild-id 208f7a97affcdf2431e037b65ec8a63191e6f0ff\nglfwPostEmptyEvent 1a04f0\nglfwInit 19b000\n", "glfwPostEmptyEvent=1a04f0" },
        { "another build", "build-id 0123456789abcdef0123456789abcdef01234567\nglfwPostEmptyEvent 1a04f0\n", null },
        { "no build id", "glfwPostEmptyEvent 1a04f0\n", null },
        { "a damaged line", "build-id 208f7a97affcdf2431e037b65ec8a63191e6f0ff\nglfwPostEmptyEvent zz\nglfwPostEmptyEvent\n", "" },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void A_list_is_used_only_for_the_very_build_it_was_made_from(string what, string list, string? expected)
    {
        var path = Path.Combine(_folder, "libraylib.so.symbols");
        File.WriteAllText(path, list);

        var found = KeptSymbols.Read(path, Raylib(), ["glfwPostEmptyEvent"]);

        // Writes each pair as name=hex, so 1a04f0 must survive parsing. glfwInit is in the first
        // list but was not asked for, so it must not appear.
        Assert.True(expected == (found == null ? null : string.Join(",", found.Select(f => $"{f.Key}={f.Value:x}"))), what);
    }

    [Fact]
    public void The_build_id_is_read_from_the_library_and_a_missing_list_gives_nothing()
    {
        // Raylib-cs 7.0.2's libraylib.so, as `file` names its build id.
        Assert.Equal("208f7a97affcdf2431e037b65ec8a63191e6f0ff", KeptSymbols.BuildId(Raylib()));
        // Only the four opening bytes of an ELF file: it looks like a library but ends before any
        // header, and must give null, not an exception.
        Assert.Null(KeptSymbols.BuildId([0x7f, (byte)'E', (byte)'L', (byte)'F']));
        Assert.Null(KeptSymbols.Read(Path.Combine(_folder, "none.symbols"), Raylib(), ["glfwPostEmptyEvent"]));
    }
}
