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
        var store = World.Store;
        int stored = store.GetInt(PresetKey, (int)QualityPreset.High);
        preset = Enum.IsDefined((QualityPreset)stored) ? (QualityPreset)stored : QualityPreset.High;
        renderScale = ClampScale(store.GetFloat(RenderScaleKey, QualitySettings.For(preset).RenderScale));
        showFrameStats = store.GetInt(FrameStatsKey, 0) == 1;
    }

    public QualityPreset Preset
    {
        get => preset;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "not a quality preset");
            preset = value;
            renderScale = QualitySettings.For(value).RenderScale;
            World.Store.SetInt(PresetKey, (int)value);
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
