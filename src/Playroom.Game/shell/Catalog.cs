using Playroom.Engine;

namespace Playroom.Game;

/// <summary>One card theme: its emblem for the menu button and its faces, face 0 first.</summary>
public sealed record MemoryTheme(string Name, Texture Emblem, IReadOnlyList<Texture> Faces);

/// <summary>One instrument of the sound board: its picture and its sound.</summary>
public sealed record Instrument(string Name, Texture Picture, SoundClip Sound);

/// <summary>One of our maker's other apps, for the about page and the house ads.</summary>
public sealed record MakerApp(int Number, string Name, string Slug, Texture Icon);

/// <summary>A house-ad banner and the app it advertises.</summary>
public sealed record HouseAd(Texture Banner, int AppNumber);

/// <summary>
/// Every asset the game uses, found under one folder. Loading never throws: a missing or broken file
/// is recorded in <see cref="Problems"/> with its path, and <see cref="Verify"/> reports them all at
/// start-up, so a missing file is found before a child meets it.
/// </summary>
public sealed class Catalog
{
    /// <summary>
    /// Pictures numbered above this count are ignored, and so are surplus themes and instruments;
    /// FacesPerTheme is a minimum instead.
    /// </summary>
    public const int PuzzlePictureCount = 20;
    public const int ThemeCount = 10;
    public const int FacesPerTheme = 27;
    public const int InstrumentCount = 16;

    private readonly List<string> _problems = new();
    private readonly Dictionary<string, Texture> _textures = new();
    private readonly HashSet<string> _reported = new();

    /// <summary>
    /// Private, so callers go through Load and get the object only after LoadAll has filled the
    /// members marked null!.
    /// </summary>
    private Catalog(string root) => Root = root;

    public string Root { get; }
    public IReadOnlyList<string> Problems => _problems;

    public string FontPath { get; private set; } = "";
    public IReadOnlyList<Texture> PuzzlePictures { get; private set; } = [];
    public IReadOnlyList<Texture> PuzzleThumbs { get; private set; } = [];
    public Texture PuzzleBlank { get; private set; } = null!;
    public IReadOnlyList<MemoryTheme> Themes { get; private set; } = [];
    public Texture CardBack { get; private set; } = null!;
    public IReadOnlyList<Instrument> Instruments { get; private set; } = [];
    public SoundClip Click { get; private set; } = null!;
    public SoundClip Win { get; private set; } = null!;

    /// <summary>The little fanfare of a new best, after the win jingle.</summary>
    public SoundClip Best { get; private set; } = null!;
    public IReadOnlyList<MakerApp> Apps { get; private set; } = [];
    public IReadOnlyList<HouseAd> Ads { get; private set; } = [];

    /// <summary>Every texture the catalog names, for checks and for warming the renderer.</summary>
    public IEnumerable<Texture> AllTextures => _textures.Values;

    /// <summary>Every sound the catalog names.</summary>
    public IEnumerable<SoundClip> AllSounds => Instruments.Select(i => i.Sound).Append(Click).Append(Win).Append(Best);

    /// <summary>The names of the skin's pictures under assets/ui (without ".png").</summary>
    public static readonly string[] UiNames =
    [
        "button", "panel", "window", "round", "tab",
        "icon-music", "icon-puzzle", "icon-memory", "icon-about", "icon-back", "icon-home",
        "icon-sound-on", "icon-sound-off", "icon-eye", "icon-shuffle", "icon-levels", "icon-replay",
        "icon-play", "icon-star", "icon-share", "icon-rate", "icon-mail", "icon-thumbs", "icon-apps",
        "icon-close", "icon-copy", "icon-undo", "icon-hint", "icon-moves", "icon-turns", "icon-best",
        "icon-child", "icon-child-2", "icon-robot", "icon-heart", "icon-erase", "icon-check", "icon-folder",
        "menu-background", "board-background", "splash", "win-stars", "confetti",
        "app-icon-16", "app-icon-32", "app-icon-48", "app-icon-64", "app-icon-128", "app-icon-256", "app-icon-512",
    ];

    /// <summary>
    /// The 4x4 hint table's file. Not checked at start-up with the rest: a missing or damaged one is
    /// built again when a board needs it.
    /// </summary>
    public string HintTable => Full(Path.Combine("puzzle", PatternTable.FileName));

    /// <summary>A picture of the skin by name, e.g. Ui("button").</summary>
    public Texture Ui(string name) => Tex(Path.Combine("ui", name + ".png"));

