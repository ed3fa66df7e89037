/*
 * Install puts the font, and its licence text when the package supplies one, in the output's fonts
 * folder and returns the font's path. The installed package wins over a copy already there;
 * without the package that copy is used, and with neither it throws.
 */
namespace Playroom.Forge;

/// <summary>Copies the game's font (Quicksand Bold, SIL OFL) from Debian's fonts-quicksand package into assets/fonts.</summary>
public static class Fonts
{
    public const string FileName = "Quicksand-Bold.ttf";
    const string Source = "/usr/share/fonts/truetype/quicksand/" + FileName;
    const string Copyright = "/usr/share/doc/fonts-quicksand/copyright";

    public static string Install(string outDir)
    {
        string dir = Path.Combine(outDir, "fonts");
        string target = Path.Combine(dir, FileName);
        // Comes before the copy because File.Copy does not create folders.
        Directory.CreateDirectory(dir);
        if (File.Exists(Source))
        {
            File.Copy(Source, target, true);
            if (File.Exists(Copyright))
                File.WriteAllText(Path.Combine(dir, "OFL.txt"), LicenceText(File.ReadAllLines(Copyright)));
        }
        else if (!File.Exists(target))
        {
            throw new FileNotFoundException($"{FileName} is neither committed nor installed: run 'apt-get install fonts-quicksand'", Source);
        }
        return target;
    }

    /// <summary>Pulls the OFL paragraph for the font files out of Debian's machine-readable copyright file.</summary>
    static string LicenceText(string[] lines)
    {
        var sb = new System.Text.StringBuilder();
        int i = 0;
        // Without a matching paragraph this runs to the end and the result is an empty string.
        while (i < lines.Length && !lines[i].StartsWith("Files: *", StringComparison.Ordinal))
            i++;
        // A blank line ends the paragraph in this format.
        for (; i < lines.Length && lines[i].Length > 0; i++)
        {
            // Continuation lines begin with a space: one holding only a dot stands for an empty
            // line, and the others lose just that first space, keeping any deeper indent.
            string l = lines[i];
            if (l.StartsWith("Copyright:", StringComparison.Ordinal))
                sb.Append("Copyright ").Append(l["Copyright:".Length..].Trim()).Append("\n\n");
            else if (l.StartsWith("License:", StringComparison.Ordinal))
                sb.Append("This Font Software is licensed under the SIL Open Font License, Version 1.1.\n\n");
            else if (l.StartsWith(' '))
                sb.Append(l.Trim() == "." ? "" : l[1..]).Append('\n');
        }
        return sb.ToString();
    }
}
