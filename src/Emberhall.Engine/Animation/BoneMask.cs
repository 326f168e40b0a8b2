/*
 * Holds a list of bone paths and tests whether a given path equals one of them or lies below a
 * recursive one.
 */
namespace Emberhall.Engine;

/// <summary>The bones a layer may drive: listed paths and, when recursive, everything below them.</summary>
public sealed class BoneMask
{
    readonly List<(string Path, bool Recursive)> entries = new();

    public IReadOnlyList<(string Path, bool Recursive)> Entries => entries;

    public BoneMask Include(string path, bool recursive = true)
    {
        entries.Add((path, recursive));
        return this;
    }

    public bool Contains(string path)
    {
        foreach (var (p, recursive) in entries)
        {
            if (path == p) return true;
            // The '/' check keeps "Arm" from matching "Armor" while "Arm/Hand" passes; an empty
            // recursive path matches everything.
            if (recursive && (p.Length == 0 || path.Length > p.Length && path[p.Length] == '/' && path.StartsWith(p, StringComparison.Ordinal)))
                return true;
        }
        return false;
    }
}
