using Emberhall.Engine;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Encounters.Spawners;

/// <summary>
/// Announces on screen, through the inventory's item-gain popup, that a spawn area has run all its waves (the
/// manager has written its completion line to the log).
/// </summary>
public sealed class AreaClearedPopup : Behaviour
{
    public string _areaName = "";
    public string _message = "Area Cleared";
    public Sprite? _icon;
    /// <summary>When unset, the scene's manager.</summary>
    public SpawnAreaManager? _spawnAreaManager;

    SpawnAreaManager? subscribed;

    protected override void Start()
    {
        subscribed = _spawnAreaManager.Exists() ? _spawnAreaManager : SpawnAreaManager.Instance;
        if (subscribed.Exists()) subscribed!.OnAllWavesCompleted += Completed;
        else Log.Error($"{Name}: there is no spawn area manager in the scene; the end of '{_areaName}' is not announced.");
    }

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.OnAllWavesCompleted -= Completed;
        subscribed = null;
    }

    void Completed(string areaName)
    {
        if (areaName != _areaName) return;
        var inventory = SceneServices.FindInventory();
        if (inventory.Exists()) inventory!.ItemGainActive(_message, _icon, false, false, false);
        else Log.Warning($"{Name}: no inventory to show \"{_message}\".");
    }
}
