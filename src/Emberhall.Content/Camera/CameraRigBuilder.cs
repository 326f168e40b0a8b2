using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Player.Cameras;

namespace Emberhall.Content.Cameras;

/// <summary>The third-person camera: the orbiting rig with its shaking camera, and the touch panel that turns it.</summary>
public static class CameraRigBuilder
{
    public const string RigName = "CameraRig", CameraName = "Main Camera", LookPanelName = "LookPanel";

    /// <summary>
    /// Builds "CameraRig" following <paramref name="target"/>, with "Main Camera" (tagged "MainCamera": a camera, the
    /// listener and the shaker) at its centre. Walls on <paramref name="collisionMask"/> pull the rig in.
    /// </summary>
    public static ThirdPersonCameraRig Create(Transform target, camerlook? lookPanel = null,
        int collisionMask = Physics.DefaultRaycastLayers, bool lockCursor = true, Transform? parent = null)
    {
        var go = Templates.Instantiate(new ObjectTemplate(RigName, root =>
        {
            var rig = root.AddComponent<ThirdPersonCameraRig>();
            rig.Target = target;
            rig.LookPanel = lookPanel;
            rig.CollisionMask = collisionMask;
            rig.LockCursor = lockCursor;
            var camera = new GameObject(CameraName) { Tag = "MainCamera" };
            camera.Transform.SetParent(root.Transform, false);
            var lens = camera.AddComponent<Engine.Camera>();
            lens.FieldOfView = 55f;
            lens.NearClip = 0.1f;
            lens.FarClip = 150f;
            camera.AddComponent<AudioListener>();
            camera.AddComponent<CameraShake>();
        }), parent);
        return go.GetComponent<ThirdPersonCameraRig>()!;
    }

    /// <summary>
    /// Builds "LookPanel" on <paramref name="canvas"/>: an invisible region over the right part of the screen (the
    /// joystick owns the left) whose drags turn the camera. Put it before the on-screen buttons, so they stay on top.
    /// </summary>
    public static camerlook CreateLookPanel(GameObject canvas)
    {
        var go = new GameObject(LookPanelName);
        go.Transform.SetParent(canvas.Transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0.4f, 0f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
        // Invisible but hit by pointers.
        go.AddComponent<Image>().Color = Color.Clear;
        var look = go.AddComponent<camerlook>();
        look.touchPanel = rect;
        return look;
    }

    /// <summary>
    /// Adds the camera shake that an animation event ("ShakeCamera") or a heavy hit of <paramref name="owner"/> calls:
    /// the ground slam of "Stump" shakes hard and briefly.
    /// </summary>
    public static CameraShakeTrigger AddShakeTrigger(GameObject owner, float duration = 0.3f, float magnitude = 0.18f)
    {
        var trigger = owner.AddComponent<CameraShakeTrigger>();
        trigger.Duration = duration;
        trigger.Magnitude = magnitude;
        return trigger;
    }
}
