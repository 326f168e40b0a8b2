using System.Numerics;
using Emberhall.Content.Icons;
using Emberhall.Content.Ui;
using Emberhall.Engine;
using Emberhall.Game.Player;

namespace Emberhall.Content.Player;

/// <summary>
/// The prince's status on screen, beside the inventory's slots: the health bar and the heal slot, the level and
/// energy labels, the button that opens the stats panel, the red hit flash, the interaction panel with its button,
/// the no-item indicator and the death panel (which frees the cursor for its two buttons). The game scene wires these into the prince's health, stats and the scene registry.
/// </summary>
public sealed class PrinceStatusHud
{
    public required GameObject Canvas { get; init; }
    public required RectTransform HealthBar { get; init; }
    public required RectTransform HealthBack { get; init; }
    public required Image HealthFill { get; init; }
    public required slot HealSlot { get; init; }
    public required Image HitFlash { get; init; }
    /// <summary>The soft edge vignette that stands in for the flash when the player asks for fewer flashes.</summary>
    public required Image HitVignette { get; init; }
    public required Text Level { get; init; }
    public required Text Energy { get; init; }
    public required Text EnergyNeeded { get; init; }
    public required Button StatsButton { get; init; }
    public required GameObject InteractionPanel { get; init; }
    public required Button InteractionButton { get; init; }
    public required Text NoItemIndicator { get; init; }
    public required GameObject DeathPanel { get; init; }
    public required Button RiseButton { get; init; }
    public required Button LoadSaveButton { get; init; }

    /// <summary>The health bar's width at 100 health; it widens with the health stat.</summary>
    public const float HealthBarWidth = 420f;
    const float Width = Engine.Canvas.ReferenceWidth, Height = Engine.Canvas.ReferenceHeight;

