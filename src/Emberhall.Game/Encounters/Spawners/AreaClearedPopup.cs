using Emberhall.Engine;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Encounters.Spawners;

/// <summary>
/// Announces on screen, through the inventory's item-gain popup, that a spawn area has run all its waves (the
/// manager has written its completion line to the log).
/// </summary>
public sealed class AreaClearedPopup : Behaviour
{
    public string AreaName = "";
    public string Message = "Area Cleared";
    public Sprite? Icon;
    /// <summary>When unset, the scene's manager.</summary>
    public SpawnAreaManager? SpawnAreaManager;

    SpawnAreaManager? subscribed;

    protected override void Start()
    {
        subscribed = SpawnAreaManager.Exists() ? SpawnAreaManager : SpawnAreaManager.Instance;
        if (subscribed.Exists()) subscribed!.OnAllWavesCompleted += Completed;
        else Log.Error($"{Name}: there is no spawn area manager in the scene; the end of '{AreaName}' is not announced.");
    }

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.OnAllWavesCompleted -= Completed;
        subscribed = null;
    }

    void Completed(string areaName)
    {
        if (areaName != AreaName) return;
        var inventory = SceneServices.FindInventory();
        if (inventory.Exists()) inventory!.ItemGainActive(Message, Icon, false, false, false);
        else Log.Warning($"{Name}: no inventory to show \"{Message}\".");
    }
}
