using static Emberhall.Content.Audio.Synth;

namespace Emberhall.Content.Audio;

/// <summary>Recipes of the game's short sounds, mono at <see cref="Rate"/>. Each returns its samples.</summary>
public static class SoundEffects
{
    public const int Rate = 44100;
    const int R = Rate;

    /// <summary>A blade cutting the air: a band of noise sweeping up, with a faint ring of steel.
    /// Variants 0–2 differ in sweep and length so that a combo does not repeat itself.</summary>
    public static float[] SwordSlash(int variant)
    {
        float len = 0.26f + variant * 0.04f;
        var air = BandPass(Noise(len, R, 11 + variant), R, 500f + variant * 120f, 3800f - variant * 500f, 1.4f);
        Swell(air, 0.35f);
        var hiss = HighPass(Noise(len, R, 21 + variant), R, 5000f, 3000f);
        Swell(hiss, 0.4f);
        var s = Add(air, hiss, R, 0f, 0.12f);
        AddBell(s, (int)(0.05f * R), 2300f + variant * 180f, len, R, 0.07f, [1f, 2.76f, 5.4f], 0.09f);
        return Normalize(s, 0.8f);
    }

    /// <summary>A body rolling: a long, low whoosh with cloth flutter and a soft bump at the end.</summary>
    public static float[] DodgeWhoosh()
    {
        var s = BandPass(Noise(0.5f, R, 31), R, 250f, 1100f, 1.1f);
        Swell(s, 0.45f);
        Tremolo(s, R, 23f, 0.35f);
        var bump = Decay(Tone(Waveform.Sine, 110f, 55f, 0.15f, R), R, 0.003f, 0.04f);
        Add(s, bump, R, 0.36f, 0.5f);
        return Normalize(s, 0.75f);
    }

    /// <summary>One step on stone: a low heel thump and a short scuff. Variants 0–3.</summary>
    public static float[] Footstep(int variant)
    {
        float pitch = 1f + (variant - 1.5f) * 0.08f;
        var thump = Decay(Tone(Waveform.Sine, 120f * pitch, 50f * pitch, 0.14f, R), R, 0.002f, 0.028f);
        var scuff = Decay(LowPass(Noise(0.14f, R, 41 + variant), R, 2600f * pitch, 900f), R, 0.001f, 0.018f);
        var grit = Decay(HighPass(Crackle(0.14f, R, 900f, 51 + variant), R, 2500f, 2500f), R, 0.004f, 0.03f);
        var s = Add(Add(thump, scuff, R, 0f, 0.8f), grit, R, 0f, 0.25f);
        return Normalize(s, 0.7f);
    }

    /// <summary>Landing from a jump: a heavy thump of both feet and grit underfoot.</summary>
    public static float[] Land()
    {
        var thump = Decay(Tone(Waveform.Sine, 95f, 38f, 0.35f, R), R, 0.002f, 0.07f);
        var body = Decay(LowPass(Noise(0.35f, R, 61), R, 1400f, 400f), R, 0.002f, 0.05f);
        var grit = Decay(LowPass(Crackle(0.35f, R, 1500f, 62), R, 3500f, 1500f), R, 0.01f, 0.09f);
        var s = Add(Add(thump, body, R, 0f, 0.7f), grit, R, 0.01f, 0.4f);
        return Normalize(s, 0.85f);
    }

    /// <summary>The sword biting into a creature: a sharp crack, a meaty thud and a wet tail.</summary>
    public static float[] SwordHit()
    {
        var crack = Decay(BandPass(Noise(0.3f, R, 71), R, 2200f, 1200f, 0.9f), R, 0.0005f, 0.025f);
        var thud = Decay(Tone(Waveform.Sine, 170f, 60f, 0.3f, R), R, 0.001f, 0.05f);
        var flesh = Decay(LowPass(Noise(0.3f, R, 72), R, 900f, 300f, 2f), R, 0.005f, 0.07f);
        var s = Add(Add(crack, thud, R, 0f, 0.9f), flesh, R, 0.01f, 0.6f);
        return Normalize(Drive(Scale(s, 2.5f), 1.2f), 0.9f);
    }

