/*
 * Keeps the list of playing voices and turns them into stereo blocks. Start takes a Voice from a
 * pool and adds it to the active list; for a sound that follows an AudioSource, the caller then
 * ties the two with Attach. Mix or Advance moves each unpaused voice on by one block, and a voice
 * that reaches its end goes through Stop, which updates its source and returns it to the pool.
 * Volume, pitch and placement are read again for each block, so a change is heard from the next
 * one.
 */
using System.Numerics;

namespace Emberhall.Engine;

/// <summary>
/// Mixes every playing voice into interleaved stereo floats at <see cref="SampleRate"/>: pitch by resampling
/// (linear interpolation), volume through the mixer groups, and for spatial voices distance attenuation (full up to
/// the minimum distance, falling off as 1/distance and reaching silence at the maximum distance) and equal-power
/// stereo panning relative to the listener.
/// </summary>
public sealed class SoftwareMixer
{
    public const int MaxVoices = 256;

    readonly List<Voice> active = new(64);
    readonly Stack<Voice> free = new();
    readonly Logger log;
    /// <summary>
    /// Set at the first dropped sound and not cleared, so the log gets one warning per mixer.
    /// </summary>
    bool warnedFull;

    public SoftwareMixer(AudioMixer mixer, Logger log, int sampleRate = 48000)
    {
        Mixer = mixer;
        this.log = log;
        SampleRate = sampleRate;
        for (int i = 0; i < 64; i++) free.Push(new Voice());
    }

    public int SampleRate { get; }
    public AudioMixer Mixer { get; }

    /// <summary>Voices playing or paused.</summary>
    public int VoiceCount => active.Count;

    /// <summary>Listener placement; spatial voices are heard from here.</summary>
    public Vector3 ListenerPosition { get; set; }
    public Quaternion ListenerRotation { get; set; } = Quaternion.Identity;

    /// <summary>Sample frames mixed so far.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>
    /// Returns null when the mixer is full. A pooled voice still carries its last user's values, so
    /// the settings are reset here; Fresh covers LastLeft and LastRight, which MixVoice then
    /// overwrites.
    /// </summary>
    internal Voice? Start(AudioClip clip)
    {
        if (active.Count >= MaxVoices)
        {
            if (!warnedFull) log.Warning($"The mixer plays {MaxVoices} voices already; further sounds are dropped.");
            warnedFull = true;
            return null;
        }
        // PERF: the pool grows once to the peak number of voices and is reused after that.
        var v = free.Count > 0 ? free.Pop() : new Voice();
        v.Clip = clip;
        v.Position = 0;
        v.Source = null;
        v.OneShot = false;
        v.Paused = false;
        v.VolumeScale = 1f;
        v.Volume = 1f;
        v.Pitch = 1f;
        v.SpatialBlend = 0f;
        v.MinDistance = 1f;
        v.MaxDistance = 500f;
        v.Loop = false;
        v.Group = null;
        v.Fresh = true;
        v.Index = active.Count;
        active.Add(v);
        return v;
    }

    /// <summary>
    /// Raises the count that Stop lowers, so call it once per started voice.
    /// </summary>
    internal void Attach(Voice v, AudioSource source)
    {
        v.Source = source;
        source.VoiceCount++;
    }

    internal void Stop(Voice v)
    {
        int i = v.Index;
        // A voice already stopped has Index -1, so stopping it again does nothing and cannot push
        // it into the pool twice.
        if (i < 0 || i >= active.Count || active[i] != v) return;
        int last = active.Count - 1;
        // The last voice fills the gap, which makes removal constant time but changes the order of
        // the list.
        active[i] = active[last];
        active[i].Index = i;
        active.RemoveAt(last);
        // Must follow the Index write above, which hits v itself when v is the last voice.
        v.Index = -1;
        if (v.Source != null)
        {
            // Lowered before VoiceEnded, which clears the source's Paused flag once the count is
            // 0.
            v.Source.VoiceCount--;
            v.Source.VoiceEnded(v);
        }
        v.Source = null;
        v.Clip = null!;
        free.Push(v);
    }

