using Emberhall.Engine;

namespace Emberhall.Game.Player;

/// <summary>
/// One interface slot: a weapon, skill, collection-bar or heal slot. An empty name means the slot is free;
/// the cooldown fields serve the skill and heal slots' countdowns.
/// </summary>
public sealed class slot : Behaviour
{
    /// <summary>The picture an empty slot shows; it does not count as an icon.</summary>
    public const string EmptyBackgroundSprite = "Mini_background";

    public string? _Name;
    public Image? _ItemImage;
    public Button? _equipbutton;
    public bool _skillcolldown;
    public Text? _coolDowntime;
    public GameObject? _coolDownObject;

    public bool IsFree => string.IsNullOrEmpty(_Name);

    /// <summary>Redraws the slot after its name and icon were restored.</summary>
    public void UpdateSlotUI()
    {
        if (_ItemImage != null)
        {
            var sprite = _ItemImage.Sprite;
            _ItemImage.Enabled = sprite != null && sprite.Name != EmptyBackgroundSprite;
            Log.Info("[UI] Updated slot: " + (_Name ?? "") + ", Icon: " + (sprite?.Name ?? ""));
        }
        if (_equipbutton != null) _equipbutton.Interactable = !string.IsNullOrEmpty(_Name);
    }
}
