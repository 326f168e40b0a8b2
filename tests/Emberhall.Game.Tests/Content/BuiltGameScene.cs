using Emberhall.Content.Scenes;
using Emberhall.Engine;

namespace Emberhall.Game.Tests.Content;

/// <summary>
/// Builds the game scene for a test and keeps the parts of its latest build (a restart builds it again): it takes
/// the scene's place in the world's scene list, after the game's content is registered.
/// </summary>
sealed class BuiltGameScene
{
    GameSceneParts? parts;

    public BuiltGameScene(World world) => world.Scenes.Register(GameScene.Name, _ => parts = GameScene.Create());

    public GameSceneParts Parts => parts ?? throw new InvalidOperationException("The game scene is not built.");
}
