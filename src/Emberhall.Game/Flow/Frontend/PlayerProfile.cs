using Emberhall.Engine;

namespace Emberhall.Game.Flow.Frontend;

/// <summary>A player name kept in the persistent store, "Player" until one is stored.</summary>
public static class PlayerProfile
{
    public const string PlayerNameKey = "PlayerName";
    public const string DefaultName = "Player";

    public static string playerName
    {
        get => Store.HasKey(PlayerNameKey) ? Store.GetString(PlayerNameKey, DefaultName) : DefaultName;
        set
        {
            Store.SetString(PlayerNameKey, value);
            Store.Flush();
        }
    }

    public static void ResetName() => Store.DeleteKey(PlayerNameKey);
}
