using Playroom.Engine;

namespace Playroom.Game;

/// <summary>
/// The grown-ups' choices kept in the preferences, each read where it matters: whether the menu leaves
/// return reminders behind, and whether the game starts with its sound on. A missing key means on.
/// </summary>
public static class GrownUpSettings
{
    public const string RemindersKey = "RemindersOn";
    public const string SoundAtStartKey = "SoundAtStart";

    public static bool RemindersOn(IPreferences p) => p.GetInt(RemindersKey, 1) != 0;

    public static bool SoundAtStart(IPreferences p) => p.GetInt(SoundAtStartKey, 1) != 0;

    /// <summary>Turning reminders off also takes back every one already waiting.</summary>
    public static void SetReminders(StageServices services, bool on)
    {
        services.Preferences.SetInt(RemindersKey, on ? 1 : 0);
        if (!on)
        {
            services.Notifications.Initialise();
        }
    }

    public static void SetSoundAtStart(IPreferences p, bool on) => p.SetInt(SoundAtStartKey, on ? 1 : 0);

    /// <summary>The ads answer: 1 yes, 2 no, anything else not answered yet.</summary>
    public static bool? PersonalisedAds(IPreferences p) => p.GetInt(ConsentPopup.ConsentKey) switch
    {
        1 => true,
        2 => false,
        _ => null,
    };
}
