/*
 * Turns the game's project into installable packages, one target per call of Linux, Windows or
 * MacOs. Each of them publishes the program into the stage folder, copies the result into a
 * freshly emptied tree, adds what that system expects, evens out the file modes and then packs the
 * tree into the output folder. On Linux one finished tree feeds both Debian and Tarball, which
 * work on copies of their own. The order matters: additions that need normal modes must be in
 * place before Normalise, and modes must be right before a tree is copied or packed. A failed
 * check throws PackagingException, which abandons the target.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Runtime.Versioning;
using System.Security;

namespace Playroom.Packager;

/// <summary>Publishes the program for one system at a time and packs it the way that system installs programs.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class Release(string root, string output)
{
    /// <summary>
    /// Read once at construction, so the packages of one run carry the same version in their names
    /// and metadata.
    /// </summary>
    private readonly string _version = Program.VersionOf(root);
    /// <summary>
    /// Working space below the output folder. Its subfolders are emptied by Fresh when they are
    /// needed again, except "build", which is kept between runs.
    /// </summary>
    private readonly string _stage = Path.Combine(output, "stage");
    /// <summary>
    /// The sizes installed into the Linux icon theme. Each needs an app-icon-N.png in assets/ui, or
    /// Place throws; the Windows and macOS icons choose their sizes separately.
    /// </summary>
    private static readonly int[] IconSizes = [16, 32, 48, 64, 128, 256, 512];

    /// <summary>A Debian package and a .tar.gz of the same tree, with an install script for ~/.local.</summary>
    public IReadOnlyList<string> Linux(string rid, bool singleFile)
    {
        var published = Publish(rid, singleFile);
        // Laid out like /usr, with games, lib and share below it, so the same tree fits the Debian
        // package and a prefix such as ~/.local.
        var tree = Fresh(Path.Combine(_stage, rid, "usr"));
        var lib = Path.Combine(tree, "lib", Program.Id);
        CopyTree(published, lib);
        // Works on the copy, so the published folder keeps its unstripped libraries. It comes
        // before Normalise, which also sets the mode of the symbol list written here.
        NativeLibraries.Strip(lib, singleFile);
        // A game's command lives in /usr/games (on every user's path on Debian and Ubuntu).
        Directory.CreateDirectory(Path.Combine(tree, "games"));
        // The second argument is the link's text, read relative to the games folder:
        // ../lib/com.littleowlstudio.Playroom/Playroom. Being relative, it holds wherever the tree
        // ends up.
        File.CreateSymbolicLink(Path.Combine(tree, "games", Program.Command), Path.Combine("..", "lib", Program.Id, "Playroom"));
        // Run by the package's removal and by install.sh --uninstall: the reminder timers go with the game.
        Place(Path.Combine(root, "packaging", "linux", "remove-reminders"), Path.Combine(lib, "remove-reminders"));
        // Place leaves files at 0644, so the execute bit is added afterwards; Normalise then sees
        // it and keeps the script at 0755.
        File.SetUnixFileMode(Path.Combine(lib, "remove-reminders"), ExecutableMode);
        var share = Path.Combine(tree, "share");
        Place(Path.Combine(root, "packaging", "linux", Program.Id + ".desktop"), Path.Combine(share, "applications", Program.Id + ".desktop"));
        Place(Path.Combine(root, "packaging", "linux", Program.Id + ".metainfo.xml"), Path.Combine(share, "metainfo", Program.Id + ".metainfo.xml"));
        foreach (var size in IconSizes)
        {
            Place(AppIcon(size), Path.Combine(share, "icons", "hicolor", $"{size}x{size}", "apps", Program.Id + ".png"));
        }
        var doc = Path.Combine(share, "doc", Program.Command);
        Place(Path.Combine(root, "assets", "CREDITS.md"), Path.Combine(doc, "CREDITS.md"));
        Place(Path.Combine(root, "packaging", "linux", "copyright"), Path.Combine(doc, "copyright"));
        Gzip(Path.Combine(root, "packaging", "linux", "changelog"), Path.Combine(doc, "changelog.Debian.gz"));
        // Notices finds its files lazily, so a missing notice throws from inside this loop.
        foreach (var (name, notices) in Notices(published))
        {
            Gzip(notices, Path.Combine(doc, name + "-THIRD-PARTY-NOTICES.txt.gz"));
        }
        Gzip(Path.Combine(root, "packaging", "linux", "playroom.6"), Path.Combine(share, "man", "man6", Program.Command + ".6.gz"));
        // The last step on the shared tree: File.Copy carries modes along, so the copies Debian
        // and Tarball make start out with these.
        Normalise(tree);

        var made = new List<string>();
        if (Tools.Which("dpkg-deb") is { } dpkgDeb)
        {
            made.Add(Debian(dpkgDeb, tree));
        }
        else
        {
            Console.Error.WriteLine("No dpkg-deb on this machine: the Debian package is left out (apt-get install dpkg).");
        }
        // The tarball needs no outside tool, so it is made even where dpkg-deb is missing and the
        // list then holds just this file.
        made.Add(Tarball(rid, tree));
        return made;
    }

    /// <summary>A windowed Playroom.exe with the app icon, zipped with its assets.</summary>
    public IReadOnlyList<string> Windows(string rid)
    {
        // Must exist before Publish runs, since its path goes into the build as a property. It
        // lies directly in the stage folder, outside the folders that Fresh empties.
        var icon = Path.Combine(_stage, "Playroom.ico");
        Directory.CreateDirectory(_stage);
        File.WriteAllBytes(icon, Icons.Ico([.. new[] { 16, 32, 48, 64, 128, 256 }.Select(s => (s, File.ReadAllBytes(AppIcon(s))))]));
        // Many files, not one: Wine cannot start a .NET one-file program, and what Wine runs is what CI tests.
        var published = Publish(rid, singleFile: false, $"-p:PlayroomWindowsIcon={icon}");
        // Names both the staged folder and the zip, so unpacking gives one folder that tells
        // version and target.
        var name = $"Playroom-{_version}-{rid}";
        var folder = Fresh(Path.Combine(_stage, rid, name));
        CopyTree(published, folder);
        Normalise(folder);
        var exe = Path.Combine(folder, "Playroom.exe");
        // Reads the finished file rather than trusting the project settings: a console program
        // would open a terminal window beside the game.
        if (Pe.Subsystem(exe) != Pe.WindowsGui)
        {
            throw new PackagingException("Playroom.exe came out as a console program.");
        }
        // Icons.Ico stores the PNG bytes unchanged, so finding the 256-pixel picture byte for byte
        // inside the program shows that the icon went in.
        if (File.ReadAllBytes(exe).AsSpan().IndexOf(File.ReadAllBytes(AppIcon(256))) < 0)
        {
            throw new PackagingException("Playroom.exe came out without the app icon.");
        }
        var zip = Path.Combine(output, name + ".zip");
        // ZipFile.CreateFromDirectory refuses to replace an existing file, so a zip from an
        // earlier run goes first; deleting one that is not there does nothing.
        File.Delete(zip);
        ZipFile.CreateFromDirectory(folder, zip, CompressionLevel.Optimal, includeBaseDirectory: true);
        if (Tools.Which("makensis") is not { } makensis)
        {
            Console.Error.WriteLine("No makensis on this machine: the Windows installer is left out (apt-get install nsis).");
            return [zip];
        }
        // The installer is made from the same folder as the zip, after both checks above have
        // passed.
        return [zip, WindowsInstaller.Make(makensis, root, folder, icon, _version, Path.Combine(output, $"{name}-setup.exe"))];
    }

    /// <summary>Playroom.app: the program in Contents/MacOS, its assets and icon in Contents/Resources, zipped.</summary>
    public IReadOnlyList<string> MacOs(string rid)
    {
        var published = Publish(rid, singleFile: false);
        var app = Fresh(Path.Combine(_stage, rid, "Playroom.app"));
        var contents = Path.Combine(app, "Contents");
        var resources = Path.Combine(contents, "Resources");
        CopyTree(published, Path.Combine(contents, "MacOS"));
        Directory.CreateDirectory(resources);
        // Directory.Move needs an existing parent and a target that does not exist yet: Resources
        // was just created and the bundle started out empty. Publish has already made sure that
        // there is an assets folder to move.
        Directory.Move(Path.Combine(contents, "MacOS", "assets"), Path.Combine(resources, "assets"));
        // Icns asks for a picture per slot, so the sizes 32, 64, 256 and 512 are read twice. The
        // file name has to match CFBundleIconFile in InfoPlist.
        File.WriteAllBytes(Path.Combine(resources, "Playroom.icns"), Icons.Icns(s => File.ReadAllBytes(AppIcon(s))));
        File.WriteAllText(Path.Combine(contents, "Info.plist"), InfoPlist());
        // Type and signature in eight characters, the same two values InfoPlist gives as
        // CFBundlePackageType and CFBundleSignature.
        File.WriteAllText(Path.Combine(contents, "PkgInfo"), "APPL????");
        Normalise(app);
        var zip = Path.Combine(output, $"Playroom-{_version}-{rid}.zip");
        File.Delete(zip);
        // With the base directory included, Playroom.app itself is the top entry, so unpacking
        // yields the bundle and not its loose contents.
        ZipFile.CreateFromDirectory(app, zip, CompressionLevel.Optimal, includeBaseDirectory: true);
        // No tool that signs Mach-O files and seals a bundle runs on Linux here: that is done on a Mac.
        Console.Error.WriteLine($"{Path.GetFileName(zip)}: sign and seal it on a Mac before it is shared: sh packaging/macos/sign.sh {(zip.StartsWith(root + "/", StringComparison.Ordinal) ? Path.GetRelativePath(root, zip) : zip)}");
        return [zip];
    }

    /// <summary>
    /// Builds the program for one system and returns the folder with the result. Callers copy from
    /// that folder and change the copy; Linux still reads the notices' versions from it afterwards.
    /// The extra arguments go at the end of the command line.
    /// </summary>
    private string Publish(string rid, bool singleFile, params string[] extra)
    {
        // Emptied first, so files that an earlier build left behind cannot slip into a package.
        var folder = Fresh(Path.Combine(_stage, "publish", rid));
        string[] args =
        [
            "publish", Path.Combine(root, "src", "Playroom.Desktop", "Playroom.Desktop.csproj"),
            "-c", "Release", "-r", rid, "--self-contained", "-o", folder, "-nologo", "-v", "quiet",
            // Each kind of build in a build folder of its own: a one-file build's leftovers break a many-file one.
            "--artifacts-path", Path.Combine(_stage, "build", $"{rid}-{(singleFile ? "one-file" : "many-files")}"),
            "-p:PublishTrimmed=true", "-p:PublishReadyToRun=true", $"-p:PublishSingleFile={(singleFile ? "true" : "false")}",
            // Debug symbols stay with the build; the package has no use for them.
            "-p:DebugType=none", "-p:DebugSymbols=false",
            .. extra,
        ];
        Tools.Run("dotnet", args);
        // Looks at the top level of the folder alone; whatever lies in subfolders such as assets
        // is left as it is.
        foreach (var file in Directory.GetFiles(folder).Where(f => Unused(Path.GetFileName(f))))
        {
            File.Delete(file);
        }
        // Caught here because a package without assets would otherwise be noticed late: MacOs
        // moves this folder, and the other systems would pack the gap.
        if (!Directory.Exists(Path.Combine(folder, "assets", "ui")))
        {
            throw new PackagingException($"The {rid} build has no assets beside it ({folder}).");
        }
        return folder;
    }

    /// <summary>
    /// What the runtime and the libraries bring that the game never uses: native debug symbols (SkiaSharp's
    /// Windows .pdb alone is 93 MB), the crash-dump writer, the debugger's and diagnostics' libraries, the
    /// alternative garbage collectors and the tracing provider (which the runtime loads only when present).
    /// </summary>
    public static bool Unused(string file)
    {
        if (Path.GetExtension(file) is ".pdb" or ".dbg" or ".dwarf")
        {
            return true;
        }
        // Dropping the extension and a leading "lib" lets one list of names serve all systems:
        // libclrgc.so and clrgc.dll both become "clrgc". The comparison is case-sensitive.
        var stem = Path.GetFileNameWithoutExtension(file);
        stem = stem.StartsWith("lib", StringComparison.Ordinal) ? stem[3..] : stem;
        return stem is "createdump" or "mscordaccore" or "mscordbi" or "clrgc" or "clrgcexp" or "coreclrtraceptprovider"
                or "Microsoft.DiaSymReader.Native.amd64" or "Microsoft.DiaSymReader.Native.arm64"
            || stem.StartsWith("mscordaccore_", StringComparison.Ordinal);
    }

    /// <summary>The licence notices the runtime's and SkiaSharp's packages ship, found from the versions the build used.</summary>
    private static IEnumerable<(string Name, string File)> Notices(string published)
    {
        // The package cache is where NUGET_PACKAGES says, or else in its default place in the
        // user's home.
        var nuget = Environment.GetEnvironmentVariable("NUGET_PACKAGES")
            ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        var deps = File.ReadAllText(Path.Combine(published, "Playroom.deps.json"));
        foreach (var (name, package, file) in new[]
        {
            ("dotnet", "runtimepack.Microsoft.NETCore.App.Runtime.linux-x64/", "THIRD-PARTY-NOTICES.TXT"),
            ("SkiaSharp", "SkiaSharp.NativeAssets.Linux.NoDependencies/", "THIRD-PARTY-NOTICES.txt"),
        })
        {
            // The opening quote is part of the search, so the name must stand at the start of a
            // JSON string and not in the middle of a longer one.
            var at = deps.IndexOf("\"" + package, StringComparison.Ordinal);
            if (at < 0)
            {
                throw new PackagingException($"The Linux build's Playroom.deps.json does not name {package.TrimEnd('/')}.");
            }
            // Takes what lies between the slash and the closing quote: for a key ending in
            // "linux-x64/1.2.3" that is 1.2.3. The first mention in the file decides.
            var version = deps[(at + 1 + package.Length)..deps.IndexOf('"', at + 1)];
            // Cache folders have lower-case names, and "runtimepack." belongs to the deps file and
            // not to the package id: the first entry becomes
            // microsoft.netcore.app.runtime.linux-x64.
            var id = package.TrimEnd('/').Replace("runtimepack.", "", StringComparison.Ordinal).ToLowerInvariant();
            var path = Path.Combine(nuget, id, version, file);
            if (!File.Exists(path))
            {
                throw new PackagingException($"The notices of {id} {version} are missing: {path}");
            }
            yield return (name, path);
        }
    }

    /// <summary>A gzip file as Debian wants one: best compression, no name or time stamp inside.</summary>
    private static void Gzip(string from, string to)
    {
        if (!File.Exists(from))
        {
            throw new PackagingException($"A file the packages need is missing: {from}");
        }
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        // The streams close in reverse order at the end of this block, so the gzip trailer is
        // written before the file closes.
        using (var input = File.OpenRead(from))
        using (var file = File.Create(to))
        using (var gzip = new GZipStream(file, CompressionLevel.SmallestSize))
        {
            input.CopyTo(gzip);
        }
        File.SetUnixFileMode(to, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
    }

    /// <summary>The Debian revision of this packaging of the version (changelog.Debian.gz's first entry).</summary>
    private const string DebianRevision = "1";

    /// <summary>Where Debian's fonts-quicksand puts the font the game draws with.</summary>
    private const string DebianFont = "/usr/share/fonts/truetype/quicksand/Quicksand-Bold.ttf";

    private string Debian(string dpkgDeb, string tree)
    {
        var version = $"{_version}-{DebianRevision}";
        var changelog = File.ReadLines(Path.Combine(root, "packaging", "linux", "changelog")).First();
        // With version 1.2.3 the first changelog line has to begin with "playroom (1.2.3-1)". This
        // stops a release whose changelog was not brought up to date with the version or the
        // revision.
        if (!changelog.StartsWith($"{Program.Command} ({version})", StringComparison.Ordinal))
        {
            throw new PackagingException($"packaging/linux/changelog does not start with an entry for {version}: \"{changelog}\".");
        }
        // Works on a copy because the font and the desktop entry change below, while Tarball still
        // needs the tree with its own font and the plain command.
        var package = Fresh(Path.Combine(_stage, "deb"));
        var usr = Path.Combine(package, "usr");
        CopyTree(tree, usr);
        // The font is Debian's own (byte for byte the one the forge takes from it): link to it rather than carry a copy.
        var font = Path.Combine(usr, "lib", Program.Id, "assets", "fonts", Path.GetFileName(DebianFont));
        // Compared only where this machine has Debian's font installed; elsewhere the link is made
        // without the comparison.
        if (File.Exists(DebianFont) && !File.ReadAllBytes(DebianFont).AsSpan().SequenceEqual(File.ReadAllBytes(font)))
        {
            throw new PackagingException($"The game's font differs from {DebianFont}: rebuild the assets with the forge.");
        }
        // The copied font has to go first, as a link cannot be created over an existing file.
        File.Delete(font);
        // The leading slash is trimmed because Path.Combine would otherwise drop the package
        // folder. The link's text becomes
        // ../../../../share/fonts/truetype/quicksand/Quicksand-Bold.ttf, which leads nowhere in
        // the staged tree and resolves once fonts-quicksand, listed under Depends, is installed.
        File.CreateSymbolicLink(font, Path.GetRelativePath(Path.GetDirectoryName(font)!, Path.Combine(package, DebianFont.TrimStart('/'))));
        var desktop = Path.Combine(usr, "share", "applications", Program.Id + ".desktop");
        // The line breaks on both sides make sure that a whole line matches, not the start of a
        // longer command. The tarball keeps the bare command, since it may be installed elsewhere.
        File.WriteAllText(desktop, File.ReadAllText(desktop).Replace($"\nExec={Program.Command}\n", $"\nExec=/usr/games/{Program.Command}\n", StringComparison.Ordinal));
        Place(Path.Combine(root, "packaging", "linux", "lintian-overrides"), Path.Combine(usr, "share", "lintian", "overrides", Program.Command));
        // Taken before the DEBIAN folder exists, so the control files do not count towards the
        // installed size.
        var size = new DirectoryInfo(package).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length);
        Directory.CreateDirectory(Path.Combine(package, "DEBIAN"));
        // Links are left out: reading one would follow it, and the font's leads nowhere here.
        // Paths are relative to the package root without a leading slash, and the ordinal sort
        // keeps the order the same whatever order the file system lists them in.
        File.WriteAllText(Path.Combine(package, "DEBIAN", "md5sums"), string.Concat(
            new DirectoryInfo(package).EnumerateFiles("*", SearchOption.AllDirectories)
                .Where(f => f.LinkTarget == null && !f.FullName.Contains("/DEBIAN/", StringComparison.Ordinal))
                .Select(f => (Path: Path.GetRelativePath(package, f.FullName), f.FullName))
                .OrderBy(f => f.Path, StringComparer.Ordinal)
                .Select(f => $"{Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(File.ReadAllBytes(f.FullName)))}  {f.Path}\n")));
        // Installed-Size is in KiB, rounded up: 1,024 bytes give 1 and 1,025 give 2. The
        // description's further lines keep one leading space, which marks them as a continuation,
        // and the blank line at the end gives the file its final line break.
        File.WriteAllText(Path.Combine(package, "DEBIAN", "control"), $"""
            Package: {Program.Command}
            Version: {version}
            Architecture: amd64
            Maintainer: Little Owl Studio <support@littleowlstudio.example>
            Installed-Size: {(size + 1023) / 1024}
            Depends: libc6 (>= 2.27), libgcc-s1, libstdc++6, libgl1, libx11-6, fonts-quicksand
            Recommends: libasound2t64 | libasound2, dbus-user-session
            Section: games
            Priority: optional
            Homepage: https://littleowlstudio.example/
            Description: sounds, sliding puzzles and a memory game for young children
             Playroom is a game for young children on the family computer: a sound
             board of sixteen instruments, sliding puzzles of twenty pictures on
             three board sizes, and a memory game with ten card themes. Links that
             leave the game wait for a grown-up.

            """.Replace("\r\n", "\n", StringComparison.Ordinal));
        // On removal (not on an upgrade), every user's reminder timers and autostart entry go first.
        var prerm = Path.Combine(package, "DEBIAN", "prerm");
        // dpkg passes "remove" or "upgrade" and the like as the first argument. Under set -e a
        // failing script would block the removal, hence the "|| true".
        File.WriteAllText(prerm, $"""
            #!/bin/sh
            set -e
            if [ "$1" = remove ]; then
                /usr/lib/{Program.Id}/remove-reminders --all-users || true
            fi

            """.Replace("\r\n", "\n", StringComparison.Ordinal));
        // Written after Normalise has run, so it gets its mode here; dpkg runs maintainer scripts
        // directly and needs them executable.
        File.SetUnixFileMode(prerm, ExecutableMode);
        var deb = Path.Combine(output, $"{Program.Command}_{version}_amd64.deb");
        // Root is recorded as the owner of the packed files, so the build needs no root rights
        // itself.
        Tools.Run(dpkgDeb, ["--build", "--root-owner-group", "-Zxz", package, deb]);
        return deb;
    }

    private string Tarball(string rid, string tree)
    {
        var name = $"{Program.Command}-{_version}-{rid}";
        var folder = Fresh(Path.Combine(_stage, "tar", name));
        CopyTree(tree, folder);
        // Added to the copy, so install.sh lies at the top of the archive beside games, lib and
        // share and stays out of the Debian package.
        Place(Path.Combine(root, "packaging", "linux", "install.sh"), Path.Combine(folder, "install.sh"));
        File.SetUnixFileMode(Path.Combine(folder, "install.sh"), ExecutableMode);
        var tar = Path.Combine(output, name + ".tar.gz");
        // File.Create empties an older archive of the same name, so no delete is needed here as it
        // is for the zips. The path is returned after the block, when both streams are closed and
        // the archive is complete.
        using (var file = File.Create(tar))
        using (var gzip = new GZipStream(file, CompressionLevel.Optimal))
        {
            TarFile.CreateFromDirectory(folder, gzip, includeBaseDirectory: true);
        }
        return tar;
    }

    private string InfoPlist()
    {
        // Keeps the plist valid XML should an inserted value contain a character such as & or <.
        static string E(string s) => SecurityElement.Escape(s);
        // CFBundleExecutable must equal the program's name in Contents/MacOS, and CFBundleIconFile
        // names Playroom.icns without its extension.
        return $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
            <plist version="1.0">
            <dict>
              <key>CFBundleIdentifier</key><string>{E(Program.Id)}</string>
              <key>CFBundleName</key><string>Playroom</string>
              <key>CFBundleDisplayName</key><string>Playroom</string>
              <key>CFBundleExecutable</key><string>Playroom</string>
              <key>CFBundleIconFile</key><string>Playroom</string>
              <key>CFBundlePackageType</key><string>APPL</string>
              <key>CFBundleSignature</key><string>????</string>
              <key>CFBundleInfoDictionaryVersion</key><string>6.0</string>
              <key>CFBundleShortVersionString</key><string>{E(_version)}</string>
              <key>CFBundleVersion</key><string>{E(_version)}</string>
              <key>LSApplicationCategoryType</key><string>public.app-category.kids-games</string>
              <key>LSMinimumSystemVersion</key><string>14.0</string>
              <key>NSHighResolutionCapable</key><true/>
              <key>NSHumanReadableCopyright</key><string>Little Owl Studio</string>
            </dict>
            </plist>

            """;
    }

    /// <summary>
    /// Builds the path without looking for the file; a missing size shows up when the caller reads
    /// or places it.
    /// </summary>
    private string AppIcon(int size) => Path.Combine(root, "assets", "ui", $"app-icon-{size}.png");

    /// <summary>
    /// Mode 0755: everyone may read and run, the owner may write.
    /// </summary>
    private static readonly UnixFileMode ExecutableMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    /// <summary>Folders and programs 0755, every other file 0644, whatever modes the published files came with.</summary>
    private static void Normalise(string tree)
    {
        // Covers everything below the folder, but not the folder itself.
        foreach (var entry in new DirectoryInfo(tree).EnumerateFileSystemInfos("*", SearchOption.AllDirectories))
        {
            // Setting a mode through a link would change the file it points to, so links are
            // passed over.
            if (entry.LinkTarget != null)
            {
                continue;
            }
            // Shared libraries are loaded, not run: 0644 like the rest.
            var library = entry.Name.EndsWith(".so", StringComparison.Ordinal) || entry.Name.EndsWith(".dylib", StringComparison.Ordinal)
                || entry.Name.EndsWith(".dll", StringComparison.Ordinal);
            // The owner's execute bit decides for files: remove-reminders at 0755 stays so, while
            // libraylib.so at 0755 drops to 0644. Folders need the bit to be entered at all.
            var executable = entry is DirectoryInfo || ((entry.UnixFileMode & UnixFileMode.UserExecute) != 0 && !library);
            entry.UnixFileMode = executable ? ExecutableMode : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        }
    }

    /// <summary>
    /// Returns the folder existing and empty. Whatever was in it is deleted with its subfolders, so
    /// pass nothing but staging folders.
    /// </summary>
    private static string Fresh(string folder)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// Copies one file, creating the folders above it, and sets 0644 whatever the source had; a
    /// caller that wants a program sets ExecutableMode afterwards.
    /// </summary>
    private static void Place(string from, string to)
    {
        if (!File.Exists(from))
        {
            throw new PackagingException($"A file the packages need is missing: {from}");
        }
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(from, to, overwrite: true);
        File.SetUnixFileMode(to, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
    }

    /// <summary>Copies a folder's files and symbolic links as they are (programs stay executable, links stay links).</summary>
    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var entry in new DirectoryInfo(from).EnumerateFileSystemInfos())
        {
            var target = Path.Combine(to, entry.Name);
            // Asked before the folder test, because a link to a folder is a DirectoryInfo too and
            // would be copied with its contents. The link's text is taken over unchanged, so a
            // relative link then points within the new tree.
            if (entry.LinkTarget is { } link)
            {
                File.CreateSymbolicLink(target, link);
            }
            else if (entry is DirectoryInfo dir)
            {
                CopyTree(dir.FullName, target);
            }
            else
            {
                File.Copy(entry.FullName, target, overwrite: true);
            }
        }
    }
}
