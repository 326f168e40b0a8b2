using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Enemies;

/// <summary>
/// Shows a boss's health bar only while its fight is on: hidden while the boss waits in its hall, shown from the moment
/// the prince comes within its AI's detection radius (where it starts to act), and kept up from then on, also when he
/// backs off. The bar lies under the boss, so it leaves with the boss when it falls; a boss woken again (a restarted
/// stage) waits with its bar hidden until the prince comes near once more.
/// </summary>
public sealed class BossFightBar : Behaviour, IValidatable
{
    /// <summary>The bar's root (its canvas).</summary>
    public GameObject? bar;
    /// <summary>The name the log gives the fight.</summary>
    public string bossName = "";
    public Transform? player;
    public BossEnmeyAi? _bossAi;

    bool engaged;
    // The fight's opening line, made when the boss first wakes in its hall, not when the prince comes near.
    string? beginsLine;

    public bool Engaged => engaged;

    protected override void OnEnable()
    {
        engaged = false;
        if (bar.Exists()) bar!.SetActive(false);
    }

    protected override void Start()
    {
        if (_bossAi is null) _bossAi = GetComponent<BossEnmeyAi>();
        beginsLine = BeginsLine();
    }

    string BeginsLine() => $"▶️ The fight with {bossName} begins: its health bar shows.";

    protected override void Update()
    {
        if (engaged || _bossAi is null) return;
        if (!player.Exists()) player = SceneServices.FindPlayer();
        if (!player.Exists() || Vector3.Distance(player!.Position, Transform.Position) > _bossAi.detectionRadius) return;
        engaged = true;
        if (bar.Exists()) bar!.SetActive(true);
        Log.Info(beginsLine ?? BeginsLine());
    }

    public void Validate(ValidationReport report)
    {
        if (!bar.Exists()) report.Add(this, "a boss fight bar without its bar.");
        if (GetComponent<BossEnmeyAi>() is null) report.Add(this, "a boss fight bar without the boss's AI (BossEnmeyAi), whose sight starts the fight.");
    }
}
