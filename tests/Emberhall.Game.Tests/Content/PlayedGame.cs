using System.Numerics;
using Emberhall.Content;
using Emberhall.Content.Scenes;
using Emberhall.Engine;

namespace Emberhall.Game.Tests.Content;

/// <summary>
/// The game's world with the game scene loaded and its first stage entered, as the desktop starts it, and the
/// prince's hands in it: put him somewhere, press the interaction button.
/// </summary>
class PlayedGame : IDisposable
{
    public const float Dt = 1f / 60f;

    public readonly World World;
    readonly BuiltGameScene built;
    public BuiltGameScene Built => built;
    public GameSceneParts Parts => built.Parts;

    public PlayedGame(int seed)
    {
        World = new World(new WorldOptions { Seed = seed });
        GameContent.Register(World);
        built = new BuiltGameScene(World);
        Assert.True(World.Scenes.Load(GameScene.Name));
        Settle();
    }

    /// <summary>Steps until a stage change under way has ended behind its panel.</summary>
    public void Settle() => GameStart.Settle(World, built, Dt);

    public void Seconds(float s) => World.StepSeconds(s, Dt);

    /// <summary>Puts the prince at a place (as if he had walked there) and lets the triggers see him.</summary>
    public void Place(Vector3 at)
    {
        Parts.Prince.Root.Transform.Position = at;
        World.StepFrames(4, Dt);
    }

    public bool PanelUp => Parts.Status.InteractionPanel.ActiveInHierarchy;

    /// <summary>A press of the interaction button, as a click or the E key gives it.</summary>
    public void Interact()
    {
        Assert.True(PanelUp, "the interaction panel is not offered here");
        Parts.Status.InteractionButton.OnSubmit();
        World.StepFrames(2, Dt);
    }

    public Vector3 PrinceAt => Parts.Prince.Root.Transform.Position;

    public void Dispose() => World.Dispose();
}
