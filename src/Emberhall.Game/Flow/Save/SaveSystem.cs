using System.Globalization;
using Emberhall.Engine;

namespace Emberhall.Game.Flow.Save;

/// <summary>
/// The save slots: one JSON file a slot, "Saves/save_slot_{n}.json" in the data folder, written through ".tmp" and
/// renamed over the slot file once flushed, with the file it replaces kept as ".bak". A slot file that cannot be read
/// is kept beside as ".corrupt" (never deleted or overwritten) and the backup is read instead; with no readable
/// backup the slot is <see cref="SaveSlotState.Damaged"/>, which is not the same as empty. No state of its own:
/// every read goes to the disk, and the folder is the current world's.
/// </summary>
public static class SaveSystem
{
    public const string FolderName = "Saves";
    public const string CurrentSlotKey = "CurrentSlot";
    /// <summary>Slots the menus offer; "CurrentSlot" must name one of them.</summary>
    public const int SlotCount = 3;
    public const string BackupSuffix = ".bak";
    public const string TempSuffix = ".tmp";

    /// <summary>The save folder's full path (a private temp folder for a world without a data folder).</summary>
    public static string SaveFolder
    {
        get
        {
            var world = World.Current;
            return world.DataDir is { } dir ? Path.Combine(dir, FolderName) : world.GetSystem<ScratchSaveFolder>().Saves;
        }
    }

