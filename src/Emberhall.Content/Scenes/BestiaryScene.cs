using System.Numerics;
using Emberhall.Content.Enemies;
using Emberhall.Content.Stages;
using Emberhall.Engine;
using Emberhall.Game.Encounters.World;
using Emberhall.Game.Enemies;
using static Emberhall.Content.Stages.CastleKit;

namespace Emberhall.Content.Scenes;

/// <summary>
/// One of each creature of the courtyard, the great hall and the crypt, taken from an enemy pool as a stage takes
/// them and standing in a row on a lit yard with its name above it, for looking at their rigs, colours and gear.
/// The player is far off, out of every creature's sight, so they stand (the sentry walks its little loop).
/// Init: the yard and its nav-mesh; the pool; the row; the lights and the camera.
/// </summary>
public static class BestiaryScene
{
    public const string Name = "Bestiary";

    const float HalfWidth = 11f, RowZ = 4f, Spacing = 3.1f;

    public static void Build(Scene scene)
    {
        var m = new CastlePalette();
        var root = new GameObject("Bestiary");
        TiledGround(root, m, HalfWidth, -8f, 12f, -9f, 13f);
        var nav = root.AddComponent<StageNavMesh>();
        nav.Settings = new NavMeshBuildSettings
        {
            Name = Name,
            Area = new Bounds(new Vector3(0f, 1.5f, 2f), new Vector3(HalfWidth, 2f, 10f)),
            AgentRadius = 0.4f,
            AgentHeight = 1.8f,
        };

        var pool = CreatureBuilder.AddPool(root.Transform, [.. HallCreatures.All.Select(d => (d, 1))]);

        // The pool wakes with the scene; the row is taken from it once everything has started.
        var row = root.AddComponent<BestiaryRow>();
        (row.Pool, row.Kinds, row.Spacing, row.RowZ) = (pool, HallCreatures.All, Spacing, RowZ);

        // Far behind the camera: every creature knows where the player is and none can see him.
        new GameObject("Player") { Tag = HitTags.Player }.Transform.Position = new Vector3(0f, 0f, -60f);

        Brazier(root, m, new Vector3(-HalfWidth + 1.5f, 0f, RowZ + 3f), 2.2f, 9f);
        Brazier(root, m, new Vector3(HalfWidth - 1.5f, 0f, RowZ + 3f), 2.2f, 9f);
        // The sun over the camera's shoulder lights the creatures' fronts.
        Sky(new Vector3(42f, 25f, 0f), 1.1f, 0.012f);

        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0f, 2.8f, -6.5f);
        camera.Transform.LookAt(new Vector3(0f, 1.3f, RowZ));
        camera.AddComponent<Camera>().FieldOfView = 55f;
    }

}
