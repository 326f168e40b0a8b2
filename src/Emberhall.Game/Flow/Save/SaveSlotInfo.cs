namespace Emberhall.Game.Flow.Save;

/// <summary>
/// One slot as read: its state, its record when filled, whether the record came from the backup, and for a damaged
/// slot (or one read from its backup) what was wrong with the slot file.
/// </summary>
public sealed record SaveSlotInfo(int SlotIndex, SaveSlotState State, SaveData? Data, bool FromBackup, string Problem)
{
    public bool IsEmpty => State == SaveSlotState.Empty;
    public bool IsFilled => State == SaveSlotState.Filled;
    public bool IsDamaged => State == SaveSlotState.Damaged;

    public static SaveSlotInfo Empty(int slotIndex) => new(slotIndex, SaveSlotState.Empty, null, false, "");
}
