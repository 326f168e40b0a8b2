using System.Collections;
using Emberhall.Engine;

namespace Emberhall.Game.Player;

/// <summary>
/// The countdown that the skill slots and the heal slot share: the slot locks (button off, icon at 0.4 alpha,
/// overlay on), its label counts the seconds down rounded up, and then everything returns.
/// </summary>
public static class SlotCooldown
{
    /// <summary>Icon alpha while a slot cools down.</summary>
    public const float CoolingAlpha = 0.4f;

    /// <summary>Runs a slot's cooldown of <paramref name="cooldown"/> seconds; start it as a timed routine.</summary>
    public static IEnumerator Run(slot s, float cooldown)
    {
        s._skillcolldown = true;
        if (s._equipbutton != null) s._equipbutton.Interactable = false;
        SetImageAlpha(s, CoolingAlpha);
        s._coolDownObject?.SetActive(true);

        float remaining = cooldown;
        int shown = int.MinValue;
        while (remaining > 0f)
        {
            int whole = (int)MathF.Ceiling(remaining);
            // The label changes once a second, so only then is a new text made.
            if (whole != shown && s._coolDowntime != null)
            {
                s._coolDowntime.Value = NumberText.Of(whole);
                shown = whole;
            }
            remaining -= Clock.DeltaTime;
            yield return null;
        }

        if (s._coolDowntime != null) s._coolDowntime.Value = "";
        s._coolDownObject?.SetActive(false);
        if (s._equipbutton != null) s._equipbutton.Interactable = true;
        SetImageAlpha(s, 1f);
        s._skillcolldown = false;
    }

    /// <summary>Sets the alpha of a slot's icon, clamped to 0..1, keeping its colour; nothing without an icon.</summary>
    public static void SetImageAlpha(slot? s, float alpha)
    {
        var image = s?._ItemImage;
        if (image == null) return;
        image.Color = image.Color with { A = MathX.Clamp01(alpha) };
    }
}
