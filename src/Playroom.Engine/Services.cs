namespace Playroom.Engine;

/// <summary>Where the game is running; some links and log lines depend on it.</summary>
public enum RunningPlatform
{
    WindowsDesktop,
    LinuxDesktop,
    MacDesktop,
    Other,
}

/// <summary>The debug log: one line per call, unchanged.</summary>
public interface ILogSink
{
    void Write(string line);
}

/// <summary>The program itself: platform facts and the few things only the host can do.</summary>
public interface IAppControl
{
    RunningPlatform Platform { get; }

    /// <summary>How many window pixels the desktop gives one logical pixel (2 on a doubled display).</summary>
    float ContentScale => 1f;

    /// <summary>A folder that belongs to the game, for the files it writes.</summary>
    string DataFolder { get; }

    /// <summary>How long the display may sit idle before it dims; <see cref="SleepTimeout.Never"/> keeps it awake.</summary>
    int SleepTimeout { get; set; }

    void Quit();
}

public static class SleepTimeout
{
    public const int Never = -1;
    public const int System = -2;
}

/// <summary>
/// Hands a link to the desktop's opener (browser, mail program) and returns at once. The game never
/// holds one: only the grown-up gate does, so nothing leaves the game without a grown-up's answer.
/// </summary>
public interface ILinkOpener
{
    void Open(string link);
}

/// <summary>
/// The grown-up gate: a question a pre-reader cannot answer, shown before anything that leaves the
/// game or belongs to the grown-ups. It alone holds the link opener.
/// </summary>
public interface IGrownUpGate
{
    bool IsOpen { get; }

    /// <summary>
    /// Asks the question; only the right answer opens the link, and then passed runs. A wrong answer or
    /// Close opens nothing. A call while the gate is already open does nothing.
    /// </summary>
    void OpenLink(string link, Action? passed = null);

    /// <summary>Asks the question for something inside the game that is for grown-ups only; passed runs after the right answer.</summary>
    void Admit(Action passed);
}

/// <summary>Photographs the screen into a PNG file at factor times the window's size.</summary>
public interface IScreenCapture
{
    /// <summary>The folder a bare file name is written into. The host sets its own; a tool may name another.</summary>
    string Folder { get; set; }

    /// <summary>Writes the file into <see cref="Folder"/> and returns the full path it went to.</summary>
    string Capture(string fileName, int factor);
}

/// <summary>A family picture as the game shows it: the square picture the boards cut, and its thumbnail.</summary>
public sealed record FamilyArt(int Number, Texture Picture, Texture Thumb);

/// <summary>What became of a picture a grown-up offered: added, or refused, with a line saying which.</summary>
public sealed record FamilyOutcome(bool Added, Wording Message);

/// <summary>
/// The square a photo would give, to show before it is kept: a small texture, or none and the line
/// saying why the file cannot be taken. Nudge is where the square sits along the photo's long side
/// (-1 to 1); Tall tells that the long side runs up and down.
/// </summary>
public sealed record FamilyPreview(Texture? Square, Wording? Why, float Nudge, bool Tall);

/// <summary>One thing a folder holds for the photo chooser: a folder to go into, or a photo with its thumbnail.</summary>
public sealed record PhotoEntry(string Path, string Name, Texture? Thumb)
{
    public bool IsFolder => Thumb == null;
}

/// <summary>
/// A folder as the photo chooser shows it: its folders, then its photos newest first, each photo only
/// once its thumbnail is made, away from the frame. A file that does not decode is never shown.
/// </summary>
public interface IPhotoFolder : IDisposable
{
    /// <summary>The folder's full path.</summary>
    string Path { get; }

    /// <summary>The folder above, or null at the top of the disk.</summary>
    string? Parent { get; }

    /// <summary>What is ready so far: folders first, then photos; it only grows.</summary>
    IReadOnlyList<PhotoEntry> Entries { get; }

    /// <summary>True while more entries may still come (the folder is being read, or photos wait for thumbnails).</summary>
    bool More { get; }

    /// <summary>True once the folder was read and could not be opened.</summary>
    bool Unreadable { get; }

    /// <summary>Makes thumbnails until this many entries are ready (or none are left), and no further.</summary>
    void Want(int count);
}

/// <summary>The family's own puzzle pictures, kept by the platform in the game's data folder.</summary>
public interface IFamilyPictures
{
    /// <summary>How many pictures the album holds at the most.</summary>
    int Limit { get; }

    /// <summary>The pictures kept, by number (1 to <see cref="Limit"/>).</summary>
    IReadOnlyList<FamilyArt> Pictures { get; }

