using System.Numerics;
using Emberhall.Content.Audio;
using Emberhall.Content.Builders;
using Emberhall.Content.Cameras;
using Emberhall.Content.Effects;
using Emberhall.Content.Player;
using Emberhall.Content.Stages;
using Emberhall.Content.Ui;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Loot;
using Emberhall.Game.Encounters.World;
using Emberhall.Game.Enemies;
using Emberhall.Game.Flow.Audio;
using Emberhall.Game.Flow.Frontend;
using Emberhall.Game.Flow.Save;
using Emberhall.Game.Flow.Stages;
using Emberhall.Game.Player;
using Emberhall.Game.Player.Interactables;
using Emberhall.Game.Registry;

namespace Emberhall.Content.Scenes;

/// <summary>The game as built: the stage, the prince, the scene's services and its registry, for the game and the tests.</summary>
public sealed class GameSceneParts
{
    public required Gatehouse Stage { get; init; }
    public required Prince Prince { get; init; }
    public required PrinceStatusHud Status { get; init; }
    public required ScriptReference Registry { get; init; }
    public required IReadOnlyList<Chest> Chests { get; init; }
    public required RewardChest RewardChest { get; init; }
    public required health Dummy { get; init; }
    public required playerHealth Health { get; init; }
    public required AudioSource Music { get; init; }
    public required PrinceMenus Menus { get; init; }
    public required FightArea FightArea { get; init; }
    public required Courtyard Courtyard { get; init; }
    public required GreatHall GreatHall { get; init; }
    /// <summary>Hidden until the pause menu opens it; it applies the stored settings when the scene starts.</summary>
    public required SettingsPanel Settings { get; init; }
    public required Crypt Crypt { get; init; }
    public required ThroneRoom ThroneRoom { get; init; }
    public required sceneManager Stages { get; init; }
    public required LoadingPanel Loading { get; init; }
    public required PauseMenu Pause { get; init; }
    public required PauseMenuPanel PausePanel { get; init; }
    public required GatehouseSteward Steward { get; init; }
    public required DialogueHud Dialogue { get; init; }
    public required ChapterEndPanelView FinalPanel { get; init; }
}

/// <summary>
/// The game scene: the Gatehouse yard (stage 0), the outer bailey (stage 1), the courtyard (stage 2), the great hall
/// (stage 3), the crypt (stage 4) and the throne room (stage 5), each under its own root with its spawn point and its
/// own enemy pool, and the stage manager that moves the prince between them behind the loading panel; the yard's
/// steward, who speaks on the HUD's dialogue panel; the prince at its spawn with his health, stats and upgrades, the shared
/// services (damage numbers, sound pool, loot pool and spawner) and the registry that publishes them, the castle
/// music, and the third-person camera rig. Init: services first, so the stage's pieces can be handed them; then the stage,
/// the prince, the HUD wiring, the registry.
/// </summary>
public static class GameScene
{
    public const string Name = "GameScene";

    /// <summary>The stages in order; each one's number is its place here.</summary>
    public static readonly IReadOnlyList<string> StageNames = ["Gatehouse", "Outer Bailey", "Courtyard", "Great Hall", "Crypt", "Throne Room"];

    /// <summary>Each of a stage change's two waits behind the loading panel, in seconds.</summary>
    public const float StageChangeWait = 0.4f;

    public static void Build(Scene scene) => Create();

