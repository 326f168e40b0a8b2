using System.Globalization;
using Emberhall.Engine;
using Emberhall.Game.Flow.Audio;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Player;

/// <summary>
/// The prince's level, energy and four stats, shown on the stats panel. Energy orbs add energy; the level-up button
/// spends it: each level raises the stats by fixed steps, the next price linearly, plays a chime and resizes and
/// refills the health. Weapon upgrades spend the same energy.
/// </summary>
public sealed class PlayerStatsManager : Behaviour
{
    // currentLeve
    public int _currentLevel;
    public Text? _currentlevelText;
    public Text? _currentlevelInfoText;

    // EnergyNeed
    public int _EnergyNeedeForlevelUp;
    public Text? _EnergyNeedeForlevelUpText;

    // EnergyHave
    public int _currentEnergyHeald;
    public Text? _currentEnergyHealdText;

    // Player Stats
    public int _Health;
    public Text? _HealthText;
    public int _Strength;
    public Text? _StrengthText;
    public int _Endurance;
    public Text? _EnduranceText;
    public int _Attack;
    public Text? _AttackText;

    //  Level Up Scaling
    public int _baseCost = 50;
    public int _costIncreasePerLevel = 25;
    public int _maxLevel = 40;

    // Reference
    public playerHealth? _playerHealth;
    public AudioClip? _LevelUpaudio;

    AudioPool? audioPool;
    // The level-up log line of each level up to the cap, made at the start rather than at each level-up in play.
    string[]? levelLines;

    protected override void Start()
    {
        int count = Math.Max(_maxLevel, 0) + 1;
        levelLines = new string[count];
        for (int i = 0; i < count; i++) levelLines[i] = LevelLine(i);
        UpdateUI();
    }

    static string LevelLine(int level) => string.Format(CultureInfo.InvariantCulture, "Level {0} reached.", level);

    /// <summary>Adds collected energy (no upper limit) and shows the new amount.</summary>
    public void CollectEnergy(int EnergyAdd)
    {
        _currentEnergyHeald += EnergyAdd;
        Show(_currentEnergyHealdText, _currentEnergyHeald);
    }

    /// <summary>The stats panel's level-up button.</summary>
    public void TryLevelUp()
    {
        if (_currentLevel >= _maxLevel)
        {
            Log.Info("Max level reached!");
            return;
        }
        if (_currentEnergyHeald < _EnergyNeedeForlevelUp)
        {
            Log.Info("Not enough energy to level up.");
            return;
        }
        int before = _currentLevel;
        _currentEnergyHeald -= _EnergyNeedeForlevelUp;
        _currentLevel = before + 1;
        // The price follows the level being left, not the new one.
        _EnergyNeedeForlevelUp = _baseCost + before * _costIncreasePerLevel;
        _Health += 10;
        _Strength += 2;
        _Endurance += 2;
        _Attack += 3;
        if (!audioPool.Exists()) audioPool = SceneServices.FindAudioPool();
        audioPool?.PlayHitSound(_LevelUpaudio, 1f, 0f, false);
        _playerHealth?.RefreshHealthFromStats(_Health);
        UpdateUI();
        Log.Info(levelLines != null && (uint)_currentLevel < (uint)levelLines.Length ? levelLines[_currentLevel] : LevelLine(_currentLevel));
    }

    /// <summary>Writes every label from the fields (also called by name after a save is restored).</summary>
    public void UpdateUI()
    {
        Show(_currentlevelText, _currentLevel);
        Show(_EnergyNeedeForlevelUpText, _EnergyNeedeForlevelUp);
        Show(_currentEnergyHealdText, _currentEnergyHeald);
        Show(_HealthText, _Health);
        Show(_StrengthText, _Strength);
        Show(_EnduranceText, _Endurance);
        Show(_AttackText, _Attack);
        Show(_currentlevelInfoText, _currentLevel);
    }

    static void Show(Text? label, int value)
    {
        if (label != null) label.Value = NumberText.Of(value);
    }
}
