namespace Emberhall.Engine;

/// <summary>Anything that lives in a scene and can be destroyed.</summary>
public interface IEngineObject
{
    bool IsDestroyed { get; }
}

public static class EngineObjectExtensions
{
    /// <summary>"Present and not destroyed": the null-safe test game code uses for "exists".</summary>
    public static bool Exists(this IEngineObject? obj) => obj is not null && !obj.IsDestroyed;
}

/// <summary>A part of a <see cref="Engine.GameObject"/>. Components are created by <c>AddComponent</c> only.</summary>
public abstract class Component : IEngineObject
{
    GameObject? owner;

    /// <summary>The object this component belongs to.</summary>
    public GameObject GameObject => owner ?? throw new InvalidOperationException(
        $"{GetType().Name} was created with 'new'; components are made with GameObject.AddComponent.");

    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.Tag == tag;
    public bool IsDestroyed { get; internal set; }

    /// <summary>True while the component's activation waits for a scene or template build to finish.</summary>
    internal bool PendingActivation;

    internal void Attach(GameObject go) => owner = go;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Destroys an object at the end of the frame, or after <paramref name="delay"/> seconds.</summary>
    public static void Destroy(GameObject? obj, float delay = 0f) => GameObject.Destroy(obj, delay);

    /// <summary>Removes a component from its object at the end of the frame.</summary>
    public static void Destroy(Component? component, float delay = 0f) => GameObject.Destroy(component, delay);


    public override string ToString() => owner is null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}
