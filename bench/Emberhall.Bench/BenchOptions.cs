namespace Emberhall.Bench;

/// <summary>Reads the benchmarks' <c>--name N</c> options.</summary>
public static class BenchOptions
{
    /// <summary>
    /// Reads <c>NAME N</c> (a whole number of at least <paramref name="min"/>), or the default when the option is
    /// absent; a bad value is reported on stderr under the benchmark's name and gives false.
    /// </summary>
    public static bool Int(string[] args, string benchmark, string name, int fallback, out int value, int min = 1)
    {
        value = fallback;
        int at = Array.IndexOf(args, name);
        if (at < 0) return true;
        if (at + 1 < args.Length && int.TryParse(args[at + 1], out value) && value >= min) return true;
        Console.Error.WriteLine($"{benchmark}: {name} needs a whole number of at least {min}");
        return false;
    }
}
