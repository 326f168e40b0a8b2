/*
 * Carries one pickup from activation to collection and readies it for the next use. OnEnable
 * starts each use afresh, undoing the state DisableAndPool left behind. Update then fills in the
 * scene references, counts lifeTimer and, once isMagnetActive is set, steers through
 * MoveTowardsPlayer instead of HandleSleepOptimization. Distance in Update and contact in
 * OnTriggerEnter both end in CollectItem, which lootID sends to energy or health.
 */
using System.Numerics;
using Emberhall.Engine;
using Emberhall.Game.Flow.Audio;
using Emberhall.Game.Player;
using Emberhall.Game.Registry;

namespace Emberhall.Game.Encounters.Loot;

/// <summary>
/// An energy or health orb. Thrown by the drop roll, it rests under physics (asleep once still); after its pickup
/// delay it flies straight at the prince through walls, and within 0.4 units or on touching him it is collected:
/// energy to the stats, health to the prince, a sound, and the orb goes back to its ring by deactivating.
/// </summary>
public sealed class lootItem : Behaviour
{
    public const string Energy = "Energy";
    public const string Health = "Health";

    public string? lootID;
    public float pickupDelay = 1f;
    public float magnetSpeed = 10f;
    public float sleepVelocityThreshold = 0.1f;
    /// <summary>
    /// Used for both kinds: a health orb adds this same amount to the current health.
    /// </summary>
    public int _EnergyAmount = 1;
    public AudioClip? _picksound;
    public Rigidbody? rb;
    public Collider? col;
    public Transform? player;
    /// <summary>
    /// Once true it stays so until the next OnEnable; set early, it skips the rest of the delay.
    /// </summary>
    public bool isMagnetActive;
    public float lifeTimer;
    public PlayerStatsManager? _playerstatsManager;
    public AudioPool? audioPool;
    public playerHealth? playerHealth;
    public const float collectDistance = 0.4f;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        col = GetComponent<Collider>();
    }

    /// <summary>
    /// DisableAndPool leaves the body kinematic and the collider disabled, so without this reset a
    /// reused orb would neither fall nor touch anything.
    /// </summary>
    protected override void OnEnable()
    {
        isMagnetActive = false;
        lifeTimer = 0f;
        if (rb != null)
        {
            rb.UseGravity = true;
            rb.IsKinematic = false;
        }
        if (col != null)
        {
            col.Enabled = true;
            col.IsTrigger = false;
        }
        rb?.WakeUp();
    }

    protected override void Update()
    {
        // Time spent waiting for a missing reference does not count towards the pickup delay.
        if (!ReferencesReady()) return;
        lifeTimer += Clock.DeltaTime;
        if (lifeTimer >= pickupDelay) isMagnetActive = true;
        else if (!isMagnetActive)
        {
            HandleSleepOptimization();
            return;
        }
        MoveTowardsPlayer();
        if (Vector3.Distance(player!.Position, Transform.Position) < collectDistance) CollectItem();
    }

    /// <summary>
    /// Looks up only what is missing, the player before the health component read from it.
    /// </summary>
    public bool ReferencesReady()
    {
        if (!player.Exists()) player = SceneServices.FindPlayer();
        if (!audioPool.Exists()) audioPool = SceneServices.FindAudioPool();
        if (!_playerstatsManager.Exists()) _playerstatsManager = SceneServices.FindPlayerStats();
        if (!playerHealth.Exists() && player.Exists()) playerHealth = player!.GetComponent<playerHealth>();
        return player.Exists() && audioPool.Exists() && _playerstatsManager.Exists() && playerHealth.Exists();
    }

    public void HandleSleepOptimization()
    {
        if (rb is null) return;
        float speed = rb.Velocity.Length();
        if (speed < sleepVelocityThreshold && !rb.IsSleeping) rb.Sleep();
        else if (speed >= sleepVelocityThreshold && rb.IsSleeping) rb.WakeUp();
    }

    public void MoveTowardsPlayer()
    {
        if (rb != null)
        {
            // HandleSleepOptimization may have put the body to sleep during the delay.
            rb.WakeUp();
            rb.UseGravity = false;
        }
        if (col != null) col.IsTrigger = true;
        Vector3 d = player!.Position - Transform.Position;
        float length = d.Length();
        // Avoids dividing by zero when the orb is on the player. An offset of (3, 0, 4) has length
        // 5, so at speed 10 the velocity is (6, 0, 8).
        Vector3 direction = length > 0.00001f ? d / length : Vector3.Zero;
        if (rb != null) rb.Velocity = direction * magnetSpeed;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isMagnetActive && other.CompareTag("Player")) CollectItem();
    }

    public void CollectItem()
    {
        if (!GameObject.ActiveSelf) return; // collected already this frame (distance and contact together)
        // The match is case-sensitive; any other ID, null included, leaves the orb active.
        if (lootID == Energy) CollectEnergy();
        else if (lootID == Health) CollectHealth();
    }

    public void CollectEnergy()
    {
        audioPool?.PlayHitSound(_picksound, 1f, 0.05f, false);
        _playerstatsManager?.CollectEnergy(_EnergyAmount);
        DisableAndPool();
    }

    public void CollectHealth()
    {
        var h = playerHealth;
        // At full health nothing is added, yet the orb is still used up.
        if (h != null && h._currentHealth < h._maxHealth)
        {
            h._currentHealth += _EnergyAmount;
            h.UpdateUi();
        }
        audioPool?.PlayHitSound(_picksound, 1f, 0.05f, false);
        DisableAndPool();
    }

    public void DisableAndPool()
    {
        if (rb != null)
        {
            rb.Velocity = Vector3.Zero;
            rb.IsKinematic = true;
        }
        if (col != null) col.Enabled = false;
        // Clears ActiveSelf, which makes CollectItem ignore a second call.
        GameObject.SetActive(false);
    }
}
