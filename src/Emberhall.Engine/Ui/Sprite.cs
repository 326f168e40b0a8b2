namespace Emberhall.Engine;

/// <summary>
/// A picture in memory (RGBA bytes, rows from the top) that UI images draw; <see cref="Border"/> marks the
/// edges that stay unscaled when it is drawn as a nine-slice panel. The desktop uploads it once per
/// <see cref="Version"/>.
/// </summary>
public sealed class Sprite
{
    static int nextId;

    public Sprite(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A sprite has a size of at least 1×1.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"{width}×{height} pixels need {width * height * 4} bytes.", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }

    /// <summary>Nine-slice edges in pixels: left, top, right, bottom (all 0: stretched whole).</summary>
    public (int Left, int Top, int Right, int Bottom) Border { get; set; }
    public bool IsNineSlice => Border != default;

    /// <summary>Call after changing <see cref="Pixels"/>.</summary>
    public void MarkChanged() => Version++;

    public override string ToString() => $"{Name} ({Width}×{Height})";
}
