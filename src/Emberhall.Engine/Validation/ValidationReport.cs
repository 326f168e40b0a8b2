namespace Emberhall.Engine;

/// <summary>The problems a validation pass found, each led by the path of the object it is about ("Stage/Gate/Bar: …").</summary>
public sealed class ValidationReport
{
    public List<string> Problems { get; } = new();

    public void Add(Component at, string message) => Add(at.Transform, message);

    public void Add(Transform at, string message) => Problems.Add($"{PathOf(at)}: {message}");

    public static string PathOf(Transform t) => t.Parent is null ? t.GameObject.Name : PathOf(t.Parent) + "/" + t.GameObject.Name;
}
