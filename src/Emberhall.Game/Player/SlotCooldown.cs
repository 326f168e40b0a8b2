using Emberhall.Engine;

namespace Emberhall.Game.Player;

/// <summary>
/// The countdown that the skill slots and the heal slot share: the slot locks (button off, icon at 0.4 alpha,
/// overlay on), its label counts the seconds down rounded up, and then everything returns. One countdown per slot,
/// made when its owner wakes and used again at every use of the slot.
/// </summary>
public sealed class SlotCooldown
{
    /// <summary>Icon alpha while a slot cools down.</summary>
    public const float CoolingAlpha = 0.4f;

    readonly Behaviour owner;
    // PERF: the countdown steps once a frame on a pooled every-frame call of its owner, with the delegate made once
    // (resumed where a routine's `yield return null` would be), so a skill's use allocates nothing.
    readonly Action step;
    slot? cooling;
    float remaining;
    int shown;

    public SlotCooldown(Behaviour owner)
    {
        this.owner = owner;
        step = () => Step();
    }

    /// <summary>Locks <paramref name="s"/> for <paramref name="cooldown"/> seconds; the first frame counts at once. Ends
    /// with its owner's delayed calls (the owner switched off).</summary>
    public void Start(slot s, float cooldown)
    {
        cooling = s;
        s._skillcolldown = true;
        if (s._equipbutton != null) s._equipbutton.Interactable = false;
        SetImageAlpha(s, CoolingAlpha);
        s._coolDownObject?.SetActive(true);
        remaining = cooldown;
        shown = int.MinValue;
        if (Step()) owner.InvokeEveryFrame(step);
    }

    /// <summary>One frame of the countdown; true while it goes on.</summary>
    bool Step()
    {
        var s = cooling;
        if (s is null) return false;
        if (remaining > 0f)
        {
            int whole = (int)MathF.Ceiling(remaining);
            // The label changes once a second, so only then is it set.
            if (whole != shown && s._coolDowntime != null)
            {
                s._coolDowntime.Value = NumberText.Of(whole);
                shown = whole;
            }
            remaining -= Clock.DeltaTime;
            return true;
        }
        cooling = null;
        owner.CancelInvoke(step);
        if (s._coolDowntime != null) s._coolDowntime.Value = "";
        s._coolDownObject?.SetActive(false);
        if (s._equipbutton != null) s._equipbutton.Interactable = true;
        SetImageAlpha(s, 1f);
        s._skillcolldown = false;
        return false;
    }

    /// <summary>Sets the alpha of a slot's icon, clamped to 0..1, keeping its colour; nothing without an icon.</summary>
    public static void SetImageAlpha(slot? s, float alpha)
    {
        var image = s?._ItemImage;
        if (image == null) return;
        image.Color = image.Color with { A = MathX.Clamp01(alpha) };
    }
}
