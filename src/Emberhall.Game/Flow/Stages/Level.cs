using Emberhall.Engine;

namespace Emberhall.Game.Flow.Stages;

/// <summary>
/// One stage of the game scene as the designer lists it: its root (active only while the stage is played), its
/// spawn point, its number (also its place in the stage manager's list, and what save files record) and whether
/// entering it is a checkpoint.
/// </summary>
public sealed class Level
{
    public string name = "";
    public GameObject? stagePrefab;
    public Transform? _PlayerPosition;
    public int _stageIndex;
    public bool canSaveHere;
}
