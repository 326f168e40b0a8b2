namespace Emberhall.Engine;

/// <summary>
/// Passes animation events on to another object. A clip event named <c>Relay</c> whose string parameter names a
/// method calls that method on the behaviours of <see cref="Target"/>. An event reaches every behaviour of the
/// animator's object that has a method of its name, so two components that share a method name cannot both sit
/// there; one of them lives on its own object and its events come through the relay.
/// </summary>
public sealed class AnimationEventRelay : Behaviour
{
    string? warnedFor;

    public GameObject? Target { get; set; }

    public void Relay(string functionName)
    {
        if (Target.Exists() && Target!.ReceiverCount(functionName) > 0)
        {
            Target.SendMessage(functionName);
            return;
        }
        if (warnedFor == functionName) return;
        warnedFor = functionName;
        World.Log.Warning($"Animation event \"{functionName}\" relayed from {Name} has no receiver on {(Target.Exists() ? Target!.Name : "a missing target")}.");
    }
}
