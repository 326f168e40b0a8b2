using Emberhall.Engine;

namespace Emberhall.Game.Flow.Settings;

/// <summary>
/// The graphics page's quality rows over <see cref="RenderQuality"/>: the preset (Low, Medium, High), the render
/// scale in steps of 5 % from 50 to 100 %, and the frame-time overlay. Each change applies on the next frame and is
/// stored by <see cref="RenderQuality"/> itself. The rows follow the quality in force whenever they show, as a
/// preset moves the scale and F3 switches the overlay from anywhere.
/// </summary>
public sealed class QualityOptions : Behaviour
{
    /// <summary>The render scale slider counts in steps of this share.</summary>
    public const float ScaleStep = 0.05f;
    public const int MinScaleSteps = 10, MaxScaleSteps = 20;

    public Slider? presetSlider;
    public Text? presetText;
    public Slider? scaleSlider;
    public Text? scaleText;
    public Toggle? frameStatsToggle;

    RenderQuality? quality;
    Action<float>? onPreset, onScale;
    Action<bool>? onFrameStats;
    // What the rows show, so the text is rebuilt only when it changes.
    QualityPreset shownPreset = (QualityPreset)(-1);
    int shownSteps = -1;

    public static int ToSteps(float scale) => (int)MathF.Round(scale / ScaleStep);

    protected override void Awake()
    {
        quality = GameObject.World.GetSystem<RenderQuality>();
        if (presetSlider != null)
        {
            presetSlider.MinValue = 0;
            presetSlider.MaxValue = (int)QualityPreset.High;
            presetSlider.WholeNumbers = true;
            presetSlider.OnValueChanged.AddListener(onPreset = v => { quality.Preset = (QualityPreset)(int)v; Show(); });
        }
        if (scaleSlider != null)
        {
            scaleSlider.MinValue = MinScaleSteps;
            scaleSlider.MaxValue = MaxScaleSteps;
            scaleSlider.WholeNumbers = true;
            scaleSlider.OnValueChanged.AddListener(onScale = v => { quality.RenderScale = v * ScaleStep; Show(); });
        }
        frameStatsToggle?.OnValueChanged.AddListener(onFrameStats = v => quality.ShowFrameStats = v);
        Show();
    }

    protected override void OnDestroy()
    {
        if (onPreset != null) presetSlider?.OnValueChanged.RemoveListener(onPreset);
        if (onScale != null) scaleSlider?.OnValueChanged.RemoveListener(onScale);
        if (onFrameStats != null) frameStatsToggle?.OnValueChanged.RemoveListener(onFrameStats);
    }

    protected override void OnEnable() => Show();

    // Cheap comparisons each frame while the page shows; the texts change only with the values.
    protected override void Update() => Show();

    void Show()
    {
        if (quality == null) return;
        var preset = quality.Preset;
        int steps = ToSteps(quality.RenderScale);
        if (preset != shownPreset)
        {
            shownPreset = preset;
            presetSlider?.SetValueWithoutNotify((int)preset);
            if (presetText != null) presetText.Value = PresetName(preset);
        }
        if (steps != shownSteps)
        {
            shownSteps = steps;
            scaleSlider?.SetValueWithoutNotify(steps);
            if (scaleText != null) scaleText.Value = ScaleName(steps);
        }
        if (frameStatsToggle != null && frameStatsToggle.IsOn != quality.ShowFrameStats)
            frameStatsToggle.SetIsOnWithoutNotify(quality.ShowFrameStats);
    }

    static string PresetName(QualityPreset preset) => preset switch
    {
        QualityPreset.Low => "Low",
        QualityPreset.Medium => "Medium",
        _ => "High",
    };

    static readonly string[] scaleNames = BuildScaleNames();

    static string[] BuildScaleNames()
    {
        var names = new string[MaxScaleSteps + 1];
        for (int i = 0; i <= MaxScaleSteps; i++) names[i] = $"{i * 5} %";
        return names;
    }

    static string ScaleName(int steps) => scaleNames[Math.Clamp(steps, 0, MaxScaleSteps)];
}
