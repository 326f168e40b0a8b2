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
/// the showcase) answers with the one active service of each kind, which the world's <see cref="SceneServiceLookup"/>
/// remembers for the frame.
/// </summary>
internal static class SceneServices
{
    static ScriptReference? Registry => ScriptReference.instance.Exists() ? ScriptReference.instance : null;

    internal static AudioPool? FindAudioPool() => Registry is { } r ? r._Audiopool : Lookup<AudioPool>();

    internal static DamageNumberPool? FindDamageNumberPool() => Registry is { } r ? r._damageeffectpool : Lookup<DamageNumberPool>();

    internal static LootSpawner? FindLootSpawner() => Registry is { } r ? r._lootspawner : Lookup<LootSpawner>();

    internal static PlayerStatsManager? FindPlayerStats() => Registry is { } r ? r._playerstatsmanager : Lookup<PlayerStatsManager>();

    internal static Inventory? FindInventory() => Registry is { } r ? r._inventory : Lookup<Inventory>();

    /// <summary>The player character's root.</summary>
    internal static Transform? FindPlayer() => Registry is { } r ? r._Player : GameObject.FindWithTag("Player")?.Transform;

    static T? Lookup<T>() where T : Component => World.Current.GetSystem<SceneServiceLookup>().Find<T>();
}
