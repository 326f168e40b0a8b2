namespace Emberhall.Engine.Tests;

/// <summary>
/// Tests that read the thread's allocation counter across hundreds of frames run alone, after the parallel classes:
/// in a young process with other classes' worlds running beside them, a particle system's 250-frame window once took
/// in a stray allocation of the runtime's that its own frames did not make. Alone, a window holds only what the
/// test's own frames make, so a real per-frame allocation still fails it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation windows";
}
