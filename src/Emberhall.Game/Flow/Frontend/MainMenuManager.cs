using Emberhall.Engine;

namespace Emberhall.Game.Flow.Frontend;

/// <summary>Marks the menu scene's root; it has no behaviour of its own.</summary>
public sealed class MainMenuManager : Behaviour
{
}
