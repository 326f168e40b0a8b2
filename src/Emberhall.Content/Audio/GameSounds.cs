using System.Diagnostics;
using Emberhall.Engine;

namespace Emberhall.Content.Audio;

/// <summary>
/// Every sound of the game, synthesized at start-up (in parallel, once per process: clips are immutable and shared
/// by every world) and registered as assets under "Audio/" followed by the clip's name.
/// </summary>
public static class GameSounds
{
    public const string Folder = "Audio/";

    public const string SwordSlash1 = "SwordSlash1", SwordSlash2 = "SwordSlash2", SwordSlash3 = "SwordSlash3";
    public const string DodgeWhoosh = "DodgeWhoosh";
    public const string Footstep1 = "Footstep1", Footstep2 = "Footstep2", Footstep3 = "Footstep3", Footstep4 = "Footstep4";
    public const string Land = "Land";
    public const string SwordHit = "SwordHit", EnemyHurt = "EnemyHurt", PlayerHurt = "PlayerHurt";
    public const string PlayerDeath = "PlayerDeath", EnemyDeath = "EnemyDeath";
    public const string BruteHurt = "BruteHurt", BruteDeath = "BruteDeath";
    public const string KnightHurt = "KnightHurt", KnightDeath = "KnightDeath", HoundHurt = "HoundHurt", HoundDeath = "HoundDeath";
    public const string DrakeHurt = "DrakeHurt", DrakeDeath = "DrakeDeath", WarlordHurt = "WarlordHurt", WarlordDeath = "WarlordDeath";
    public const string ShieldBreak = "ShieldBreak";
    public const string LevelUp = "LevelUp", OrbPickup = "OrbPickup", ChestOpen = "ChestOpen", TypingBlip = "TypingBlip";
    public const string Fireball = "Fireball", FireRain = "FireRain", FireImpact = "FireImpact", ShieldBlock = "ShieldBlock";
    public const string SawLoop = "SawLoop", Spikes = "Spikes", ButtonClick = "ButtonClick";
    public const string MenuMusic = "MenuMusic", CastleMusic = "CastleMusic";

    /// <summary>Each clip's name with its recipe and sample rate.</summary>
    static readonly (string Name, Func<float[]> Make, int Rate)[] Recipes =
    [
        // The long music loops first, so that they start at once and the short sounds fill the other cores.
        (MenuMusic, MusicLoops.Menu, MusicLoops.Rate),
        (CastleMusic, MusicLoops.Castle, MusicLoops.Rate),
        (SwordSlash1, () => SoundEffects.SwordSlash(0), SoundEffects.Rate),
        (SwordSlash2, () => SoundEffects.SwordSlash(1), SoundEffects.Rate),
        (SwordSlash3, () => SoundEffects.SwordSlash(2), SoundEffects.Rate),
        (DodgeWhoosh, SoundEffects.DodgeWhoosh, SoundEffects.Rate),
        (Footstep1, () => SoundEffects.Footstep(0), SoundEffects.Rate),
        (Footstep2, () => SoundEffects.Footstep(1), SoundEffects.Rate),
        (Footstep3, () => SoundEffects.Footstep(2), SoundEffects.Rate),
        (Footstep4, () => SoundEffects.Footstep(3), SoundEffects.Rate),
        (Land, SoundEffects.Land, SoundEffects.Rate),
        (SwordHit, SoundEffects.SwordHit, SoundEffects.Rate),
        (EnemyHurt, SoundEffects.EnemyHurt, SoundEffects.Rate),
        (PlayerHurt, SoundEffects.PlayerHurt, SoundEffects.Rate),
        (PlayerDeath, SoundEffects.PlayerDeath, SoundEffects.Rate),
        (EnemyDeath, SoundEffects.EnemyDeath, SoundEffects.Rate),
        (BruteHurt, SoundEffects.BruteHurt, SoundEffects.Rate),
        (BruteDeath, SoundEffects.BruteDeath, SoundEffects.Rate),
        (KnightHurt, SoundEffects.KnightHurt, SoundEffects.Rate),
        (KnightDeath, SoundEffects.KnightDeath, SoundEffects.Rate),
        (HoundHurt, SoundEffects.HoundHurt, SoundEffects.Rate),
        (HoundDeath, SoundEffects.HoundDeath, SoundEffects.Rate),
        (DrakeHurt, SoundEffects.DrakeHurt, SoundEffects.Rate),
        (DrakeDeath, SoundEffects.DrakeDeath, SoundEffects.Rate),
        (WarlordHurt, SoundEffects.WarlordHurt, SoundEffects.Rate),
        (WarlordDeath, SoundEffects.WarlordDeath, SoundEffects.Rate),
        (ShieldBreak, SoundEffects.ShieldBreak, SoundEffects.Rate),
        (LevelUp, SoundEffects.LevelUp, SoundEffects.Rate),
        (OrbPickup, SoundEffects.OrbPickup, SoundEffects.Rate),
        (ChestOpen, SoundEffects.ChestOpen, SoundEffects.Rate),
        (TypingBlip, SoundEffects.TypingBlip, SoundEffects.Rate),
        (Fireball, SoundEffects.Fireball, SoundEffects.Rate),
        (FireRain, SoundEffects.FireRain, SoundEffects.Rate),
        (FireImpact, SoundEffects.FireImpact, SoundEffects.Rate),
        (ShieldBlock, SoundEffects.ShieldBlock, SoundEffects.Rate),
        (SawLoop, SoundEffects.SawLoop, SoundEffects.Rate),
        (Spikes, SoundEffects.Spikes, SoundEffects.Rate),
        (ButtonClick, SoundEffects.ButtonClick, SoundEffects.Rate),
    ];

