using Emberhall.Engine;

namespace Emberhall.Game.Player;

/// <summary>
/// The prince's weapons, skills and key items, each a row of slots. Every gain goes through
/// <see cref="ItemGainActive"/>, which also shows the item-gain popup for a moment. Equipping shows the weapon,
/// switches the animation layer to it and hands its timings and attack prefix to <see cref="PlayerCombat"/>.
/// </summary>
public sealed class Inventory : Behaviour
{
    public const string InfinteSlash = "InfinteSlash";
    public const string Cutters = "Cutters";
    public const string Stump = "Stump";
    const string SwordSkillState = "Sword Skill";
    const float PopupSeconds = 1.5f;

    // Inventory
    public slot?[] _slots = [];
    public Item?[] _Items = [];
    public ItemGain? _itemgain;

    // Skills
    public slot?[] _skillslots = [];
    public GameObject? _skill1;
    public GameObject? _skill2;
    public PlayerCombat? _playerCombat;
    public Animator? _PlayerAnimator;

    // Item bar
    public slot?[] _CollectionItemBar = [];
    public Sprite? _Defaulticon;

    // Weapon upgrade
    public IWeaponUpgradeSlots? _weaponUpgradeManager;

    public GameObject? _currentEquipped;

    protected override void Start()
    {
        for (int i = 0; i < _slots.Length; i++)
        {
            int index = i;
            _slots[i]?._equipbutton?.OnClick.AddListener(() => EqupidItem(index));
        }
        for (int i = 0; i < _skillslots.Length; i++)
        {
            int index = i;
            _skillslots[i]?._equipbutton?.OnClick.AddListener(() => OnClick(index));
        }
        cooldowns = new SlotCooldown?[_skillslots.Length];
        for (int i = 0; i < cooldowns.Length; i++) cooldowns[i] = new SlotCooldown(this);
        // Every slot's countdown, and the item popup's hiding.
        ReserveScheduled(cooldowns.Length + 1);
        // Two popup timers with their handles (a talk's gifts come two seconds apart) and their wait, so the first
        // gains in play make none.
        popupTimers.Prepare(this, 2);
        Wait.Seconds(PopupSeconds);
    }

    // The countdown of each skill slot, made once.
    SlotCooldown?[] cooldowns = [];

    public void ItemGainActive(string _Name, Sprite? _icone, bool additem, bool addskill, bool addPickedItem)
    {
        if (_itemgain != null)
        {
            if (_itemgain._ItemName != null) _itemgain._ItemName.Value = _Name;
            if (_itemgain._itemIcone != null) _itemgain._itemIcone.Sprite = _icone;
            _itemgain.GameObject.SetActive(true);
        }

        // The gain's line says where it went, that the prince knows that skill already, or that its row had no room
        // for it (the popup shows either way).
        var row = additem ? _slots : addskill ? _skillslots : addPickedItem ? _CollectionItemBar : null;
        bool known = row == _skillslots && Holds(_skillslots, _Name);
        bool room = row != null && HasFree(row);
        if (additem) addItem(_Name, _icone);
        else if (addskill) Addskill(_Name, _icone);
        else if (addPickedItem) AddPickedItem(_Name, _icone);
        if (row != null)
        {
            string kind = additem ? "weapon" : addskill ? "skill" : "item";
            if (!gainLines.TryGetValue((kind, _Name), out var lines)) lines = new GainLines(kind, _Name);
            Log.Info(known ? lines.Known : room ? lines.Gained : lines.NoRoom);
        }

        if (_itemgain != null) StartRoutine(deactive(_itemgain.GameObject));
    }

    /// <summary>Makes, at load, the lines a gain of <paramref name="name"/> logs (a chest's reward, a giver's gift), so
    /// that gain in play makes no string.</summary>
    public void PrepareGainLines(string name, bool additem, bool addskill, bool addPickedItem)
    {
        string? kind = additem ? "weapon" : addskill ? "skill" : addPickedItem ? "item" : null;
        if (kind != null && !gainLines.ContainsKey((kind, name))) gainLines.Add((kind, name), new GainLines(kind, name));
    }

    readonly Dictionary<(string Kind, string Name), GainLines> gainLines = [];

    sealed class GainLines(string kind, string name)
    {
        public readonly string Gained = $"🎁 Gained {kind}: {name}";
        public readonly string NoRoom = $"🎁 No free {kind} slot: {name} is not kept";
        public readonly string Known = $"🎁 Skill already known: {name}";
    }

    public void addItem(string _itemname, Sprite? _itemicon)
    {
        if (FillFirstFree(_slots, _itemname, _itemicon) == null) return;
        _weaponUpgradeManager?.addItem(_itemname, _itemicon);
    }

    /// <summary>Puts a skill into the first free skill slot; one the prince holds already is not taken a second time
    /// (a second slot would give it a second cooldown).</summary>
    public void Addskill(string _itemname, Sprite? _itemicon)
    {
        if (Holds(_skillslots, _itemname)) return;
        var s = FillFirstFree(_skillslots, _itemname, _itemicon);
        if (s?._ItemImage != null) s._ItemImage.Enabled = true;
    }

