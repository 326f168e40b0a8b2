namespace Emberhall.Game.Encounters.Spawners;

/// <summary>
/// A spawner's log line about one area or wave, made for the values it shows and kept: the spawner makes its lines
/// when it loads, so a wave that starts or clears in play logs without making a string. Should a name or a number
/// shown change after that, the line is made again for the new values.
/// </summary>
public struct LogLine
{
    string? line, name, other;
    int first, second;

    /// <summary>The kept line, when it was made for these values.</summary>
    public readonly bool Holds(string name, string other, int first, int second, out string line)
    {
        line = this.line!;
        return this.line != null && first == this.first && second == this.second
            && string.Equals(name, this.name, StringComparison.Ordinal) && string.Equals(other, this.other, StringComparison.Ordinal);
    }

    /// <summary>Keeps <paramref name="made"/> as the line for these values and returns it.</summary>
    public string Keep(string made, string name, string other, int first, int second)
    {
        line = made;
        this.name = name;
        this.other = other;
        this.first = first;
        this.second = second;
        return made;
    }
}
