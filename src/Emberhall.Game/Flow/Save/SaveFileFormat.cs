using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Emberhall.Game.Flow.Save;

/// <summary>
/// The save file's text: UTF-8 without a byte-order mark, one pretty-printed JSON object with every member of
/// <see cref="SaveData"/> in declaration order. Reading is strict about what is there (types, UTF-8, depth, size)
/// and lenient about what is missing: absent or null lists become empty, absent or null texts "".
/// </summary>
public static class SaveFileFormat
{
    /// <summary>A real save is a few kilobytes; anything past this is not one of ours and is not read into memory.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Longest player name kept, in letters as the reader sees them (combined characters count once).</summary>
    public const int MaxNameLength = 24;

    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss";

    // Letters outside ASCII are written as themselves, not as \u escapes, so a file shows the name the player typed;
    // quotes and control characters are still escaped.
    static readonly JsonSerializerOptions options = new()
    {
        WriteIndented = true,
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = SaveJsonContext.Default,
    };

    static readonly JsonTypeInfo<SaveData> typeInfo = (JsonTypeInfo<SaveData>)options.GetTypeInfo(typeof(SaveData));

    /// <summary>The time as the file stores it, the same on every machine whatever its language.</summary>
    public static string FormatTime(DateTime time) => time.ToString(TimeFormat, CultureInfo.InvariantCulture);

    /// <summary>The file's bytes for <paramref name="data"/>, after making the record whole.</summary>
    public static byte[] ToUtf8(SaveData data)
    {
        Repair(data);
        return JsonSerializer.SerializeToUtf8Bytes(data, typeInfo);
    }

    /// <summary>The file's text for <paramref name="data"/> (what the log shows after a save).</summary>
    public static string ToText(SaveData data)
    {
        Repair(data);
        return JsonSerializer.Serialize(data, typeInfo);
    }

    /// <summary>
    /// Reads one record from a file's bytes. False, with the reason in <paramref name="problem"/>, for anything that
    /// is not a save file: not JSON, invalid UTF-8, wrong types, numbers out of range, nested too deep, too large, or a
    /// root that is not an object. Never throws for bad input.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out SaveData? data, out string problem)
    {
        data = null;
        if (bytes.Length > MaxFileBytes)
        {
            problem = string.Format(CultureInfo.InvariantCulture, "the file is {0} bytes, larger than a save can be", bytes.Length);
            return false;
        }
        // Editors on some systems add a byte-order mark; it is not part of the document.
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        if (bytes.IsEmpty)
        {
            problem = "the file is empty";
            return false;
        }
        try
        {
            data = JsonSerializer.Deserialize(bytes, typeInfo);
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
            return false;
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or NotSupportedException or FormatException)
        {
            problem = ex.Message;
            return false;
        }
        if (data is null)
        {
            problem = "the file holds no record";
            return false;
        }
        Repair(data);
        problem = "";
        return true;
    }

    /// <summary>
    /// Makes a record whole, as every caller expects it: null texts become "", null lists empty, null entries of a
    /// list empty records (entries pair with slots by position, so none is dropped), and the name is
    /// <see cref="NormalizePlayerName"/>d.
    /// </summary>
    public static void Repair(SaveData data)
    {
        data.playerName = NormalizePlayerName(data.playerName);
        data.lastPlayedTime ??= "";
        data.weaponSlots ??= new();
        data.savedWeaponSlots ??= new();
        data.savedSkillSlots ??= new();
        data.weaponUpgradeSlots ??= new();
        for (int i = 0; i < data.weaponSlots.Count; i++)
        {
            var w = data.weaponSlots[i] ??= new WeaponSlotSaveData();
            w.name ??= "";
        }
        RepairSlots(data.savedWeaponSlots);
        RepairSlots(data.savedSkillSlots);
        for (int i = 0; i < data.weaponUpgradeSlots.Count; i++)
        {
            var u = data.weaponUpgradeSlots[i] ??= new WeaponUpgradeSlotData();
            u.name ??= "";
            u.iconName ??= "";
        }
    }

    static void RepairSlots(List<UISlotData> slots)
    {
        for (int i = 0; i < slots.Count; i++)
        {
            var s = slots[i] ??= new UISlotData();
            s.name ??= "";
            s.iconName ??= "";
        }
    }

    /// <summary>
    /// The one form of a player name used everywhere: control characters as spaces, white space trimmed from both ends, at most
    /// <see cref="MaxNameLength"/> letters (never cutting a letter from its accents or a surrogate pair), any
    /// script kept. Null or blank gives "".
    /// </summary>
    public static string NormalizePlayerName(string? raw)
    {
        if (string.IsNullOrEmpty(raw)) return "";
        // A line break or tab inside a name (from a file) would break the slot labels; it reads as a space.
        foreach (char c in raw)
        {
            if (!char.IsControl(c)) continue;
            raw = string.Create(raw.Length, raw, static (span, source) =>
            {
                for (int i = 0; i < span.Length; i++) span[i] = char.IsControl(source[i]) ? ' ' : source[i];
            });
            break;
        }
        string name = raw.Trim();
        if (name.Length <= MaxNameLength) return name;
        var letters = StringInfo.GetTextElementEnumerator(name);
        int count = 0, end = 0;
        while (letters.MoveNext())
        {
            if (count == MaxNameLength) break;
            count++;
            end = letters.ElementIndex + letters.GetTextElement().Length;
        }
        return name[..end].TrimEnd();
    }
}

[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = true)]
[JsonSerializable(typeof(SaveData))]
internal sealed partial class SaveJsonContext : JsonSerializerContext;
