using System.Globalization;
using Emberhall.Engine;
using Emberhall.Game.Flow.Stages;
using Emberhall.Game.Player;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Flow.Frontend;

/// <summary>
/// The final panel of the chapter: when it shows it writes the run's time and the prince's level into its labels and
/// takes the keyboard and pad focus for its two buttons, which lead back to the main menu or out of the game. While it
/// is up only its own controls take the focus.
/// </summary>
public sealed class ChapterEndPanel : Behaviour
{
    public Text? timeText;
    public Text? levelText;
    public Selectable? firstSelected;
    public PlayerStatsManager? stats;
    public string menuSceneName = PauseMenu.MenuSceneName;

    UiSystem? ui;
    GameObject? modalBefore;

    protected override void OnEnable()
    {
        float seconds = GameObject.World.GetSystem<RunClock>().Seconds;
        if (!stats.Exists()) stats = SceneServices.FindPlayerStats();
        int level = stats.Exists() ? stats!._currentLevel : 0;
        string time = FormatTime(seconds);
        if (timeText != null) timeText.Value = time;
        if (levelText != null) levelText.Value = NumberText.Of(level);
        Log.Info($"🎉 The final panel shows: time {time}, level {level}.");

        ui = GameObject.World.GetSystem<UiSystem>();
        modalBefore = ui.ModalRoot;
        ui.ModalRoot = GameObject;
        ui.Select(firstSelected.Exists() ? firstSelected : null);
    }

    protected override void OnDisable()
    {
        if (ui != null && ui.ModalRoot == GameObject) ui.ModalRoot = modalBefore;
    }

    public void MainMenu()
    {
        Log.Info("▶️ From the final panel back to the main menu.");
        Scenes.Load(menuSceneName);
    }

    public void Quit()
    {
        Log.Info("🏁 From the final panel out of the game.");
        Application.Quit();
    }

    /// <summary>Minutes and seconds ("12:05"), with the hours in front past the first hour ("1:02:05").</summary>
    public static string FormatTime(float seconds)
    {
        int total = seconds > 0f ? (int)seconds : 0;
        int h = total / 3600, m = total / 60 % 60, s = total % 60;
        return h > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{h}:{m:00}:{s:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{m}:{s:00}");
    }
}
