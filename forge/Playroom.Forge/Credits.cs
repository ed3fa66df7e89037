/*
 * Writes CREDITS.md, the licence and attribution text for the generated assets, as one fixed
 * string into the output folder, replacing a copy already there. The text names the emoji package
 * version in words of its own, so it has to be kept in step by hand with the version that
 * EnsureTwemoji installs.
 */
namespace Playroom.Forge;

public static class Credits
{
    /// <summary>
    /// Line breaks in a raw string follow the source file's own, so the Replace gives the same
    /// bytes from a CRLF checkout as from an LF one.
    /// </summary>
    public static void Write(string outDir) => File.WriteAllText(Path.Combine(outDir, "CREDITS.md"), """
        # Credits

        ## Emoji graphics

        The animals, children, robot, objects and instruments in the pictures, cards, badges and icons are
        Twemoji graphics (npm package `@twemoji/svg` 15.0.0):
        Twemoji by Twitter/X and jdecked contributors, CC-BY 4.0
        (https://creativecommons.org/licenses/by/4.0/). They are rasterised and composed
        with our own backgrounds, frames and shading; the harp, xylophone and tambourine
        badges are our own drawings in the same style.

        ## Font

        `fonts/Quicksand-Bold.ttf`: Quicksand, Copyright 2011 The Quicksand Project Authors,
        licensed under the SIL Open Font License 1.1 (see `fonts/OFL.txt`), taken from
        Debian's `fonts-quicksand` package.

        ## Everything else

        All sounds (the click, the win jingle, the new-best fanfare `sounds/best.wav` and
        the sixteen instruments) are synthesised and all other art (backgrounds, skin,
        icons, frames, confetti, app icons, banners) is drawn by the project's own forge
        (`forge/Playroom.Forge`), which rebuilds this folder. The forge also works out
        `puzzle/hint-table-4x4.bin`, the table the sliding puzzle's hints search with,
        with the game's own code.

        """.Replace("\r\n", "\n"));
}
