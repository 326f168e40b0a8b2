using Emberhall.Content.Scenes;
using Emberhall.Engine;

namespace Emberhall.Game.Tests.Content;

/// <summary>The game scene as a player finds it: loaded, and its first stage entered behind the loading panel.</summary>
public static class GameStart
{
    /// <summary>Steps until the stage manager has put the prince on his stage and the loading panel is gone.</summary>
    public static GameSceneParts Settle(World world, float dt = 1f / 60f)
    {
        world.StepFrames(2, dt);
        for (int i = 0; i < 600 && (GameScene.Last is not { } p || p.Stages.IsChanging || p.Loading.Root.ActiveSelf); i++) world.Step(dt);
        var parts = GameScene.Last ?? throw new InvalidOperationException("The game scene is not built.");
        Assert.False(parts.Stages.IsChanging, "the first stage change never ended");
        return parts;
    }
}
