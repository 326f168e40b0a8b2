namespace Emberhall.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The world's log: every line goes to each sink with its level and the exact message text.
/// </summary>
public sealed class Logger : IDisposable
{
    readonly List<ILogSink> sinks = new();
    readonly Func<int> frame;

    public Logger(Func<int> frame) => this.frame = frame;

    public IReadOnlyList<ILogSink> Sinks => sinks;

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, frame());
        for (int i = 0; i < sinks.Count; i++)
        {
            try { sinks[i].Write(entry); }
            catch (IOException) { /* a full disk must not stop the game; the other sinks still get the line */ }
        }
    }

    public static string Format(in LogEntry e) => Prefix(e.Level) + e.Message;

    /// <summary>The level's mark that starts a written line ("[info] ").</summary>
    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Info => "[info] ",
        LogLevel.Warning => "[warning] ",
        _ => "[error] ",
    };

    /// <summary>Writes the line as <see cref="Format"/> makes it, without making it: a line logged in play allocates nothing here.</summary>
    public static void WriteLine(TextWriter writer, in LogEntry e)
    {
        writer.Write(Prefix(e.Level));
        writer.WriteLine(e.Message);
    }

    public void Dispose()
    {
        foreach (var s in sinks)
            if (s is IDisposable d) d.Dispose();
        sinks.Clear();
    }
}

/// <summary>
/// Keeps the latest lines in memory; tests read them. A long session would otherwise keep every line it ever wrote,
/// so past <see cref="Capacity"/> each new line takes the place of the oldest.
/// </summary>
public sealed class MemoryLogSink : ILogSink
{
    // PERF: a ring that starts with room for a session's first thousand lines (small enough to stay off the large
    // object heap) and doubles up to its capacity; once there, a line costs no allocation and no copying.
    const int InitialLines = 1024;

    LogEntry[] ring;
    int start, count;

    public MemoryLogSink(int capacity = 20_000)
    {
        Capacity = Math.Max(2, capacity);
        ring = new LogEntry[Math.Min(Capacity, InitialLines)];
        Entries = new EntryList(this);
    }

    public int Capacity { get; }

    /// <summary>The kept lines, oldest first (a live view).</summary>
    public IReadOnlyList<LogEntry> Entries { get; }

    public void Write(in LogEntry entry)
    {
        if (count == ring.Length && ring.Length < Capacity) Grow();
        if (count < ring.Length)
        {
            ring[(start + count) % ring.Length] = entry;
            count++;
        }
        else
        {
            ring[start] = entry;
            start = (start + 1) % ring.Length;
        }
    }

    void Grow()
    {
        var bigger = new LogEntry[Math.Min(Capacity, ring.Length * 2)];
        for (int i = 0; i < count; i++) bigger[i] = this[i];
        ring = bigger;
        start = 0;
    }

    LogEntry this[int index] => ring[(start + index) % ring.Length];

    public void Clear()
    {
        Array.Clear(ring);
        start = count = 0;
    }

    public bool Contains(string message, LogLevel? level = null)
    {
        for (int i = 0; i < count; i++)
        {
            var e = this[i];
            if (e.Message == message && (level is null || e.Level == level)) return true;
        }
        return false;
    }

    public int Count(string message)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
            if (this[i].Message == message) n++;
        return n;
    }

    sealed class EntryList(MemoryLogSink sink) : IReadOnlyList<LogEntry>
    {
        public int Count => sink.count;

        public LogEntry this[int index] =>
            (uint)index < (uint)sink.count ? sink[index] : throw new ArgumentOutOfRangeException(nameof(index));

        public IEnumerator<LogEntry> GetEnumerator()
        {
            for (int i = 0; i < sink.count; i++) yield return sink[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

/// <summary>Writes lines to a text writer (stderr for the desktop program).</summary>
public sealed class TextWriterLogSink(TextWriter writer) : ILogSink
{
    public void Write(in LogEntry entry) => Logger.WriteLine(writer, entry);
}

/// <summary>Appends lines to a file, flushed line by line so that a crash keeps the log.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter writer;

    public FileLogSink(string path, bool append = false)
    {
        string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        writer = new StreamWriter(new FileStream(path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read));
        Path = path;
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        Logger.WriteLine(writer, entry);
        writer.Flush();
    }

    public void Dispose() => writer.Dispose();
}

/// <summary>The current world's log. Outside any world, lines go to stderr.</summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var world = World.CurrentOrNull;
        if (world != null) world.Log.Write(level, message);
        else Console.Error.WriteLine(Logger.Format(new LogEntry(level, message, 0)));
    }
}
