namespace Emberhall.Game.Player;

/// <summary>
/// The names of the prince's input actions. <c>PlayerInput</c> calls <c>On{Name}</c> on his components, so each
/// name is also the handler that receives it; content registers the actions with their default bindings.
/// </summary>
public static class PlayerActions
{
    public const string Move = "Move", Look = "Look", Jump = "Jump", Sprint = "Sprint", Attack = "Attack", Roll = "Roll",
        Interact = "Interact", Skill1 = "Skill1", Skill2 = "Skill2", Skill3 = "Skill3", Heal = "Heal", Pause = "Pause",
        NextWeapon = "NextWeapon", Stats = "Stats";
}
