using static Emberhall.Content.Audio.Synth;

namespace Emberhall.Content.Audio;

/// <summary>
/// The two music loops, written as chord progressions and patterns on a beat grid and rendered into seamless
/// loops: notes that ring past the end come back in at the start.
/// </summary>
public static class MusicLoops
{
    public const int Rate = 32000;
    const int R = Rate;

    /// <summary>
    /// The menu: slow and wistful, A minor at 76 beats a minute over eight bars (Am F C G Am F E Am): a soft pad,
    /// a plucked arpeggio in eighths, a sine bass and a few bell notes of melody.
    /// </summary>
    public static float[] Menu()
    {
        const float bpm = 76f;
        float beat = 60f / bpm;
        int[][] chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62], [57, 60, 64], [53, 57, 60], [52, 56, 59], [57, 60, 64]];
        float bar = beat * 4;
        int length = Samples(bar * chords.Length, R);
        // The parts are independent: each renders on its own core, then they are summed.
        var song = Layers(length,
            song =>
            {
                // Chords come back, so each pad note is rendered once and laid down wherever it sounds.
                var pads = new Dictionary<int, float[]>();
                for (int b = 0; b < chords.Length; b++)
                {
                    foreach (int n in chords[b])
                    {
                        if (!pads.TryGetValue(n, out var pad)) pads[n] = pad = Pad(MidiToHz(n), bar + 0.6f);
                        Add(song, pad, R, b * bar, 0.09f, wrap: true);
                    }
                    Add(song, Bass(MidiToHz(chords[b][0] - 12), bar * 0.95f), R, b * bar, 0.32f, wrap: true);
                }
            },
            song =>
            {
                for (int b = 0; b < chords.Length; b++)
                {
                    int[] arp = [chords[b][0] + 12, chords[b][1] + 12, chords[b][2] + 12, chords[b][1] + 12];
                    for (int e = 0; e < 8; e++)
                        AddPluck(song, (int)((b * bar + e * beat / 2) * R), MidiToHz(arp[e % 4]), beat * 1.5f, R, e % 4 == 0 ? 0.2f : 0.14f, 1000 + b * 8 + e, 0.995f, wrap: true);
                }
            },
            song =>
            {
                // A sparse melody: (bar, beat, note).
                (int Bar, float Beat, int Note)[] melody =
                [
                    (0, 0, 76), (0, 2, 74), (0, 3, 72), (1, 0, 72), (1, 2, 69), (2, 0, 67), (2, 2, 72), (3, 0, 71), (3, 2, 74),
                    (4, 0, 76), (4, 2, 79), (4, 3, 77), (5, 0, 76), (5, 2, 72), (6, 0, 71), (6, 2, 68), (7, 0, 69),
                ];
                foreach (var (b, bt, note) in melody)
                    AddBell(song, (int)((b * bar + bt * beat) * R), MidiToHz(note), beat * 2.5f, R, 0.12f, [1f, 2f, 3.01f], 0.9f, wrap: true);
            });
        return Normalize(song, 0.7f);
    }

    /// <summary>
    /// The castle: driving, D minor at 112 beats a minute over eight bars (Dm Bb C Dm Dm Bb Gm A): kick, snare and
    /// hats, a pulsing bass in eighths, plucked strings and a brassy lead.
    /// </summary>
    public static float[] Castle()
    {
        const float bpm = 112f;
        float beat = 60f / bpm;
        float bar = beat * 4;
        int[][] chords = [[50, 53, 57], [46, 50, 53], [48, 52, 55], [50, 53, 57], [50, 53, 57], [46, 50, 53], [43, 46, 50], [45, 49, 52]];
        int length = Samples(bar * chords.Length, R);
        var song = Layers(length,
            song =>
            {
                var kick = Kick();
                var snare = Snare();
                var hat = Hat();
                for (int b = 0; b < chords.Length; b++)
                {
                    float t0 = b * bar;
                    Add(song, kick, R, t0, 0.8f, wrap: true);
                    Add(song, kick, R, t0 + beat * 1.5f, 0.5f, wrap: true);
                    Add(song, kick, R, t0 + beat * 2, 0.8f, wrap: true);
                    Add(song, snare, R, t0 + beat, 0.45f, wrap: true);
                    Add(song, snare, R, t0 + beat * 3, 0.45f, wrap: true);
                    if (b % 4 == 3) Add(song, snare, R, t0 + beat * 3.5f, 0.3f, wrap: true);
                    for (int e = 0; e < 8; e++) Add(song, hat, R, t0 + e * beat / 2, e % 2 == 0 ? 0.2f : 0.12f, wrap: true);
                }
            },
            song =>
            {
                for (int b = 0; b < chords.Length; b++)
                {
                    float t0 = b * bar;
                    var bass = PulseBass(MidiToHz(chords[b][0] - 12), beat * 0.45f);
                    for (int e = 0; e < 8; e++) Add(song, bass, R, t0 + e * beat / 2, 0.3f, wrap: true);
                    for (int e = 0; e < 4; e++)
                        foreach (int n in chords[b])
                            AddPluck(song, (int)((t0 + e * beat) * R), MidiToHz(n + 12), beat, R, 0.08f, 2000 + b * 4 + e, 0.99f, wrap: true);
                }
            },
            song =>
            {
                (int Bar, float Beat, float Beats, int Note)[] lead =
                [
                    (0, 0, 1.5f, 74), (0, 1.5f, 0.5f, 76), (0, 2, 2, 77), (1, 0, 1, 74), (1, 1, 1, 70), (1, 2, 2, 74),
                    (2, 0, 1.5f, 72), (2, 1.5f, 0.5f, 74), (2, 2, 2, 76), (3, 0, 4, 74),
                    (4, 0, 1.5f, 74), (4, 1.5f, 0.5f, 76), (4, 2, 2, 77), (5, 0, 1, 79), (5, 1, 1, 77), (5, 2, 2, 74),
                    (6, 0, 2, 70), (6, 2, 2, 74), (7, 0, 2, 73), (7, 2, 2, 76),
                ];
                foreach (var (b, bt, len, note) in lead) Add(song, Brass(MidiToHz(note), len * beat), R, b * bar + bt * beat, 0.16f, wrap: true);
            });
        return Normalize(song, 0.75f);
    }

    /// <summary>Renders each part into its own buffer in parallel and returns their sum.</summary>
    static float[] Layers(int length, params Action<float[]>[] parts)
    {
        var buffers = new float[parts.Length][];
        Parallel.For(0, parts.Length, i =>
        {
            buffers[i] = new float[length];
            parts[i](buffers[i]);
        });
        var sum = buffers[0];
        for (int p = 1; p < buffers.Length; p++)
        {
            var b = buffers[p];
            for (int i = 0; i < length; i++) sum[i] += b[i];
        }
        return sum;
    }

    static float[] Pad(float hz, float seconds)
    {
        var s = Silence(seconds, R);
        AddTone(s, 0, s.Length, Waveform.Sine, hz, hz, R, 1f, 4.5f, 0.003f);
        AddTone(s, 0, s.Length, Waveform.Sine, hz * 2.003f, hz * 2.003f, R, 0.35f);
        AddTone(s, 0, s.Length, Waveform.Triangle, hz * 0.998f, hz * 0.998f, R, 0.3f);
        return Adsr(s, R, 0.8f, 0.5f, 0.8f, 1.0f);
    }

    static float[] Bass(float hz, float seconds)
    {
        var s = Tone(Waveform.Sine, hz, hz, seconds, R);
        AddTone(s, 0, s.Length, Waveform.Triangle, hz * 2, hz * 2, R, 0.2f);
        return Adsr(s, R, 0.02f, 0.4f, 0.6f, 0.4f);
    }

    static float[] Kick() => Decay(Tone(Waveform.Sine, 140f, 42f, 0.35f, R), R, 0.001f, 0.09f);

    static float[] Snare()
    {
        var s = Decay(HighPass(Noise(0.25f, R, 301), R, 1800f, 1800f), R, 0.001f, 0.06f);
        return Add(s, Decay(Tone(Waveform.Triangle, 190f, 160f, 0.25f, R), R, 0.001f, 0.04f), R, 0f, 0.5f);
    }

    static float[] Hat() => Decay(HighPass(Noise(0.06f, R, 302), R, 7000f, 7000f), R, 0.0005f, 0.015f);

    static float[] PulseBass(float hz, float seconds)
    {
        var s = Tone(Waveform.Saw, hz, hz, seconds, R);
        LowPass(s, R, 900f, 200f, 1.5f);
        return Adsr(s, R, 0.005f, 0.1f, 0.5f, 0.05f);
    }

    static float[] Brass(float hz, float seconds)
    {
        var s = Tone(Waveform.Saw, hz, hz, seconds, R, 5.5f, 0.004f);
        AddTone(s, 0, s.Length, Waveform.Saw, hz * 1.004f, hz * 1.004f, R, 0.7f);
        // The filter opens on each note the way a horn brightens as it is blown.
        LowPass(s, R, 700f, 2600f, 1.2f);
        return Adsr(s, R, 0.04f, 0.15f, 0.75f, 0.12f);
    }
}
