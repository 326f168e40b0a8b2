using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Flow.Settings;

namespace Emberhall.Game.Player.Cameras;

/// <summary>
/// A third-person orbit around a target (the prince). The rig object is placed every frame after the target has
/// moved; the camera is its child, so a shake of the camera's own local position rides on top of the orbit.
/// Turned by the Look action (mouse with a locked cursor, right stick) scaled by the stored look sensitivity, and
/// by the drag delta of a <see cref="camerlook"/> panel. Mouse and stick have their own sensitivity, either axis
/// may be inverted, and the camera's field of view follows the player's setting once there is one. Pitch is clamped, and the rig is
/// pulled in towards the target when the level stands between them, so the prince stays in view.
/// </summary>
public sealed class ThirdPersonCameraRig : Behaviour
{
    // Target
    public Transform? Target;
    public float PivotHeight = 1.5f;

    // Orbit
    public float Distance = 4.5f;
    public float Yaw;
    public float Pitch = 15f;
    public float MinPitch = -30f;
    public float MaxPitch = 70f;

    // Look
    public camerlook? LookPanel;
    /// <summary>Degrees per pixel of mouse movement (the right stick gives pixels per second through its action).</summary>
    public float DegreesPerPixel = 0.15f;
    /// <summary>Degrees per pixel of the panel's drag delta, which carries its own sensitivity already.</summary>
    public float TouchDegreesPerPixel = 0.3f;
    public bool LockCursor = true;

    // Obstruction
    public int CollisionMask = Physics.DefaultRaycastLayers;
    public float CollisionRadius = 0.25f;
    /// <summary>The orbit's closest setting; walls still pull the rig in past it, up to the pivot.</summary>
    public float MinDistance = 0.6f;
    /// <summary>Metres per second at which the rig moves back out once a wall no longer blocks it.</summary>
    public float ReturnSpeed = 4f;

    /// <summary>Distance back from the pivot at which the rig stands now (at most <see cref="Distance"/>); closer than
    /// <see cref="MinDistance"/> it also stands higher by the difference, room overhead allowing.</summary>
    public float CurrentDistance;

    InputAction? look;
    GameSettings? settings;
    Camera? view;
    Action<string>? onSettingChanged;
    WarnOnce noTarget;
    // PERF: one buffer for every probe ray of every frame; a wall rarely gives more than a handful of hits.
    readonly RaycastHit[] hits = new RaycastHit[16];
    // How far a bundle ray's start keeps off a wall beside the pivot, so that it does not begin on the wall's face.
    const float SkinWidth = 0.01f;

    /// <summary>The look sensitivity of the mouse, as the player set it.</summary>
    public float LookSensitivity => settings?.MouseSensitivity ?? 1f;

    protected override void Awake()
    {
        look = GameObject.World.GetSystem<InputSystem>().GetAction(PlayerActions.Look);
        settings = GameObject.World.GetSystem<GameSettings>();
        CurrentDistance = Distance;
    }

    protected override void OnEnable()
    {
        if (LockCursor) GameObject.World.GetSystem<InputSystem>().CursorLockRequested = true;
        settings!.Changed += onSettingChanged ??= OnSettingChanged;
        ApplyFieldOfView();
    }

    protected override void OnDisable()
    {
        if (LockCursor) GameObject.World.GetSystem<InputSystem>().CursorLockRequested = false;
        if (onSettingChanged != null) settings!.Changed -= onSettingChanged;
    }

    void OnSettingChanged(string key)
    {
        if (key == GameSettings.FieldOfViewKey) ApplyFieldOfView();
    }

    void ApplyFieldOfView()
    {
        if (!view.Exists()) view = GetComponentInChildren<Camera>();
        if (view.Exists() && settings!.FieldOfViewChosen) view!.FieldOfView = settings.FieldOfView;
    }

    protected override void Start()
    {
        if (Target.Exists()) Yaw = Target!.EulerAngles.Y;
        Place(snap: true);
    }

    protected override void LateUpdate() => Place(snap: false);

    /// <summary>Turns the orbit by a look delta (x right, y up) in degrees.</summary>
    public void Turn(float yawDegrees, float pitchDegrees)
    {
        Yaw = MathX.Repeat(Yaw + yawDegrees, 360f);
        Pitch = MathX.Clamp(Pitch - pitchDegrees, MinPitch, MaxPitch);
    }

