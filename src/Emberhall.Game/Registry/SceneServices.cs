using Emberhall.Engine;
using Emberhall.Game.Encounters.Loot;
using Emberhall.Game.Enemies;
using Emberhall.Game.Flow.Audio;

namespace Emberhall.Game.Registry;

/// <summary>
/// How components that the designer does not wire themselves (objects made from templates at run time, animation
/// event forwarders) find the scene's shared services. Callers keep what they find in a field and ask again only
/// while it is missing or destroyed, so the lookup runs until the service is there and then no more.
/// Until the scene's service registry exists each lookup finds the one active service of its kind in the scene;
/// the registry replaces the bodies with its own references and the callers stay as they are.
/// </summary>
internal static class SceneServices
{
    internal static AudioPool? FindAudioPool() => Lookup<AudioPool>.Find();

    internal static DamageNumberPool? FindDamageNumberPool() => Lookup<DamageNumberPool>.Find();

    internal static LootSpawner? FindLootSpawner() => Lookup<LootSpawner>.Find();

    internal static Player.PlayerStatsManager? FindPlayerStats() => Lookup<Player.PlayerStatsManager>.Find();

    /// <summary>The player character's root: the active object tagged "Player".</summary>
    internal static Transform? FindPlayer() => GameObject.FindWithTag("Player")?.Transform;

    // PERF: a walk of the scene, at most once per frame and kind however many callers still miss the service
    // (a crowd of enemies in a scene without a loot spawner would otherwise walk it once each, every frame).
    static class Lookup<T> where T : Component
    {
        [ThreadStatic] static World? world;
        [ThreadStatic] static int frame;
        [ThreadStatic] static T? found;

        public static T? Find()
        {
            var w = World.Current;
            int f = w.Clock.FrameCount;
            if (world != w || frame != f || (found != null && !found.Exists()))
            {
                world = w;
                frame = f;
                found = GameObject.FindObjectOfType<T>();
            }
            return found;
        }
    }
}