    /// <summary>Stops every voice of <paramref name="source"/>.</summary>
    internal void StopAll(AudioSource source)
    {
        // Going backwards is what makes Stop usable inside the loop: the voice it moves into the
        // gap comes from the end and was already visited.
        for (int i = active.Count - 1; i >= 0; i--)
            if (i < active.Count && active[i].Source == source) Stop(active[i]);
    }

    internal void SetPaused(AudioSource source, bool paused)
    {
        foreach (var v in active)
            if (v.Source == source) v.Paused = paused;
    }

    /// <summary>Stops every voice.</summary>
    public void StopEverything()
    {
        for (int i = active.Count - 1; i >= 0; i--) Stop(active[i]);
    }

    /// <summary>Mixes the next <c>output.Length / 2</c> stereo frames into <paramref name="output"/> (overwritten).</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        int frames = output.Length / 2;
        // Also keeps MixVoice from dividing by zero frames when it works out its gain ramp.
        if (frames == 0) return;
        var invListener = Quaternion.Inverse(ListenerRotation);
        for (int i = active.Count - 1; i >= 0; i--)
        {
            if (i >= active.Count) continue;
            var v = active[i];
            if (v.Paused) continue;
            if (MixVoice(v, output, frames, invListener)) Stop(v);
        }
        // Clamped only after all voices are summed, so loud voices can still cancel each other
        // out.
        for (int i = 0; i < output.Length; i++)
        {
            float s = output[i];
            output[i] = s > 1f ? 1f : s < -1f ? -1f : s;
        }
        FramesMixed += frames;
    }

    /// <summary>Advances the voices by <paramref name="frames"/> without producing sound (nothing hears it).</summary>
    public void Advance(int frames)
    {
        for (int i = active.Count - 1; i >= 0; i--)
        {
            if (i >= active.Count) continue;
            var v = active[i];
            if (v.Paused) continue;
            var clip = v.Clip;
            double step = clip.SampleRate / (double)SampleRate * Pitch(v);
            v.Position += step * frames;
            if (v.Position >= clip.Frames)
            {
                // The remainder keeps the overshoot: position 1050 in a 1000-frame clip continues
                // at 50.
                if (Loops(v)) v.Position %= clip.Frames;
                else Stop(v);
            }
        }
        FramesMixed += frames;
    }

    static float Pitch(Voice v) => MathX.Clamp(v.Source?.Pitch ?? v.Pitch, 0.05f, 4f);
    /// <summary>
    /// A one-shot ends even when its source is set to loop.
    /// </summary>
    static bool Loops(Voice v) => !v.OneShot && (v.Source?.Loop ?? v.Loop);

    /// <summary>Adds one voice; true when it ended.</summary>
    bool MixVoice(Voice v, Span<float> output, int frames, Quaternion invListener)
    {
        var clip = v.Clip;
        var s = v.Source;
        // A muted source gets gain 0 but its voice still moves on, so unmuting resumes further
        // into the clip.
        float volume = (s != null ? (s.Mute ? 0f : s.Volume) : v.Volume) * v.VolumeScale;
        var group = s?.OutputGroup ?? v.Group ?? Mixer.Master;
        float gain = MathX.Clamp01(volume) * group.EffectiveGain;
        float blend = MathX.Clamp01(s?.SpatialBlend ?? v.SpatialBlend);
        float left = gain, right = gain;
        if (blend > 0f)
        {
            var point = s != null ? s.Transform.Position : v.Point;
            // These floors keep minD above 0 and maxD above minD, so the attenuation below never
            // divides by zero.
            float minD = MathF.Max(0.01f, s?.MinDistance ?? v.MinDistance);
            float maxD = MathF.Max(minD + 0.01f, s?.MaxDistance ?? v.MaxDistance);
            // Turns the offset into the listener's own axes, where positive X is heard on the
            // right.
            var rel = Vector3.Transform(point - ListenerPosition, invListener);
            float d = rel.Length();
            // With minD 1, maxD 5 and d 2 this gives (0.5 - 0.2) / 0.8 = 0.375; subtracting minD /
            // maxD brings the curve to exactly 0 at maxD.
            float att = d <= minD ? 1f : d >= maxD ? 0f : (minD / d - minD / maxD) / (1f - minD / maxD);
            float pan = d > 1e-4f ? MathX.Clamp(rel.X / d, -1f, 1f) : 0f;
            // Maps pan -1..1 to 0..π/2: at the centre both ears get 1, and at full right the left
            // gets 0 and the right √2, which is capped to 1 below.
            float angle = (pan + 1f) * (MathF.PI / 4f);
            // Equal power: a centred sound is -3 dB in each ear, scaled back so that it matches a 2D sound.
            float l3 = MathF.Cos(angle) * MathF.Sqrt(2f) * att, r3 = MathF.Sin(angle) * MathF.Sqrt(2f) * att;
            left = gain * (1f - blend + blend * MathF.Min(l3, 1f));
            right = gain * (1f - blend + blend * MathF.Min(r3, 1f));
        }
        // A new voice starts at its target gain instead of ramping from the gains of the voice's
        // previous use.
        if (v.Fresh) { v.LastLeft = left; v.LastRight = right; v.Fresh = false; }
        float startL = v.LastLeft, startR = v.LastRight;
        float dl = (left - startL) / frames, dr = (right - startR) / frames;
        v.LastLeft = left;
        v.LastRight = right;

        var data = clip.Samples;
        int ch = clip.Channels;
        int clipFrames = clip.Frames;
        // Clip frames per output frame: a 24000 Hz clip in a 48000 Hz mix at pitch 1 moves 0.5
        // each time.
        double step = clip.SampleRate / (double)SampleRate * Pitch(v);
        bool loop = Loops(v);
        double pos = v.Position;
        // The start gains count too, so a voice that just dropped to 0 still gets one block to
        // fade out.
        bool silent = startL == 0f && startR == 0f && left == 0f && right == 0f;
        if (silent)
        {
            // Nothing to hear: only move on.
            pos += step * frames;
            if (pos >= clipFrames)
            {
                if (!loop) return true;
                pos %= clipFrames;
            }
            v.Position = pos;
            return false;
        }
        float gl = startL, gr = startR;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= clipFrames)
            {
                if (!loop) { v.Position = pos; return true; }
                // Handles a step that passes several lengths of a very short clip at once.
                pos -= clipFrames * Math.Floor(pos / clipFrames);
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            // The last frame blends into the first when looping, which keeps the seam smooth;
            // otherwise it blends with itself and stays inside the data.
            if (i1 >= clipFrames) i1 = loop ? 0 : i0;
            float sl, sr;
            if (ch == 1)
            {
                float a = data[i0], b = data[i1];
                sl = sr = a + (b - a) * frac;
            }
            else
            {
                float a = data[i0 * 2], b = data[i1 * 2];
                sl = a + (b - a) * frac;
                a = data[i0 * 2 + 1];
                b = data[i1 * 2 + 1];
                sr = a + (b - a) * frac;
            }
            // Added before use, so the block's last frame lands on the target gain where the next
            // block starts.
            gl += dl;
            gr += dr;
            output[f * 2] += sl * gl;
            output[f * 2 + 1] += sr * gr;
            pos += step;
        }
        // Ends the voice in the block that used up its last frame, so it does not linger as
        // playing until the next one.
        if (pos >= clipFrames && !loop) { v.Position = pos; return true; }
        v.Position = pos;
        return false;
    }

    internal IReadOnlyList<Voice> Voices => active;
}
