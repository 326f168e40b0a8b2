using Emberhall.Engine;

namespace Emberhall.Game.Flow.Audio;

/// <summary>
/// The scene's shared player of short sound effects: a fixed set of flat (non-positional) sources made once,
/// a per-clip minimum interval so a burst of hits in one instant does not stack the same sound, and a small
/// random pitch spread so repeated hits do not sound identical.
/// </summary>
public sealed class AudioPool : Behaviour
{
    // Audio Settings
    public int poolSize = 10;
    public bool reuseOldestIfAllBusy;
    public float randomPitchVariance = 0.05f;
    /// <summary>How many different clips the scene plays through the pool: each one's last time has its room from
    /// the start, so a clip first heard in play (a creature's hurt cry, the chest's chime) grows no table.</summary>
    public int clipCount;

    // Parent Settings
    public Transform? audioParent;

    public AudioSource[] audioSources = [];

    /// <summary>Game-clock time at which each clip was last accepted. Kept in double precision so that a long
    /// session does not blur a 0.05 s interval.</summary>
    public Dictionary<AudioClip, double> lastPlayedTime = new();

    // An interval that has been reached exactly (a whole number of frames) counts as passed.
    const double IntervalTolerance = 1e-5;

    protected override void Awake()
    {
        if (!audioParent.Exists()) audioParent = Transform;
        int size = Math.Max(0, poolSize);
        if (size != poolSize) GameObject.World.Log.Warning($"{Name}: an audio pool of {poolSize} players holds none.");
        audioSources = new AudioSource[size];
        lastPlayedTime.EnsureCapacity(Math.Max(0, clipCount));
        // Effects go through the mixer's effects bus when it has one, so their own volume applies under the master.
        var effects = GameObject.World.GetSystem<AudioSystem>().Mixer.FindGroup("Effects");
        for (int i = 0; i < size; i++)
        {
            var go = new GameObject(GameObject.World, "AudioSource_" + i);
            go.Transform.SetParent(audioParent, worldPositionStays: false);
            var source = go.AddComponent<AudioSource>();
            source.SpatialBlend = 0f;
            source.PlayOnAwake = false;
            source.OutputGroup = effects;
            audioSources[i] = source;
        }
    }

    /// <summary>Plays a short effect, unless the same clip was accepted less than <paramref name="minInterval"/>
    /// seconds ago or every player is busy. With <paramref name="canchangepitch"/> false it plays at pitch 1.</summary>
    public void PlayHitSound(AudioClip? clip, float pitch, float minInterval, bool canchangepitch)
    {
        if (clip is null) return;
        double now = GameObject.World.Clock.TimeAsDouble;
        if (lastPlayedTime.TryGetValue(clip, out double last) && now - last + IntervalTolerance < minInterval) return;
        // Recorded before a player is sought: a request dropped for lack of a player still restarts the interval.
        lastPlayedTime[clip] = now;

        float p = canchangepitch ? pitch + GameObject.World.Random.Range(-randomPitchVariance, randomPitchVariance) : 1f;
        var source = GetAvailableSource();
        if (source != null)
        {
            source.Pitch = p;
            source.Volume = 1f;
            source.PlayOneShot(clip, 1f);
            return;
        }
        if (!reuseOldestIfAllBusy || audioSources.Length == 0) return;
        var first = audioSources[0];
        if (!first.Exists()) return;
        first.Pitch = p;
        first.Volume = 1f;
        first.Stop();
        first.PlayOneShot(clip, 1f);
    }

    AudioSource? GetAvailableSource()
    {
        for (int i = 0; i < audioSources.Length; i++)
        {
            var s = audioSources[i];
            if (s.Exists() && !s.IsPlaying) return s;
        }
        return null;
    }
}
