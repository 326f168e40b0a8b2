using Emberhall.Engine;
using Emberhall.Game.Flow.Stages;

namespace Emberhall.Game.Player.Interactables;

/// <summary>
/// What every chest shares: offered through the interaction panel while the prince stands in its trigger, used
/// once, its lid swung open for good; what the chest then gives is its own <see cref="Reward"/>.
/// </summary>
public abstract class LidChest : Behaviour, IPreparedWithStage
{
    public GameObject? _ChestDoor;
    public System.Numerics.Vector3 _checkopendirection;
    public bool _isRewardable = true;
    public bool _isOpen;

    // Made with the chest, not when the prince first steps up to it.
    readonly Action use;

    protected LidChest() => use = OpenTheChest;

    // The opening's line, made with the chest (again if it is renamed) so an opening makes no string.
    string openedLine = "";
    string? openedFor;

    protected override void Start() => PrepareLines();

    /// <summary>A chest that appears in play (a cleared area's reward) has its lines made while its stage loads.</summary>
    public void PrepareWithStage() => PrepareLines();

    /// <summary>Makes the lines an opening logs; again only for a chest renamed since.</summary>
    protected virtual void PrepareLines() => OpenedLine();

    string OpenedLine()
    {
        if (!ReferenceEquals(openedFor, Name)) (openedFor, openedLine) = (Name, "Chest opened: " + Name);
        return openedLine;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isOpen || !other.CompareTag("Player")) return;
        InteractionPanel.Offer(use);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_isOpen || !other.CompareTag("Player")) return;
        RemoveListiners();
    }

    public void OpenTheChest()
    {
        Log.Info(OpenedLine());
        Openchest();
        if (_isRewardable) Reward();
    }

    /// <summary>Swings the lid open for good (also the spike trap's way to open a chest without its reward).</summary>
    public void Openchest()
    {
        if (_ChestDoor != null) _ChestDoor.Transform.LocalEulerAngles = _checkopendirection;
        _isOpen = true;
        RemoveListiners();
    }

    public abstract void Reward();

    public void RemoveListiners() => InteractionPanel.Withdraw();
}
