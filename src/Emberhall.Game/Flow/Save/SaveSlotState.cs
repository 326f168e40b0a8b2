namespace Emberhall.Game.Flow.Save;

/// <summary>What a save slot holds, as the slot lists show it.</summary>
public enum SaveSlotState
{
    /// <summary>No file: the slot is free.</summary>
    Empty,
    /// <summary>A record was read (from the slot file, or from its backup when the file was unreadable).</summary>
    Filled,
    /// <summary>The slot has a file that cannot be read and no readable backup. It is not free: saving over it
    /// is a choice the player makes, and the unreadable file stays beside as ".corrupt".</summary>
    Damaged,
}
