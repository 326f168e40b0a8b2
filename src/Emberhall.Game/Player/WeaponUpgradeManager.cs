using System.Globalization;
using Emberhall.Engine;
using Emberhall.Game.Enemies;

namespace Emberhall.Game.Player;

/// <summary>
/// The weapon-upgrade panel: a row for every weapon gained; a row's button spends energy to raise the weapon's
/// level, and each level adds 2 to both bounds of the weapon's damage range. The price grows with the level.
/// </summary>
public sealed class WeaponUpgradeManager : Behaviour, IWeaponUpgradeSlots
{
    /// <summary>What one upgrade adds to both bounds of a weapon's damage range.</summary>
    public const int DamageStep = 2;

    public weponupgradSlots?[] _weponupgradSlots = [];
    public int _basecost;
    public int _costIncrease;
    public PlayerStatsManager? _playerStatsManager;
    public Inventory? _inventory;
    public Item?[] _Items = [];

    protected override void Start()
    {
        if (_inventory != null) _Items = _inventory._Items;
        for (int i = 0; i < _weponupgradSlots.Length; i++)
        {
            int index = i;
            _weponupgradSlots[i]?._UpgradButton?.OnClick.AddListener(() => OnbuttonClick(index));
        }
        PrepareUpgradeLines();
    }

    // Each weapon's upgrade lines, by level, made with the panel: an upgrade in play makes no string.
    readonly Dictionary<string, string[]> upgradeLines = new(StringComparer.Ordinal);

    void PrepareUpgradeLines()
    {
        int top = 0;
        foreach (var row in _weponupgradSlots)
            if (row != null) top = Math.Max(top, row._MaxLevel);
        foreach (var item in _Items)
        {
            if (!item.Exists() || string.IsNullOrEmpty(item!._itemName) || upgradeLines.ContainsKey(item._itemName)) continue;
            var lines = new string[top + 1];
            for (int level = 2; level <= top; level++) lines[level] = Upgraded(item._itemName, level);
            upgradeLines.Add(item._itemName, lines);
        }
    }

    static string Upgraded(string weapon, int level) =>
        string.Format(CultureInfo.InvariantCulture, "{0} upgraded to level {1}.", weapon, level);

    string UpgradeLine(string? weapon, int level) =>
        weapon != null && upgradeLines.TryGetValue(weapon, out var lines) && level < lines.Length && lines[level] is { } line
            ? line : Upgraded(weapon ?? "", level);

    /// <summary>Opens the first free row for a newly gained weapon, at level 1.</summary>
    public void addItem(string _itemname, Sprite? _itemicon)
    {
        foreach (var row in _weponupgradSlots)
        {
            if (row == null || !row.IsFree) continue;
            row._Name = _itemname;
            if (row._NameText != null) row._NameText.Value = _itemname;
            if (row._Icon != null) row._Icon.Sprite = _itemicon;
            row._CurrentLevel = 1;
            if (row._LevelText != null) row._LevelText.Value = "1";
            return;
        }
    }

    /// <summary>One upgrade attempt on row <paramref name="Index"/>.</summary>
    public void OnbuttonClick(int Index)
    {
        if (Index < 0 || Index >= _weponupgradSlots.Length || _weponupgradSlots[Index] is not { } row) return;
        if (row._CurrentLevel >= row._MaxLevel)
        {
            Log.Info("Weapon is already at max level!");
            return;
        }
        Item? item = null;
        foreach (var candidate in _Items)
            if (candidate.Exists() && candidate!._itemName == row._Name) { item = candidate; break; }
        if (item is null) return;

        int price = _basecost + _costIncrease * row._CurrentLevel;
        var stats = _playerStatsManager;
        var range = item.GetComponent<sword>();
        // Only paid when the weapon's range can really be raised.
        if (stats != null && range != null && stats._currentEnergyHeald >= price)
        {
            stats._currentEnergyHeald -= price;
            range._hit1 += DamageStep;
            range.hit2 += DamageStep;
            row._CurrentLevel++;
            Log.Info(UpgradeLine(row._Name, row._CurrentLevel));
        }
        if (row._LevelText != null) row._LevelText.Value = NumberText.Of(row._CurrentLevel);
        if (row._EnergyneededText != null)
            row._EnergyneededText.Value = NumberText.Of(_basecost + _costIncrease * row._CurrentLevel);
    }
}