    public static PrinceStatusHud Build()
    {
        var canvas = UiFactory.Canvas("StatusHud", 11);

        // The hit flash lies under everything else, over the world.
        var flash = UiFactory.Image(canvas, "HitFlash", null, new Color(1f, 0f, 0f, 0f));
        flash.RectTransform.Stretch();
        var vignette = UiFactory.Image(canvas, "HitVignette", UiSprites.Vignette, Color.Clear);
        vignette.RectTransform.Stretch();

        var status = UiFactory.Panel(canvas, "StatusPanel");
        UiFactory.At(status, 32f, 28f, HealthBarWidth + 48f, 128f);
        var name = UiFactory.Label(status, "Name", "Prince of Emberhall", 26f, UiPalette.Gold, TextAnchor.MiddleLeft, bold: true);
        UiFactory.At(name.GameObject, 24f, 12f, 300f, 34f);
        name.Shadow = true;
        var bar = new GameObject("HealthBar");
        bar.Transform.SetParent(status.Transform, false);
        var barRect = bar.AddComponent<RectTransform>();
        UiFactory.At(bar, 24f, 52f, HealthBarWidth, 26f);
        var back = UiFactory.Image(bar, "HealthBack", UiSprites.Bar, UiPalette.HealthBack);
        UiFactory.At(back.GameObject, 0f, 0f, HealthBarWidth, 26f);
        var fill = UiFactory.Image(bar, "HealthFill", UiSprites.Bar, UiPalette.Health);
        UiFactory.At(fill.GameObject, 0f, 0f, HealthBarWidth, 26f);
        fill.FillMethod = FillMethod.Horizontal;

        var level = StatLabel(status, "Level", "Level", 24f, 88f, UiPalette.Gold);
        var energy = StatLabel(status, "Energy", "Energy", 170f, 88f, UiPalette.Energy);
        var needed = StatLabel(status, "EnergyNeeded", "Next", 330f, 88f, UiPalette.TextDim);
        // The panel grows with the bar; the button that opens the stats panel sits under it, out of its way.
        var follow = status.AddComponent<WidthFollower>();
        (follow.Frame, follow.Inner, follow.Margin, follow.MinWidth) = (status.GetComponent<RectTransform>(), barRect, 48f, HealthBarWidth + 48f);
        var statsButton = UiFactory.Button(canvas, "StatsButton", "Stats   C");
        UiFactory.At(statsButton.GameObject, 32f, 28f + 128f + 12f, 170f, 56f);
        statsButton.GetComponentInChildren<Text>()!.FontSize = 24f;
        UiFactory.Prompt(statsButton.GameObject, statsButton.GetComponentInChildren<Text>()!, PlayerActions.Stats, "Stats   {0}", 170f - 50f, 8f, 40f);

        // The heal slot sits above the skill row, with the same countdown and overlay as a skill.
        var healGo = UiFactory.Panel(canvas, "HealSlot");
        UiFactory.At(healGo, Width - 40f - 96f, Height - 40f - 96f - 120f, 96f, 96f);
        var heal = healGo.AddComponent<slot>();
        heal._Name = "Heal";
        heal._equipbutton = healGo.AddComponent<Button>();
        heal._ItemImage = UiFactory.Image(healGo, "Icon", Assets.Load<Sprite>(PaintedIcons.Folder + "Potion"));
        heal._ItemImage.RectTransform.Stretch(8f);
        var overlay = UiFactory.Image(healGo, "Cooldown", UiSprites.Panel, new Color(0f, 0f, 0f, 0.55f));
        overlay.RectTransform.Stretch();
        overlay.GameObject.SetActive(false);
        heal._coolDownObject = overlay.GameObject;
        heal._coolDowntime = UiFactory.Label(healGo, "Countdown", "", 40f, UiPalette.Gold, TextAnchor.MiddleCenter, bold: true);
        heal._coolDowntime.RectTransform.Stretch();
        UiFactory.KeyBadge(healGo, PlayerActions.Heal);

        var interaction = UiFactory.Panel(canvas, "InteractionPanel");
        UiFactory.At(interaction, (Width - 360f) / 2f, Height - 250f, 360f, 96f);
        var use = UiFactory.Button(interaction, "InteractionButton", "Use   [E]");
        // Chests and doors offer their use on it as the prince comes near, two at most where they stand side by side.
        use.OnClick.Reserve(2);
        use.GetComponent<RectTransform>()!.Stretch(14f);
        // On touch the button itself is the prompt: it keeps its word and loses the key.
        UiFactory.Prompt(use.GameObject, use.GetComponentInChildren<Text>()!, PlayerActions.Interact, "Use   [{0}]", 332f - 64f, 6f, 56f);
        interaction.SetActive(false);

        var indicator = UiFactory.Label(canvas, "NoItemIndicator", "", 34f, UiPalette.Gold, TextAnchor.MiddleCenter, bold: true);
        UiFactory.At(indicator.GameObject, (Width - 800f) / 2f, Height - 340f, 800f, 60f);
        indicator.Shadow = true;
        indicator.GameObject.SetActive(false);

        var death = UiFactory.Image(canvas, "DeathPanel", null, new Color(0.05f, 0.02f, 0.02f, 0.8f));
        death.RaycastTarget = true;
        death.RectTransform.Stretch();
        var fallen = UiFactory.Label(death.GameObject, "Title", "You have fallen", 72f, UiPalette.Gold, TextAnchor.MiddleCenter, bold: true);
        UiFactory.At(fallen.GameObject, 0f, Height / 2f - 160f, Width, 100f);
        fallen.Shadow = true;
        var rise = UiFactory.Button(death.GameObject, "RiseButton", "Rise again");
        UiFactory.At(rise.GameObject, (Width - 360f) / 2f, Height / 2f, 360f, 80f);
        var loadSave = UiFactory.Button(death.GameObject, "LoadSaveButton", "Load last save");
        UiFactory.At(loadSave.GameObject, (Width - 360f) / 2f, Height / 2f + 110f, 360f, 80f);
        death.GameObject.AddComponent<Ui.FreeCursorWhileShown>();
        death.GameObject.SetActive(false);

        return new PrinceStatusHud
        {
            Canvas = canvas, HealthBar = barRect, HealthBack = back.RectTransform, HealthFill = fill, HealSlot = heal,
            HitFlash = flash, HitVignette = vignette, Level = level, Energy = energy, EnergyNeeded = needed, StatsButton = statsButton, InteractionPanel = interaction,
            InteractionButton = use, NoItemIndicator = indicator, DeathPanel = death.GameObject, RiseButton = rise,
            LoadSaveButton = loadSave,
        };
    }

    /// <summary>A caption and the number the stats write into, side by side.</summary>
    static Text StatLabel(GameObject parent, string name, string caption, float x, float y, Color valueColor)
    {
        var c = UiFactory.Label(parent, name + "Caption", caption, 20f, UiPalette.TextDim, TextAnchor.MiddleLeft);
        UiFactory.At(c.GameObject, x, y, 70f, 28f);
        var v = UiFactory.Label(parent, name, "0", 22f, valueColor, TextAnchor.MiddleLeft, bold: true);
        UiFactory.At(v.GameObject, x + 72f, y, 80f, 28f);
        return v;
    }
}