    /// <summary>
    /// Makes a picture file ready away from the frame (upright, square, scaled) and keeps it; the task
    /// ends with one line for the grown-up. The nudge moves the square along the long side, -1 to 1;
    /// none puts it where a photo's subject usually is (the middle, or the upper third of a tall photo).
    /// </summary>
    Task<FamilyOutcome> Add(string file, float? nudge = null);

    /// <summary>Removes a kept picture; false when there was none by that number.</summary>
    bool Remove(int number);

    /// <summary>The square a picture file would give at a nudge (none: where Add would put it), made away from the frame.</summary>
    Task<FamilyPreview> Preview(string file, float? nudge);

    /// <summary>Opens a folder for the game's own photo chooser; none, or one that is gone, opens the user's Pictures folder.</summary>
    IPhotoFolder Browse(string? folder);

    /// <summary>
    /// Asks the desktop's own file chooser for a photo, with the title given (in the player's language).
    /// Ends with Answered false at once where the desktop has none, and with the file picked (null when
    /// cancelled) where it answered.
    /// </summary>
    Task<(bool Answered, string? File)> PickWithDesktop(string title);
}

/// <summary>A small persistent store of numbers and texts, kept by the platform between runs.</summary>
public interface IPreferences
{
    bool Has(string key);
    int GetInt(string key, int fallback = 0);
    void SetInt(string key, int value);
    string? GetText(string key);
    void SetText(string key, string value);
    void Delete(string key);

    /// <summary>Adds to a whole number (0 when missing) and gives the new value; a shared store does it in one step.</summary>
    int Add(string key, int amount)
    {
        var value = GetInt(key) + amount;
        SetInt(key, value);
        return value;
    }
}

public enum BannerPosition
{
    Bottom,
    Top,
}

public enum BannerKind
{
    Smart,
    Standard,
}

/// <summary>The advertising layer: one per process, kept across scene loads.</summary>
public interface IAdLayer
{
    /// <summary>Starts the networks once per process; later calls return at once.</summary>
    void Initialise();

    /// <summary>Stores the player's answer and passes it to networks already started.</summary>
    void RecordConsent(bool accepted);

    void ShowBanner(BannerPosition position, BannerKind kind);
}

/// <summary>Asks the player to rate the game.</summary>
public interface IRatePrompt
{
    /// <summary>Shows the prompt when its own conditions say it is due.</summary>
    void ShowIfDue();

    /// <summary>Shows the prompt whatever its conditions say.</summary>
    void ShowNow();
}

/// <summary>Local notifications that reach the player even after the game has closed.</summary>
public interface INotificationService
{
    /// <summary>Registers the channel on first call; every call cancels all scheduled and removes all shown.</summary>
    void Initialise();

    void Schedule(string title, string text, TimeSpan delay, string? smallIcon, string? largeIcon, string? customData);

    /// <summary>The custom data of the notification that opened the game, or null.</summary>
    string? OpeningData();
}

/// <summary>What the player shares: a subject and a link.</summary>
public sealed class ShareRequest
{
    public string Subject { get; set; } = "";
    public string Link { get; set; } = "";
}

public interface IShareSheet
{
    void Share(ShareRequest request);
}

/// <summary>
/// Every service the stage offers the game. Each starts as a stand-in that does nothing and says so
/// once in the log; the host replaces what it can really provide.
/// </summary>
public sealed class StageServices
{
    private readonly HashSet<string> _warned = new();

    public StageServices()
    {
        Log = new StandardErrorLog();
        Sound = new SilentSound();
        App = new MissingApp(this);
        Gate = new MissingGate(this);
        Capture = new MissingCapture(this);
        Preferences = new MemoryPreferences();
        Ads = new MissingAds(this);
        Rate = new MissingRate(this);
        Notifications = new MissingNotifications(this);
        Share = new MissingShare(this);
        Translator = new EnglishOnly();
        Family = new NoFamilyPictures();
    }

    public ILogSink Log { get; set; }
    public ISoundOutput Sound { get; set; }
    public IAppControl App { get; set; }
    /// <summary>The only way out of the game: every link goes through it.</summary>
    public IGrownUpGate Gate { get; set; }
    public IScreenCapture Capture { get; set; }
    public IPreferences Preferences { get; set; }
    public IAdLayer Ads { get; set; }
    public IRatePrompt Rate { get; set; }
    public INotificationService Notifications { get; set; }
    public IShareSheet Share { get; set; }
    public ITranslator Translator { get; set; }
    public IFamilyPictures Family { get; set; }

    /// <summary>Files the player drops on the window, for what takes them.</summary>
    public FileDrops Drops { get; } = new();

