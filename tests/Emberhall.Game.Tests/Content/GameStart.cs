using Emberhall.Content.Scenes;
using Emberhall.Engine;

namespace Emberhall.Game.Tests.Content;

/// <summary>The game scene as a player finds it: loaded, and its stage entered behind the loading panel.</summary>
static class GameStart
{
    /// <summary>Steps until the stage manager has put the prince on his stage and the loading panel is gone.</summary>
    public static GameSceneParts Settle(World world, BuiltGameScene built, float dt = 1f / 60f)
    {
        world.StepFrames(2, dt);
        for (int i = 0; i < 600 && (built.Parts.Stages.IsChanging || built.Parts.Loading.Root.ActiveSelf); i++) world.Step(dt);
        Assert.False(built.Parts.Stages.IsChanging, "the stage change never ended");
        return built.Parts;
    }
}
