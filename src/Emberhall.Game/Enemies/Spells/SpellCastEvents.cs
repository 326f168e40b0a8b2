using Emberhall.Engine;

namespace Emberhall.Game.Enemies.Spells;

/// <summary>
/// The animation events of a caster's spell clips, one name a spell. The three spells share the entry
/// <c>StartFireRain</c>, and an event reaches every component of its object that has its name, so each spell sits on
/// a child of its own and a clip names the spell it casts here.
/// </summary>
public sealed class SpellCastEvents : Behaviour, IValidatable
{
    public FireRainAttack? fireRain;
    public Attackrain? attackrain;
    public FireBallShoot? shoot;

    public void CastFireRain() => fireRain?.StartFireRain();
    public void CastAttackrain() => attackrain?.StartFireRain();
    public void CastFireballs() => shoot?.StartFireRain();

    public void Validate(ValidationReport report)
    {
        if (fireRain is null && attackrain is null && shoot is null) report.Add(this, "spell events without a spell to cast.");
        foreach (var spell in new Behaviour?[] { fireRain, attackrain, shoot })
            if (spell != null && spell.GameObject == GameObject)
                report.Add(this, $"{spell.GetType().Name} sits on the caster itself, where every spell's StartFireRain answers the same event.");
    }
}
