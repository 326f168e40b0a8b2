namespace Emberhall.Engine;

/// <summary>
/// The graphics quality in force: a preset, the 3D view's render scale and the frame-time overlay, kept in the
/// store and read by the renderer every frame, so a change shows on the next frame. Choosing a preset also sets
/// the render scale to the preset's own; the scale can then be moved by itself.
/// </summary>
public sealed class RenderQuality : WorldSystem
{
    public const string PresetKey = "GraphicsQuality";
    public const string RenderScaleKey = "RenderScale";
    public const string FrameStatsKey = "FrameStatsOverlay";
    public const float MinRenderScale = 0.5f, MaxRenderScale = 1f;

    QualityPreset preset = QualityPreset.High;
    float renderScale = 1f;
    bool showFrameStats;

    protected internal override void OnAttach()
    {
        preset = LoadPreset();
        renderScale = LoadScale(QualitySettings.For(preset).RenderScale);
        showFrameStats = World.Store.GetInt(FrameStatsKey, 0) == 1;
    }

    /// <summary>The preset is kept by its name; a number, as the first builds wrote it, still counts when it names one.
    /// Anything else is one warning and High.</summary>
    QualityPreset LoadPreset()
    {
        var store = World.Store;
        if (!store.HasKey(PresetKey)) return QualityPreset.High;
        const string notText = "\0";
        string text = store.GetString(PresetKey, notText);
        string shown;
        if (text != notText)
        {
            foreach (var name in Enum.GetNames<QualityPreset>())
                if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase)) return Enum.Parse<QualityPreset>(name);
            shown = $"\"{text}\"";
        }
        else
        {
            int number = store.GetInt(PresetKey, int.MinValue);
            if (number != int.MinValue && Enum.IsDefined((QualityPreset)number)) return (QualityPreset)number;
            shown = number == int.MinValue ? "a value of the wrong kind" : number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        World.Log.Warning($"The stored setting \"{PresetKey}\" is {shown}, not one of Low, Medium, High; using the default High.");
        return QualityPreset.High;
    }

    /// <summary>A stored scale outside 0.5–1 (a 0 from a broken file among them) is one warning and the preset's own
    /// scale, not quietly pulled to the nearest end.</summary>
    float LoadScale(float fallback)
    {
        var store = World.Store;
        if (!store.HasKey(RenderScaleKey)) return fallback;
        float stored = store.GetFloat(RenderScaleKey, float.NaN);
        if (stored >= MinRenderScale && stored <= MaxRenderScale) return stored;
        string shown = float.IsNaN(stored) ? "is not a number" : $"is {stored.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)}, not from 0.5 to 1";
        World.Log.Warning($"The stored setting \"{RenderScaleKey}\" {shown}; using the default {fallback.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)}.");
        return fallback;
    }

    public QualityPreset Preset
    {
        get => preset;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "not a quality preset");
            preset = value;
            renderScale = QualitySettings.For(value).RenderScale;
            World.Store.SetString(PresetKey, value.ToString());
            World.Store.SetFloat(RenderScaleKey, renderScale);
            World.Store.Flush();
        }
    }

    /// <summary>Share of the window's size the 3D view is drawn at, clamped to 0.5–1.</summary>
    public float RenderScale
    {
        get => renderScale;
        set
        {
            renderScale = ClampScale(value);
            World.Store.SetFloat(RenderScaleKey, renderScale);
            World.Store.Flush();
        }
    }

    /// <summary>The frame-time overlay (F3) in a corner of the window.</summary>
    public bool ShowFrameStats
    {
        get => showFrameStats;
        set
        {
            showFrameStats = value;
            World.Store.SetInt(FrameStatsKey, value ? 1 : 0);
            World.Store.Flush();
        }
    }

    /// <summary>The preset's settings with the render scale in force.</summary>
    public QualitySettings Settings => QualitySettings.For(preset) with { RenderScale = renderScale };

    static float ClampScale(float s) => float.IsFinite(s) ? Math.Clamp(s, MinRenderScale, MaxRenderScale) : MaxRenderScale;
}
