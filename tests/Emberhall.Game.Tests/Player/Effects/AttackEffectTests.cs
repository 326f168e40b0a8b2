/*
 * Tests three components that show attack effects: Attackvfx, which switches two given objects on
 * and off, the heavy slash, which places an effect and opens a hit trigger for a short time, and
 * vfxspawn, which shows a copy of an effect for each of three combo attacks. The tests call the
 * attack methods directly, step the world in 0.02 s frames and look at which objects are active
 * and where they stand. Timed checks are placed a frame or so either side of the expected moment.
 * Combo copies are looked up by name in the scene, and once hidden they are no longer found there.
 */
using System.Numerics;
using Emberhall.Content.Effects;
using Emberhall.Engine;
using Emberhall.Game.Enemies;
using Emberhall.Game.Player.Effects;

namespace Emberhall.Game.Tests.Player.Effects;

public class AttackEffectTests
{
    const float Dt = 0.02f;

    /// <summary>
    /// Starts the object switched off, so that finding it active later shows the tested call did
    /// it.
    /// </summary>
    static GameObject Hidden(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    [Fact]
    public void Attackvfx_shows_each_effect_and_hides_both()
    {
        using var world = new World();
        var fx = new GameObject("Prince").AddComponent<Attackvfx>();
        fx.punchvfx = Hidden("Punch");
        fx.firevfx = Hidden("Fire");
        fx.punchactive();
        Assert.True(fx.punchvfx.ActiveSelf);
        Assert.False(fx.firevfx.ActiveSelf);
        fx.FireVfx();
        Assert.True(fx.firevfx.ActiveSelf);
        fx.vfxDeactive();
        Assert.False(fx.punchvfx.ActiveSelf);
        Assert.False(fx.firevfx.ActiveSelf);
        // Neither call below is followed by an assertion; the test passes if they do not throw on
        // the null field.
        fx.firevfx = null; // an unset effect is skipped
        fx.FireVfx();
        fx.vfxDeactive();
    }

    [Fact]
    public void The_heavy_slash_places_its_effect_and_keeps_the_hit_on_for_a_fifth_of_a_second_after_each_call()
    {
        using var world = new World();
        var prince = new GameObject("Prince");
        // The prince is moved and turned so that the checks on the effect mean something: it must
        // stand at the spawn point in world space, yet keep the identity rotation in spite of his
        // 90 degrees of yaw.
        prince.Transform.Position = new Vector3(2, 0, 3);
        prince.Transform.Rotation = MathX.FromEuler(0, 90, 0);
        var slash = EffectTemplates.AddSwordSlash(prince, 10, 15);
        world.Step(Dt);
        Assert.False(slash.trigger!.ActiveSelf);
        Assert.Equal(HitTags.Hit, slash.trigger.Tag);
        // The two numbers given to AddSwordSlash end up as the hit values of the sword on the
        // trigger.
        Assert.Equal((10, 15), (slash.trigger.GetComponent<sword>()!._hit1, slash.trigger.GetComponent<sword>()!.hit2));

        slash.Hammervfx();
        var vfx = slash.Vfx!;
        Assert.True(vfx.ActiveSelf);
        Assert.Equal(slash.spawnpoint!.Transform.Position, vfx.Transform.Position);
        Assert.Equal(Quaternion.Identity, vfx.Transform.Rotation);
        Assert.True(slash.trigger.ActiveSelf);

        // Frames end at 0.02 s steps; the second call comes at 0.1 s.
        var on = new List<bool>();
        // Each pass reads the trigger after its step and after any call made in that frame. The
        // first call's switch-off falls at frame 10 (0.2 s). The second call, made at frame 5 (0.1
        // s), has its own at frame 15 (0.3 s), and neither cancels the other.
        for (int frame = 1; frame <= 16; frame++)
        {
            world.Step(Dt);
            if (frame == 5) slash.Hammervfx();
            // The trigger has been off since frame 10, so it must be on again for the switch-off
            // at frame 15 to be seen.
            if (frame == 12) slash.trigger.SetActive(true); // switched on by other means in between
            on.Add(slash.trigger.ActiveSelf);
        }
        // Off at 0.2 s from the first call although the second asked for more; the second call's own
        // switch-off at 0.3 s comes as well.
        Assert.Equal([true, true, true, true, true, true, true, true, true, false, false, true, true, true, false, false], on);

        // The effect is not hidden by the slash; it hides itself when it has played.
        Assert.True(vfx.ActiveSelf);
        // Brings the total to 36 frames, 0.72 s after the first call and 0.62 s after the second.
        world.StepFrames(20, Dt);
        Assert.False(vfx.ActiveSelf);
    }

    [Fact]
    public void Combo_effects_live_a_second_and_a_half_and_the_slam_its_own_life_and_the_next_combo_shows_the_same_copies()
    {
        using var world = new World();
        var prince = new GameObject("Prince");
        var spawn = EffectTemplates.AddComboEffects(prince);
        // Shorter than the 1.5 s of the waves, so the slam's end can be told apart from theirs.
        spawn.vfx3life = 0.6f;
        world.Step(Dt);

        spawn.Attack1();
        spawn.Attack2();
        spawn.Attack3();
        // ToArray fixes the two waves now. A lazy query would search again after they are hidden,
        // find none, and let the check that they are hidden pass on an empty list.
        var waves = GameObject.FindGameObjectsWithTag(GameObject.Untagged).Where(g => g.Name == "SlashWave").ToArray();
        var slam = GameObject.Find("GroundSlam")!;
        Assert.Equal(2, waves.Length);
        Assert.True(slam.GetComponent<ParticleSystem>()!.IsPlaying);

        world.StepFrames(29, Dt); // 0.58 s
        Assert.True(slam.ActiveInHierarchy);
        // 31 frames in all, 0.62 s: just past the slam's 0.6 s.
        world.StepFrames(2, Dt);
        Assert.False(slam.ActiveInHierarchy);
        world.StepFrames(43, Dt); // 1.48 s
        Assert.All(waves, w => Assert.True(w.ActiveInHierarchy));
        // 76 frames in all, 1.52 s: just past the waves' 1.5 s.
        world.StepFrames(2, Dt);
        Assert.All(waves, w => Assert.False(w.ActiveInHierarchy));

        // The next combo shows the copies kept from the first, its slam playing again, and makes nothing new.
        int objects = world.Scenes.ActiveScene.RootObjects.Count;
        // All three copies are hidden by now, so they are free to be shown again. A new root
        // object made by these calls would raise the count taken above.
        spawn.Attack1();
        spawn.Attack2();
        spawn.Attack3();
        // Compared as sets, because which wave serves which attack the second time does not
        // matter.
        Assert.Equal(waves.ToHashSet(), GameObject.FindGameObjectsWithTag(GameObject.Untagged).Where(g => g.Name == "SlashWave").ToHashSet());
        Assert.Same(slam, GameObject.Find("GroundSlam"));
        Assert.True(slam.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.Equal(objects, world.Scenes.ActiveScene.RootObjects.Count);
    }

    [Fact]
    public void A_swing_of_a_combo_started_again_while_its_effects_still_show_gets_copies_of_its_own()
    {
        using var world = new World();
        var spawn = EffectTemplates.AddComboEffects(new GameObject("Prince"));
        world.Step(Dt);
        for (int i = 0; i < 3; i++)
        {
            // The swings start at 0, 0.2 and 0.4 s, each while the earlier waves are still within
            // their 1.5 s, so no copy is free to be used again.
            spawn.Attack1();
            world.StepFrames(10, Dt);
        }
        // Three swings 0.2 s apart: three waves up at once, each at its full life.
        Assert.Equal(3, GameObject.FindGameObjectsWithTag(GameObject.Untagged).Count(g => g.Name == "SlashWave"));
        world.StepFrames(46, Dt); // 1.52 s after the first
        // The second and third waves are 1.32 s and 1.12 s old here, so only the first has ended.
        Assert.Equal(2, GameObject.FindGameObjectsWithTag(GameObject.Untagged).Count(g => g.Name == "SlashWave"));
    }

    [Fact]
    public void The_first_two_effects_take_the_spawn_point_rotation_and_the_given_angles()
    {
        using var world = new World();
        var prince = new GameObject("Prince");
        // The spawn points turn with the prince, which makes the two rules differ: the first
        // effect takes over this yaw of 40, while the second uses its angles as world angles and
        // ignores it.
        prince.Transform.Rotation = MathX.FromEuler(0, 40, 0);
        var spawn = EffectTemplates.AddComboEffects(prince);
        spawn.vfx2angle = new Vector3(0, 0, 35);
        spawn.Attack1();
        spawn.Attack2();
        var copies = GameObject.FindGameObjectsWithTag(GameObject.Untagged).Where(g => g.Name == "SlashWave").ToArray();
        // Relies on the search returning the copies in the order they were made, Attack1's first.
        Assert.Equal(spawn.attack1spawnpoint!.Transform.Position, copies[0].Transform.Position);
        Assert.True(MathX.Angle(spawn.attack1spawnpoint.Transform.Rotation, copies[0].Transform.Rotation) < 0.01f);
        Assert.Equal(spawn.attack2spawnpoint!.Transform.Position, copies[1].Transform.Position);
        Assert.True(MathX.Angle(MathX.FromEuler(0, 0, 35), copies[1].Transform.Rotation) < 0.01f);
    }

    [Theory]
    [InlineData(true, 90f)]   // the spawn point's own rotation, kept in the angles afterwards
    [InlineData(false, 15f)]  // the designer's angles
    public void The_slam_turns_with_its_spawn_point_only_when_asked(bool defaultposition, float expectedYaw)
    {
        using var world = new World();
        var prince = new GameObject("Prince");
        var spawn = EffectTemplates.AddComboEffects(prince);
        spawn.defaultposition = defaultposition;
        spawn.vfx3angle = new Vector3(0, 15, 0);
        // Set apart from the designer's 15 degrees, so the resulting yaw shows which source was
        // used.
        spawn.attack3spawnpoint!.Transform.Rotation = MathX.FromEuler(0, 90, 0);
        spawn.Attack3();
        var slam = GameObject.Find("GroundSlam")!;
        Assert.True(MathX.Angle(MathX.FromEuler(0, expectedYaw, 0), slam.Transform.Rotation) < 0.05f);
        // When the spawn point's rotation is used, it also overwrites the angles, so 15 becomes
        // 90; otherwise they keep their 15.
        Assert.Equal(expectedYaw, spawn.vfx3angle.Y, 2);
        Assert.Equal(spawn.attack3spawnpoint.Transform.Position, slam.Transform.Position);
    }

    [Fact]
    public void An_unset_template_is_reported_and_nothing_is_made()
    {
        using var world = new World();
        // Added bare, not through EffectTemplates, so no template or spawn point is set. Each
        // attack must log a warning that starts with the object's name and return without
        // throwing.
        var spawn = new GameObject("Prince").AddComponent<vfxspawn>();
        spawn.Attack1();
        spawn.Attack3();
        Assert.True(world.Memory.Contains("Prince: attack1vfx or its spawn point is not set; no effect is shown.", LogLevel.Warning));
        Assert.True(world.Memory.Contains("Prince: attack3vfx or its spawn point is not set; no effect is shown.", LogLevel.Warning));
    }
}
