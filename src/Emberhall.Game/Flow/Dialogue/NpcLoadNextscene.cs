using Emberhall.Engine;
using Emberhall.Game.Enemies;
using Emberhall.Game.Flow.Stages;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Flow.Dialogue;

/// <summary>
/// An NPC who speaks to the prince when he first walks into its zone (his bound input off, the touch controls left
/// on), then hands over an item and sends him on to the next stage. Leaving the zone hides the panel until the next
/// line. Invariant: the prince's input comes back whatever ends the talk; a talk cut short by the NPC's object
/// switching off is held again at the next visit.
/// </summary>
public sealed class NpcLoadNextscene : Behaviour, IValidatable, IPreparedWithStage
{
    // Dialogue Settings
    public GameObject? DiaglogPanel;
    public float dialogueDelay = 2f;
    public Text? dialogueText;
    public string[] dialogueLines = DialogueLines.Defaults();
    // Reward
    public string _itemName = "";
    public Sprite? _ItemIcon;
    public bool dialogueStarted;

    readonly DialogueLines lines = new();
    PlayerControls controls;
    // Made with the speaker, not at the end of his first talk.
    readonly Action complete;

    public NpcLoadNextscene() => complete = CompleteDiagloc;

    protected override void Awake() => DialogueLines.Prepare(dialogueLines);

    /// <summary>A speaker who appears mid-stage has his lines typed out while the stage loads.</summary>
    public void PrepareWithStage()
    {
        DialogueLines.Prepare(dialogueLines);
        Prepare();
    }

    protected override void Start() => Prepare();

    // The talk's end line, the gift's lines and the talk's handle with its room, made with the scene rather than at
    // the prince's first step into the zone or at the end of the talk.
    string overLine = "";
    string? overFor;

    void Prepare()
    {
        OverLine();
        var inventory = ScriptReference.instance.Exists() ? ScriptReference.instance!._inventory : null;
        if (_itemName.Length > 0 && inventory.Exists()) inventory!.PrepareGainLines(_itemName, true, false, false);
        PrepareRoutine(lines);
    }

    string OverLine()
    {
        var speaker = Speaker;
        if (!ReferenceEquals(overFor, speaker)) (overFor, overLine) = (speaker, $"💬 {speaker}: the talk is over.");
        return overLine;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (dialogueStarted || !other.CompareTag(HitTags.Player)) return;
        var registry = ScriptReference.instance;
        controls.Take(registry.Exists() ? registry!._PlayerInput : null, null);
        if (DiaglogPanel.Exists()) DiaglogPanel!.SetActive(true);
        StartRoutine(StartDialogue());
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(HitTags.Player) && DiaglogPanel.Exists()) DiaglogPanel!.SetActive(false);
    }

    public RoutineSteps StartDialogue()
    {
        dialogueStarted = true;
        return lines.Talk(DiaglogPanel, dialogueText, dialogueLines, dialogueDelay, complete);
    }

    public void CompleteDiagloc()
    {
        Log.Info(OverLine());
        if (DiaglogPanel.Exists()) DiaglogPanel!.SetActive(false);
        var registry = ScriptReference.instance;
        if (!registry.Exists())
        {
            controls.GiveBack();
            Log.Error($"{Name}: the scene has no registry; '{_itemName}' is not given and the stage does not change.");
            return;
        }
        if (registry!._inventory.Exists()) registry._inventory!.ItemGainActive(_itemName, _ItemIcon, true, false, false);
        else Log.Error($"{Name}: no inventory to take '{_itemName}'.");
        if (registry._sceneManager.Exists()) registry._sceneManager!.LoadNextStage();
        else Log.Error($"{Name}: the scene has no stage manager; the prince is not sent on.");
        controls.GiveBack();
    }

    /// <summary>Who speaks: the figure the talk zone belongs to.</summary>
    string Speaker => Transform.Parent is { } figure ? figure.GameObject.Name : Name;

    protected override void OnDisable()
    {
        if (lines.CutShort(DiaglogPanel)) dialogueStarted = false;
        controls.GiveBack();
    }

    public void Validate(ValidationReport report)
    {
        if (DiaglogPanel is null) report.Add(this, "an NPC without its dialogue panel.");
        if (dialogueText is null) report.Add(this, "an NPC without the label its lines go to.");
        if (_ItemIcon is null) report.Add(this, $"the reward '{_itemName}' has no icon.");
    }
}
