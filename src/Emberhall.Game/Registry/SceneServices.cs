using Emberhall.Engine;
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
    // PERF: a walk of the scene, but only while the service is missing; callers cache what it finds.
    internal static AudioPool? FindAudioPool() => GameObject.FindObjectOfType<AudioPool>();

    /// <summary>The player character's root: the active object tagged "Player".</summary>
    internal static Transform? FindPlayer() => GameObject.FindWithTag("Player")?.Transform;
}
