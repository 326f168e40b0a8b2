using System.Numerics;

namespace Emberhall.Engine;

/// <summary>
/// A named builder that makes a fresh object tree: the designer's template of an enemy, an orb, an effect.
/// The builder receives the new root object and adds components and children to it; references it sets
/// point into that copy.
/// </summary>
public sealed class ObjectTemplate
{
    readonly Action<GameObject> build;

    public ObjectTemplate(string name, Action<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        this.build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    /// <summary>Whether a copy starts active (a pool may keep its copies inactive).</summary>
    public bool StartsActive { get; init; } = true;

    internal void Build(GameObject root) => build(root);

    public override string ToString() => Name;
}

/// <summary>Builds copies of templates.</summary>
public static class Templates
{
    public static GameObject Instantiate(ObjectTemplate template) =>
        Instantiate(template, null, Vector3.Zero, Quaternion.Identity);

    public static GameObject Instantiate(ObjectTemplate template, Transform? parent) =>
        Instantiate(template, parent, Vector3.Zero, Quaternion.Identity, worldSpace: false);

    public static GameObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation) =>
        Instantiate(template, null, position, rotation);

    /// <summary>
    /// Builds a copy at a world position and rotation (or local ones with <paramref name="worldSpace"/> false)
    /// under <paramref name="parent"/>. Awake and OnEnable run once the whole tree is built, so they see
    /// every reference the builder set.
    /// </summary>
    public static GameObject Instantiate(ObjectTemplate template, Transform? parent, Vector3 position, Quaternion rotation,
        bool worldSpace = true)
    {
        ArgumentNullException.ThrowIfNull(template);
        var world = parent?.GameObject.World ?? World.Current;
        world.HoldActivation();
        GameObject root;
        try
        {
            root = new GameObject(world, template.Name);
            if (parent != null) root.Transform.SetParent(parent, false);
            if (worldSpace) root.Transform.SetPositionAndRotation(position, rotation);
            else
            {
                root.Transform.LocalPosition = position;
                root.Transform.LocalRotation = rotation;
            }
            template.Build(root);
            if (!template.StartsActive) root.SetActive(false);
        }
        finally
        {
            world.ReleaseActivation();
        }
        return root;
    }
}
