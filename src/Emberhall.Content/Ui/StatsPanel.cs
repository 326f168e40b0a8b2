using Emberhall.Engine;
using Emberhall.Game.Player;

namespace Emberhall.Content.Ui;

/// <summary>
/// The stats and upgrade panel, in two columns: on the left the prince's level, energy, the price of the next
/// level, his four stats and the level-up button; on the right a row for each gained weapon (icon, name, level,
/// price of the next upgrade, upgrade button) and the switch for the on-screen controls. Hidden until opened; the
/// cursor is free while it is up.
/// </summary>
public sealed class StatsPanel
{
    public required GameObject Canvas { get; init; }
    public required GameObject Root { get; init; }
    public required Text Level { get; init; }
    public required Text Energy { get; init; }
    public required Text EnergyNeeded { get; init; }
    public required Text Health { get; init; }
    public required Text Strength { get; init; }
    public required Text Endurance { get; init; }
    public required Text Attack { get; init; }
    public required Button LevelUp { get; init; }
    public required Button Close { get; init; }
    public required weponupgradSlots[] UpgradeRows { get; init; }
    public required Toggle OnScreenControlsToggle { get; init; }

    /// <summary>One row for each weapon slot: a full weapon row opens no upgrade row either.</summary>
    public const int RowCount = Player.PrinceHud.WeaponSlotCount;

    // Reference units (1920×1080); the panel sits in the middle of the screen.
    public const float PanelX = 340f, PanelY = 140f, PanelWidth = 1240f, PanelHeight = 780f;
    const float LeftX = 44f, LeftWidth = 500f, RightX = 604f, RightWidth = 592f;
    const float RowY = 176f, RowHeight = 136f, RowGap = 14f;
    public const float LevelUpX = LeftX, LevelUpY = 640f, LevelUpWidth = LeftWidth, LevelUpHeight = 96f;
    public const float RowButtonX = 404f, RowButtonY = 26f, RowButtonWidth = 170f, RowButtonHeight = 84f;

    /// <summary>Where row <paramref name="index"/> sits inside the panel (its top-left corner).</summary>
    public static (float X, float Y) RowAt(int index) => (RightX, RowY + index * (RowHeight + RowGap));

    /// <param name="firstUpgradePrice">The price label a row shows when its weapon is gained at level 1.</param>
    /// <param name="closeHint">The key and pad button that close the panel, shown in its corner.</param>
    public static StatsPanel Build(int firstUpgradePrice, string closeHint = "C / Select")
    {
        var canvas = UiFactory.Canvas("StatsPanelCanvas", 12);
        var panel = UiFactory.Panel(canvas, "StatsPanel");
        UiFactory.At(panel, PanelX, PanelY, PanelWidth, PanelHeight);
        panel.AddComponent<FreeCursorWhileShown>();

        var title = UiFactory.Label(panel, "Title", "The Prince", 46f, UiPalette.Gold, TextAnchor.MiddleLeft, bold: true);
        UiFactory.At(title.GameObject, LeftX, 22f, 500f, 60f);
        title.Shadow = true;
        var hint = UiFactory.Label(panel, "CloseHint", closeHint + " to close", 24f, UiPalette.TextDim, TextAnchor.MiddleRight);
        UiFactory.At(hint.GameObject, PanelWidth - 420f - 112f, 22f, 420f, 60f);
        // The hint follows the device: the key's name, or the pad's drawn button before the words.
        UiFactory.Prompt(hint.GameObject, hint, Game.Player.PlayerActions.Stats, "{0} to close", 420f - 100f - 52f, 6f, 48f);
        var close = UiFactory.Button(panel, "CloseButton", "X");
        UiFactory.At(close.GameObject, PanelWidth - 96f, 20f, 64f, 64f);
        Rule(panel, "HeaderRule", 32f, 100f, PanelWidth - 64f, 2f);
        Rule(panel, "ColumnRule", RightX - 30f, 124f, 2f, PanelHeight - 160f);

        // Left: level, energy, price, then the four stats in an inset box, then the button.
        var level = Figure(panel, "Level", "Level", LeftX, 120f, 64f, UiPalette.Gold);
        var energy = Figure(panel, "Energy", "Energy", LeftX + 250f, 120f, 64f, UiPalette.Energy);
        var neededCaption = UiFactory.Label(panel, "EnergyNeededCaption", "Energy for the next level", 26f, UiPalette.TextDim, TextAnchor.MiddleLeft);
        UiFactory.At(neededCaption.GameObject, LeftX, 240f, 360f, 44f);
        var needed = UiFactory.Label(panel, "EnergyNeeded", "0", 34f, UiPalette.Energy, TextAnchor.MiddleRight, bold: true);
        UiFactory.At(needed.GameObject, LeftX + 360f, 240f, LeftWidth - 360f, 44f);

        var box = UiFactory.Image(panel, "StatsBox", UiSprites.Field);
        UiFactory.At(box.GameObject, LeftX, 304f, LeftWidth, 308f);
        var health = StatRow(box.GameObject, "Health", 0);
        var strength = StatRow(box.GameObject, "Strength", 1);
        var endurance = StatRow(box.GameObject, "Endurance", 2);
        var attack = StatRow(box.GameObject, "Attack", 3);

        var levelUp = UiFactory.Button(panel, "LevelUpButton", "Level up");
        UiFactory.At(levelUp.GameObject, LevelUpX, LevelUpY, LevelUpWidth, LevelUpHeight);
        levelUp.GetComponentInChildren<Text>()!.FontSize = 36f;

        // Right: the weapons.
        var weapons = UiFactory.Label(panel, "WeaponsTitle", "Weapons", 34f, UiPalette.Gold, TextAnchor.MiddleLeft, bold: true);
        UiFactory.At(weapons.GameObject, RightX, 120f, 300f, 44f);
        var rows = new weponupgradSlots[RowCount];
        for (int i = 0; i < RowCount; i++) rows[i] = UpgradeRow(panel, i, firstUpgradePrice);

        var touch = UiFactory.Toggle(panel, "OnScreenControlsToggle", "Always show the on-screen controls", false);
        UiFactory.At(touch.GameObject, RightX, PanelHeight - 96f, RightWidth, 56f);

        panel.SetActive(false);
        return new StatsPanel
        {
            Canvas = canvas, Root = panel, Level = level, Energy = energy, EnergyNeeded = needed, Health = health,
            Strength = strength, Endurance = endurance, Attack = attack, LevelUp = levelUp, Close = close, UpgradeRows = rows,
            OnScreenControlsToggle = touch,
        };
    }