    /// <summary>A creature's pained growl: a rasping low voice with a throaty formant.</summary>
    public static float[] EnemyHurt()
    {
        var voice = Tone(Waveform.Saw, 150f, 92f, 0.38f, R, 7f, 0.03f);
        Tremolo(voice, R, 31f, 0.55f);
        var throat = Add(BandPass((float[])voice.Clone(), R, 650f, 480f, 2.5f), BandPass(voice, R, 1300f, 1000f, 3f), R, 0f, 0.5f);
        var breath = BandPass(Noise(0.38f, R, 81), R, 1100f, 700f, 1.5f);
        var s = Add(throat, breath, R, 0f, 0.25f);
        Adsr(s, R, 0.015f, 0.08f, 0.7f, 0.18f);
        return Normalize(Drive(Scale(s, 2f), 1.5f), 0.85f);
    }

    /// <summary>The prince hurt: a short "uh!" from the chest.</summary>
    public static float[] PlayerHurt()
    {
        var voice = Tone(Waveform.Saw, 235f, 170f, 0.24f, R, 6f, 0.02f);
        var f1 = BandPass((float[])voice.Clone(), R, 750f, 600f, 4f);
        var f2 = BandPass(voice, R, 1250f, 1100f, 5f);
        var s = Add(f1, f2, R, 0f, 0.6f);
        Add(s, BandPass(Noise(0.24f, R, 91), R, 1500f, 1500f, 1f), R, 0f, 0.12f);
        Adsr(s, R, 0.01f, 0.06f, 0.6f, 0.12f);
        return Normalize(s, 0.85f);
    }

    /// <summary>The prince falls: a long groan sinking in pitch and a body hitting the floor.</summary>
    public static float[] PlayerDeath()
    {
        var voice = Tone(Waveform.Saw, 210f, 85f, 1.1f, R, 5f, 0.025f);
        var f1 = BandPass((float[])voice.Clone(), R, 720f, 380f, 4f);
        var f2 = BandPass(voice, R, 1150f, 800f, 5f);
        var s = Add(f1, f2, R, 0f, 0.5f);
        Adsr(s, R, 0.04f, 0.3f, 0.6f, 0.5f);
        var thud = BodyFall(85f, 40f, 0.4f, 101, 800f, 300f, 0.5f, 0.08f);
        var all = Silence(1.5f, R);
        Add(all, s, R);
        Add(all, thud, R, 1.0f, 1.2f);
        return Normalize(all, 0.85f);
    }

    /// <summary>A creature dies: a deep growl that collapses into a heavy thud.</summary>
    public static float[] EnemyDeath() => DyingGrowl(
        Growl(125f, 48f, 0.9f, 17f, 1100f, 250f, 0.02f, 0.2f, 0.35f, 2f, 1.3f),
        BodyFall(75f, 35f, 0.45f, 111, 700f, 200f, 0.6f, 0.09f), 1.35f, 0.85f, 1.1f, 0.85f);

    /// <summary>A brute hurt: the creature's growl an octave down, with more chest and grit.</summary>
    public static float[] BruteHurt()
    {
        var voice = Tone(Waveform.Saw, 82f, 50f, 0.5f, R, 5f, 0.04f);
        Tremolo(voice, R, 19f, 0.6f);
        var throat = Add(BandPass((float[])voice.Clone(), R, 420f, 300f, 2.2f), BandPass(voice, R, 900f, 650f, 2.8f), R, 0f, 0.45f);
        var breath = BandPass(Noise(0.5f, R, 83), R, 700f, 450f, 1.3f);
        var s = Add(throat, breath, R, 0f, 0.3f);
        Adsr(s, R, 0.02f, 0.1f, 0.75f, 0.25f);
        return Normalize(Drive(Scale(s, 2.4f), 1.7f), 0.9f);
    }

    /// <summary>A brute falls: a long, deep roar breaking off and a body crashing down.</summary>
    public static float[] BruteDeath() => DyingGrowl(
        Growl(90f, 34f, 1.2f, 13f, 800f, 180f, 0.03f, 0.25f, 0.45f, 2.2f, 1.4f, tremoloDepth: 0.65f, resonance: 1.6f, sustain: 0.75f),
        BodyFall(60f, 28f, 0.6f, 113, 600f, 150f, 0.7f, 0.13f), 1.8f, 1.05f, 1.2f, 0.9f);