    void Place(bool snap)
    {
        if (!Target.Exists())
        {
            if (noTarget.First()) GameObject.World.Log.Warning($"{Name}: no target to follow; the camera stays where it is.");
            return;
        }
        noTarget.Reset();
        if (!snap) ApplyLook();
        Pitch = MathX.Clamp(Pitch, MinPitch, MaxPitch);

        var rotation = MathX.FromEuler(Pitch, Yaw, 0f);
        var back = -Vector3.Transform(MathX.Forward, rotation);
        var pivot = Target!.Position + MathX.Up * PivotHeight;
        float allowed = ClearDistance(pivot, back, rotation);
        // In at once, so a wall never hides the prince; out gently, so the view does not jump.
        if (snap || allowed < CurrentDistance) CurrentDistance = allowed;
        else CurrentDistance = MathX.MoveTowards(CurrentDistance, allowed, ReturnSpeed * Clock.DeltaTime);
        // Squeezed closer than its closest setting (his back to a wall), the rig rises by what it lacks, as far as
        // the room overhead allows, and looks on over his head rather than into the back of it.
        float lift = MathF.Max(0f, MinDistance - CurrentDistance);
        if (lift > 0f) lift = MathF.Max(0f, MathF.Min(lift, Probe(pivot, MathX.Up, lift + CollisionRadius) - CollisionRadius));
        Transform.SetPositionAndRotation(pivot + back * CurrentDistance + MathX.Up * lift, rotation);
    }

    void ApplyLook()
    {
        var delta = Vector2.Zero;
        if (look != null)
        {
            // The stick's share turns at its own sensitivity; the rest (the mouse) at the mouse's.
            var stick = look.RateValue;
            delta += (look.Value - stick) * (DegreesPerPixel * LookSensitivity);
            delta += stick * (DegreesPerPixel * (settings?.StickSensitivity ?? 1f));
        }
        if (LookPanel.Exists())
        {
            var touch = LookPanel!.TouchDelta;
            // Screen y runs down; dragging up looks up.
            delta += new Vector2(touch.X, -touch.Y) * TouchDegreesPerPixel;
        }
        if (settings != null)
        {
            if (settings.InvertX) delta.X = -delta.X;
            if (settings.InvertY) delta.Y = -delta.Y;
        }
        if (delta != Vector2.Zero) Turn(delta.X, delta.Y);
    }

    /// <summary>
    /// How far back from the pivot the rig may stand: a bundle of five rays (centre and four around it at the
    /// collision radius) stands in for a sphere swept from the target to the rig. A wall always wins over
    /// <see cref="MinDistance"/>: with the prince's back to a wall the rig comes in as close as the wall leaves room
    /// for, down to the pivot itself, rather than standing in the stone and showing what lies beyond it.
    /// </summary>
    float ClearDistance(Vector3 pivot, Vector3 back, Quaternion rotation)
    {
        float want = MathF.Max(Distance, MinDistance);
        float reach = want + CollisionRadius;
        var right = Vector3.Transform(MathX.Right, rotation);
        var up = Vector3.Transform(MathX.Up, rotation);
        float nearest = Probe(pivot, back, reach);
        nearest = MathF.Min(nearest, OffsetProbe(pivot, right, back, reach));
        nearest = MathF.Min(nearest, OffsetProbe(pivot, -right, back, reach));
        nearest = MathF.Min(nearest, OffsetProbe(pivot, up, back, reach));
        nearest = MathF.Min(nearest, OffsetProbe(pivot, -up, back, reach));
        return MathX.Clamp(nearest - CollisionRadius, 0f, want);
    }

    /// <summary>
    /// The ray of the bundle that starts <see cref="CollisionRadius"/> to one <paramref name="side"/> of the pivot.
    /// Its start is first brought back to the pivot's side of any wall there: a ray that starts inside a wall does
    /// not see it, and the rig would swing out through it.
    /// </summary>
    float OffsetProbe(Vector3 pivot, Vector3 side, Vector3 back, float reach)
    {
        float toWall = Probe(pivot, side, CollisionRadius);
        float room = toWall < CollisionRadius ? MathF.Max(0f, toWall - SkinWidth) : CollisionRadius;
        return Probe(pivot + side * room, back, reach);
    }

    float Probe(Vector3 origin, Vector3 direction, float reach)
    {
        int n = Physics.RaycastNonAlloc(new Ray(origin, direction), hits, reach, CollisionMask);
        for (int i = 0; i < n; i++)
        {
            // The target's own colliders (the prince's capsule, his weapons) never push the camera in.
            if (hits[i].Collider.Transform.IsChildOf(Target!)) continue;
            return hits[i].Distance;
        }
        return reach;
    }
}