    /// <summary>
    /// Makes this panel the stats' and the upgrades' own: every label of the stats, the level-up button (which
    /// calls <see cref="PlayerStatsManager.TryLevelUp"/> and nothing else) and the upgrade rows. The level is shown
    /// a second time in <paramref name="levelElsewhere"/> (the HUD's).
    /// </summary>
    public void Wire(PlayerStatsManager stats, WeaponUpgradeManager upgrades, Text? levelElsewhere = null)
    {
        stats._currentlevelText = Level;
        stats._currentlevelInfoText = levelElsewhere;
        stats._EnergyNeedeForlevelUpText = EnergyNeeded;
        stats._currentEnergyHealdText = Energy;
        stats._HealthText = Health;
        stats._StrengthText = Strength;
        stats._EnduranceText = Endurance;
        stats._AttackText = Attack;
        LevelUp.OnClick.AddListener(stats.TryLevelUp);
        // The manager binds each row's button to its upgrade when it starts.
        upgrades._weponupgradSlots = UpgradeRows;
    }

    /// <summary>The screen rectangle of the panel, its level-up button and row 0's upgrade button, in pixels, for a window size.</summary>
    public static (Rect Panel, Rect LevelUp, Rect FirstUpgrade) ScreenRects(int width, int height)
    {
        float s = MathF.Min(width / Engine.Canvas.ReferenceWidth, height / Engine.Canvas.ReferenceHeight);
        var (rx, ry) = RowAt(0);
        return (new Rect(PanelX, PanelY, PanelWidth, PanelHeight).Scaled(s),
            new Rect(PanelX + LevelUpX, PanelY + LevelUpY, LevelUpWidth, LevelUpHeight).Scaled(s),
            new Rect(PanelX + rx + RowButtonX, PanelY + ry + RowButtonY, RowButtonWidth, RowButtonHeight).Scaled(s));
    }

    static void Rule(GameObject parent, string name, float x, float y, float w, float h)
    {
        var line = UiFactory.Image(parent, name, null, UiPalette.GoldDeep.WithAlpha(0.7f));
        UiFactory.At(line.GameObject, x, y, w, h);
    }

    /// <summary>A caption over a large number.</summary>
    static Text Figure(GameObject parent, string name, string caption, float x, float y, float size, Color color)
    {
        var c = UiFactory.Label(parent, name + "Caption", caption, 26f, UiPalette.TextDim, TextAnchor.MiddleLeft);
        UiFactory.At(c.GameObject, x, y, 240f, 36f);
        var v = UiFactory.Label(parent, name, "0", size, color, TextAnchor.MiddleLeft, bold: true);
        UiFactory.At(v.GameObject, x, y + 34f, 240f, 76f);
        v.Shadow = true;
        return v;
    }