    /// <summary>A voice's pained cry: a driven saw voice through two throat formants over breath.</summary>
    static float[] Cry(float fromHz, float toHz, float seconds, float tremoloHz, float f1, float f2, int seed, float gain, float drive)
    {
        var voice = Tone(Waveform.Saw, fromHz, toHz, seconds, R, 6f, 0.03f);
        Tremolo(voice, R, tremoloHz, 0.5f);
        var throat = Add(BandPass((float[])voice.Clone(), R, f1, f1 * 0.75f, 2.5f), BandPass(voice, R, f2, f2 * 0.8f, 3f), R, 0f, 0.5f);
        var s = Add(throat, BandPass(Noise(seconds, R, seed), R, f2, f1, 1.5f), R, 0f, 0.25f);
        Adsr(s, R, 0.012f, 0.07f, 0.7f, seconds * 0.45f);
        return Normalize(Drive(Scale(s, gain), drive), 0.85f);
    }

    /// <summary>A knight hurt: a grunt inside a helmet, with the rattle of mail.</summary>
    public static float[] KnightHurt()
    {
        var s = Cry(128f, 96f, 0.34f, 24f, 560f, 1150f, 301, 2f, 1.3f);
        var mail = Decay(HighPass(Crackle(0.3f, R, 2200f, 302), R, 3500f, 2500f), R, 0.002f, 0.06f);
        return Normalize(Add(s, mail, R, 0f, 0.35f), 0.85f);
    }

    /// <summary>A knight falls: a long groan, then armour crashing on stone.</summary>
    public static float[] KnightDeath()
    {
        var groan = Growl(120f, 60f, 0.9f, 11f, 1200f, 300f, 0.03f, 0.2f, 0.4f, 2f, 1.2f);
        var all = DyingGrowl(groan, BodyFall(80f, 40f, 0.5f, 303, 900f, 250f, 0.6f, 0.09f), 1.6f, 0.85f, 1.1f, 0.85f);
        AddBell(all, (int)(0.88f * R), 520f, 0.6f, R, 0.25f, [1f, 2.4f, 4.1f, 6.7f], 0.15f);
        Add(all, Decay(HighPass(Crackle(0.4f, R, 2600f, 304), R, 3000f, 2000f), R, 0.002f, 0.09f), R, 0.86f, 0.45f);
        return Normalize(all, 0.85f);
    }

    /// <summary>A hound hurt: a sharp yelp, high and short.</summary>
    public static float[] HoundHurt() => Cry(620f, 340f, 0.22f, 40f, 1400f, 2600f, 311, 1.8f, 1.2f);

    /// <summary>A hound dies: a whine that sinks into a snarl and a light body falling.</summary>
    public static float[] HoundDeath() => DyingGrowl(
        Growl(380f, 110f, 0.7f, 29f, 2400f, 500f, 0.01f, 0.15f, 0.3f, 1.8f, 1.4f),
        BodyFall(110f, 55f, 0.3f, 312, 1000f, 300f, 0.5f, 0.06f), 1.1f, 0.7f, 0.8f, 0.85f);

    /// <summary>A shield breaking: a cracked clang and the splinters of its boards.</summary>
    public static float[] ShieldBreak()
    {
        var s = Silence(1.0f, R);
        AddBell(s, 0, 330f, 0.7f, R, 0.5f, [1f, 2.1f, 3.9f, 5.3f], 0.12f);
        Add(s, Decay(BandPass(Noise(0.5f, R, 321), R, 2600f, 900f, 0.8f), R, 0.0005f, 0.05f), R, 0f, 0.9f);
        Add(s, Decay(LowPass(Crackle(0.6f, R, 900f, 322), R, 4000f, 1200f), R, 0.005f, 0.12f), R, 0.03f, 0.7f);
        Add(s, Decay(Tone(Waveform.Sine, 120f, 60f, 0.3f, R), R, 0.001f, 0.06f), R, 0f, 0.5f);
        return Normalize(s, 0.9f);
    }

