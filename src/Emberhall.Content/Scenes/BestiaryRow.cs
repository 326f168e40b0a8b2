using System.Numerics;
using Emberhall.Content.Enemies;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;
using Emberhall.Game.Enemies;

namespace Emberhall.Content.Scenes;

/// <summary>Takes one of each kind from the bestiary's pool when the scene starts and stands them in a row facing the
/// camera, each with its name above it; the sentry gets a small loop to walk.</summary>
public sealed class BestiaryRow : Behaviour
{
    public EnemyPool? Pool;
    public IReadOnlyList<CreatureDesign> Kinds = [];
    public float Spacing = 3f;
    public float RowZ;

    protected override void Start()
    {
        if (Pool is null) return;
        var facing = MathX.FromEuler(0f, 180f, 0f);
        for (int i = 0; i < Kinds.Count; i++)
        {
            var at = new Vector3((i - (Kinds.Count - 1) / 2f) * Spacing, 0f, RowZ);
            var creature = Pool.GetEnemy(Kinds[i].EnemyID, at, facing);
            if (creature is null) continue;
            if (creature.GetComponent<BasicEnemy>() is { } sentry) sentry.patrolPoints = Loop(at);
            var label = new GameObject(Kinds[i].EnemyID + " label");
            label.Transform.SetParent(Transform, false);
            label.Transform.Position = at + new Vector3(0f, 2.3f * Kinds[i].Scale + 0.4f, 0f);
            label.Transform.Rotation = facing;
            var text = label.AddComponent<TextMesh>();
            (text.Text, text.CharacterSize, text.Color) = (Kinds[i].EnemyID, 0.3f, Color.Hex("#f2d9a0"));
        }
    }

    /// <summary>A small loop of three points round <paramref name="at"/>.</summary>
    Transform?[] Loop(Vector3 at)
    {
        ReadOnlySpan<Vector3> offsets = [new(-1f, 0f, -1f), new(1f, 0f, -1f), new(0f, 0f, 1.2f)];
        var points = new Transform?[offsets.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var point = new GameObject("Sentry point " + (i + 1));
            point.Transform.SetParent(Transform, false);
            point.Transform.Position = at + offsets[i];
            points[i] = point.Transform;
        }
        return points;
    }
}
