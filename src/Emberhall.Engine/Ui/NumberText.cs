using System.Globalization;

namespace Emberhall.Engine;

/// <summary>
/// The text of a whole number, as <c>value.ToString(CultureInfo.InvariantCulture)</c> writes it, without making a
/// string each time for the numbers a game shows most (damage, levels, seconds of a cooldown, stat values).
/// </summary>
public static class NumberText
{
    /// <summary>Numbers from <see cref="Min"/> to <see cref="Max"/> have their text made once, at start-up.</summary>
    public const int Min = -99, Max = 9999;

    // PERF: made all at once when the first world starts (about 400 KB), so a number shown in play never allocates.
    static readonly string[] Cached = Make();

    static string[] Make()
    {
        var texts = new string[Max - Min + 1];
        for (int i = 0; i < texts.Length; i++) texts[i] = (i + Min).ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    /// <summary>Makes the cached texts now (a world does so when it starts), not at the first number shown.</summary>
    public static void Warm() => _ = Cached.Length;

    public static string Of(int value) =>
        value >= Min && value <= Max ? Cached[value - Min] : value.ToString(CultureInfo.InvariantCulture);
}