    /// <summary>The drake hurt: a hissing roar with a rasp in it.</summary>
    public static float[] DrakeHurt()
    {
        var s = Cry(160f, 110f, 0.5f, 17f, 700f, 1600f, 331, 2.2f, 1.6f);
        var hiss = Swell(HighPass(Noise(0.5f, R, 332), R, 3000f, 5000f), 0.2f);
        return Normalize(Add(s, hiss, R, 0f, 0.3f), 0.9f);
    }

    /// <summary>The drake dies: a long falling roar and a great weight hitting the floor.</summary>
    public static float[] DrakeDeath() => DyingGrowl(
        Growl(150f, 40f, 1.4f, 15f, 1500f, 200f, 0.03f, 0.3f, 0.5f, 2.2f, 1.5f, tremoloDepth: 0.5f),
        BodyFall(55f, 25f, 0.7f, 333, 500f, 120f, 0.8f, 0.15f), 2f, 1.2f, 1.3f, 0.9f);

    /// <summary>The warlord hurt: a deep bellow through an iron mask.</summary>
    public static float[] WarlordHurt() => Cry(70f, 52f, 0.55f, 14f, 380f, 820f, 341, 2.4f, 1.8f);

    /// <summary>The warlord falls: a roar cut short and plate armour crashing down.</summary>
    public static float[] WarlordDeath()
    {
        var all = DyingGrowl(
            Growl(85f, 32f, 1.2f, 12f, 800f, 160f, 0.03f, 0.25f, 0.45f, 2.3f, 1.5f, tremoloDepth: 0.6f, resonance: 1.7f),
            BodyFall(58f, 26f, 0.6f, 342, 600f, 140f, 0.7f, 0.13f), 1.9f, 1.05f, 1.2f, 0.9f);
        AddBell(all, (int)(1.06f * R), 260f, 0.7f, R, 0.25f, [1f, 2.3f, 3.8f, 6.1f], 0.2f);
        return Normalize(all, 0.9f);
    }

    /// <summary>A creature's dying growl: a falling saw voice shaken by a tremolo, muffled, shaped and driven.</summary>
    static float[] Growl(float fromHz, float toHz, float seconds, float tremoloHz, float cutoffFrom, float cutoffTo,
        float attack, float decay, float release, float gain, float drive,
        float tremoloDepth = 0.6f, float resonance = 1.5f, float sustain = 0.7f)
    {
        var voice = Tone(Waveform.Saw, fromHz, toHz, seconds, R);
        Tremolo(voice, R, tremoloHz, tremoloDepth);
        var s = LowPass(voice, R, cutoffFrom, cutoffTo, resonance);
        Adsr(s, R, attack, decay, sustain, release);
        return Drive(Scale(s, gain), drive);
    }

    /// <summary>A body hitting the floor: a sinking low tone under muffled noise, struck and dying away.</summary>
    static float[] BodyFall(float fromHz, float toHz, float seconds, int seed, float cutoffFrom, float cutoffTo, float noise, float decay) =>
        Decay(Add(Tone(Waveform.Sine, fromHz, toHz, seconds, R), LowPass(Noise(seconds, R, seed), R, cutoffFrom, cutoffTo), R, 0f, noise), R, 0.002f, decay);

    /// <summary>A growl with the fall of the body <paramref name="fallAt"/> seconds in, in a clip of <paramref name="seconds"/>.</summary>
    static float[] DyingGrowl(float[] growl, float[] fall, float seconds, float fallAt, float fallGain, float peak)
    {
        var all = Silence(seconds, R);
        Add(all, growl, R);
        Add(all, fall, R, fallAt, fallGain);
        return Normalize(all, peak);
    }

    /// <summary>Level-up: a rising major arpeggio of bells with a shimmer on top.</summary>
    public static float[] LevelUp()
    {
        var s = Silence(1.4f, R);
        int[] notes = [72, 76, 79, 84];
        for (int i = 0; i < notes.Length; i++)
            AddBell(s, (int)(i * 0.09f * R), MidiToHz(notes[i]), 1.2f, R, 0.5f, [1f, 2f, 3.01f, 4.2f], 0.45f);
        var shimmer = Tremolo(Tone(Waveform.Sine, MidiToHz(96), MidiToHz(96), 1.0f, R), R, 9f, 0.8f);
        Adsr(shimmer, R, 0.2f, 0.3f, 0.5f, 0.4f);
        Add(s, shimmer, R, 0.27f, 0.12f);
        return Normalize(s, 0.8f);
    }

