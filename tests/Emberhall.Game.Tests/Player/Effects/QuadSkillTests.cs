/*
 * Drives the spinning ring built by EffectTemplates.CreateCutters and checks its angle, its
 * looping sound and the closing sound after a stop. Fixture owns the world, the skill and two
 * silent clips; it shows the ring and steps once, so each test starts with the skill awake. Most
 * tests keep the ring's Animator off and call StartRotation and StopRotation themselves, while one
 * leaves it on and lets the clip do so. The closing sound plays on a voice outside the skill's own
 * source, so the tests find it by counting voices.
 */
using System.Numerics;
using Emberhall.Content.Effects;
using Emberhall.Engine;
using Emberhall.Game.Player.Effects;

namespace Emberhall.Game.Tests.Player.Effects;

public class QuadSkillTests
{
    const float Dt = 0.02f;

    /// <summary>
    /// The samples are all zero and only their number matters: 0.5 s at 48000 a second makes 24000.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 48000)]);

    sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so the world exists by the time the
        /// prince is created.
        /// </summary>
        public readonly World World = new();
        public readonly QuadSkill Skill;
        public readonly AudioClip Loop = Clip("SpinLoop", 0.5f), Stop = Clip("SpinStop", 0.3f);

        /// <summary>With <paramref name="byItsClip"/> false the ring's own clip is off, so the test drives the spin.</summary>
        public Fixture(bool byItsClip = false, float spinSeconds = 9f)
        {
            var prince = new GameObject("Prince");
            Skill = EffectTemplates.CreateCutters(prince.Transform, Loop, Stop, spinSeconds: spinSeconds);
            // This is set while the ring is still hidden, so a switched-off clip gets no frame in
            // which to start the spin.
            Skill.GetComponent<Animator>()!.Enabled = byItsClip;
            Skill.GameObject.SetActive(true);
            World.Step(Dt);
        }

