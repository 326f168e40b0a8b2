using System.Numerics;
using Emberhall.Content.Icons;
using Emberhall.Engine;
using Emberhall.Game.Encounters.Spawners;
using Emberhall.Game.Flow.Dialogue;
using static Emberhall.Content.Stages.CastleKit;

namespace Emberhall.Content.Stages;

/// <summary>The herald at the courtyard's far end and the talk he gives.</summary>
public sealed class CourtyardHerald
{
    public required GameObject Figure { get; init; }
    public required NpcLoadNextscene Npc { get; init; }
}

/// <summary>
/// The herald comes out into the court's north-west corner, away from the far gate, once the fight past the well is
/// won: walking up to him starts his talk; at its end he gives the prince an axe and sends him on to the great hall.
/// </summary>
public static class CourtyardHeraldBuilder
{
    public const string ItemName = "Axe", ItemIcon = "Sword";
    /// <summary>Each line's time on the panel: long enough to read the longest of them typed out.</summary>
    public const float LineSeconds = 3.5f;
    public const float TalkRadius = 1.4f;

    public static readonly Vector3 HeraldAt = new(-12.5f, 0f, 63.5f);
    /// <summary>He faces the court, from the west wall.</summary>
    public const float HeraldYaw = 90f;

    public static readonly string[] Lines =
    [
        "The court is ours again, my Prince!",
        "Take this axe from the armoury.",
        "The great hall waits beyond. Go!",
    ];

    /// <summary>The herald, asleep until <paramref name="court"/>'s last wave is beaten.</summary>
    public static CourtyardHerald Build(GameObject stageRoot, SimpleEnemySpawner court)
    {
        var figure = GatehouseStewardBuilder.Figure(stageRoot, "Herald", HeraldAt, HeraldYaw);
        var zone = new GameObject("TalkZone");
        zone.Transform.SetParent(figure.Transform, false);
        var sphere = zone.AddComponent<SphereCollider>();
        (sphere.Radius, sphere.Center, sphere.IsTrigger) = (TalkRadius, new Vector3(0f, 1f, 0f), true);
        var npc = zone.AddComponent<NpcLoadNextscene>();
        npc.dialogueDelay = LineSeconds;
        npc.dialogueLines = Lines;
        npc._itemName = ItemName;
        npc._ItemIcon = Assets.Load<Sprite>(PaintedIcons.Folder + ItemIcon);
        figure.SetActive(false);
        court.Npc = figure;
        return new CourtyardHerald { Figure = figure, Npc = npc };
    }
}
