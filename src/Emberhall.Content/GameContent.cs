using Emberhall.Content.Audio;
using Emberhall.Content.Controls;
using Emberhall.Content.Icons;
using Emberhall.Content.Scenes;
using Emberhall.Content.Ui;
using Emberhall.Engine;

namespace Emberhall.Content;

/// <summary>Everything the game brings into a world: its scenes, named resources and input actions.</summary>
public static class GameContent
{
    /// <summary>The scene the game starts in when none is asked for: the main menu.</summary>
    public const string DefaultScene = MenuScene.Name;

    public static IReadOnlyList<string> SceneNames { get; } = [MenuScene.Name, SandboxScene.Name, ShowcaseScene.Name, GameScene.Name, SaveSoakScene.Name, TrapHallScene.Name, BestiaryScene.Name, SpellScene.Name, SettingsScene.Name];

    public static void Register(World world)
    {
        world.Scenes.Register(MenuScene.Name, MenuScene.Build);
        world.Scenes.Register(SandboxScene.Name, SandboxScene.Build);
        world.Scenes.Register(ShowcaseScene.Name, ShowcaseScene.Build);
        world.Scenes.Register(GameScene.Name, GameScene.Build);
        world.Scenes.Register(SaveSoakScene.Name, SaveSoakScene.Build);
        world.Scenes.Register(TrapHallScene.Name, TrapHallScene.Build);
        world.Scenes.Register(BestiaryScene.Name, BestiaryScene.Build);
        world.Scenes.Register(SpellScene.Name, SpellScene.Build);
        world.Scenes.Register(SettingsScene.Name, SettingsScene.Build);
        GameSounds.Register(world);
        PaintedIcons.Register(world.Assets);
        UiSprites.Register(world.Assets);
        PadGlyphs.Register(world.Assets);
        GameControls.Register(world.GetSystem<InputSystem>());
        // The player's comfort settings (the text size above all) hold from the first frame.
        world.GetSystem<Game.Flow.Settings.GameSettings>();
    }
}
