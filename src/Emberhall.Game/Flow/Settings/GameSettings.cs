using Emberhall.Engine;
using Emberhall.Game.Player.Cameras;

namespace Emberhall.Game.Flow.Settings;

/// <summary>
/// The player's comfort and camera settings, read from the store with their defaults and written back (and
/// flushed) on every change. A stored value that is missing takes the default silently; one that is out of
/// range or not among the allowed choices takes the default with one warning naming it, and stays on disk
/// untouched until the player changes it. Components that must act on a change (the field of view, the text
/// size) subscribe to <see cref="Changed"/>.
/// </summary>
public sealed class GameSettings : WorldSystem
{
    public const string MouseSensitivityKey = camerlook.SensitivityKey;
    public const string StickSensitivityKey = "CameraStickSensitivity";
    public const string InvertXKey = "CameraInvertX";
    public const string InvertYKey = "CameraInvertY";
    public const string FieldOfViewKey = "CameraFieldOfView";
    public const string CameraShakeKey = "CameraShakeEnabled";
    public const string ReduceFlashesKey = "ReduceFlashes";
    public const string TextSizeKey = "TextSizePercent";
    public const string SprintToggleKey = "SprintToggle";

    public const float MinSensitivity = 0.1f, MaxSensitivity = 5f;
    public const float MinFieldOfView = 60f, MaxFieldOfView = 100f, DefaultFieldOfView = 60f;
    public static readonly int[] TextSizes = [100, 125, 150];

    // A bad stored value is reported once per key for the life of the world, not on every read.
    readonly HashSet<string> warned = new(StringComparer.Ordinal);

    /// <summary>Raised with the key of the setting that changed.</summary>
    public event Action<string>? Changed;

    protected override void OnAttach() => ApplyTextScale();

    // The text size is the UI's own concern; the other settings are followed by the components they touch.
    void ApplyTextScale() => World.GetSystem<UiSystem>().TextScale = TextScale;

    // PERF: each read is one lookup in the store (no allocation), so a value changed by any path (camerlook's
    // own SetSensitivity, a test) is seen at once and there is no second copy to keep in step.

    /// <summary>Look sensitivity of the mouse (and of a finger's drag), kept under "CameraLookSensitivity".</summary>
    public float MouseSensitivity { get => ReadFloat(MouseSensitivityKey, 1f, MinSensitivity, MaxSensitivity); set => SetFloat(MouseSensitivityKey, Math.Clamp(value, MinSensitivity, MaxSensitivity)); }
    public float StickSensitivity { get => ReadFloat(StickSensitivityKey, 1f, MinSensitivity, MaxSensitivity); set => SetFloat(StickSensitivityKey, Math.Clamp(value, MinSensitivity, MaxSensitivity)); }
    /// <summary>True once the player has chosen a field of view; until then the camera keeps the designer's lens.</summary>
    public bool FieldOfViewChosen => World.Store.HasKey(FieldOfViewKey);
    /// <summary>Vertical field of view in degrees, 60 to 100.</summary>
    public float FieldOfView { get => ReadFloat(FieldOfViewKey, DefaultFieldOfView, MinFieldOfView, MaxFieldOfView); set => SetFloat(FieldOfViewKey, Math.Clamp(value, MinFieldOfView, MaxFieldOfView)); }
    public bool InvertX { get => ReadSwitch(InvertXKey, false); set => SetSwitch(InvertXKey, value); }
    public bool InvertY { get => ReadSwitch(InvertYKey, false); set => SetSwitch(InvertYKey, value); }
    public bool CameraShake { get => ReadSwitch(CameraShakeKey, true); set => SetSwitch(CameraShakeKey, value); }
    /// <summary>The red hit flash becomes a soft vignette at the screen's edges.</summary>
    public bool ReduceFlashes { get => ReadSwitch(ReduceFlashesKey, false); set => SetSwitch(ReduceFlashesKey, value); }
    /// <summary>Sprint is switched on and off by a press instead of held.</summary>
    public bool SprintToggle { get => ReadSwitch(SprintToggleKey, false); set => SetSwitch(SprintToggleKey, value); }

    /// <summary>Text size in percent: 100, 125 or 150 (anything else snaps to the nearest).</summary>
    public int TextSizePercent
    {
        get => ReadChoice(TextSizeKey, 100, TextSizes);
        set
        {
            int nearest = TextSizes[0];
            foreach (int s in TextSizes) if (Math.Abs(s - value) < Math.Abs(nearest - value)) nearest = s;
            World.Store.SetInt(TextSizeKey, nearest);
            ApplyTextScale();
            Commit(TextSizeKey);
        }
    }

    public float TextScale => TextSizePercent / 100f;

    void SetFloat(string key, float value)
    {
        World.Store.SetFloat(key, value);
        Commit(key);
    }

    void SetSwitch(string key, bool value)
    {
        World.Store.SetInt(key, value ? 1 : 0);
        Commit(key);
    }

    void Commit(string key)
    {
        World.Store.Flush();
        warned.Remove(key);
        Changed?.Invoke(key);
    }

    float ReadFloat(string key, float fallback, float min, float max)
    {
        var store = World.Store;
        if (!store.HasKey(key)) return fallback;
        float v = store.GetFloat(key, float.NaN);
        if (float.IsFinite(v) && v >= min && v <= max) return v;
        Warn(key, $"is not a number from {min:0.##} to {max:0.##}", fallback.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
        return fallback;
    }

    bool ReadSwitch(string key, bool fallback)
    {
        var store = World.Store;
        if (!store.HasKey(key)) return fallback;
        int v = store.GetInt(key, -1);
        if (v is 0 or 1) return v == 1;
        Warn(key, "is neither 0 nor 1", fallback ? "1" : "0");
        return fallback;
    }

    int ReadChoice(string key, int fallback, int[] choices)
    {
        var store = World.Store;
        if (!store.HasKey(key)) return fallback;
        int v = store.GetInt(key, int.MinValue);
        if (Array.IndexOf(choices, v) >= 0) return v;
        Warn(key, $"is not one of {string.Join(", ", choices)}", fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return fallback;
    }

    void Warn(string key, string problem, string fallback)
    {
        if (warned.Add(key)) World.Log.Warning($"The stored setting \"{key}\" {problem}; using the default {fallback}.");
    }
}
