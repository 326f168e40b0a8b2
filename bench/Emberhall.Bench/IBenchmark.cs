namespace Emberhall.Bench;

/// <summary>One benchmark: builds its scene, runs it, prints its figures. Returns the exit code.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    int Run(string[] args);
}