    /// <summary>The slot file's full path. A negative index names no slot.</summary>
    public static string GetSlotPath(int slotIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slotIndex);
        return Path.Combine(SaveFolder, string.Format(CultureInfo.InvariantCulture, "save_slot_{0}.json", slotIndex));
    }

    public static string GetBackupPath(int slotIndex) => GetSlotPath(slotIndex) + BackupSuffix;

    /// <summary>True when the slot file exists (readable or not).</summary>
    public static bool SaveExists(int slotIndex) => File.Exists(GetSlotPath(slotIndex));

    /// <summary>
    /// Writes <paramref name="data"/> to the slot, stamping its <see cref="SaveData.lastPlayedTime"/> first. The slot
    /// file is replaced in one step; the file it replaces becomes the backup when it was readable, else it is kept as
    /// ".corrupt" and the older backup stays. File-system errors reach the caller (see <see cref="TrySaveToSlot"/>).
    /// </summary>
    public static void SaveToSlot(int slotIndex, SaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        string path = GetSlotPath(slotIndex);
        Directory.CreateDirectory(SaveFolder);
        data.lastPlayedTime = SaveFileFormat.FormatTime(DateTime.Now);
        byte[] bytes = SaveFileFormat.ToUtf8(data);

        string? backup = path + BackupSuffix;
        if (File.Exists(path) && !IsReadableSave(path, out string problem))
        {
            // An unreadable file must not become the backup (that would push out the last good one) nor be lost.
            string kept = AtomicFile.KeepCopyAside(path)
                ?? throw new IOException($"Save slot {slotIndex} holds a file that cannot be read ({problem}) nor kept aside; it is left as it is.");
            Log.Warning($"⚠️ Save slot {slotIndex} held an unreadable file ({problem}); kept it as {Path.GetFileName(kept)} and saved over it.");
            backup = null;
        }
        AtomicFile.WriteAllBytes(path, bytes, backup);
    }

    /// <summary><see cref="SaveToSlot"/> for callers that carry on after a failed write: logs the error, returns false.</summary>
    public static bool TrySaveToSlot(int slotIndex, SaveData data)
    {
        try
        {
            SaveToSlot(slotIndex, data);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"❌ Save slot {slotIndex} could not be written: {ex.Message}");
            return false;
        }
    }

    /// <summary>The slot's record (from its backup when the slot file is unreadable), or null when empty or damaged.</summary>
    public static SaveData? LoadFromSlot(int slotIndex) => ReadSlot(slotIndex).Data;

    /// <summary>Exactly <paramref name="maxSlots"/> entries: slot i's record, or null for an empty or damaged slot.</summary>
    public static List<SaveData?> LoadAllSaves(int maxSlots)
    {
        var saves = new List<SaveData?>(Math.Max(0, maxSlots));
        for (int i = 0; i < maxSlots; i++) saves.Add(LoadFromSlot(i));
        return saves;
    }

    /// <summary>Exactly <paramref name="maxSlots"/> entries, each slot's state and record, for the slot lists.</summary>
    public static List<SaveSlotInfo> ReadAllSlots(int maxSlots)
    {
        var slots = new List<SaveSlotInfo>(Math.Max(0, maxSlots));
        for (int i = 0; i < maxSlots; i++) slots.Add(ReadSlot(i));
        return slots;
    }

    /// <summary>
    /// Reads one slot: empty when it has neither file nor backup; filled from the slot file, or from the backup (with
    /// a warning) when the slot file is missing or unreadable; damaged (with an error) when nothing readable is left.
    /// Never throws for what is on the disk.
    /// </summary>
    public static SaveSlotInfo ReadSlot(int slotIndex)
    {
        string path = GetSlotPath(slotIndex);
        string backup = path + BackupSuffix;
        if (!File.Exists(path))
        {
            if (!File.Exists(backup)) return SaveSlotInfo.Empty(slotIndex);
            if (TryReadFile(backup, out var fromBackup, out string backupProblem))
            {
                Log.Warning($"⚠️ Save slot {slotIndex} has no save file; loaded its backup {Path.GetFileName(backup)}.");
                return new SaveSlotInfo(slotIndex, SaveSlotState.Filled, fromBackup, true, "the save file is missing");
            }
            Log.Error($"❌ Save slot {slotIndex} has no save file and its backup cannot be read ({backupProblem}).");
            return new SaveSlotInfo(slotIndex, SaveSlotState.Damaged, null, false, backupProblem);
        }

        if (TryReadFile(path, out var data, out string problem, out bool contentIsBad))
            return new SaveSlotInfo(slotIndex, SaveSlotState.Filled, data, false, "");

        string keptNote = "";
        if (contentIsBad)
        {
            string? kept = AtomicFile.KeepCopyAside(path);
            keptNote = kept != null ? $"; kept it as {Path.GetFileName(kept)}" : "; it could not be copied aside and is left as it is";
        }
        if (File.Exists(backup) && TryReadFile(backup, out var previous, out _))
        {
            Log.Warning($"⚠️ Save slot {slotIndex} could not be read ({problem}){keptNote}; loaded its backup {Path.GetFileName(backup)}.");
            return new SaveSlotInfo(slotIndex, SaveSlotState.Filled, previous, true, problem);
        }
        Log.Error($"❌ Save slot {slotIndex} could not be read ({problem}){keptNote}; it lists as damaged.");
        return new SaveSlotInfo(slotIndex, SaveSlotState.Damaged, null, false, problem);
    }

    /// <summary>Removes the slot file and its backup (an unreadable file kept as ".corrupt" stays).</summary>
    public static void DeleteSlot(int slotIndex)
    {
        string path = GetSlotPath(slotIndex);
        File.Delete(path);
        File.Delete(path + BackupSuffix);
        File.Delete(path + TempSuffix);
    }

    /// <summary>Logs where the saves live; the program calls it once, after its first scene has loaded.</summary>
    public static void LogSaveFolder() => Log.Info("🗂 Save path: " + SaveFolder);

    /// <summary>
    /// The active slot from "CurrentSlot": false when none is stored, and false with a warning when the stored value
    /// names no slot (negative, or past the slots the menus offer).
    /// </summary>
    public static bool TryGetCurrentSlot(out int slotIndex)
    {
        slotIndex = -1;
        if (!Store.HasKey(CurrentSlotKey)) return false;
        int stored = Store.GetInt(CurrentSlotKey, -1);
        if (stored is < 0 or >= SlotCount)
        {
            Log.Warning($"⚠️ Ignored \"{CurrentSlotKey}\" = {stored}: save slots run from 0 to {SlotCount - 1}.");
            return false;
        }
        slotIndex = stored;
        return true;
    }

    static bool IsReadableSave(string path, out string problem) => TryReadFile(path, out _, out problem, out _);

    static bool TryReadFile(string path, out SaveData? data, out string problem) => TryReadFile(path, out data, out problem, out _);

    /// <summary>Reads and parses one file; <paramref name="contentIsBad"/> tells a bad file from one that could not be opened.</summary>
    static bool TryReadFile(string path, out SaveData? data, out string problem, out bool contentIsBad)
    {
        data = null;
        contentIsBad = false;
        byte[] bytes;
        try
        {
            long length = new FileInfo(path).Length;
            if (length > SaveFileFormat.MaxFileBytes)
            {
                contentIsBad = true;
                problem = string.Format(CultureInfo.InvariantCulture, "the file is {0} bytes, larger than a save can be", length);
                return false;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return false;
        }
        if (SaveFileFormat.TryRead(bytes, out data, out problem)) return true;
        contentIsBad = true;
        return false;
    }
}
