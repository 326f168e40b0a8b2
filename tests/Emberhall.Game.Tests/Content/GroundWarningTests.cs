using System.Numerics;
using Emberhall.Content.Enemies;
using Emberhall.Engine;

namespace Emberhall.Game.Tests.Content;

/// <summary>
/// A creature's warning ring and a fire mark are both red discs on the ground: each carries a pale mark of its own
/// shape, so they differ in greys too — an arrow at the ring's front edge pointing where the blow goes, a cross on
/// the middle of the fire mark.
/// </summary>
public class GroundWarningTests
{
    static float Luma(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    /// <summary>The renderers of a warning whose colour stands out in greys from its red disc.</summary>
    static List<MeshRenderer> PaleMarks(GameObject warning, string discName)
    {
        var renderers = warning.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var disc = renderers.First(r => r.GameObject.Name == discName);
        return renderers.Where(r => Luma(r.Material!.Albedo) > Luma(disc.Material!.Albedo) + 0.4f).ToList();
    }

    [Fact]
    public void A_creatures_warning_ring_points_an_arrow_where_the_blow_goes()
    {
        using var world = new World();
        var creature = new GameObject("Grunt");
        var telegraph = CreatureEffects.AddTelegraph(creature, 0.9f);
        var ring = telegraph.Transform.Find("WarningRing")!.Position;
        var arms = PaleMarks(telegraph, "WarningRing");
        Assert.Equal(2, arms.Count);
        // Both arms lie ahead of the ring's centre and meet at one tip further ahead, one on each side.
        foreach (var arm in arms) Assert.True(arm.Transform.Position.Z > ring.Z + 0.3f, $"{arm.GameObject.Name} is not at the front");
        Assert.True(arms[0].Transform.Position.X * arms[1].Transform.Position.X < 0f, "the arms should lie either side of the middle");
        var tip = arms[0].Transform.Parent!.Position;
        Assert.True(tip.Z > arms[0].Transform.Position.Z && tip.Z > arms[1].Transform.Position.Z, "the arrow should point forward");
    }

    [Fact]
    public void A_fire_mark_carries_a_cross_on_its_middle()
    {
        using var world = new World();
        var mark = Templates.Instantiate(SpellTemplates.Indicator);
        var bars = PaleMarks(mark, "Fill");
        Assert.Equal(2, bars.Count);
        foreach (var bar in bars)
        {
            var p = bar.Transform.Position;
            Assert.True(MathF.Abs(p.X) < 0.01f && MathF.Abs(p.Z) < 0.01f, $"{bar.GameObject.Name} is off the middle");
        }
        // Crossing: the two bars turn a right angle apart.
        var a = Vector3.Transform(Vector3.UnitZ, bars[0].Transform.Rotation);
        var b = Vector3.Transform(Vector3.UnitZ, bars[1].Transform.Rotation);
        Assert.True(MathF.Abs(Vector3.Dot(a, b)) < 0.01f, "the bars should cross at a right angle");
    }
}
