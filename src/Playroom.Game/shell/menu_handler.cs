using Playroom.Engine;

namespace Playroom.Game;

/// <summary>The main menu: four tabs, four panels, and the services the menu starts.</summary>
public sealed class menu_handler : Behaviour
{
    public Entity? music;
    public Entity? puzzle;
    public Entity? memos;
    public Entity? about;
    public Entity? musicPanel;
    public Entity? puzzlePanel;
    public Entity? memosPanel;
    public Entity? aboutPanel;

    /// <summary>The panel to show when the menu opens: 1 sound board, 2 puzzle, 3 memory, 4 about.</summary>
    public static int panelvalue { get => GameStatics.Current.panelvalue; set => GameStatics.Current.panelvalue = value; }

    // The scene hands the popup over; the popup looks after itself, so nothing here reads it.
    private Entity? GDPRPopup;

    public UiText? openText;

    /// <summary>Kept for the scene's text field; nothing reads it.</summary>
    public UiText? input;

    public menu_handler(Entity? gdprPopup = null) => GDPRPopup = gdprPopup;

    protected override void WhenStarted()
    {
        // Read afresh before each test: selecting stores the same value again, so at most one matches.
        // Any other value (0, when the menu opens without the start-up screen) leaves the scene as built.
        if (panelvalue == 1)
        {
            SelectPanel(1);
        }
        if (panelvalue == 2)
        {
            SelectPanel(2);
        }
        if (panelvalue == 3)
        {
            SelectPanel(3);
        }
        if (panelvalue == 4)
        {
            SelectPanel(4);
        }

        var services = Stage.Services;
        services.Ads.Initialise();
        services.Ads.ShowBanner(BannerPosition.Bottom, BannerKind.Smart);
        services.Rate.ShowIfDue();
        services.Notifications.Initialise();
        if (openText != null)
        {
            openText.Text = services.Notifications.OpeningData() ?? "";
        }
    }

    protected override void EveryFrame()
    {
        if (!Stage.Input.PointerWentDown)
        {
            return;
        }
        var world = Stage.ScreenToWorld(Stage.Input.PointerPosition);
        // Every tab asks on its own, even after a hit; only a tab's own box selects it.
        if (IsOwnBoxAt(music, world))
        {
            SelectPanel(1);
        }
        if (IsOwnBoxAt(puzzle, world))
        {
            SelectPanel(2);
        }
        if (IsOwnBoxAt(memos, world))
        {
            SelectPanel(3);
        }
        if (IsOwnBoxAt(about, world))
        {
            SelectPanel(4);
        }
    }

    protected override void FocusChanged(bool focused)
    {
        if (focused)
        {
            // Back in the game: every reminder, pending or shown, goes.
            Stage.Services.Notifications.Initialise();
            return;
        }
        // A grown-up who turned reminders off gets none, until they turn them on again.
        if (!GrownUpSettings.RemindersOn(Stage.Services.Preferences))
        {
            return;
        }
        var notifications = Stage.Services.Notifications;
        foreach (var reminder in ReturnReminders.Table)
        {
            notifications.Schedule("", reminder.Text, reminder.Delay, null, null, ReturnReminders.CustomData);
        }
    }

    public void OnMusicButton() => SelectPanel(1);

    public void OnPuzzleButton() => SelectPanel(2);

    public void OnMemosButton() => SelectPanel(3);

    public void OnAboutButton() => SelectPanel(4);

    public void PlayButtonSound() => SoundManager.Click();

    private void SelectPanel(int n)
    {
        // The selected tab hides its first child, which is its resting look.
        ShowFirstChild(puzzle, n != 2);
        ShowFirstChild(memos, n != 3);
        ShowFirstChild(about, n != 4);
        ShowFirstChild(music, n != 1);
        musicPanel?.SetActive(n == 1);
        puzzlePanel?.SetActive(n == 2);
        memosPanel?.SetActive(n == 3);
        aboutPanel?.SetActive(n == 4);
        panelvalue = n;
    }

    private static void ShowFirstChild(Entity? tab, bool shown)
    {
        if (tab != null && tab.Children.Count > 0)
        {
            tab.ChildAt(0).SetActive(shown);
        }
    }

    private bool IsOwnBoxAt(Entity? tab, System.Numerics.Vector2 world)
    {
        var own = tab?.Get<HitBox>();
        // A tab without a box must not match "no box found".
        return own != null && Stage.HitBoxAt(new System.Numerics.Vector2(world.X, world.Y)) == own;
    }
}
