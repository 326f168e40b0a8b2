using Emberhall.Content;
using Emberhall.Content.Audio;
using Emberhall.Engine;

namespace Emberhall.Game.Tests.Content;

public class SoundTests
{
    public static TheoryData<string> Names => new(GameSounds.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_is_registered_audible_and_clean(string name)
    {
        using var world = new World();
        GameContent.Register(world);
        var clip = world.Assets.Load<AudioClip>(GameSounds.Folder + name);
        Assert.NotNull(clip);
        Assert.InRange(clip.Length, 0.02f, 40f);
        float peak = 0f;
        double energy = 0;
        foreach (float s in clip.Samples)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }
        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(Math.Sqrt(energy / clip.Samples.Length) > 0.03, "too quiet to be heard");
    }

    /// <summary>Crossings of zero per second: high for hiss and swishes, low for thumps and growls.</summary>
    static double Brightness(AudioClip clip)
    {
        int crossings = 0;
        for (int i = 1; i < clip.Samples.Length; i++)
            if (clip.Samples[i - 1] < 0f != clip.Samples[i] < 0f) crossings++;
        return crossings / (double)clip.Length;
    }

    [Theory]
    [InlineData(GameSounds.SwordSlash1, GameSounds.Footstep1)]
    [InlineData(GameSounds.Spikes, GameSounds.Land)]
    [InlineData(GameSounds.OrbPickup, GameSounds.EnemyDeath)]
    [InlineData(GameSounds.TypingBlip, GameSounds.Footstep2)]
    public void Bright_sounds_are_brighter_than_dull_ones(string bright, string dull) =>
        Assert.True(Brightness(GameSounds.All[bright]) > Brightness(GameSounds.All[dull]) * 1.5);

    [Theory]
    [InlineData(GameSounds.MenuMusic)]
    [InlineData(GameSounds.CastleMusic)]
    [InlineData(GameSounds.SawLoop)]
    public void Loops_are_long_enough_and_wrap_without_a_click(string name)
    {
        var s = GameSounds.All[name].Samples;
        Assert.True(MathF.Abs(s[0] - s[^1]) < 0.15f, $"jump of {MathF.Abs(s[0] - s[^1]):0.00} at the wrap");
        if (name != GameSounds.SawLoop) Assert.True(GameSounds.All[name].Length > 12f);
    }
}