    /// <summary>An energy orb collected: a quick rising sparkle in two notes.</summary>
    public static float[] OrbPickup()
    {
        var s = Silence(0.32f, R);
        Add(s, Decay(Tone(Waveform.Sine, 880f, 1760f, 0.2f, R), R, 0.002f, 0.06f), R);
        Add(s, Decay(Tone(Waveform.Triangle, 1320f, 2640f, 0.2f, R), R, 0.002f, 0.06f), R, 0.07f, 0.6f);
        AddBell(s, (int)(0.12f * R), 3520f, 0.2f, R, 0.15f, [1f, 2.4f], 0.06f);
        return Normalize(s, 0.7f);
    }

    /// <summary>A chest opening: latch click, creaking hinge, lid thunk and a glint of treasure.</summary>
    public static float[] ChestOpen()
    {
        var s = Silence(0.95f, R);
        Add(s, Decay(HighPass(Noise(0.03f, R, 121), R, 3000f, 3000f), R, 0.0005f, 0.006f), R, 0f, 0.6f);
        // The creak: a hinge sticking and slipping, a train of clicks whose rate wanders.
        var creak = Silence(0.5f, R);
        double phase = 0;
        var rng = new Random(122);
        for (int i = 0; i < creak.Length; i++)
        {
            double t = i / (double)R;
            double rate = 55 + 35 * Math.Sin(t * 7) + rng.NextDouble() * 10;
            phase += rate / R;
            if (phase >= 1) { phase -= 1; creak[i] = 1f; }
        }
        BandPass(creak, R, 1100f, 800f, 6f);
        Adsr(creak, R, 0.05f, 0.1f, 0.8f, 0.15f);
        Add(s, Normalize(creak, 0.6f), R, 0.04f);
        var thunk = Decay(Add(Tone(Waveform.Sine, 190f, 110f, 0.2f, R), LowPass(Noise(0.2f, R, 123), R, 1200f, 500f), R, 0f, 0.5f), R, 0.001f, 0.04f);
        Add(s, thunk, R, 0.52f, 0.8f);
        AddBell(s, (int)(0.6f * R), MidiToHz(88), 0.35f, R, 0.2f, [1f, 2.01f, 3.02f], 0.15f);
        AddBell(s, (int)(0.68f * R), MidiToHz(95), 0.27f, R, 0.15f, [1f, 2.01f], 0.12f);
        return Normalize(s, 0.8f);
    }

    /// <summary>One typed letter of dialogue: a tiny soft blip.</summary>
    public static float[] TypingBlip()
    {
        var s = Decay(Tone(Waveform.Square, 820f, 760f, 0.04f, R), R, 0.001f, 0.012f);
        return Normalize(LowPass(s, R, 3200f, 2000f), 0.5f);
    }

    /// <summary>A fireball flying: a roaring, crackling rush of flame.</summary>
    public static float[] Fireball()
    {
        var roar = LowPass(Noise(1.0f, R, 131), R, 350f, 1400f, 1.2f);
        Tremolo(roar, R, 13f, 0.3f);
        var crackle = HighPass(Crackle(1.0f, R, 350f, 132), R, 1500f, 1500f);
        var rumble = Tone(Waveform.Sine, 70f, 55f, 1.0f, R);
        var s = Add(Add(roar, crackle, R, 0f, 0.35f), rumble, R, 0f, 0.3f);
        Swell(s, 0.3f);
        return Normalize(Drive(Scale(s, 2f), 1.2f), 0.85f);
    }

    /// <summary>Fire raining down: a hiss overhead and flaming impacts landing around.</summary>
    public static float[] FireRain()
    {
        var s = HighPass(Noise(1.8f, R, 141), R, 2500f, 1200f);
        Swell(s, 0.3f);
        Scale(s, 0.3f);
        var rng = new Random(142);
        for (int i = 0; i < 7; i++)
        {
            float at = 0.25f + i * 0.18f + (float)rng.NextDouble() * 0.08f;
            var hit = Decay(LowPass(Noise(0.35f, R, 150 + i), R, 900f, 250f, 1.5f), R, 0.002f, 0.07f);
            Add(hit, Decay(Tone(Waveform.Sine, 110f, 45f, 0.35f, R), R, 0.002f, 0.06f), R, 0f, 0.8f);
            Add(hit, Decay(Crackle(0.35f, R, 2000f, 160 + i), R, 0.01f, 0.1f), R, 0f, 0.4f);
            Add(s, hit, R, at, 0.7f + (float)rng.NextDouble() * 0.3f);
        }
        return Normalize(s, 0.85f);
    }

