using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Encounters.World;
using Emberhall.Game.Flow.Stages;
using Emberhall.Game.Player.Interactables;
using static Emberhall.Content.Stages.CastleKit;

namespace Emberhall.Content.Stages;

/// <summary>
/// The castle's ways through: iron portcullises that a lock or a cleared fight winds up, the locks before them that
/// want a key, great doors standing open, and the stage gates past them that lead on to the next stage.
/// </summary>
public static class CastleGates
{
    static readonly Mesh Box = PrimitiveMeshes.Box();
    static readonly Mesh DoorPlank = new MeshBuilder { FaceJitter = 0.04f }.AddBox(Vector3.Zero, Vector3.One).ToMesh("Door leaf");

    /// <summary>
    /// Iron bars across a gateway of <paramref name="width"/> × <paramref name="height"/>, their foot at
    /// <paramref name="at"/>, facing along Z. Built shut and disabled: enabling the component raises them.
    /// </summary>
    public static Portcullis BuildPortcullis(GameObject parent, CastlePalette m, Vector3 at, float width, float height, string name = "Portcullis")
    {
        var gate = new GameObject(name);
        gate.SetActive(false); // built whole before it wakes, so it starts shut and disabled
        gate.Transform.SetParent(parent.Transform, false);
        gate.Transform.LocalPosition = at;
        var blocker = gate.AddComponent<BoxCollider>();
        // The gate's own collider is not baked in as a wall: its obstacle closes the way only while it is shut.
        var navBlock = gate.AddComponent<NavObstacle>();
        navBlock.Size = new Vector3(width, height, 0.4f);
        navBlock.Center = new Vector3(0f, height / 2f, 0f);
        navBlock.Carve = true;
        blocker.Size = new Vector3(width, height, 0.4f);
        blocker.Center = new Vector3(0f, height / 2f, 0f);
        var bars = new GameObject("Bars");
        bars.Transform.SetParent(gate.Transform, false);
        var bar = PrimitiveMeshes.Cylinder(0.06f, height - 0.1f, 6);
        for (float x = -width / 2f + 0.3f; x < width / 2f; x += 0.42f)
        {
            Add(bars, "Bar", bar, m.Iron, new Vector3(x, 0.05f, 0f));
            Add(bars, "Spike", Box, m.Iron, new Vector3(x, 0.05f, 0f), MathX.FromEuler(0f, 45f, 45f), new Vector3(0.12f, 0.12f, 0.12f));
        }
        for (float y = 0.7f; y < height; y += 1f)
            Add(bars, "Crossbar", Box, m.Iron, new Vector3(0f, y, 0f), null, new Vector3(width - 0.1f, 0.1f, 0.1f));
        var portcullis = gate.AddComponent<Portcullis>();
        portcullis.Bars = bars.Transform;
        portcullis.Blocker = blocker;
        portcullis.NavBlock = navBlock;
        portcullis.RaiseHeight = height - 0.3f;
        portcullis.Enabled = false;
        gate.SetActive(true);
        return portcullis;
    }

    /// <summary>
    /// A lock before a gate: standing in its volume (<paramref name="size"/>, its floor at <paramref name="at"/>) offers
    /// the interaction; with <paramref name="keyName"/> in the key-item bar it enables <paramref name="unlocks"/>.
    /// </summary>
    public static KeyChecker Lock(GameObject parent, string name, Behaviour unlocks, string keyName, string lockedMessage, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = size;
        trigger.Center = new Vector3(0f, size.Y / 2f, 0f);
        var check = go.AddComponent<KeyChecker>();
        check._component = unlocks;
        check._ItemCheckName = keyName;
        check._ItemRequired = lockedMessage;
        return check;
    }

    /// <summary>An iron lock plate with a gold keyhole on a wall face, facing <paramref name="yaw"/>.</summary>
    public static GameObject LockPlate(GameObject parent, CastlePalette m, Vector3 at, float yaw = 0f)
    {
        var plate = Add(parent, "LockPlate", Box, m.Iron, at, MathX.FromEuler(0f, yaw, 0f), new Vector3(0.45f, 0.6f, 0.1f));
        Add(plate, "Keyhole", Box, m.Gold, new Vector3(0f, 0f, -0.6f), null, new Vector3(0.3f, 0.4f, 0.5f));
        return plate;
    }

    /// <summary>
    /// An armed stage gate: a volume (<paramref name="size"/> centred at <paramref name="center"/>) that sends the prince
    /// on to the next stage the first time he walks into it.
    /// </summary>
    public static Opengate StageGate(GameObject parent, Vector3 center, Vector3 size, string name = "StageGate")
    {
        var gate = TriggerBox(parent, name, center, size).AddComponent<Opengate>();
        gate._canLoad = true;
        return gate;
    }

    /// <summary>
    /// Two wooden door leaves hung in a doorway of <paramref name="width"/> × <paramref name="height"/> whose sill
    /// centre is <paramref name="sill"/>; the stage gate swings them open (away from the prince, towards +Z) when it
    /// starts. They are not solid: they stand open for as long as the stage is in play.
    /// </summary>
    public static void DoorLeaves(Opengate gate, GameObject parent, CastlePalette m, Vector3 sill, float width, float height)
    {
        float leaf = width / 2f - 0.05f;
        var west = Hinge(parent, m, "DoorWest", sill + new Vector3(-width / 2f, 0f, 0f), leaf, height, 1f);
        var east = Hinge(parent, m, "DoorEast", sill + new Vector3(width / 2f, 0f, 0f), leaf, height, -1f);
        gate.Door1 = west;
        gate.Door2 = east;
        // A yaw of -80 turns the west leaf's +X reach towards +Z; the east leaf reaches along -X and turns the other way.
        gate.rotate = new Vector3(0f, -80f, 0f);
        gate.rotate2 = new Vector3(0f, 80f, 0f);
    }

    static GameObject Hinge(GameObject parent, CastlePalette m, string name, Vector3 at, float leaf, float height, float reach)
    {
        var hinge = new GameObject(name);
        hinge.Transform.SetParent(parent.Transform, false);
        hinge.Transform.LocalPosition = at;
        Add(hinge, "Leaf", DoorPlank, m.Wood, new Vector3(reach * leaf / 2f, height / 2f, 0f), null, new Vector3(leaf, height, 0.14f));
        for (float y = 0.6f; y < height; y += height / 3f)
            Add(hinge, "Strap", Box, m.Iron, new Vector3(reach * leaf / 2f, y, -0.08f), null, new Vector3(leaf - 0.1f, 0.1f, 0.04f));
        return hinge;
    }
}