        public AudioSource Source => Skill.audioSource!;
        /// <summary>Voices that belong to no source: sounds placed at a point.</summary>
        public int PointSounds => World.GetSystem<AudioSystem>().Output.VoiceCount - (Source.IsPlaying ? 1 : 0);
        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void The_source_is_taken_set_to_loop_and_not_to_play_by_itself()
    {
        using var f = new Fixture();
        Assert.Same(f.Skill.GetComponent<AudioSource>(), f.Skill.audioSource);
        Assert.True(f.Source.Loop);
        Assert.False(f.Source.PlayOnAwake);
        Assert.False(f.Source.IsPlaying);
        Assert.Equal(Quaternion.Identity, f.Skill.Transform.LocalRotation);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 180f, false, 25, 90f)]
    [InlineData(0f, 2f, 0f, 180f, true, 25, -90f)]   // the axis is normalized; the other way round
    [InlineData(0f, 0f, 1f, 540f, false, 50, 540f)]  // the angle is never wrapped
    public void The_spin_accumulates_speed_times_time_about_the_axis(float ax, float ay, float az, float speed, bool opposite, int frames, float angle)
    {
        using var f = new Fixture();
        f.Skill.rotationAxis = new Vector3(ax, ay, az);
        f.Skill.rotationSpeed = speed;
        f.Skill.rotateInOppositeDirection = opposite;
        f.Skill.StartRotation();
        // The angle is frames times 0.02 s times speed: 25 frames at 180 degrees a second make 90,
        // and 50 frames at 540 make 540.
        f.World.StepFrames(frames, Dt);
        Assert.Equal(angle, f.Skill.currentAngle, 2);
        var expected = MathX.AngleAxis(angle, Vector3.Normalize(new Vector3(ax, ay, az)));
        // The orientation alone cannot tell 540 degrees from 180, which is why currentAngle is
        // checked separately above.
        Assert.True(MathX.Angle(expected, f.Skill.Transform.LocalRotation) < 0.05f);
        Assert.True(f.Source.IsPlaying);
    }

    [Fact]
    public void A_spin_about_no_axis_leaves_the_object_unturned()
    {
        using var f = new Fixture();
        f.Skill.Transform.LocalRotation = MathX.FromEuler(0, 30, 0);
        // This length is not exactly zero, yet it counts as no axis. The rotation is then set to
        // identity, which drops the 30 degree turn given above, while the angle still grows: 5
        // frames of 0.02 s at 180 make 18.
        f.Skill.rotationAxis = new Vector3(0, 0.000001f, 0);
        f.Skill.rotationSpeed = 180f;
        f.Skill.StartRotation();
        f.World.StepFrames(5, Dt);
        Assert.Equal(Quaternion.Identity, f.Skill.Transform.LocalRotation);
        Assert.Equal(18f, f.Skill.currentAngle, 3);
    }

    [Fact]
    public void Stopped_half_way_the_loop_plays_to_the_end_of_its_pass_and_then_the_closing_sound_once()
    {
        using var f = new Fixture();
        f.Skill.StartRotation();
        f.World.StepFrames(37, Dt); // 0.74 s: a quarter into the second pass of the 0.5 s loop
        f.Skill.StopRotation();
        float angle = f.Skill.currentAngle;
        f.World.Step(Dt);
        Assert.Equal(angle, f.Skill.currentAngle); // the spin stops at once
        Assert.True(f.Skill.stopSoundPending);
        // Switching Loop off lets the pass under way play out; the pending flag holds the closing
        // sound back until the source has stopped.
        Assert.False(f.Source.Loop);
        Assert.True(f.Source.IsPlaying);
        Assert.Equal(0, f.PointSounds);

        int framesUntilClosing = 0;
        // The limit of 40 frames ends the wait if no closing sound comes, and the range check
        // below then fails instead of the test hanging.
        while (f.PointSounds == 0 && framesUntilClosing < 40)
        {
            f.World.Step(Dt);
            framesUntilClosing++;
        }
        // About 0.24 s of the pass were left.
        Assert.InRange(framesUntilClosing, 11, 14);
        Assert.False(f.Source.IsPlaying);
        Assert.False(f.Skill.stopSoundPending);
        // 30 frames are 0.6 s, twice the length of the 0.3 s closing clip.
        f.World.StepFrames(30, Dt);
        Assert.Equal(0, f.PointSounds); // played once, and over
    }

    [Fact]
    public void Starting_again_while_winding_down_cancels_the_closing_sound()
    {
        using var f = new Fixture();
        f.Skill.StartRotation();
        f.World.StepFrames(10, Dt);
        f.Skill.StopRotation();
        f.World.StepFrames(3, Dt);
        Assert.True(f.Skill.stopSoundPending);
        f.Skill.StartRotation();
        Assert.False(f.Skill.stopSoundPending);
        Assert.True(f.Source.Loop);
        // 60 frames are 1.2 s, more than two passes of the loop. Had Loop stayed off, the source
        // would have run out by now.
        f.World.StepFrames(60, Dt);
        Assert.True(f.Source.IsPlaying);
        Assert.Equal(0, f.PointSounds);
    }

    [Fact]
    public void Shown_by_its_skill_the_ring_spins_for_its_time_then_winds_down_and_closes()
    {
        using var f = new Fixture(byItsClip: true, spinSeconds: 1f);
        f.World.StepFrames(2, Dt);
        Assert.True(f.Skill.isRotating);
        Assert.True(f.Source.IsPlaying);
        // The fixture's own step counts too: 1 + 2 + 48 frames make 51, or 1.02 s, just past the 1
        // s spin.
        f.World.StepFrames(48, Dt); // 1.02 s in
        Assert.False(f.Skill.isRotating);
        int frames = 0;
        while (f.PointSounds == 0 && frames < 40) { f.World.Step(Dt); frames++; }
        Assert.InRange(frames, 1, 26); // within one pass of the 0.5 s loop
        Assert.False(f.Source.IsPlaying);

        // Shown again later, it spins again from the start of its clip.
        f.Skill.GameObject.SetActive(false);
        f.Skill.GameObject.SetActive(true);
        f.World.StepFrames(2, Dt);
        Assert.True(f.Skill.isRotating);
    }

    [Fact]
    public void Without_a_closing_clip_the_spin_winds_down_silently()
    {
        using var f = new Fixture();
        f.Skill.stopsound = null;
        f.Skill.StartRotation();
        f.World.StepFrames(5, Dt);
        f.Skill.StopRotation();
        // 40 frames are 0.8 s, longer than a 0.5 s pass, so the loop has ended. The pending flag
        // must clear even with no clip to play.
        f.World.StepFrames(40, Dt);
        Assert.False(f.Source.IsPlaying);
        Assert.False(f.Skill.stopSoundPending);
        Assert.Equal(0, f.PointSounds);
    }
}
