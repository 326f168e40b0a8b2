using System.Numerics;
using Emberhall.Engine;

namespace Emberhall.Game.Player.Cameras;

/// <summary>
/// Turns one finger's drag across a screen region into a smoothed look delta per frame (screen pixels, y down),
/// scaled by the look sensitivity the player sets, which is kept in the store under "CameraLookSensitivity".
/// A new press inside the panel takes over from the finger tracked before; its drags and release are then ignored.
/// </summary>
public sealed class camerlook : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    // Settings
    public RectTransform? touchPanel;
    public float sensitivity = 1f;
    public float smoothing = 5f;
    public float maxDelta = 10f;

    public Vector2 rawDelta;
    public Vector2 smoothedDelta;
    public Vector2 previousPointer;
    public int pointerId = -1;
    public bool isPressed;
    public bool hasMovedThisFrame;

    public const string SensitivityKey = "CameraLookSensitivity";

    // Moves of at most 0.1 pixel are left to add up with the next ones.
    const float MinMoveSquared = 0.01f;

    WarnOnce noPanel;

    /// <summary>The look delta of this frame, in screen pixels.</summary>
    public Vector2 TouchDelta => smoothedDelta;

    protected override void Start()
    {
        var store = GameObject.World.Store;
        if (store.HasKey(SensitivityKey)) sensitivity = store.GetFloat(SensitivityKey, sensitivity);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (!InsidePanel(e.Position)) return;
        isPressed = true;
        pointerId = e.PointerId;
        previousPointer = e.Position;
        hasMovedThisFrame = false;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId != pointerId) return;
        isPressed = false;
        // The look stops at once when the finger lifts, without easing out.
        smoothedDelta = Vector2.Zero;
        rawDelta = Vector2.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!isPressed || e.PointerId != pointerId || !InsidePanel(e.Position)) return;
        var d = e.Position - previousPointer;
        if (d.LengthSquared() <= MinMoveSquared) return;
        hasMovedThisFrame = true;
        d *= sensitivity;
        if (d.Length() > maxDelta) d = Vector2.Normalize(d) * maxDelta;
        rawDelta = d;
        previousPointer = e.Position;
    }

    protected override void Update()
    {
        Vector2 target;
        if (isPressed && hasMovedThisFrame) target = rawDelta;
        else
        {
            target = Vector2.Zero;
            rawDelta = Vector2.Zero;
        }
        smoothedDelta += (target - smoothedDelta) * MathX.Clamp01(Clock.DeltaTime * smoothing);
        hasMovedThisFrame = false;
    }

    /// <summary>Sets and stores the look sensitivity (bound to the settings screen's control).</summary>
    public void SetSensitivity(float value)
    {
        sensitivity = value;
        var store = GameObject.World.Store;
        store.SetFloat(SensitivityKey, value);
        store.Flush();
    }

    bool InsidePanel(Vector2 screenPoint)
    {
        if (touchPanel.Exists()) return RectTransform.RectContainsScreenPoint(touchPanel, screenPoint);
        if (noPanel.First()) GameObject.World.Log.Warning($"{Name}: no touch panel is set; touches do not turn the camera.");
        return false;
    }
}