    /// <summary>A fireball striking the floor: a deep whump of flame bursting, a sharp crack and a tail of crackling embers.</summary>
    public static float[] FireImpact()
    {
        var s = Silence(1.1f, R);
        var whump = Decay(Tone(Waveform.Sine, 95f, 36f, 0.5f, R), R, 0.002f, 0.11f);
        var burst = Decay(LowPass(Noise(0.6f, R, 211), R, 1800f, 300f, 1.3f), R, 0.003f, 0.13f);
        var crack = Decay(HighPass(Noise(0.1f, R, 212), R, 2200f, 2200f), R, 0.0005f, 0.015f);
        var embers = HighPass(Crackle(1.0f, R, 260f, 213), R, 1800f, 1800f);
        Adsr(embers, R, 0.05f, 0.2f, 0.5f, 0.5f);
        Add(s, whump, R, 0f, 0.9f);
        Add(s, burst, R, 0f, 0.8f);
        Add(s, crack, R, 0f, 0.5f);
        Add(s, embers, R, 0.05f, 0.3f);
        return Normalize(Drive(Scale(s, 1.8f), 1.3f), 0.85f);
    }

    /// <summary>A blow on a raised shield: the clang of struck iron.</summary>
    public static float[] ShieldBlock()
    {
        var s = Silence(0.9f, R);
        AddBell(s, 0, 410f, 0.9f, R, 0.6f, [1f, 2.32f, 4.25f, 6.63f, 8.9f], 0.32f);
        Add(s, Decay(BandPass(Noise(0.1f, R, 171), R, 3000f, 2000f, 1f), R, 0.0005f, 0.012f), R, 0f, 0.8f);
        Add(s, Decay(Tone(Waveform.Sine, 140f, 80f, 0.2f, R), R, 0.001f, 0.04f), R, 0f, 0.4f);
        return Normalize(s, 0.85f);
    }

    /// <summary>A spinning saw blade trap: a whirring metal buzz that loops seamlessly (whole cycles in one second).</summary>
    public static float[] SawLoop()
    {
        var s = Tone(Waveform.Saw, 110f, 110f, 1f, R);
        AddTone(s, 0, s.Length, Waveform.Saw, 221f, 221f, R, 0.5f);
        BandPass(s, R, 1600f, 1600f, 1.3f);
        Add(s, HighPass(Noise(1f, R, 181), R, 3500f, 3500f), R, 0f, 0.15f);
        Tremolo(s, R, 12f, 0.35f);
        return Normalize(s, 0.6f);
    }

    /// <summary>Spikes shooting out of the floor: a scrape of iron and a hard stop.</summary>
    public static float[] Spikes()
    {
        var s = Silence(0.5f, R);
        Add(s, Decay(HighPass(Noise(0.3f, R, 191), R, 2500f, 5000f), R, 0.004f, 0.05f), R, 0f, 0.7f);
        AddBell(s, (int)(0.04f * R), 1750f, 0.4f, R, 0.3f, [1f, 1.52f, 2.71f, 3.9f], 0.1f);
        Add(s, Decay(Tone(Waveform.Sine, 150f, 70f, 0.2f, R), R, 0.001f, 0.04f), R, 0.04f, 0.6f);
        return Normalize(s, 0.85f);
    }

    /// <summary>A menu button: a short, dry click.</summary>
    public static float[] ButtonClick()
    {
        var s = Decay(Tone(Waveform.Sine, 2100f, 1300f, 0.035f, R), R, 0.0005f, 0.006f);
        Add(s, Decay(HighPass(Noise(0.035f, R, 201), R, 4000f, 4000f), R, 0.0002f, 0.002f), R, 0f, 0.5f);
        return Normalize(s, 0.6f);
    }
}
