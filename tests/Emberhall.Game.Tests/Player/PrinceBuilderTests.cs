using Emberhall.Content.Player;
using Emberhall.Content.Validation;
using Emberhall.Engine;
using Emberhall.Game.Enemies;

namespace Emberhall.Game.Tests.Player;

public class PrinceBuilderTests
{
    [Fact]
    public void Each_weapon_is_a_hidden_hitbox_whose_layer_holds_its_three_attacks_with_their_events()
    {
        using var f = new PlayerFixture();
        var p = f.Prince;
        Assert.Equal(PrinceBuilder.PlayerTag, p.Root.Tag);
        Assert.False(p.Locomotion.GroundLayers.Contains(PrinceBuilder.PlayerLayer));
        var layers = p.Animator.Controller!.Layers;
        foreach (var design in PrinceBuilder.DefaultWeapons)
        {
            var item = p.Weapons[design.Name];
            Assert.False(item.GameObject.ActiveSelf);
            Assert.Equal(HitTags.Hit, item.GameObject.Tag);
            Assert.Equal((design.HitLow, design.HitHigh), (item.GetComponent<sword>()!._hit1, item.GetComponent<sword>()!.hit2));
            Assert.Equal(design.Name, layers[item._animationLayerIndex].Name);
            Assert.Equal(0f, p.Animator.GetLayerWeight(item._animationLayerIndex));
            for (int step = 1; step <= 3; step++)
            {
                var clip = layers[item._animationLayerIndex].FindState(design.Name + step)!.Clip!;
                Assert.Equal(["ActivateTrail", "DeactivateTrail", "ResetAttack"], clip.Events.Select(e => e.FunctionName));
            }
        }
        foreach (var state in (string[])["Dodge", "Sword Skill", "Stump"]) Assert.True(p.Animator.HasState(state, 0));
        Assert.Same(p.InfinteSlashSkill, p.Inventory._skill1);
        Assert.Same(p.CuttersSkill, p.Inventory._skill2);
        Assert.False(p.InfinteSlashSkill.ActiveSelf || p.CuttersSkill.ActiveSelf || p.Trail.ActiveSelf);
        Assert.Empty(ContentValidator.Validate(p.Root));
    }
}
