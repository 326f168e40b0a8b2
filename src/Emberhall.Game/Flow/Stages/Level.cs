using Emberhall.Engine;

namespace Emberhall.Game.Flow.Stages;

/// <summary>
/// The designer's record of one stage: its root object, its spawn point, its number (stored in save files) and
/// whether entering it is a checkpoint. The list of stages is expected to hold each record at its own number.
/// </summary>
public sealed class Level
{
    public string name = "";
    public GameObject? stagePrefab;
    public Transform? _PlayerPosition;
    public int _stageIndex;
    public bool canSaveHere;
}