    internal void Missing(string what)
    {
        if (_warned.Add(what))
        {
            Log.Write($"No {what} here; the call does nothing.");
        }
    }

    private sealed class StandardErrorLog : ILogSink
    {
        public void Write(string line) => Console.Error.WriteLine(OneLine.Of(line));
    }

    private sealed class SilentSound : ISoundOutput
    {
        public void PlayOnce(SoundClip clip, float volume) { }
        public void SetListenerVolume(float volume) { }
    }

    private sealed class MissingApp(StageServices s) : IAppControl
    {
        public RunningPlatform Platform => RunningPlatform.Other;
        public string DataFolder => Path.GetTempPath();
        public int SleepTimeout { get; set; } = Engine.SleepTimeout.System;
        public void Quit() => s.Missing("quit");
    }

    private sealed class MissingGate(StageServices s) : IGrownUpGate
    {
        public bool IsOpen => false;
        public void OpenLink(string link, Action? passed = null) => s.Missing("grown-up gate");
        public void Admit(Action passed) => s.Missing("grown-up gate");
    }

    private sealed class MissingCapture(StageServices s) : IScreenCapture
    {
        public string Folder { get; set; } = Path.GetTempPath();

        public string Capture(string fileName, int factor)
        {
            s.Missing("screen capture");
            return Path.Combine(Folder, fileName);
        }
    }

    private sealed class MissingAds(StageServices s) : IAdLayer
    {
        public void Initialise() => s.Missing("advertising layer");
        public void RecordConsent(bool accepted) => s.Missing("advertising layer");
        public void ShowBanner(BannerPosition position, BannerKind kind) => s.Missing("advertising layer");
    }

    private sealed class MissingRate(StageServices s) : IRatePrompt
    {
        public void ShowIfDue() => s.Missing("rate prompt");
        public void ShowNow() => s.Missing("rate prompt");
    }

    private sealed class MissingNotifications(StageServices s) : INotificationService
    {
        public void Initialise() => s.Missing("notification service");
        public void Schedule(string title, string text, TimeSpan delay, string? smallIcon, string? largeIcon, string? customData) => s.Missing("notification service");
        public string? OpeningData() => null;
    }

    private sealed class MissingShare(StageServices s) : IShareSheet
    {
        public void Share(ShareRequest request) => s.Missing("share sheet");
    }

    private sealed class NoFamilyPictures : IFamilyPictures
    {
        private static readonly Wording Cannot = new("Family pictures cannot be kept here.");

        public int Limit => 0;
        public IReadOnlyList<FamilyArt> Pictures => [];
        public Task<FamilyOutcome> Add(string file, float? nudge = null) => Task.FromResult(new FamilyOutcome(false, Cannot));
        public bool Remove(int number) => false;
        public Task<FamilyPreview> Preview(string file, float? nudge) => Task.FromResult(new FamilyPreview(null, Cannot, 0, false));
        public IPhotoFolder Browse(string? folder) => new NoFolder();
        public Task<(bool Answered, string? File)> PickWithDesktop(string title) => Task.FromResult<(bool, string?)>((false, null));

        private sealed class NoFolder : IPhotoFolder
        {
            public string Path => "";
            public string? Parent => null;
            public IReadOnlyList<PhotoEntry> Entries => [];
            public bool More => false;
            public bool Unreadable => true;
            public void Want(int count) { }
            public void Dispose() { }
        }
    }
}

/// <summary>Preferences that last as long as the process: the stand-in, and a fixture for tests.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, object> _values = new();

    public bool Has(string key) => _values.ContainsKey(key);
    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : fallback;
    public void SetInt(string key, int value) => _values[key] = value;
    public string? GetText(string key) => _values.TryGetValue(key, out var v) ? v as string : null;
    public void SetText(string key, string value) => _values[key] = value;
    public void Delete(string key) => _values.Remove(key);
}

/// <summary>
/// Files dropped on the window, handed to whatever listens, one at a time, on the frame's thread. A file
/// that nothing takes is only written to the log.
/// </summary>
public sealed class FileDrops
{
    private readonly List<Func<string, bool>> _takers = new();

    /// <summary>Hears each dropped file from now on; the taker answers whether it took it.</summary>
    public void Hear(Func<string, bool> taker) => _takers.Add(taker);

    /// <summary>Hands a dropped file to the takers in the order they came, until one takes it; false when none does.</summary>
    public bool Drop(string path)
    {
        foreach (var taker in _takers)
        {
            if (taker(path))
            {
                return true;
            }
        }
        return false;
    }
}
