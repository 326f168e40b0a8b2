namespace Emberhall.Desktop.Tests.Window;

/// <summary>The log of a scripted run, checked clean: no error, and no warning but the one a machine without a sound card gives.</summary>
public static class PlayLog
{
    public static string[] ReadClean(string path)
    {
        var lines = File.ReadAllLines(path);
        Assert.DoesNotContain(lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("[warning]", StringComparison.Ordinal) && !l.Contains("audio", StringComparison.OrdinalIgnoreCase));
        return lines;
    }
}
