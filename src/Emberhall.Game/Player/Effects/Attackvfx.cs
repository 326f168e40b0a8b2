using Emberhall.Engine;

namespace Emberhall.Game.Player.Effects;

/// <summary>Shows and hides two prepared effect objects from an attack animation's events.</summary>
public sealed class Attackvfx : Behaviour
{
    public GameObject? punchvfx;
    public GameObject? firevfx;

    public void punchactive() => punchvfx?.SetActive(true);

    public void FireVfx() => firevfx?.SetActive(true);

    public void vfxDeactive()
    {
        if (punchvfx != null && punchvfx.ActiveSelf) punchvfx.SetActive(false);
        if (firevfx != null && firevfx.ActiveSelf) firevfx.SetActive(false);
    }
}