    public void AddPickedItem(string _itemname, Sprite? _itemicon) => FillFirstFree(_CollectionItemBar, _itemname, _itemicon);

    public void removePickItem(int index)
    {
        var s = At(_CollectionItemBar, index);
        if (s == null) return;
        s._Name = null;
        if (s._ItemImage != null) s._ItemImage.Sprite = _Defaulticon;
    }

    public void EqupidItem(int Index)
    {
        var name = At(_slots, Index)?._Name;
        if (string.IsNullOrEmpty(name)) return;

        Item? found = null;
        foreach (var item in _Items)
        {
            if (item != null && item._itemName == name) { found = item; break; }
        }
        if (found == null)
        {
            Log.Warning("No matching GameObject found for: " + name);
            return;
        }

        if (_currentEquipped != null)
        {
            var held = _currentEquipped.GetComponent<Item>();
            if (held != null) _PlayerAnimator?.SetLayerWeight(held._animationLayerIndex, 0f);
            _currentEquipped.SetActive(false);
        }
        else
        {
            _PlayerAnimator?.SetLayerWeight(1, 0f);
        }

        _PlayerAnimator?.SetLayerWeight(found._animationLayerIndex, 1f);
        found.GameObject.SetActive(true);
        _currentEquipped = found.GameObject;

        if (_playerCombat != null)
        {
            _playerCombat.attackName = found._itemName;
            _playerCombat.attackResetTime = found._attackReset;
            _playerCombat.attackMoveDuration = found._canmoveagain;
            _playerCombat.attackCooldown = found._attakcooldown;
        }
    }

    public void OnClick(int Index)
    {
        var name = At(_skillslots, Index)?._Name;
        if (string.IsNullOrEmpty(name) || !_currentEquipped.Exists()) return;

        float cooldown;
        switch (name)
        {
            case InfinteSlash:
                _playerCombat?.swordskill(SwordSkillState, _skill1, 1f);
                cooldown = 20f;
                break;
            case Cutters:
                _playerCombat?.swordskill(SwordSkillState, _skill2, 10f);
                cooldown = 30f;
                break;
            case Stump:
                _playerCombat?.MagicSkill();
                cooldown = 1f;
                break;
            default:
                return;
        }
        SkillTimer(Index, cooldown);
    }

    /// <summary>The cooldown of skill slot <paramref name="index"/>: the countdown every slot shares.</summary>
    public void SkillTimer(int index, float cooldown)
    {
        var s = At(_skillslots, index);
        if (s == null) return;
        if (index >= cooldowns.Length) Array.Resize(ref cooldowns, _skillslots.Length);
        (cooldowns[index] ??= new SlotCooldown(this)).Start(s, cooldown);
    }

    public void SetTransparency(float alpha, int Index) => SlotCooldown.SetImageAlpha(At(_skillslots, Index), alpha);

    // PERF: the popup's timers are kept steps, one for each timer running at once (gains in quick succession each
    // keep their own, and the first to end hides the popup), so a gain makes no iterator.
    readonly RoutineStepsPool<Deactive> popupTimers = new(static () => new Deactive());

    /// <summary>The popup's timed routine, to start: it hides <paramref name="gainitem"/> <see cref="PopupSeconds"/> later.</summary>
    public RoutineSteps deactive(GameObject gainitem)
    {
        var timer = popupTimers.Take();
        timer.gainitem = gainitem;
        return timer;
    }

    sealed class Deactive : RoutineSteps
    {
        public GameObject? gainitem;

        protected override bool Step(out object? wait)
        {
            if (At++ == 0)
            {
                wait = Wait.Seconds(PopupSeconds);
                return true;
            }
            if (gainitem.Exists()) gainitem!.SetActive(false);
            wait = null;
            return false;
        }
    }

    static slot? FillFirstFree(slot?[] row, string name, Sprite? icon)
    {
        foreach (var s in row)
        {
            if (s == null || !s.IsFree) continue;
            s._Name = name;
            // A slot a save restored as empty has its picture hidden and its button off: the new item shows and
            // can be chosen, as in a slot that was never restored.
            if (s._ItemImage != null)
            {
                s._ItemImage.Sprite = icon;
                if (icon != null) s._ItemImage.Enabled = true;
            }
            if (s._equipbutton != null) s._equipbutton.Interactable = true;
            return s;
        }
        return null;
    }

    static bool Holds(slot?[] row, string name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        foreach (var s in row)
            if (s != null && s._Name == name) return true;
        return false;
    }

    static bool HasFree(slot?[] row)
    {
        foreach (var s in row)
            if (s != null && s.IsFree) return true;
        return false;
    }

    static slot? At(slot?[] row, int index) => index >= 0 && index < row.Length ? row[index] : null;
}
