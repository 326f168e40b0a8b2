namespace Emberhall.Game.Tests.Performance;

/// <summary>
/// Fight tests read the thread's allocation counter across many frames of physics, and run alone, after the parallel
/// classes: while other classes' worlds ran beside them in a young process, Jitter2's step on the test's thread now
/// and then allocated 3–8 KB inside a measured window (the runtime's cast table already at its full size before and
/// after), which failed about one full run in ten. Alone, a window holds only what the test's own frames make, so a
/// real per-frame allocation still fails it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation windows";
}
