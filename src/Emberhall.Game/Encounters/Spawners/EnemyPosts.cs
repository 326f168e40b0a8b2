using Emberhall.Engine;
using Emberhall.Game.Encounters.Pools;
using Emberhall.Game.Enemies;

namespace Emberhall.Game.Encounters.Spawners;

/// <summary>
/// The creatures that stand in a stage from the start, each at its post: taken from the scene's enemy pool the first
/// time the stage is in play, a patrolling one given its loop, and each given back to the pool when it dies. They come
/// once: a post whose creature has fallen stays empty.
/// </summary>
public sealed class EnemyPosts : Behaviour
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

    void OnEnemyKilled(string areaName, string enemyID, GameObject enemy)
    {
        if (standing == 1) Log.Info($"⚔️ {Name}: the last of its guards has fallen");
        standing = Math.Max(0, standing - 1);
        EnemyPool.Instance?.ReturnEnemy(enemyID, enemy);
    }
}
