using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;
using Emberhall.Game.Enemies;
using Emberhall.Game.Flow.Stages;

namespace Emberhall.Game.Encounters.Spawners;

/// <summary>
/// The creatures that stand in a stage from the start, each at its post: taken from the scene's enemy pool the first
/// time the stage is in play, a patrolling one given its loop, and each given back to the pool when it dies. They come
/// once: a post whose creature has fallen stays empty. The last of them to fall is logged.
/// </summary>
public sealed class EnemyPosts : Behaviour, IEnemyDemand, IPreparedWithStage
{
    public sealed class Post
    {
        public string EnemyID = "";
        /// <summary>Where it stands, and which way it faces.</summary>
        public Transform? Point;
        /// <summary>The loop a patrolling creature walks; others ignore it.</summary>
        public Transform?[] PatrolPoints = [];
    }

    /// <summary>The name its creatures' deaths report under.</summary>
    public const string PostsArea = "Posts";

    public List<Post> Posts = new();

    readonly SpawnedEnemies spawned;
    int standing;

    public EnemyPosts() => spawned = new SpawnedEnemies(OnEnemyKilled);

    /// <summary>How many of the posts' creatures are still alive.</summary>
    public int Standing => standing;

    // The posts wake in play when their part of the stage opens: their creatures' death handlers and the line of the
    // last one's fall are made while the stage loads (or on waking, for posts no stage prepares), not in the fight.
    public void PrepareWithStage()
    {
        spawned.Reserve(this);
        FallenLine();
    }

    protected override void Awake() => FallenLine();

    string fallenLine = "";
    string? fallenFor;

    string FallenLine()
    {
        var name = Name;
        if (!ReferenceEquals(fallenFor, name)) (fallenFor, fallenLine) = (name, $"⚔️ {name}: every post has fallen.");
        return fallenLine;
    }

    protected override void Start()
    {
        foreach (var post in Posts)
        {
            if (!post.Point.Exists())
            {
                Log.Warning($"{Name}: a post for '{post.EnemyID}' has no place; nothing stands there.");
                continue;
            }
            var placement = spawned.Place(PostsArea, post.EnemyID, post.Point!, out var enemy, alert: false);
            if (placement == SpawnedEnemies.Placement.Counted) standing++;
            if (enemy != null && enemy.GetComponent<PatrolEnemy>() is { } patrol && post.PatrolPoints.Length > 0)
            {
                patrol.patrolPoints = post.PatrolPoints;
                patrol.currentPatrolIndex = 0;
            }
        }
    }

    /// <summary>Every post's creature stands at once, beside whatever the stage's spawners call.</summary>
    public void AddPeakDemand(Dictionary<string, int> peak)
    {
        foreach (var post in Posts) EnemyDemand.Count(peak, post.EnemyID, 1);
    }

    void OnEnemyKilled(string areaName, string enemyID, GameObject enemy)
    {
        // The last of them down is said once, for a fight that ends with the posts.
        if (standing > 0 && --standing == 0) Log.Info(FallenLine());
        EnemyPool.Instance?.ReturnEnemy(enemyID, enemy);
    }
}
