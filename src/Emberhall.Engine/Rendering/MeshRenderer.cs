namespace Emberhall.Engine;

/// <summary>Draws a mesh with a material at its object's transform while enabled and active.</summary>
public sealed class MeshRenderer : Behaviour
{
    internal int RenderIndex = -1;

    public Mesh? Mesh { get; set; }

    /// <summary>The material drawn (shared: changing its values changes every renderer that uses it).</summary>
    public Material? Material { get; set; }

    /// <summary>The same as <see cref="Material"/>: named for code that reads better with it.</summary>
    public Material? SharedMaterial { get => Material; set => Material = value; }

    public bool CastShadows { get; set; } = true;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The mesh's box in world space (default when there is no mesh).</summary>
    public Bounds WorldBounds => Mesh is null ? default : Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);

    bool expected;

    /// <summary>Makes room for it in the render system's lists now, while the scene loads, for an object that first
    /// wakes in play: its waking then grows no list. Its own waking does the same when nothing did before.</summary>
    public void Prepare()
    {
        if (expected) return;
        expected = true;
        GameObject.World.GetSystem<RenderSystem>().Expect(this);
    }

    protected internal override void Awake() => Prepare();
    protected internal override void OnEnable() => GameObject.World.GetSystem<RenderSystem>().Add(this);
    protected internal override void OnDisable() => GameObject.World.GetSystem<RenderSystem>().Remove(this);
}
