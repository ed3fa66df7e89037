/*
 * Replaces the services the game calls for sound, links, screen captures, ads, ratings,
 * notifications and sharing, so that tests need none of them. Most of these classes append each
 * call to a public list, in call order, and the test reads the list afterwards. FakeApp differs:
 * it holds values the test can set and counts requests to quit. The lists have no locks, so they
 * suit use from one thread at a time.
 */
using Playroom.Engine;

namespace Playroom.Testing;

/// <summary>Collects log lines as the game writes them.</summary>
public sealed class LogRecorder : ILogSink
{
    public List<string> Lines { get; } = new();
    public void Write(string line) => Lines.Add(line);
}

/// <summary>Records every one-shot and the listener volume.</summary>
public sealed class SoundRecorder : ISoundOutput
{
    /// <summary>
    /// Each entry keeps the listener volume of the moment it was played, so muting afterwards does
    /// not change what counts as heard.
    /// </summary>
    public List<(SoundClip Clip, float Volume, float Listener)> Played { get; } = new();
    public float ListenerVolume { get; private set; } = 1f;

    public void PlayOnce(SoundClip clip, float volume) => Played.Add((clip, volume, ListenerVolume));
    public void SetListenerVolume(float volume) => ListenerVolume = volume;

    /// <summary>The clips that were audible (played while the listener volume was above 0).</summary>
    public IEnumerable<string> Heard => Played.Where(p => p.Listener > 0 && p.Volume > 0).Select(p => p.Clip.Name);
}

/// <summary>
/// Quit only adds to a counter, so the test runs on and can check how often it was asked.
/// </summary>
public sealed class FakeApp : IAppControl
{
    public RunningPlatform Platform { get; set; } = RunningPlatform.LinuxDesktop;
    public string DataFolder { get; set; } = "/home/child/.local/share/Playroom";
    public float ContentScale { get; set; } = 1f;
    /// <summary>
    /// The type is written with its namespace because the bare name would mean this property.
    /// </summary>
    public int SleepTimeout { get; set; } = Engine.SleepTimeout.System;
    public int QuitCalls { get; private set; }
    public void Quit() => QuitCalls++;
}

public sealed class LinkRecorder : ILinkOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string link) => Opened.Add(link);
}

public sealed class CaptureRecorder : IScreenCapture
{
    /// <summary>
    /// Needed for the stage's clock, which stamps each capture.
    /// </summary>
    private readonly TestHost _host;
    public CaptureRecorder(TestHost host) => _host = host;

    public List<(string File, int Factor, double Time)> Captures { get; } = new();
    public string Folder { get; set; } = "/tmp/captures";

    /// <summary>
    /// Writes no image: the returned path names a file that does not exist unless the test creates
    /// it.
    /// </summary>
    public string Capture(string fileName, int factor)
    {
        Captures.Add((fileName, factor, _host.Stage.Time));
        return Path.Combine(Folder, fileName);
    }
}

/// <summary>
/// Calls become short texts in one list, so a test can check their order as well, such as consent
/// before a banner.
/// </summary>
public sealed class AdsRecorder : IAdLayer
{
    public List<string> Calls { get; } = new();
    public void Initialise() => Calls.Add("initialise");
    public void RecordConsent(bool accepted) => Calls.Add(accepted ? "consent yes" : "consent no");
    public void ShowBanner(BannerPosition position, BannerKind kind) => Calls.Add($"banner {position} {kind}");
}

public sealed class RateRecorder : IRatePrompt
{
    public List<string> Calls { get; } = new();
    public void ShowIfDue() => Calls.Add("if due");
    public void ShowNow() => Calls.Add("now");
}

public sealed class NotificationRecorder : INotificationService
{
    /// <summary>
    /// Compared by value, being a record, so a test can match a whole notification at once.
    /// </summary>
    public sealed record Scheduled(string Title, string Text, TimeSpan Delay, string? SmallIcon, string? LargeIcon, string? CustomData);

    public List<string> Calls { get; } = new();
    public List<Scheduled> Pending { get; } = new();
    public string? Opening { get; set; }

    public void Initialise()
    {
        Calls.Add("initialise");
        // Initialising drops what was pending, as at a new start, but Calls keeps its history. A
        // test that schedules first and initialises later finds Pending empty.
        Pending.Clear();
    }

    public void Schedule(string title, string text, TimeSpan delay, string? smallIcon, string? largeIcon, string? customData)
    {
        Calls.Add("schedule");
        Pending.Add(new Scheduled(title, text, delay, smallIcon, largeIcon, customData));
    }

    public string? OpeningData()
    {
        Calls.Add("opening data");
        // The value is not cleared by reading, so repeated calls return the same data until the
        // test changes Opening.
        return Opening;
    }
}

public sealed class ShareRecorder : IShareSheet
{
    public List<(string Subject, string Link)> Shared { get; } = new();
    /// <summary>
    /// Keeps just the subject and link of the request.
    /// </summary>
    public void Share(ShareRequest request) => Shared.Add((request.Subject, request.Link));
}
