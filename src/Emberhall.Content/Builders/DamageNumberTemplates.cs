using Emberhall.Engine;
using Emberhall.Game.Enemies;

namespace Emberhall.Content.Builders;

/// <summary>The floating damage number and the scene's pool of them.</summary>
public static class DamageNumberTemplates
{
    /// <summary>A bold world-space number with a dark edge, readable against bright stone and fire.</summary>
    public static ObjectTemplate Number { get; } = new("DamageNumber", root =>
    {
        var text = root.AddComponent<TextMesh>();
        text.CharacterSize = 0.45f;
        text.Bold = true;
        text.Outline = true;
        text.Anchor = TextAnchor.MiddleCenter;
        root.AddComponent<DamageNumberFloat>();
    });

    /// <summary>Builds the object "DamageNumberPool" under <paramref name="parent"/>; its copies are made when it starts.</summary>
    public static DamageNumberPool CreatePool(Transform? parent = null, int poolSize = 10, ObjectTemplate? number = null)
    {
        var go = Templates.Instantiate(new ObjectTemplate("DamageNumberPool", root =>
        {
            var pool = root.AddComponent<DamageNumberPool>();
            pool.damageNumberPrefab = number ?? Number;
            pool.poolSize = poolSize;
        }), parent);
        return go.GetComponent<DamageNumberPool>()!;
    }
}
