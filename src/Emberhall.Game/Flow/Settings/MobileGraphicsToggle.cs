using Emberhall.Engine;

namespace Emberhall.Game.Flow.Settings;

/// <summary>
/// The two switches for weaker machines: the sun's shadows and the scene's post-processing. The stored choices
/// ("ShadowsEnabled", "PostFXEnabled"; 1 on, anything else off, missing counts as on) are applied when the
/// component starts and mirrored on the toggles; a change of a toggle applies, stores and flushes at once.
/// Nothing is written until a toggle changes.
/// </summary>
public sealed class MobileGraphicsToggle : Behaviour
{
    // UI Toggles
    public Toggle? shadowToggle;
    public Toggle? volumeToggle;

    // Scene References
    public Light? directionalLight;
    public GameObject? globalVolumeObj;

    public const string SHADOW_PREF_KEY = "ShadowsEnabled";
    public const string VOLUME_PREF_KEY = "PostFXEnabled";

    Action<bool>? onShadow, onVolume;

    protected override void Start()
    {
        if (directionalLight == null) directionalLight = FindDirectionalLight();
        if (globalVolumeObj == null) GameObject.World.Log.Warning("Global Volume GameObject not assigned!");
        var store = GameObject.World.Store;
        bool shadowsOn = store.GetInt(SHADOW_PREF_KEY, 1) == 1;
        bool postOn = store.GetInt(VOLUME_PREF_KEY, 1) == 1;
        ApplyShadows(shadowsOn);
        ApplyPostProcessing(postOn);
        if (shadowToggle != null)
        {
            // Shown first, subscribed after, so showing the stored choice does not call back.
            shadowToggle.SetIsOnWithoutNotify(shadowsOn);
            shadowToggle.OnValueChanged.AddListener(onShadow ??= OnShadowToggleChanged);
        }
        if (volumeToggle != null)
        {
            volumeToggle.SetIsOnWithoutNotify(postOn);
            volumeToggle.OnValueChanged.AddListener(onVolume ??= OnVolumeToggleChanged);
        }
    }

    protected override void OnDestroy()
    {
        if (shadowToggle != null && onShadow != null) shadowToggle.OnValueChanged.RemoveListener(onShadow);
        if (volumeToggle != null && onVolume != null) volumeToggle.OnValueChanged.RemoveListener(onVolume);
    }

    public void OnShadowToggleChanged(bool enabled)
    {
        ApplyShadows(enabled);
        var store = GameObject.World.Store;
        store.SetInt(SHADOW_PREF_KEY, enabled ? 1 : 0);
        store.Flush();
    }

    public void OnVolumeToggleChanged(bool enabled)
    {
        ApplyPostProcessing(enabled);
        var store = GameObject.World.Store;
        store.SetInt(VOLUME_PREF_KEY, enabled ? 1 : 0);
        store.Flush();
    }

    public void ApplyShadows(bool enabled)
    {
        if (directionalLight.Exists()) directionalLight!.Shadows = enabled ? LightShadows.Soft : LightShadows.None;
    }

    public void ApplyPostProcessing(bool enabled)
    {
        if (!globalVolumeObj.Exists()) return;
        globalVolumeObj!.SetActive(enabled);
        GameObject.World.Log.Info("Post-processing Volume " + (enabled ? "enabled" : "disabled"));
    }

    /// <summary>The first directional light among the loaded scenes' lights (inactive ones included), or null.</summary>
    public Light? FindDirectionalLight()
    {
        foreach (var light in GameObject.FindObjectsOfType<Light>(includeInactive: true))
            if (light.Type == LightType.Directional) return light;
        return null;
    }
}
