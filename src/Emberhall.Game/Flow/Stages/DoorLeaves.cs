using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Game.Flow.Stages;

/// <summary>How the chapter's door pairs stand open: both leaves turned at once, or neither when one is missing.</summary>
internal static class DoorLeaves
{
    /// <summary>Turns both leaves; false (and neither turned) when one is missing.</summary>
    internal static bool Open(GameObject? door1, GameObject? door2, Vector3 euler1, Vector3 euler2)
    {
        if (!door1.Exists() || !door2.Exists()) return false;
        door1!.Transform.LocalRotation = MathX.FromEuler(euler1);
        door2!.Transform.LocalRotation = MathX.FromEuler(euler2);
        return true;
    }
}
