using System.Globalization;
using System.Numerics;
using Playroom.Engine;

namespace Playroom.Platform;

/// <summary>When the rate prompt may ask, and where "Rate" leads.</summary>
public sealed record RateSettings
{
    public string StoreLink { get; init; } = "https://play.google.com/store/apps/details?id=games.playroom.kids";
    public int LaunchesBefore { get; init; } = 3;
    public TimeSpan WaitAfterFirstLaunch { get; init; } = TimeSpan.FromDays(2);
    public TimeSpan WaitAfterLater { get; init; } = TimeSpan.FromDays(5);

    public const string LaunchesKey = "RateLaunches";
    public const string FirstLaunchKey = "RateFirstLaunch";
    public const string LaterKey = "RateLaterAt";
    public const string NeverKey = "RateNever";
}

/// <summary>
/// A friendly window that asks a parent to rate the game. "Show if due" asks only when the game has
/// been opened a few times over a few days and the parent has not said no; "Later" asks again some
/// days on; "No thanks" and "Rate" end the asking. Its state lives in the preferences.
/// </summary>
public sealed class RatePrompt : IRatePrompt
{
    public const string WindowName = "rate-prompt";
    public const int WindowLayer = Stage.OverlayLayer + 10;

    public const string Title = "Enjoying Playroom?";
    public const string Message = "If your little one has fun here, a few stars in the store help other families find us. Thank you!";

    private readonly IPreferences _preferences;
    private readonly IClock _clock;
    private readonly IGrownUpGate _gate;
    private readonly ModalBuilder _look;
    private readonly PlatformArt _art;
    private readonly RateSettings _settings;
    private bool _launchCounted;

    public RatePrompt(Stage stage, IPreferences preferences, IClock clock, IGrownUpGate gate, PlatformArt art, RateSettings? settings = null)
    {
        _preferences = preferences;
        _clock = clock;
        _gate = gate;
        _art = art;
        _look = new ModalBuilder(stage, art);
        _settings = settings ?? new RateSettings();
    }

    public bool IsOpen => _look.IsOpen;
    public Entity? Window => _look.Window;

    public void ShowIfDue()
    {
        CountLaunch();
        if (IsDue())
        {
            Open();
        }
    }

    public void ShowNow()
    {
        CountLaunch();
        Open();
    }

    /// <summary>Whether the conditions stored in the preferences let the prompt ask now.</summary>
    public bool IsDue()
    {
        if (_preferences.GetInt(RateSettings.NeverKey) == 1)
        {
            return false;
        }
        var now = _clock.Now;
        if (_preferences.GetInt(RateSettings.LaunchesKey) < _settings.LaunchesBefore)
        {
            return false;
        }
        if (ReadTime(RateSettings.FirstLaunchKey) is not { } first || now - first < _settings.WaitAfterFirstLaunch)
        {
            return false;
        }
        return ReadTime(RateSettings.LaterKey) is not { } later || now - later >= _settings.WaitAfterLater;
    }

    // One launch per process, counted the first time the game asks anything of the prompt.
    private void CountLaunch()
    {
        if (_launchCounted)
        {
            return;
        }
        _launchCounted = true;
        // Two copies started together must both count.
        _preferences.Add(RateSettings.LaunchesKey, 1);
        if (ReadTime(RateSettings.FirstLaunchKey) == null)
        {
            WriteTime(RateSettings.FirstLaunchKey, _clock.Now);
        }
    }

    private void Open()
    {
        if (IsOpen)
        {
            return;
        }
        var size = new Vector2(820, 580);
        var (_, card) = _look.Open(WindowName, WindowLayer, size);
        _look.Picture(card, "stars", new Vector2(0, -170), new Vector2(400, 200), _art.Stars);
        _look.Text(card, "title", new Vector2(0, -40), new Vector2(size.X - 80, 60), Title, 44);
        _look.Text(card, "message", new Vector2(0, 50), new Vector2(size.X - 120, 110), Message, 28);
        var y = 195f;
        _look.Button(card, "rate", new Vector2(-250, y), new Vector2(230, 88), "Rate", Palette.Orange, Rate, _art.Star, 34);
        _look.Button(card, "later", new Vector2(0, y), new Vector2(230, 88), "Later", Palette.Sky, Later, fontSize: 32);
        _look.Button(card, "no-thanks", new Vector2(250, y), new Vector2(230, 88), "No thanks", Palette.Grape, NoThanks, fontSize: 30);
    }

    private void Rate()
    {
        _look.Close();
        // Once they have been to the store, asking again would only nag; a child who only pressed
        // "Rate" and could not pass the gate ends nothing.
        _gate.OpenLink(_settings.StoreLink, () => _preferences.SetInt(RateSettings.NeverKey, 1));
    }

    private void Later()
    {
        WriteTime(RateSettings.LaterKey, _clock.Now);
        _look.Close();
    }

    private void NoThanks()
    {
        _preferences.SetInt(RateSettings.NeverKey, 1);
        _look.Close();
    }


    private DateTimeOffset? ReadTime(string key) =>
        _preferences.GetText(key) is { } text && DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t : null;

    private void WriteTime(string key, DateTimeOffset t) => _preferences.SetText(key, t.ToString("o", CultureInfo.InvariantCulture));
}
