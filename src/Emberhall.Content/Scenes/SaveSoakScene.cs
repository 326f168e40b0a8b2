using System.Numerics;
using Emberhall.Content.Icons;
using Emberhall.Content.Player;
using Emberhall.Engine;
using Emberhall.Game.Enemies;
using Emberhall.Game.Flow.Save;
using Emberhall.Game.Player;
using Emberhall.Game.Registry;

namespace Emberhall.Content.Scenes;

/// <summary>
/// A soak of the save path for the kill test and `bench -- save-kill`: the prince as the game builds him with a sword
/// and a skill, his stats and upgrade rows, the registry and the save handler, and a <see cref="SaveSoak"/> that saves
/// him at a checkpoint every frame. No stage, so the process is saving within moments of starting.
/// </summary>
public static class SaveSoakScene
{
    public const string Name = "SaveSoak";

    public static void Build(Scene scene)
    {
        var prince = PrinceBuilder.Build(Vector3.Zero);
        var status = PrinceStatusHud.Build();

        var statsGo = new GameObject("PlayerStats");
        var stats = statsGo.AddComponent<PlayerStatsManager>();
        var upgrades = statsGo.AddComponent<WeaponUpgradeManager>();
        upgrades._inventory = prince.Inventory;
        upgrades._playerStatsManager = stats;
        prince.Inventory._weaponUpgradeManager = upgrades;
        PrinceMenus.Install(prince, status, stats, upgrades);

        var icons = World.Current.Assets;
        prince.Inventory.addItem("Sword", icons.Load<Sprite>(PaintedIcons.Folder + "Sword"));
        prince.Inventory.Addskill(Inventory.InfinteSlash, icons.Load<Sprite>(PaintedIcons.Folder + "SpinSkill"));

        var registry = new GameObject("ScriptReference").AddComponent<ScriptReference>();
        registry._Player = prince.Root.Transform;
        registry._inventory = prince.Inventory;
        registry._playerstatsmanager = stats;
        registry._WeaopnUpgradeManger = upgrades;
        registry._SaveLoadHandler = new GameObject("SaveLoadHandler").AddComponent<SaveLoadHandler>();

        var soak = new GameObject("SaveSoak").AddComponent<SaveSoak>();
        soak.handler = registry._SaveLoadHandler;
        soak.stats = stats;
        soak.row = upgrades._weponupgradSlots[0];
        soak.blade = prince.Weapons["Sword"].GetComponent<sword>();

        new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
    }
}
