using Emberhall.Engine;

namespace Emberhall.Content.Scenes;

/// <summary>Gives the keyboard and pad focus to a control when the scene starts, so a menu is usable without a mouse.</summary>
public sealed class FocusOnStart : Behaviour
{
    public Selectable? Target;

    protected override void Start()
    {
        if (Target.Exists()) GameObject.World.GetSystem<UiSystem>().Select(Target);
    }
}