    public static IEnumerable<string> Names => Recipes.Select(r => r.Name);

    /// <summary>How many sounds the game has.</summary>
    public static int Count => Recipes.Length;

    static readonly object Gate = new();
    static IReadOnlyDictionary<string, AudioClip>? made;

    /// <summary>Every clip by name (synthesized on first use when no world has loaded them yet).</summary>
    public static IReadOnlyDictionary<string, AudioClip> All => Ensure(null, null);

    /// <summary>How long making the sounds took, in milliseconds of wall time (synthesis or reading the cache).</summary>
    public static double SynthesisMilliseconds { get; private set; }

    /// <summary>Whether the sounds came from the cache in the data folder rather than from synthesis.</summary>
    public static bool LoadedFromCache { get; private set; }

    /// <summary>
    /// Registers every clip in <paramref name="world"/>'s assets ("Audio/SwordHit", ...). With a data folder the
    /// sounds are read from its cache when it is there and saved into it after synthesis.
    /// </summary>
    public static void Register(World world)
    {
        bool first = made is null;
        var clips = Ensure(world.DataDir, world.Log);
        foreach (var (name, clip) in clips) world.Assets.Register(Folder + name, clip);
        if (first)
            world.Log.Info(LoadedFromCache
                ? $"Read {clips.Count} sounds from the cache in {SynthesisMilliseconds:0} ms."
                : $"Synthesized {clips.Count} sounds in {SynthesisMilliseconds:0} ms.");
    }

    static IReadOnlyDictionary<string, AudioClip> Ensure(string? dataDir, Logger? log)
    {
        lock (Gate)
        {
            if (made != null) return made;
            var watch = Stopwatch.StartNew();
            string? cachePath = dataDir is null ? null : SoundCache.PathFor(dataDir);
            if (cachePath != null)
            {
                var names = Names.ToHashSet(StringComparer.Ordinal);
                var cached = SoundCache.Load(cachePath, names, out var problem);
                if (problem != null) log?.Warning($"The sound cache {cachePath} could not be used ({problem}); making the sounds again.");
                if (cached != null)
                {
                    LoadedFromCache = true;
                    SynthesisMilliseconds = watch.Elapsed.TotalMilliseconds;
                    return made = cached;
                }
            }
            var (clips, ms) = Synthesize();
            SynthesisMilliseconds = ms;
            made = clips;
            if (cachePath != null && !SoundCache.Save(cachePath, clips, out var saveProblem))
                log?.Warning($"The sound cache {cachePath} could not be written ({saveProblem}); sounds will be made again next time.");
            return made;
        }
    }

    static (IReadOnlyDictionary<string, AudioClip>, double) Synthesize()
    {
        var watch = Stopwatch.StartNew();
        var clips = new AudioClip[Recipes.Length];
        // Recipes are independent and pure: each core takes some.
        Parallel.For(0, Recipes.Length, i =>
        {
            var (name, make, rate) = Recipes[i];
            clips[i] = new AudioClip(name, make(), 1, rate);
        });
        var byName = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var c in clips) byName[c.Name] = c;
        return (byName, watch.Elapsed.TotalMilliseconds);
    }
}
