using Emberhall.Content.Ui;
using Emberhall.Engine;
using Emberhall.Game.Player;

namespace Emberhall.Content.Player;

/// <summary>The slots and the item-gain popup the prince's inventory fills, on one canvas.</summary>
public sealed class PrinceHud
{
    public required GameObject Canvas { get; init; }
    public required slot[] WeaponSlots { get; init; }
    public required slot[] SkillSlots { get; init; }
    public required slot[] CollectionBar { get; init; }
    public required ItemGain Popup { get; init; }

    public const int WeaponSlotCount = 3, SkillSlotCount = 3, CollectionSlotCount = 4;
    const float Size = 96f, Gap = 12f;

    /// <summary>
    /// Weapon slots along the bottom left, skill slots bottom right (each with a countdown label and a dark
    /// overlay), the collection bar at the top right and the popup in the middle, hidden.
    /// </summary>
    public static PrinceHud Build(Sprite? emptyIcon = null)
    {
        var canvas = UiFactory.Canvas("PrinceHud", 10);
        var weapons = Row(canvas, "WeaponSlot", WeaponSlotCount, 40f, Canvas_Height - Size - 40f, emptyIcon, cooldown: false);
        var skills = Row(canvas, "SkillSlot", SkillSlotCount, Canvas_Width - 40f - SkillSlotCount * (Size + Gap), Canvas_Height - Size - 40f, emptyIcon, cooldown: true);
        // Top right: the top left's status panel grows with the health bar, and the top centre is the boss bar's.
        var bar = Row(canvas, "CollectionSlot", CollectionSlotCount, Canvas_Width - 40f - CollectionSlotCount * (Size + Gap), 40f, emptyIcon, cooldown: false);

        var popupPanel = UiFactory.Panel(canvas, "ItemGainPopup");
        UiFactory.At(popupPanel, (Canvas_Width - 520f) / 2f, 300f, 520f, 140f);
        var popup = popupPanel.AddComponent<ItemGain>();
        popup._itemIcone = UiFactory.Image(popupPanel, "Icon", null);
        UiFactory.At(popup._itemIcone.GameObject, 20f, 20f, 100f, 100f);
        popup._ItemName = UiFactory.Label(popupPanel, "Name", "", 40f, UiPalette.Gold, TextAnchor.MiddleLeft, bold: true);
        UiFactory.At(popup._ItemName.GameObject, 140f, 20f, 360f, 100f);
        popupPanel.SetActive(false);

        return new PrinceHud { Canvas = canvas, WeaponSlots = weapons, SkillSlots = skills, CollectionBar = bar, Popup = popup };
    }

    static readonly string[] SkillActions = [PlayerActions.Skill1, PlayerActions.Skill2, PlayerActions.Skill3];

    const float Canvas_Width = Engine.Canvas.ReferenceWidth, Canvas_Height = Engine.Canvas.ReferenceHeight;

    static slot[] Row(GameObject canvas, string name, int count, float x, float y, Sprite? emptyIcon, bool cooldown)
    {
        var row = new slot[count];
        for (int i = 0; i < count; i++)
        {
            var go = UiFactory.Panel(canvas, name + (i + 1));
            UiFactory.At(go, x + i * (Size + Gap), y, Size, Size);
            var s = go.AddComponent<slot>();
            s._equipbutton = go.AddComponent<Button>();
            s._ItemImage = UiFactory.Image(go, "Icon", emptyIcon);
            s._ItemImage.RectTransform.Stretch(8f);
            if (cooldown)
            {
                var overlay = UiFactory.Image(go, "Cooldown", UiSprites.Panel, new Color(0f, 0f, 0f, 0.55f));
                overlay.RectTransform.Stretch();
                overlay.GameObject.SetActive(false);
                s._coolDownObject = overlay.GameObject;
                s._coolDowntime = UiFactory.Label(go, "Countdown", "", 40f, UiPalette.Gold, TextAnchor.MiddleCenter, bold: true);
                s._coolDowntime.RectTransform.Stretch();
                UiFactory.KeyBadge(go, SkillActions[i]);
            }
            row[i] = s;
        }
        return row;
    }
}