    static Text StatRow(GameObject box, string stat, int index)
    {
        float y = 18f + index * 70f;
        var c = UiFactory.Label(box, stat + "Caption", stat, 32f, UiPalette.Parchment, TextAnchor.MiddleLeft);
        UiFactory.At(c.GameObject, 28f, y, 260f, 60f);
        var v = UiFactory.Label(box, stat, "0", 34f, UiPalette.Gold, TextAnchor.MiddleRight, bold: true);
        UiFactory.At(v.GameObject, LeftWidth - 28f - 180f, y, 180f, 60f);
        if (index < 3)
        {
            var line = UiFactory.Image(box, stat + "Rule", null, UiPalette.GoldDeep.WithAlpha(0.35f));
            UiFactory.At(line.GameObject, 20f, y + 66f, LeftWidth - 40f, 2f);
        }
        return v;
    }

    static weponupgradSlots UpgradeRow(GameObject panel, int index, int firstUpgradePrice)
    {
        var (x, y) = RowAt(index);
        var frame = UiFactory.Image(panel, "UpgradeRow" + (index + 1), UiSprites.Field);
        UiFactory.At(frame.GameObject, x, y, RightWidth, RowHeight);
        var go = frame.GameObject;
        var row = go.AddComponent<weponupgradSlots>();

        var empty = UiFactory.Label(go, "Placeholder", "A weapon you gain appears here", 26f, UiPalette.TextDim.WithAlpha(0.8f), TextAnchor.MiddleCenter);
        empty.RectTransform.Stretch();

        var content = new GameObject("Content");
        content.Transform.SetParent(go.Transform, false);
        content.AddComponent<RectTransform>().Stretch();
        var socket = UiFactory.Image(content, "IconSocket", UiSprites.EmptySlot, Color.White.WithAlpha(0.6f));
        UiFactory.At(socket.GameObject, 18f, 20f, 96f, 96f);
        row._Icon = UiFactory.Image(content, "Icon", null);
        UiFactory.At(row._Icon.GameObject, 18f, 20f, 96f, 96f);
        row._NameText = UiFactory.Label(content, "Name", "", 34f, UiPalette.Gold, TextAnchor.MiddleLeft, bold: true);
        UiFactory.At(row._NameText.GameObject, 134f, 14f, 260f, 50f);

        var levelCaption = UiFactory.Label(content, "LevelCaption", "Level", 24f, UiPalette.TextDim, TextAnchor.MiddleLeft);
        UiFactory.At(levelCaption.GameObject, 134f, 70f, 70f, 44f);
        row._LevelText = UiFactory.Label(content, "Level", "0", 30f, UiPalette.Parchment, TextAnchor.MiddleLeft, bold: true);
        UiFactory.At(row._LevelText.GameObject, 204f, 70f, 60f, 44f);
        var price = new GameObject("Price");
        price.Transform.SetParent(content.Transform, false);
        price.AddComponent<RectTransform>().Stretch();
        var costCaption = UiFactory.Label(price, "CostCaption", "Cost", 24f, UiPalette.TextDim, TextAnchor.MiddleLeft);
        UiFactory.At(costCaption.GameObject, 270f, 70f, 56f, 44f);
        row._energyneed = firstUpgradePrice;
        row._EnergyneededText = UiFactory.Label(price, "Cost", firstUpgradePrice.ToString(System.Globalization.CultureInfo.InvariantCulture),
            30f, UiPalette.Energy, TextAnchor.MiddleLeft, bold: true);
        UiFactory.At(row._EnergyneededText.GameObject, 326f, 70f, 76f, 44f);

        row._UpgradButton = UiFactory.Button(content, "UpgradeButton", "Upgrade");
        UiFactory.At(row._UpgradButton.GameObject, RowButtonX, RowButtonY, RowButtonWidth, RowButtonHeight);
        var max = UiFactory.Label(content, "MaxMark", "MAX", 26f, UiPalette.Gold, TextAnchor.MiddleCenter, bold: true);
        UiFactory.At(max.GameObject, 270f, 70f, 130f, 44f);
        max.Shadow = true;

        var view = go.AddComponent<UpgradeRowView>();
        view.Row = row;
        view.Content = content;
        view.Placeholder = empty.GameObject;
        view.MaxMark = max.GameObject;
        view.Price = price;
        content.SetActive(false);
        max.GameObject.SetActive(false);
        return row;
    }
}
