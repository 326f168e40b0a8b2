using Emberhall.Engine;

namespace Emberhall.Game.Enemies.Traps;

/// <summary>
/// The statue puzzle: counts the statues that fell and, the moment the count reaches the number asked for, opens the
/// door and announces it on the item-gain popup. The count only goes up; the door stays open.
/// </summary>
public sealed class statutetrapmanager : Behaviour
{
    public int _numberofstatueToDestroy;
    public int _currentstatueDestroy;
    public GameObject? _Door;
    public string _note = "";
    public Sprite? _clearicon;

    string? solvedLine, solvedNote;

    // PERF: the solution's line is made with the puzzle, so the fall that solves it makes no string for it.
    protected override void Start() => SolvedLine();

    string SolvedLine()
    {
        if (solvedLine is null || !ReferenceEquals(solvedNote, _note))
        {
            solvedNote = _note;
            solvedLine = "✅ Statue puzzle solved: " + _note;
        }
        return solvedLine;
    }

    public void ALLDestroy()
    {
        if (_currentstatueDestroy != _numberofstatueToDestroy) return;
        Log.Info(SolvedLine());
        _Door?.SetActive(true);
        var inventory = Registry.SceneServices.FindInventory();
        if (inventory is null)
        {
            Log.Error($"{Name}: the puzzle is solved but there is no inventory to announce \"{_note}\".");
            return;
        }
        inventory.ItemGainActive(_note, _clearicon, false, false, false);
    }
}
