namespace Emberhall.Desktop.Cli;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    public int Frames { get; init; }
    public float? FixedDeltaTime { get; init; }
    public int Seed { get; init; } = 1;
    public string? DataDir { get; init; }
    public string? ScriptFile { get; init; }
    public IReadOnlyList<(int Frame, string Path)> Screenshots { get; init; } = [];
    /// <summary>Where a script's "screenshot NAME" lines save their pictures; none: they take none.</summary>
    public string? ShotsDir { get; init; }
    public bool? Fullscreen { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    public string? LogFile { get; init; }
    /// <summary>The stage the game scene starts at, as a restart of that stage would bring it back.</summary>
    public int? Stage { get; init; }
}