    /// <summary>
    /// The assets folder next to the program, or the nearest one above it (running from a checkout, or
    /// from a macOS bundle, which keeps them in Contents/Resources beside Contents/MacOS).
    /// </summary>
    public static string FindRoot(string? start = null)
    {
        var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory);
        for (var d = dir; d != null; d = d.Parent)
        {
            foreach (var candidate in new[] { Path.Combine(d.FullName, "assets"), Path.Combine(d.FullName, "Resources", "assets") })
            {
                if (Directory.Exists(Path.Combine(candidate, "ui")))
                {
                    return candidate;
                }
            }
        }
        return Path.Combine(dir.FullName, "assets");
    }

    public static Catalog Load(string? root = null)
    {
        var c = new Catalog(Path.GetFullPath(root ?? FindRoot()));
        c.LoadAll();
        return c;
    }

    /// <summary>Throws with every problem, each naming its path.</summary>
    public void Verify()
    {
        if (_problems.Count > 0)
        {
            throw new MissingAssetException(_problems);
        }
    }

    private void LoadAll()
    {
        if (!Directory.Exists(Root))
        {
            _problems.Add($"The assets folder is missing: {Root}");
        }
        var fonts = Directory.Exists(Path.Combine(Root, "fonts"))
            ? Directory.GetFiles(Path.Combine(Root, "fonts"), "*.ttf").Order(StringComparer.Ordinal).ToArray()
            : [];
        if (fonts.Length == 0)
        {
            _problems.Add($"No font (.ttf) in {Path.Combine(Root, "fonts")}");
        }
        FontPath = fonts.FirstOrDefault() ?? Path.Combine(Root, "fonts", "missing.ttf");

        foreach (var n in UiNames)
        {
            Ui(n);
        }

        // A picture and its thumbnail share a name, so either one names the other when it is missing.
        PuzzlePictures = Numbered(Path.Combine("puzzle", "pictures"), PuzzlePictureCount, partner: (Path.Combine("puzzle", "thumbs"), ".png")).Select(Tex).ToList();
        PuzzleThumbs = PuzzlePictures.Select(p => Tex(Path.Combine("puzzle", "thumbs", Path.GetFileName(p.Path)))).ToList();
        foreach (var p in PuzzlePictures.Where(p => p.Width > 0 && (p.Width != p.Height || p.Width % 60 != 0)))
        {
            _problems.Add($"A puzzle picture must be square and cut evenly in 3, 4 and 5: {p.Path} is {p.Width}x{p.Height}");
        }
        PuzzleBlank = Tex(Path.Combine("puzzle", "blank.png"));

        var themes = new List<MemoryTheme>();
        foreach (var dir in NumberedDirs(Path.Combine("memory", "themes"), ThemeCount))
        {
            var faces = Numbered(dir, FacesPerTheme, atLeast: true).Select(Tex).ToList();
            var name = Path.GetFileName(dir);
            themes.Add(new MemoryTheme(name.Length > 3 ? name[3..] : name, Tex(Path.Combine(dir, "emblem.png")), faces));
        }
        Themes = themes;
        CardBack = Tex(Path.Combine("memory", "back.png"));

        var instruments = new List<Instrument>();
        foreach (var pic in Numbered("soundboard", InstrumentCount, partner: ("soundboard", ".wav")))
        {
            var stem = Path.GetFileNameWithoutExtension(pic);
            instruments.Add(new Instrument(stem.Length > 3 ? stem[3..] : stem, Tex(pic), Sound(Path.ChangeExtension(pic, ".wav"))));
        }
        Instruments = instruments;
        Click = Sound(Path.Combine("sounds", "click.wav"));
        Win = Sound(Path.Combine("sounds", "win.wav"));
        Best = Sound(Path.Combine("sounds", "best.wav"));

        Apps = ReadTable(Path.Combine("apps", "apps.tsv"), 3)
            .Select(r => new MakerApp(int.Parse(r[0]), r[1], r[2], Tex(Path.Combine("apps", $"{r[0]}-{r[2]}.png"))))
            .ToList();
        Ads = ReadTable(Path.Combine("ads", "ads.tsv"), 2)
            .Select(r => new HouseAd(Tex(Path.Combine("ads", r[0])), int.Parse(r[1])))
            .ToList();
    }

    private string Full(string relative) => Path.Combine(Root, relative);

    /// <summary>
    /// Files NN-name.png for NN from 01 to count, in order. A missing number is one problem: by its real
    /// path when the partner file (the thumbnail, the sound) names it, else as the pattern looked for;
    /// nothing else is reported for the stand-in name put in its place.
    /// </summary>
    private List<string> Numbered(string folder, int count, bool atLeast = false, (string Folder, string Extension)? partner = null)
    {
        var files = PngsIn(folder);
        var partners = partner is { } pa ? FilesIn(pa.Folder, "*" + pa.Extension) : [];
        var found = new List<string>();
        for (var i = 1; i <= count; i++)
        {
            var prefix = $"{i:00}-";
            var f = files.FirstOrDefault(x => x.StartsWith(prefix, StringComparison.Ordinal));
            if (f != null)
            {
                found.Add(Path.Combine(folder, f));
                continue;
            }
            if (partners.FirstOrDefault(x => x.StartsWith(prefix, StringComparison.Ordinal)) is { } named)
            {
                var real = Path.Combine(folder, Path.GetFileNameWithoutExtension(named) + ".png");
                _problems.Add($"Missing {Full(real)}");
                _reported.Add(Full(real));
                found.Add(real);
                continue;
            }
            var also = partner is { } p ? $" (nor {Path.Combine(Full(p.Folder), prefix + "*" + p.Extension)})" : "";
            _problems.Add($"Missing {Path.Combine(Full(folder), prefix + "*.png")}{also}");
            found.Add(Path.Combine(folder, prefix + StandInStem));
        }
        if (atLeast)
        {
            found.AddRange(files.Where(f => f.Length > 3 && int.TryParse(f[..2], out var n) && n > count && f[2] == '-')
                .Select(f => Path.Combine(folder, f)));
        }
        return found;
    }

    /// <summary>The size given to a picture that cannot be read, for the stand-in drawn in its place.</summary>
    public const int StandInSide = 720;

    // The name put in place of a numbered file found under no name at all.
    private const string StandInStem = "missing";

    private List<string> PngsIn(string folder) => FilesIn(folder, "*.png");

    private List<string> FilesIn(string folder, string pattern)
    {
        var full = Full(folder);
        return Directory.Exists(full)
            ? Directory.GetFiles(full, pattern).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToList()
            : [];
    }

    /// <summary>Whether the start-up check reported this file missing already, so that its use need not say so again.</summary>
    public bool ToldMissing(string path) => AlreadyTold(path);

    // Reported already, or named after a file reported as a pattern: no second line for it.
    private bool AlreadyTold(string path) =>
        _reported.Contains(path) || Path.GetFileNameWithoutExtension(path) is { Length: 10 } stem && stem[2] == '-' && stem.EndsWith(StandInStem, StringComparison.Ordinal) && char.IsAsciiDigit(stem[0]) && char.IsAsciiDigit(stem[1]);

    private List<string> NumberedDirs(string folder, int count)
    {
        var full = Full(folder);
        var dirs = Directory.Exists(full)
            ? Directory.GetDirectories(full).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToList()
            : [];
        var found = new List<string>();
        for (var i = 1; i <= count; i++)
        {
            var d = dirs.FirstOrDefault(x => x.StartsWith($"{i:00}-", StringComparison.Ordinal));
            if (d == null)
            {
                _problems.Add($"Missing theme folder {Path.Combine(full, $"{i:00}-*")}");
                // As in Numbered, the placeholder holds the theme's position, and the faces looked
                // up inside it are then reported too.
                found.Add(Path.Combine(folder, $"{i:00}-missing"));
            }
            else
            {
                found.Add(Path.Combine(folder, d));
            }
        }
        return found;
    }

    private List<string[]> ReadTable(string relative, int columns)
    {
        var path = Full(relative);
        if (!File.Exists(path))
        {
            _problems.Add($"Missing {path}");
            return [];
        }
        var rows = new List<string[]>();
        foreach (var line in File.ReadAllLines(path))
        {
            if (line.Trim().Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            var cells = line.Split('\t');
            // The number is in the first column of the three-column table and in the second of the
            // two-column one; a table laid out otherwise needs this choice changed. Extra cells
            // are accepted.
            if (cells.Length < columns || !int.TryParse(cells[columns == 3 ? 0 : 1], out _))
            {
                _problems.Add($"A malformed line in {path}: \"{line}\"");
                continue;
            }
            rows.Add(cells);
        }
        return rows;
    }

    private Texture Tex(string relative)
    {
        var path = Full(relative);
        if (_textures.TryGetValue(path, out var known))
        {
            return known;
        }
        var (w, h) = (0, 0);
        if (!File.Exists(path))
        {
            if (!AlreadyTold(path))
            {
                _problems.Add($"Missing {path}");
                _reported.Add(path);
            }
        }
        else if (!AssetFiles.TryReadPngSize(path, out w, out h))
        {
            _problems.Add($"Not a PNG picture: {path}");
        }
        if (w <= 0 || h <= 0)
        {
            // A size for the stand-in the game draws instead (when it starts anyway): square, and cut evenly by every board.
            (w, h) = (StandInSide, StandInSide);
        }
        var t = new Texture(path, w, h);
        _textures[path] = t;
        return t;
    }

    private SoundClip Sound(string relative)
    {
        var path = Full(relative);
        if (!File.Exists(path) && !AlreadyTold(path))
        {
            _problems.Add($"Missing {path}");
            _reported.Add(path);
        }
        return new SoundClip(Path.GetFileNameWithoutExtension(path), path);
    }
}

/// <summary>
/// Carries the problem list and joins it into the message, one problem to a line.
/// </summary>
public sealed class MissingAssetException(IReadOnlyList<string> problems)
    : Exception("Playroom cannot start: some of its files are missing or broken.\n  " + string.Join("\n  ", problems))
{
    public IReadOnlyList<string> Problems { get; } = problems;
}
