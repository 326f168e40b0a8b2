using Emberhall.Engine;

namespace Emberhall.Game.Encounters.World;

/// <summary>
/// Keeps the view of the prince clear: every frame a ray from the camera through the centre of its view finds the
/// scenery on <see cref="layerMask"/> in the way, and each hit object's renderer wears the shared see-through
/// material until the ray misses it again, when its own material comes back. The swap is instant. Switched off, it
/// gives every renderer its own material back; destroyed renderers are forgotten; without a camera it waits for one.
/// </summary>
public sealed class TransparencyController : Behaviour, IValidatable
{
    public Camera? mainCamera;
    public float raycastDistance = 100f;
    public LayerMask layerMask = LayerMask.Everything;
    /// <summary>Shared transparent material for all objects.</summary>
    public Material? transparentMaterial;
    /// <summary>Own material of each renderer that is see-through now: an entry exists exactly while it wears <see cref="transparentMaterial"/>.</summary>
    public Dictionary<MeshRenderer, Material?> originalMaterials = new();
    public List<MeshRenderer> currentHits = new();
    public List<MeshRenderer> previousHits = new();
    public Ray debugRay;

    // PERF: one ray a frame into a reused buffer; grown (rarely) when a line of sight crosses more than it holds.
    RaycastHit[] hits = new RaycastHit[16];
    WarnOnce noCamera;
    WarnOnce noMaterial;

    // Room for as many see-through renderers as one ray's buffer holds, so the first walls the ray crosses in play
    // grow nothing.
    protected override void Awake()
    {
        originalMaterials.EnsureCapacity(hits.Length);
        currentHits.Capacity = Math.Max(currentHits.Capacity, hits.Length);
        previousHits.Capacity = Math.Max(previousHits.Capacity, hits.Length);
    }

    protected override void LateUpdate()
    {
        var camera = FindCamera();
        if (camera is null || transparentMaterial is null)
        {
            if (transparentMaterial is null && noMaterial.First())
                Log.Error($"{Name}: no see-through material is set; the scenery in the way stays as it is.");
            RestoreAll();
            return;
        }

        debugRay = camera.ViewportPointToRay(new System.Numerics.Vector2(0.5f, 0.5f));
        (currentHits, previousHits) = (previousHits, currentHits);
        currentHits.Clear();

        int count;
        while ((count = Physics.RaycastNonAlloc(debugRay, hits, raycastDistance, layerMask)) == hits.Length)
            Array.Resize(ref hits, hits.Length * 2);
        for (int i = 0; i < count; i++)
        {
            // Only a renderer on the hit collider's own object: a parent's or a child's is not the thing in the way.
            var renderer = hits[i].Collider.GetComponent<MeshRenderer>();
            hits[i] = default;
            if (renderer is null) continue;
            currentHits.Add(renderer);
            if (originalMaterials.ContainsKey(renderer)) continue;
            originalMaterials.Add(renderer, renderer.Material);
            renderer.Material = transparentMaterial;
        }

        foreach (var renderer in previousHits)
            if (!currentHits.Contains(renderer)) Restore(renderer);
    }

    // Scenery must not stay see-through behind a controller that no longer looks after it.
    protected override void OnDisable() => RestoreAll();

    Camera? FindCamera()
    {
        if (mainCamera.Exists()) return mainCamera;
        var main = Camera.Main;
        if (main.Exists())
        {
            mainCamera = main;
            noCamera.Reset();
            return main;
        }
        if (noCamera.First()) Log.Warning($"{Name}: no camera to look through; nothing is made see-through until there is one.");
        return null;
    }

    void Restore(MeshRenderer renderer)
    {
        if (!originalMaterials.Remove(renderer, out var own)) return;
        // A renderer destroyed while see-through just drops out.
        if (renderer.Exists()) renderer.Material = own;
    }

    void RestoreAll()
    {
        foreach (var (renderer, own) in originalMaterials)
            if (renderer.Exists()) renderer.Material = own;
        originalMaterials.Clear();
        currentHits.Clear();
        previousHits.Clear();
    }

    /// <summary>Without its material the pass has nothing to put on the scenery in the way.</summary>
    public void Validate(ValidationReport report)
    {
        if (transparentMaterial is null) report.Add(this, "a see-through pass without its material.");
    }
}
