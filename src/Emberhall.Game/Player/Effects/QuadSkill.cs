using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Game.Player.Effects;

/// <summary>
/// Spins its object about an axis of its parent's space with a looping sound. When the spin stops the loop plays
/// to the end of its current pass and then the closing sound plays once where the object stands.
/// </summary>
public sealed class QuadSkill : Behaviour
{
    public Vector3 rotationAxis = new(0, 0, 1);
    public float rotationSpeed = 180f;
    public bool rotateInOppositeDirection;
    public bool isRotating;
    public AudioClip? stopsound;
    public AudioSource? audioSource;
    public float currentAngle;
    public bool stopSoundPending;

    protected override void Awake()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource == null)
        {
            GameObject.World.Log.Warning($"{Name}: no audio source on the object; the spin is silent.");
            return;
        }
        audioSource.Loop = true;
        audioSource.PlayOnAwake = false;
    }

    public void StartRotation()
    {
        isRotating = true;
        stopSoundPending = false;
        if (audioSource.Exists()) audioSource!.Loop = true;
    }

    public void StopRotation() => isRotating = false;

    protected override void Update()
    {
        var source = audioSource.Exists() ? audioSource : null;
        if (isRotating)
        {
            float step = rotationSpeed * Clock.DeltaTime;
            currentAngle += rotateInOppositeDirection ? -step : step;
            Transform.LocalRotation = rotationAxis.Length() < 0.00001f
                ? Quaternion.Identity
                : MathX.AngleAxis(currentAngle, Vector3.Normalize(rotationAxis));
            if (source != null && !source.IsPlaying) source.Play();
            return;
        }
        if (source == null) return;
        if (source.IsPlaying)
        {
            stopSoundPending = true;
            source.Loop = false;
        }
        else if (stopSoundPending)
        {
            stopSoundPending = false;
            if (stopsound != null) Audio.PlayClipAtPoint(stopsound, Transform.Position);
        }
    }
}
