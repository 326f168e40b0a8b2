/*
 * Runs content validation over a small scene and compares the exact messages. Two kinds of check
 * feed one report: a component that validates itself, and a rule that is handed the whole list of
 * components and can relate them to each other. Each message comes out prefixed with the object's
 * path in the tree.
 */
namespace Emberhall.Engine.Tests.Core;

public class ContentValidationTests
{
    sealed class Lantern : Behaviour, IValidatable
    {
        public float Fuel = 1f;
        public void Validate(ValidationReport report)
        {
            if (Fuel <= 0f) report.Add(this, "a lantern without fuel.");
        }
    }

    sealed class Door : Behaviour { public string Key = ""; }
    sealed class KeyGiver : Behaviour { public string Key = ""; }

    /// <summary>A rule over several objects: every door's key is given somewhere.</summary>
    sealed class KeysAreGiven : IValidationRule
    {
        public void Check(IReadOnlyList<Component> components, ValidationReport report)
        {
            foreach (var c in components)
            {
                // Only doors are judged. The inner loop searches the full list again, so a giver
                // counts whether it comes before or after its door; keys match by exact,
                // case-sensitive text.
                if (c is not Door door) continue;
                bool given = false;
                foreach (var g in components) given |= g is KeyGiver k && k.Key == door.Key;
                if (!given) report.Add(door, $"opens with '{door.Key}', which nothing gives.");
            }
        }
    }

    [Fact]
    public void Components_check_themselves_anywhere_in_the_tree_and_rules_see_the_whole_scene()
    {
        using var world = new World();
        var hall = new GameObject("Hall");
        var lamp = new GameObject("Lamp");
        lamp.Transform.SetParent(hall.Transform);
        lamp.AddComponent<Lantern>().Fuel = 0f;
        new GameObject("Lit").AddComponent<Lantern>();
        var gate = new GameObject("Gate");
        gate.AddComponent<Door>().Key = "Iron";
        var chest = new GameObject("Chest");
        chest.AddComponent<KeyGiver>().Key = "Brass";
        var side = new GameObject("Side door");
        side.AddComponent<Door>().Key = "Brass";
        Assert.Equal(["Hall/Lamp: a lantern without fuel.", "Gate: opens with 'Iron', which nothing gives."],
            ContentValidation.Run(world.Scenes.ActiveScene, [new KeysAreGiven()]));
        // Run on one object, only its own tree is checked: the gate lies outside the hall, so the
        // rule meets no door and reports nothing.
        Assert.Equal(["Hall/Lamp: a lantern without fuel."], ContentValidation.Run(hall, [new KeysAreGiven()]));
    }
}
