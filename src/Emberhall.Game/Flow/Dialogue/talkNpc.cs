using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Enemies;
using Emberhall.Game.Player;
using Emberhall.Game.Flow.Stages;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Flow.Dialogue;

/// <summary>
/// An NPC who speaks to the prince when he first walks into its zone, his controls off meanwhile; at the end he gets
/// them back, the NPC's two doors swing open and it hands over an item, then a skill two seconds later (either left
/// empty is not given: an NPC may only talk).
/// Invariant: whatever ends the talk (its last line, or the NPC's object switched off mid-way), the prince's controls
/// come back, and no reward is lost: a talk cut short is held again at the next visit, and a skill still owed is
/// given at once.
/// </summary>
public sealed class talkNpc : Behaviour, IValidatable, IPreparedWithStage
{
    /// <summary>Seconds between the item and the skill.</summary>
    public const float SkillDelay = 2f;
    public static readonly Vector3 DoorOpen = new(0f, -90f, 0f), Door1Open = new(0f, 90f, 0f);

    // Dialogue Settings
    public GameObject? DiaglogPanel;
    public GameObject? Door;
    public GameObject? Door1;
    public float dialogueDelay = 2f;
    public Text? dialogueText;
    public UICanvasControllerInput? _inputmobile;
    public string[] dialogueLines = DialogueLines.Defaults();
    // Reward
    public string _itemName = "";
    public Sprite? _ItemIcon;
    // Skill
    public string _skillName = "";
    public Sprite? _skillicon;
    public Inventory? _inventory;
    public bool dialogueStarted;

    readonly DialogueLines lines = new();
    PlayerControls controls;
    // Made with the speaker, not at the end of his first talk.
    readonly Action complete;

    public talkNpc() => complete = CompleteDiagloc;
    bool skillOwed;

    protected override void Awake() => DialogueLines.Prepare(dialogueLines);

    // The talk's end line and its gifts' lines, made with the scene rather than at the end of the talk.
    string overLine = "";
    string? overFor;

    protected override void Start() => Prepare();

    bool prepared;

    // A speaker who appears mid-stage starts in play: his lines, his talk's handle and its room are made while his
    // stage loads, so neither his waking nor the prince's first step into his zone allocates.
    void Prepare()
    {
        OverLine();
        var inventory = _inventory.Exists() ? _inventory : SceneServices.FindInventory();
        if (_itemName.Length > 0) inventory?.PrepareGainLines(_itemName, true, false, false);
        if (_skillName.Length > 0) inventory?.PrepareGainLines(_skillName, false, true, false);
        if (prepared) return;
        prepared = true;
        // The skill's delayed gift, made while the talk's last step still runs: room for both.
        if (_skillName.Length > 0) ReserveScheduled(1);
        PrepareRoutine(lines);
    }

    string OverLine()
    {
        var speaker = Speaker;
        if (!ReferenceEquals(overFor, speaker)) (overFor, overLine) = (speaker, $"💬 {speaker}: the talk is over.");
        return overLine;
    }

    /// <summary>A speaker who appears mid-stage has his lines typed out while the stage loads.</summary>
    public void PrepareWithStage()
    {
        DialogueLines.Prepare(dialogueLines);
        Prepare();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (dialogueStarted || !other.CompareTag(HitTags.Player)) return;
        var registry = ScriptReference.instance;
        controls.Take(registry.Exists() ? registry!._PlayerInput : null, _inputmobile);
        if (DiaglogPanel.Exists()) DiaglogPanel!.SetActive(true);
        StartRoutine(StartDialogue());
    }

    public RoutineSteps StartDialogue()
    {
        dialogueStarted = true;
        return lines.Talk(DiaglogPanel, dialogueText, dialogueLines, dialogueDelay, complete);
    }

    public void CompleteDiagloc()
    {
        if (!_inventory.Exists() && ScriptReference.instance.Exists()) _inventory = ScriptReference.instance!._inventory;
        controls.GiveBack();
        if (DiaglogPanel.Exists()) DiaglogPanel!.SetActive(false);
        Log.Info(OverLine());
        if (Door.Exists()) Door!.Transform.Rotation = MathX.FromEuler(DoorOpen);
        if (Door1.Exists()) Door1!.Transform.Rotation = MathX.FromEuler(Door1Open);
        if (Door.Exists() || Door1.Exists()) Log.Info("🚪 The doors swing open.");
        if (!_inventory.Exists())
        {
            Log.Error($"{Name}: no inventory to take the rewards; '{_itemName}' and '{_skillName}' are not given.");
            return;
        }
        // A talk that gives nothing (a reward left empty) fills no slot and shows no popup.
        if (_itemName.Length > 0) _inventory!.ItemGainActive(_itemName, _ItemIcon, true, false, false);
        if (_skillName.Length == 0) return;
        skillOwed = true;
        Invoke(nameof(skillgain), SkillDelay);
    }

    /// <summary>Who speaks: the figure the talk zone belongs to.</summary>
    string Speaker => Transform.Parent is { } figure ? figure.GameObject.Name : Name;

    public void skillgain()
    {
        skillOwed = false;
        if (_inventory.Exists()) _inventory!.ItemGainActive(_skillName, _skillicon, false, true, false);
    }

    protected override void OnDisable()
    {
        // The routine and the delayed call end with the object; what they owed the prince is settled here.
        if (lines.CutShort(DiaglogPanel)) dialogueStarted = false;
        controls.GiveBack();
        if (skillOwed) skillgain();
    }

    /// <summary>The skills the inventory can fire; a skill by any other name fills a slot that does nothing.</summary>
    // Compared by name, not kept in a static array: this type's statics are first made when a talk opens its doors,
    // in play, and an array among them would be allocated then.
    static bool IsKnownSkill(string name) =>
        name == Inventory.InfinteSlash || name == Inventory.Cutters || name == Inventory.Stump;

    public void Validate(ValidationReport report)
    {
        if (DiaglogPanel is null) report.Add(this, "an NPC without its dialogue panel.");
        if (dialogueText is null) report.Add(this, "an NPC without the label its lines go to.");
        if (_itemName.Length > 0 && _ItemIcon is null) report.Add(this, $"the reward '{_itemName}' has no icon.");
        if (_skillName.Length == 0) return;
        if (!IsKnownSkill(_skillName)) report.Add(this, $"teaches '{_skillName}', which is no skill of the inventory.");
        if (_skillicon is null) report.Add(this, $"the skill '{_skillName}' has no icon.");
    }
}
