using System.Numerics;

namespace Emberhall.Engine;

/// <summary>One sound being mixed: a clip, a read position and how to place it. Pooled by the mixer.</summary>
internal sealed class Voice
{
    public AudioClip Clip = null!;
    public double Position;          // in clip frames
    public AudioSource? Source;      // null for a sound placed at a point
    public bool OneShot;
    public bool Paused;
    public float VolumeScale = 1f;
    // Used when there is no source.
    public float Volume = 1f, Pitch = 1f, SpatialBlend, MinDistance = 1f, MaxDistance = 500f;
    public bool Loop;
    public Vector3 Point;
    public AudioMixerGroup? Group;
    // Gains of the last mixed block, ramped from to avoid clicks when they change.
    public float LastLeft, LastRight;
    public bool Fresh;
    public int Index = -1;
}
