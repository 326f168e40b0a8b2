/*
 * Tests the game's sounds and the file cache that can hold them. The first class loads each name
 * through the world's assets and measures raw samples for level, then takes clips straight from
 * GameSounds.All to compare brightness and the seam of the loops. The second writes two tiny clips
 * to a temporary folder, reads them back, then damages the file or asks for other names and
 * expects a null result with a problem text.
 */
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
        // Length is in seconds, so this bounds a sound between 20 milliseconds and 40 seconds.
        Assert.InRange(clip.Length, 0.02f, 40f);
        float peak = 0f;
        double energy = 0;
        foreach (float s in clip.Samples)
        {
            // Checked first because a NaN would otherwise spread into the peak and the energy.
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }
        Assert.InRange(peak, 0.3f, 1f);
        // Root mean square, the average loudness: one lone spike can pass the peak check above,
        // yet fails here. A steady level of 0.03 is just too quiet.
        Assert.True(Math.Sqrt(energy / clip.Samples.Length) > 0.03, "too quiet to be heard");
    }

    /// <summary>Crossings of zero per second: high for hiss and swishes, low for thumps and growls.</summary>
    static double Brightness(AudioClip clip)
    {
        int crossings = 0;
        // Counts neighbours whose signs differ, with exact zero taken as positive. A pure 440 Hz
        // tone crosses twice a cycle, so it scores about 880.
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
        // A loop plays its last sample right before its first, so a large step between the two
        // would be heard as a click.
        Assert.True(MathF.Abs(s[0] - s[^1]) < 0.15f, $"jump of {MathF.Abs(s[0] - s[^1]):0.00} at the wrap");
        if (name != GameSounds.SawLoop) Assert.True(GameSounds.All[name].Length > 12f);
    }
}

public class SoundCacheTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance keeps runs from reading each other's cache.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "emberhall-sound-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    static readonly HashSet<string> Names = ["a", "b"];

    static Dictionary<string, AudioClip> Clips() => new()
    {
        ["a"] = new AudioClip("a", [0.1f, -0.2f, 0.3f], 1, 44100),
        ["b"] = new AudioClip("b", [0.5f, 0.25f], 2, 32000),
    };

    [Fact]
    public void Saved_sounds_read_back_the_same()
    {
        string path = SoundCache.PathFor(dir);
        Assert.True(SoundCache.Save(path, Clips(), out _));
        var back = SoundCache.Load(path, Names, out var problem);
        Assert.Null(problem);
        Assert.NotNull(back);
        // Clips() builds new arrays on each call, so this compares sample values and not
        // references.
        Assert.Equal(Clips()["a"].Samples, back["a"].Samples);
        Assert.Equal((2, 32000), (back["b"].Channels, back["b"].SampleRate));
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!)); // no temporary file left behind
    }

    public static TheoryData<string> Damage => new() { "truncate", "garbage", "other set" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_stale_cache_is_reported_and_not_used(string damage)
    {
        string path = SoundCache.PathFor(dir);
        SoundCache.Save(path, Clips(), out _);
        var bytes = File.ReadAllBytes(path);
        if (damage == "truncate") File.WriteAllBytes(path, bytes[..(bytes.Length - 3)]);
        if (damage == "garbage") File.WriteAllBytes(path, [1, 2, 3, 4, 5, 6, 7, 8, 9]);
        // Same count as the saved set but one name differs, so comparing counts alone would not
        // catch it.
        var names = damage == "other set" ? new HashSet<string> { "a", "c" } : Names;
        Assert.Null(SoundCache.Load(path, names, out var problem));
        Assert.False(string.IsNullOrEmpty(problem));
    }
}
