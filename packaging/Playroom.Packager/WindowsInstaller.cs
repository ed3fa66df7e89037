using System.Text;

namespace Playroom.Packager;

/// <summary>Playroom-VERSION-win-x64-setup.exe: packaging/windows/Playroom.nsi, built with makensis.</summary>
public static class WindowsInstaller
{
    public static string Make(string makensis, string root, string folder, string icon, string version, string setup)
    {
        var lists = Path.Combine(Path.GetDirectoryName(folder)!, "installer");
        Directory.CreateDirectory(lists);
        var (install, remove) = Lists(folder);
        var files = Path.Combine(lists, "files.nsh");
        var removal = Path.Combine(lists, "remove.nsh");
        File.WriteAllText(files, install);
        File.WriteAllText(removal, remove);
        File.Delete(setup);
        Tools.Run(makensis,
        [
            "-V2", "-NOCD",
            $"-DVERSION={version}", $"-DAPPID={Program.Id}", $"-DICON={icon}",
            $"-DFILES={files}", $"-DREMOVE={removal}", $"-DOUTFILE={setup}",
            Path.Combine(root, "packaging", "windows", "Playroom.nsi"),
        ]);
        if (!File.Exists(setup) || Pe.Subsystem(setup) != Pe.WindowsGui)
        {
            throw new PackagingException($"makensis made no windowed installer at {setup}.");
        }
        return setup;
    }

    /// <summary>
    /// The installer's File lines for every file of the program's folder, and the uninstaller's lines
    /// that delete those very files and then the folders, deepest first (a folder is removed only when
    /// it is empty, so nothing the player put there goes with it).
    /// </summary>
    public static (string Install, string Remove) Lists(string folder)
    {
        static string N(string s) => s.Replace("$", "$$", StringComparison.Ordinal).Replace('/', '\\');
        var install = new StringBuilder();
        var remove = new StringBuilder();
        var folders = new List<string>();
        void Walk(string dir, string relative)
        {
            install.Append($"SetOutPath \"$INSTDIR{N(relative)}\"\n");
            foreach (var file in Directory.GetFiles(dir).Order(StringComparer.Ordinal))
            {
                install.Append($"File \"{file.Replace("$", "$$", StringComparison.Ordinal)}\"\n");
                remove.Append($"Delete \"$INSTDIR{N(relative)}\\{N(Path.GetFileName(file))}\"\n");
            }
            foreach (var sub in Directory.GetDirectories(dir).Order(StringComparer.Ordinal))
            {
                var inner = relative + "\\" + Path.GetFileName(sub);
                Walk(sub, inner);
                folders.Add(inner);
            }
        }
        Walk(folder, "");
        foreach (var f in folders)
        {
            remove.Append($"RMDir \"$INSTDIR{N(f)}\"\n");
        }
        return (install.ToString(), remove.ToString());
    }
}
