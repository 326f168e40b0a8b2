using Emberhall.Engine;

namespace Emberhall.Game.Encounters.Pools;

/// <summary>The copies every pool of the game starts with: made from a template under a parent, inactive, in a queue.</summary>
public static class PooledCopies
{
    /// <summary><paramref name="count"/> inactive copies of <paramref name="template"/> under <paramref name="parent"/>,
    /// named <paramref name="name"/> when given (else as the template names them).</summary>
    public static Queue<GameObject> Make(ObjectTemplate template, Transform? parent, int count, string? name = null)
    {
        var queue = new Queue<GameObject>(Math.Max(0, count));
        for (int i = 0; i < count; i++)
        {
            var copy = Templates.Instantiate(template, parent);
            if (name != null) copy.Name = name;
            // PERF: woken once now, while the stage loads, so that its first call into play does not pay for its
            // components' Awake, its bodies and its animator's buffers in the middle of a fight.
            if (!copy.ActiveSelf) copy.SetActive(true);
            copy.SetActive(false);
            queue.Enqueue(copy);
        }
        return queue;
    }
}
