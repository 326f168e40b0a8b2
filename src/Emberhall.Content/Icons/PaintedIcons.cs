/*
 * Draws the game's icons in code as vector shapes on a square canvas and hands them to the asset
 * registry under path-like names. Register reads All, and the first read runs Paint, which calls
 * Icon once per picture; Icon makes a painter, runs the drawing steps and turns the result into a
 * sprite. The finished list is shared, so registering into a second world passes on the same
 * sprites without painting again. Register has to run before code loads an icon by path, as the
 * status HUD does for its potion.
 */
using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Content.Icons;

/// <summary>
/// The game's icons, painted at start-up and served by <see cref="Assets"/> under "UI/Icons/{name}" (the names
/// that save files store). Painted once per process; the pictures never change.
/// </summary>
public static class PaintedIcons
{
    /// <summary>
    /// Ends in a slash because names are appended directly: Folder + "Potion" gives
    /// "UI/Icons/Potion".
    /// </summary>
    public const string Folder = "UI/Icons/";
    /// <summary>
    /// Canvas side. The shapes below use fixed coordinates laid out around the centre (48, 48), so
    /// changing this alone would not rescale them.
    /// </summary>
    const int S = 96;

    /// <summary>
    /// Lazy lets one thread paint while others wait, and it keeps an exception too: if Paint
    /// throws, each later read throws again.
    /// </summary>
    static readonly Lazy<IReadOnlyList<Sprite>> all = new(Paint);

    public static IReadOnlyList<Sprite> All => all.Value;

    public static void Register(AssetRegistry assets)
    {
        // The sprite's name is already the full key, since Icon put the folder in front of it.
        foreach (var s in All) assets.Register(s.Name, s);
    }

    /// <summary>
    /// Each icon gets its own painter, so nothing drawn for one carries into the next.
    /// </summary>
    static Sprite Icon(string name, Action<SpritePainter> paint)
    {
        var p = new SpritePainter(S, S);
        paint(p);
        return p.ToSprite(Folder + name);
    }

    static IReadOnlyList<Sprite> Paint()
    {
        var steel = Color.Hex("#d7dde4");
        var steelDark = Color.Hex("#7d8794");
        var gold = Color.Hex("#e8c170");
        var wood = Color.Hex("#7a4a26");
        // Shapes are listed back to front, later ones covering earlier ones. The potion's liquid
        // is a disc of radius 24 inside the glass of 28, cut off at y > 52: (48, 60) is filled,
        // (48, 50) is not.
        return
        [
            Icon("Sword", p => p
                .Polygon(steel, new(70, 12), new(84, 12), new(84, 26), new(38, 72), new(24, 58))
                .Polygon(steelDark, new(84, 12), new(84, 26), new(38, 72), new(31, 65))
                .Line(new(20, 52), new(44, 76), 9, gold)
                .Line(new(30, 66), new(16, 80), 8, wood)
                .Circle(14, 82, 6, gold)),
            Icon("Shield", p => p
                .Polygon(Color.Hex("#2f5fa8"), new(48, 8), new(84, 20), new(80, 56), new(48, 88), new(16, 56), new(12, 20))
                .Polygon(Color.Hex("#3f78c8"), new(48, 16), new(76, 26), new(72, 54), new(48, 78))
                .Line(new(48, 14), new(48, 82), 5, gold).Line(new(18, 40), new(78, 40), 5, gold)),
            Icon("Potion", p => p
                .Circle(48, 60, 28, Color.Hex("#c8d8e0a0"))
                .Fill((x, y) => (x - 48) * (x - 48) + (y - 60) * (y - 60) <= 24 * 24 && y > 52, Color.Hex("#d8344a"))
                .RoundedRect(40, 14, 56, 36, 3, Color.Hex("#c8d8e0c0"))
                .RoundedRect(38, 8, 58, 18, 3, wood)
                .Circle(38, 52, 5, Color.Hex("#ffffffa0"))),
            Icon("Key", p => p
                .Ring(32, 36, 20, 8, gold)
                .Line(new(46, 50), new(82, 86), 9, gold)
                .Line(new(66, 70), new(76, 60), 7, gold).Line(new(76, 80), new(86, 70), 7, gold)),
            Icon("FireSkill", p => p
                .Polygon(Color.Hex("#e0401c"), new(48, 6), new(72, 40), new(78, 64), new(64, 86), new(32, 86), new(18, 64), new(26, 40), new(36, 50))
                .Polygon(Color.Hex("#f59a23"), new(50, 30), new(64, 54), new(62, 78), new(36, 78), new(34, 58), new(42, 62))
                .Circle(48, 72, 10, Color.Hex("#ffe08a"))),
            Icon("EnergyOrb", p => p
                .Circle(48, 48, 36, Color.Hex("#1f7f8a"))
                .Circle(48, 48, 28, Color.Hex("#5ae0e8"))
                .Circle(40, 38, 10, Color.Hex("#d8fbff"))),
            Icon("HealthOrb", p => p
                .Circle(48, 48, 36, Color.Hex("#1f7a34"))
                .Circle(48, 48, 28, Color.Hex("#5fd068"))
                .Line(new(48, 34), new(48, 62), 9, Color.Hex("#eaffea")).Line(new(34, 48), new(62, 48), 9, Color.Hex("#eaffea"))),
            Icon("SpinSkill", p => p
                .Ring(48, 48, 36, 8, steel)
                .Polygon(gold, new(48, 6), new(60, 20), new(36, 20))
                .Polygon(gold, new(48, 90), new(36, 76), new(60, 76))
                .Circle(48, 48, 12, steelDark)),
            Icon("Gear", p =>
            {
                var teeth = new List<Vector2>();
                for (int i = 0; i < 16; i++)
                {
                    float a = MathF.Tau * i / 16f;
                    // Even points are tips and odd ones valleys, giving eight teeth; the point
                    // count must stay even or two tips would meet where the outline closes. For i
                    // = 4 the angle is a quarter turn and the point is (48, 90), still inside the
                    // canvas.
                    float r = i % 2 == 0 ? 42 : 32;
                    teeth.Add(new Vector2(48 + MathF.Cos(a) * r, 48 + MathF.Sin(a) * r));
                }
                // The steel disc's radius of 26 stays below the valleys' 32, leaving a dark rim.
                // The centre hole is painted dark, not cut out.
                p.Polygon(steelDark, teeth.ToArray()).Circle(48, 48, 26, steel).Circle(48, 48, 11, Color.Hex("#2a2420"));
            }),
            // The steward's gift: a long ash shaft corner to corner under a leaf-shaped steel head.
            Icon("Spear", p => p
                .Line(new(14, 82), new(62, 34), 7, wood)
                .Polygon(steel, new(86, 10), new(74, 38), new(58, 38), new(58, 22))
                .Polygon(steelDark, new(86, 10), new(74, 38), new(66, 30))
                .Line(new(54, 34), new(62, 42), 7, gold)),
            // The herald's gift: a short oak haft corner to corner, a broad bearded steel head at its top, a gold collar.
            Icon("Axe", p => p
                .Line(new(16, 84), new(66, 26), 8, wood)
                .Polygon(steel, new(54, 20), new(70, 6), new(88, 26), new(92, 50), new(74, 44), new(64, 34))
                .Polygon(steelDark, new(88, 26), new(92, 50), new(74, 44), new(80, 36))
                .Line(new(52, 32), new(62, 42), 8, gold)
                .Circle(16, 84, 5, gold)),
        ];
    }
}