    public static GameSceneParts Create()
    {
        var palette = new CastlePalette();
        var services = new GameObject("Services");
        var numbers = DamageNumberTemplates.CreatePool(services.Transform);
        var audioPool = AudioPoolTemplates.CreatePool(services.Transform);
        AudioPoolTemplates.CreateMasterVolume(services.Transform);
        LootTemplates.CreatePool(services.Transform,
            LootTemplates.Ring(LootTemplates.Energy, LootTemplates.CollectableEnergyOrb(Sound(GameSounds.OrbPickup)), LootTemplates.EnergyRingSize),
            LootTemplates.Ring(LootTemplates.Health, LootTemplates.CollectableHealthOrb(Sound(GameSounds.OrbPickup))));
        var spawnerGo = new GameObject("LootSpawner");
        spawnerGo.Transform.SetParent(services.Transform, false);
        var lootSpawner = LootTemplates.AddSpawner(spawnerGo, LootTemplates.RewardChestDrops());

        var stage = GatehouseStage.Build(palette);
        var chests = GatehouseChests.Build(stage.Root, palette);
        var rewardChest = GatehouseChests.BuildRewardChest(stage.Root, palette, Sound(GameSounds.ChestOpen));
        var dummy = GatehouseChests.BuildDummy(stage.Root, palette, numbers);
        var fightArea = GatehouseFightArea.Build(palette, Sound(GameSounds.ChestOpen));
        var steward = GatehouseStewardBuilder.Build(stage.Root, palette);
        var courtyard = CourtyardStage.Build(palette, Sound(GameSounds.ChestOpen));
        var greatHall = GreatHallStage.Build(palette, Sound(GameSounds.ChestOpen));
        var crypt = CryptStage.Build(palette, Sound(GameSounds.ChestOpen));
        var (sun, postVolume) = CastleKit.Sky(new Vector3(42f, 215f, 0f), 1.05f, 0.018f);
        // Under the halls' roofs and the crypt's vaults the sun sleeps: braziers and torches light them.
        var shade = sun.GameObject.AddComponent<SunUnderRoof>();
        shade.sun = sun;
        shade.roofedStages.AddRange([greatHall.Root, crypt.Root]);
        var castleSky = GameObject.FindObjectOfType<SceneEnvironment>()!;
        shade.sky = castleSky;
        shade.roofedSky = Color.Hex("#0b0809");

        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.Clip = Sound(GameSounds.CastleMusic);
        music.Loop = true;
        music.Volume = 0.35f;
        music.OutputGroup = Engine.Audio.Mixer.FindGroup("Music");
        music.PlayOnAwake = true;

        var prince = PrinceBuilder.Build(stage.Spawn);
        var throneRoom = ThroneRoomStage.Build(palette, prince.Root.Transform, Sound(GameSounds.ChestOpen));
        // The throne room's roof keeps the sun out too.
        shade.roofedStages.Add(throneRoom.Root);
        var status = PrinceStatusHud.Build();

        var flash = status.HitFlash.GameObject.AddComponent<ScreenHitEffect>();
        flash.hitImage = status.HitFlash;
        flash.softImage = status.HitVignette;
        flash._hitsound = Sound(GameSounds.PlayerHurt);

        var health = prince.Root.AddComponent<playerHealth>();
        health._maxHealth = health._currentHealth = 100;
        health._Healthslot = status.HealSlot;
        health.fill = status.HealthFill;
        health.healthBarRect = status.HealthBar;
        health.bg = status.HealthBack;
        health.baseHealth = 100f;
        health.baseWidth = PrinceStatusHud.HealthBarWidth;
        health._DeathPanel = status.DeathPanel;
        health._deathsound = Sound(GameSounds.PlayerDeath);
        health._bgloop = music;
        health._ScreenHiteffect = flash;
        // The stages in order; each record sits at its own number. The yard stands awake from the start so the
        // prince has ground under him before the first stage change puts him on its spawn point.
        var stagesGo = new GameObject("StageManager");
        stagesGo.Transform.SetParent(services.Transform, false);
        var stages = stagesGo.AddComponent<sceneManager>();
        stages._levels =
        [
            new Level { name = StageNames[0], stagePrefab = stage.Root, _PlayerPosition = stage.SpawnPoint, _stageIndex = 0, canSaveHere = true },
            new Level { name = StageNames[1], stagePrefab = fightArea.Root, _PlayerPosition = fightArea.PlayerSpawn, _stageIndex = 1, canSaveHere = true },
            new Level { name = StageNames[2], stagePrefab = courtyard.Root, _PlayerPosition = courtyard.SpawnPoint, _stageIndex = 2, canSaveHere = true },
            new Level { name = StageNames[3], stagePrefab = greatHall.Root, _PlayerPosition = greatHall.SpawnPoint, _stageIndex = 3 },
            new Level { name = StageNames[4], stagePrefab = crypt.Root, _PlayerPosition = crypt.SpawnPoint, _stageIndex = 4 },
            new Level { name = StageNames[5], stagePrefab = throneRoom.Root, _PlayerPosition = throneRoom.SpawnPoint, _stageIndex = 5, canSaveHere = true },
        ];
        stages.levelIndex = -1;
        stages._TimeBetweenLoad = StageChangeWait;
        var loading = LoadingPanel.Build("Entering the castle…", () => stages.LoadProgress);
        stages._LoadingPanel = loading.Root;
        var saveLoad = stagesGo.AddComponent<SaveLoadHandler>();
        stagesGo.AddComponent<RunTimer>();

        status.RiseButton.OnClick.AddListener(stages.OnClickRestoreCurrentStage);
        status.LoadSaveButton.OnClick.AddListener(stages.OnClickLoadLastSave);
        var shortcuts = prince.Root.AddComponent<ControlShortcuts>();
        shortcuts.Inventory = prince.Inventory;
        shortcuts.Health = health;

        var statsGo = new GameObject("PlayerStats");
        var stats = statsGo.AddComponent<PlayerStatsManager>();
        stats._currentLevel = 1;
        stats._EnergyNeedeForlevelUp = stats._baseCost;
        (stats._Health, stats._Strength, stats._Endurance, stats._Attack) = (100, 10, 10, 10);
        stats._playerHealth = health;
        stats._LevelUpaudio = Sound(GameSounds.LevelUp);

        var upgrades = statsGo.AddComponent<WeaponUpgradeManager>();
        upgrades._basecost = 20;
        upgrades._costIncrease = 10;
        upgrades._playerStatsManager = stats;
        upgrades._inventory = prince.Inventory;
        prince.Inventory._weaponUpgradeManager = upgrades;

        // The stats and upgrade panel takes the stats' labels; the touch controls feed the prince's input state.
        var menus = PrinceMenus.Install(prince, status, stats, upgrades);
        var uiInput = menus.Touch.Input;

        // The steward speaks on the HUD's dialogue panel and takes the touch controls too while he does.
        var dialogue = DialogueHud.Build(Sound(GameSounds.TypingBlip));
        steward.Npc.DiaglogPanel = dialogue.Panel;
        steward.Npc.dialogueText = dialogue.Line;
        steward.Npc._inputmobile = uiInput;
        steward.Thanks._thankspanel = dialogue.ThanksPanel;
        // The guard yard's quartermaster and the courtyard's herald speak on the same panel.
        var quartermaster = fightArea.GuardYard.QuartermasterTalk;
        (quartermaster.DiaglogPanel, quartermaster.dialogueText, quartermaster._inputmobile) = (dialogue.Panel, dialogue.Line, uiInput);
        courtyard.Herald.Npc.DiaglogPanel = dialogue.Panel;
        courtyard.Herald.Npc.dialogueText = dialogue.Line;

        var registry = new GameObject("ScriptReference").AddComponent<ScriptReference>();
        registry._damageeffectpool = numbers;
        registry._Player = prince.Root.Transform;
        registry._inventory = prince.Inventory;
        registry._PlayerInput = prince.PlayerInput;
        registry._Audiopool = audioPool;
        registry._lootspawner = lootSpawner;
        registry._sceneManager = stages;
        registry._SaveLoadHandler = saveLoad;
        registry._effectspawner = prince.Impacts;
        registry._uiInput = uiInput;
        registry._NoItemIndigater = status.NoItemIndicator;
        registry._playerstatsmanager = stats;
        registry._WeaopnUpgradeManger = upgrades;
        registry._InteractionPanel = status.InteractionPanel;
        registry._InteractionButton = status.InteractionButton;

        // The pause menu: not over the stats panel (Esc closes that), the death panel or a stage change.
        var pause = stagesGo.AddComponent<PauseMenu>();
        pause.playerInput = prince.PlayerInput;
        pause.menuSceneName = MenuScene.Name;
        // The chapter's end: the final panel after the closing view, which takes the HUD and the castle's dusk sky away.
        var finalPanel = ChapterEndPanelView.Build();
        (finalPanel.Panel.stats, finalPanel.Panel.menuSceneName) = (stats, MenuScene.Name);
        throneRoom.ChapterEnd._Lastpanel = finalPanel.Root;
        pause.blockers = [menus.Panel.Root, status.DeathPanel, loading.Root, throneRoom.Closing.Root, finalPanel.Root];
        var pausePanel = PauseMenuPanel.Build(pause);
        menus.Switch.PauseMenu = pause;

        // The orbit rig, turned by the mouse, the right stick and drags on the look panel; the prince's own capsule
        // does not pull it in, nor do the see-through pillars (they turn glassy instead). The look panel has a canvas
        // under the HUD's, so the HUD's buttons stay on top of it.
        var lookCanvas = UiFactory.Canvas("LookCanvas", 5);
        var lookPanel = CameraRigBuilder.CreateLookPanel(lookCanvas);
        var rig = CameraRigBuilder.Create(prince.Root.Transform, lookPanel,
            Physics.DefaultRaycastLayers & ~(1 << PrinceBuilder.PlayerLayer) & ~(1 << TrapKit.SeeThroughLayer));
        rig.Distance = 6.5f;
        rig.Pitch = 14f;
        // Only what stands between the camera and the prince: the ray stops just past him.
        TrapKit.AddSeeThroughPass(rig.GameObject, rig.GetComponentInChildren<Camera>(), rig.Distance + 0.5f);

        throneRoom.Closing.Hides.Targets =
            [prince.Hud.Canvas, status.Canvas, menus.Touch.Canvas, lookCanvas, dialogue.Canvas, sun.GameObject, castleSky.GameObject];

        var settings = SettingsPanel.Build(postVolume);
        pause.settings = settings.Menu;

        return new GameSceneParts
        {
            Stage = stage, Prince = prince, Status = status, Registry = registry, Chests = chests, RewardChest = rewardChest,
            Dummy = dummy, Health = health, Music = music, Menus = menus, FightArea = fightArea, Settings = settings,
            Courtyard = courtyard, GreatHall = greatHall, Crypt = crypt, ThroneRoom = throneRoom,
            Stages = stages, Loading = loading, Pause = pause, PausePanel = pausePanel,
            Steward = steward, Dialogue = dialogue, FinalPanel = finalPanel,
        };
    }

    /// <summary>A sound of the game when the world has them registered; none otherwise (a silent build for tests).</summary>
    static AudioClip? Sound(string name)
    {
        var assets = World.Current.Assets;
        return assets.Contains(GameSounds.Folder + name) ? assets.Load<AudioClip>(GameSounds.Folder + name) : null;
    }
}
