using Emberhall.Engine;
using Emberhall.Game.Encounters.Loot;
using Emberhall.Game.Enemies;
using Emberhall.Game.Flow.Audio;
using Emberhall.Game.Player;

namespace Emberhall.Game.Registry;

/// <summary>
/// How components that the designer does not wire themselves (objects made from templates at run time, animation
/// event forwarders) find the scene's shared services. Callers keep what they find in a field and ask again only
/// while it is missing or destroyed, so the lookup runs until the service is there and then no more.
/// A scene with a published <see cref="ScriptReference"/> answers from it; a scene without one (a small fixture,
/// the showcase) answers with the one active service of each kind.
/// </summary>
internal static class SceneServices
{
    static ScriptReference? Registry => ScriptReference.instance.Exists() ? ScriptReference.instance : null;

    internal static AudioPool? FindAudioPool() => Registry is { } r ? r._Audiopool : Lookup<AudioPool>.Find();

    internal static DamageNumberPool? FindDamageNumberPool() => Registry is { } r ? r._damageeffectpool : Lookup<DamageNumberPool>.Find();

    internal static LootSpawner? FindLootSpawner() => Registry is { } r ? r._lootspawner : Lookup<LootSpawner>.Find();

    internal static PlayerStatsManager? FindPlayerStats() => Registry is { } r ? r._playerstatsmanager : Lookup<PlayerStatsManager>.Find();

    internal static Inventory? FindInventory() => Registry is { } r ? r._inventory : Lookup<Inventory>.Find();

    /// <summary>The player character's root.</summary>
    internal static Transform? FindPlayer() => Registry is { } r ? r._Player : GameObject.FindWithTag("Player")?.Transform;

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
