namespace Emberhall.Engine;

/// <summary>How a surface looks: albedo, emission, transparency and sidedness. Shared by the renderers that use it.</summary>
public sealed class Material
{
    static int nextId;

    public Material(string name = "Material") => Name = name;

    /// <summary>A copy with its own identity (the copy is batched apart from the original).</summary>
    public Material(Material source) : this(source.Name)
    {
        Albedo = source.Albedo;
        Emission = source.Emission;
        Transparent = source.Transparent;
        DoubleSided = source.DoubleSided;
        Unlit = source.Unlit;
        Roughness = source.Roughness;
    }

    public int Id { get; } = Interlocked.Increment(ref nextId);
    public string Name { get; set; }

    /// <summary>Base colour; its alpha is the opacity of a transparent material.</summary>
    public Color Albedo { get; set; } = Color.White;

    /// <summary>Light the surface gives off by itself; values above 1 bloom when post-processing is on.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Drawn after opaque surfaces, blended by the albedo's alpha, back to front, without depth writes.</summary>
    public bool Transparent { get; set; }

    /// <summary>Both faces drawn (banners, leaves, flat quads seen from both sides).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Ignores lights and fog (sky domes, glowing effects).</summary>
    public bool Unlit { get; set; }

    /// <summary>0 for a tight highlight, 1 for none (stone).</summary>
    public float Roughness { get; set; } = 0.8f;

    public static Material Opaque(string name, Color albedo) => new(name) { Albedo = albedo };

    public static Material Glowing(string name, Color albedo, Color emission) => new(name) { Albedo = albedo, Emission = emission };

    public static Material SeeThrough(string name, Color albedo) => new(name) { Albedo = albedo, Transparent = true };

    public override string ToString() => Name;
}
