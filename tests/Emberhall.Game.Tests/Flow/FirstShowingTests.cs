/*
 * Builds small worlds in which something starts hidden, steps them until their one-time work is
 * done, then measures what the first showing allocates. Each test puts only the showing inside
 * Bytes and asserts afterwards, so that the assertions' own allocations stay out of the count. The
 * checks on the result matter as much as the zero: without them a showing that did nothing would
 * pass.
 */
using System.Numerics;
using Emberhall.Content.Scenes;
using Emberhall.Engine;
using Emberhall.Game.Enemies;
using Emberhall.Game.Flow.Dialogue;

namespace Emberhall.Game.Tests.Flow;

/// <summary>
/// What is built hidden with a scene and first shown in play (the dialogue panel, a boss's bar, the closing view)
/// makes its lines, handles and lists with the scene: its first showing, on a warm world, allocates nothing.
/// </summary>
public class FirstShowingTests
{
    const float Dt = 1f / 30f;

    /// <summary>
    /// The runtime's counter covers the calling thread only, so work moved to another thread would
    /// not be seen here. The delegate and its closure are made before the first reading and are not
    /// counted.
    /// </summary>
    static long Bytes(Action play)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        play();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_prepared_typing_panel_types_its_first_line_without_allocating()
    {
        using var world = new World();
        var label = new GameObject("Label").AddComponent<Text>();
        var panel = new GameObject("DialoguePanel");
        panel.SetActive(false);
        var typing = panel.AddComponent<TypingEffect>();
        // A speed of its own, so that no other test has made its wait.
        (typing.textComponent, typing.typingSpeed, typing.fullText) = (label, 0.0371f, "Well met.");
        typing.PrepareRun();
        TypingEffect.Prepare(typing.fullText);
        world.StepSeconds(1f, Dt);

        long bytes = Bytes(() =>
        {
            panel.SetActive(true);
            // The label is empty until the first letter, so an empty label keeps the loop going
            // just as running typing does. Nine letters at 0.0371 s take about a third of a
            // second, some ten steps; the cap of 60 steps (2 s) only ends a run that hangs.
            for (int i = 0; i < 60 && (typing.IsTyping || label.Value.Length == 0); i++) world.Step(Dt);
        });

        Assert.Equal("Well met.", label.Value);
        Assert.False(typing.IsTyping);
        Assert.Equal(0L, bytes);
    }

    [Fact]
    public void A_boss_bar_shows_and_logs_the_fight_without_allocating()
    {
        using var world = new World();
        var prince = new GameObject("Prince");
        prince.Transform.Position = new Vector3(0f, 0f, 40f);
        var boss = new GameObject("Boss");
        boss.SetActive(false);
        var ai = boss.AddComponent<BossEnmeyAi>();
        ai.Enabled = false; // only its sight is read
        ai.detectionRadius = 10f;
        var bar = new GameObject("BossBar");
        bar.Transform.SetParent(boss.Transform);
        var fight = boss.AddComponent<BossFightBar>();
        (fight.bar, fight.bossName, fight.player, fight._bossAi) = (bar, "The Test Warden", prince.Transform, ai);
        boss.SetActive(true);
        world.StepSeconds(1f, Dt);
        Assert.False(bar.ActiveSelf);

        long bytes = Bytes(() =>
        {
            // The prince goes from 40 units to 5, across the detection radius of 10, so the bar
            // that stayed hidden through the warm-up shows in this one step.
            prince.Transform.Position = new Vector3(0f, 0f, 5f);
            world.Step(Dt);
        });

        Assert.True(bar.ActiveSelf);
        Assert.Equal(1, world.Memory.Count("▶️ The fight with The Test Warden begins: its health bar shows."));
        Assert.Equal(0L, bytes);
    }

    [Fact]
    public void The_closing_view_first_shown_hides_its_targets_without_allocating_and_shows_again_only_those_it_hid()
    {
        using var world = new World();
        var hud = new GameObject("Hud");
        var sky = new GameObject("Sky");
        var hiddenBefore = new GameObject("Hidden");
        hiddenBefore.SetActive(false);
        var view = new GameObject("ClosingView");
        view.SetActive(false);
        view.AddComponent<HideWhileShown>().Targets = [hud, sky, hiddenBefore];
        world.StepSeconds(0.5f, Dt);

        long bytes = Bytes(() => view.SetActive(true));

        Assert.False(hud.ActiveSelf || sky.ActiveSelf || hiddenBefore.ActiveSelf);
        Assert.Equal(0L, bytes);
        view.SetActive(false);
        Assert.True(hud.ActiveSelf && sky.ActiveSelf);
        // It was inactive before the view opened, so closing the view must not wake it.
        Assert.False(hiddenBefore.ActiveSelf);
    }
}
