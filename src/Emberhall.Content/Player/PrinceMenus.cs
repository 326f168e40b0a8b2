using Emberhall.Content.Ui;
using Emberhall.Engine;
using Emberhall.Game.Player;

namespace Emberhall.Content.Player;

/// <summary>
/// The prince's panels and touch controls as the game scene installs them: the stats and upgrade panel wired to
/// his stats and upgrades, opened by the Stats action or the HUD's button; the HUD repeating the panel's level,
/// energy and price; and the on-screen controls, which step aside while the panel is up and follow its switch.
/// </summary>
public sealed class PrinceMenus
{
    public required StatsPanel Panel { get; init; }
    public required StatsPanelSwitch Switch { get; init; }
    public required TouchControls Touch { get; init; }

    public static PrinceMenus Install(Prince prince, PrinceStatusHud status, PlayerStatsManager stats, WeaponUpgradeManager upgrades)
    {
        var panel = StatsPanel.Build(upgrades._basecost + upgrades._costIncrease);
        panel.Wire(stats, upgrades, status.Level);
        Mirror(status.Energy, panel.Energy);
        Mirror(status.EnergyNeeded, panel.EnergyNeeded);

        var open = prince.Root.AddComponent<StatsPanelSwitch>();
        open.Panel = panel.Root;
        open.PlayerInput = prince.PlayerInput;
        open.Inputs = prince.Inputs;
        open.FirstSelected = panel.LevelUp;
        status.StatsButton.OnClick.AddListener(open.Toggle);
        panel.Close.OnClick.AddListener(() => open.SetOpen(false));

        var touch = TouchControls.Build(prince.Inputs, panel.Root);
        panel.OnScreenControlsToggle.SetIsOnWithoutNotify(World.Current.Store.GetInt(OnScreenControls.StoreKey, 0) != 0);
        panel.OnScreenControlsToggle.OnValueChanged.AddListener(touch.Visibility.SetTurnedOn);
        return new PrinceMenus { Panel = panel, Switch = open, Touch = touch };
    }

    static void Mirror(Text target, Text source)
    {
        var m = target.GameObject.AddComponent<TextMirror>();
        m.Source = source;
        m.Target = target;
    }
}
