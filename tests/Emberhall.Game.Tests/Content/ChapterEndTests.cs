/*
 * Plays the last stage in the built game scene, from the shut doors to the final panel and its
 * buttons. The nested Game loads the scene, moves on to the throne room and gives the tests a
 * prince to walk and hands to press with. The long test is one playthrough cut into named steps:
 * each starts from the state the one before left, so their order matters. The button test shows
 * the panel directly and skips the fight.
 */
using System.Numerics;
using Emberhall.Content;
using Emberhall.Content.Scenes;
using Emberhall.Content.Stages;
using Emberhall.Engine;
using Emberhall.Game.Flow.Frontend;
using Emberhall.Game.Flow.Stages;

namespace Emberhall.Game.Tests.Content;

/// <summary>The end of the chapter in the real game scene: the boss's fall, the doors, the closing view and the final panel.</summary>
public class ChapterEndTests
{
    const float Dt = 1f / 60f;

    sealed class Game : IDisposable
    {
        public readonly World World = new(new WorldOptions { Seed = 11 });
        readonly BuiltGameScene built;
        /// <summary>
        /// Asks for the parts anew each time, so that a rebuilt scene gives its new parts and not
        /// the old ones.
        /// </summary>
        public GameSceneParts Parts => built.Parts;
        public ThroneRoom Room => Parts.ThroneRoom;
        public readonly PlayerHands Hands;

        public Game()
        {
            // The content must be registered first, because the next line puts the recording
            // version of the game scene in its place. The menu is then replaced by a single
            // object, enough to tell that it was loaded.
            GameContent.Register(World);
            built = new BuiltGameScene(World);
            World.Scenes.Register(MenuScene.Name, _ => new GameObject("Menu"));
            Assert.True(World.Scenes.Load(GameScene.Name));
            GameStart.Settle(World, built, Dt);
            // LoadNextStage goes to the index after this one, so 4 leads to stage 5. The first
            // settling finishes the scene's own start, the second the stage change.
            Parts.Stages.levelIndex = 4;
            Parts.Stages.LoadNextStage();
            GameStart.Settle(World, built, Dt);
            Hands = new PlayerHands(World, Dt);
        }

        public Transform Prince => Parts.Prince.Root.Transform;

        /// <summary>Walks the prince north (the camera looks north) for <paramref name="seconds"/>.</summary>
        public void WalkNorth(float seconds)
        {
            // The stick stays held while the time runs and is let go at the end, so that the
            // prince does not walk on into the next step.
            Parts.Prince.Inputs.MoveInput(new Vector2(0f, 1f));
            World.StepSeconds(seconds, Dt);
            Parts.Prince.Inputs.MoveInput(Vector2.Zero);
        }

        /// <summary>
        /// Runs one part of the playthrough and puts its name in front of a failure's message,
        /// since many asserts share one test. It does not advance the world by itself.
        /// </summary>
        public void Step(string what, Action step)
        {
            try { step(); }
            catch (Exception e) { throw new Xunit.Sdk.XunitException($"step \"{what}\": {e.Message}"); }
        }

        public int Line(string message) => World.Memory.Count(message);
        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Must match the game's log messages to the letter, as the test looks them up whole.
    /// </summary>
    const string Opened = "✅ The doors at the chapter's end stand open.", Passed = "▶️ The prince passes the doors at the chapter's end.",
        Ended = "🏁 The chapter's end: the prince leaves the stage and the closing scene shows.";

    [Fact]
    public void The_doors_open_after_the_fall_and_walking_through_them_hides_the_prince_shows_the_dawn_and_the_panel_five_seconds_later()
    {
        using var g = new Game();
        var room = g.Room;
        var closing = room.Closing;
        var panel = g.Parts.FinalPanel;
        float doorZ = ThroneRoomStage.North;

        g.Step("the shut doors stop him", () =>
        {
            // Three seconds of walking are far more than the 1.5 units to the doors need, so
            // stopping short means that they blocked him.
            g.Prince.Position = new Vector3(0f, 0f, doorZ - 1.5f); // between the throne's back and the doors
            g.WalkNorth(3f);
            Assert.True(g.Prince.Position.Z < doorZ, $"he walked through the shut doors to {g.Prince.Position}");
            Assert.Equal(0, g.Line(Opened));
        });

        g.Step("the boss falls and the doors swing open", () =>
        {
            // The blade's damage is set so high that one blow fells the boss.
            var blade = new GameObject("Blade").AddComponent<Emberhall.Game.Enemies.sword>();
            (blade._hit1, blade.hit2) = (10_000, 10_001);
            room.Boss.TakeDamage(blade);
            g.World.StepFrames(2, Dt);
            Assert.Equal(1, g.Line(Opened));
            Assert.False(closing.Root.ActiveSelf);
        });

        float contact = 0f;
        g.Step("through the doorway and on into the passage: the chapter ends", () =>
        {
            // Walks for at most six seconds, so a blocked doorway fails the assert below instead
            // of looping for ever. The prince being switched off marks the end.
            for (int i = 0; i < 60 * 6 && g.Prince.GameObject.ActiveSelf; i++)
            {
                g.Parts.Prince.Inputs.MoveInput(new Vector2(0f, 1f));
                g.World.Step(Dt);
            }
            // Taken in the frame the prince disappears; the panel's delay is measured from here.
            contact = Clock.Time;
            Assert.False(g.Prince.GameObject.ActiveSelf, $"the prince is still in play at {g.Prince.Position}");
            Assert.Equal(1, g.Line(Passed));
            Assert.Equal(1, g.Line(Ended));
            var log = g.World.Memory.Entries.Select(e => e.Message).ToList();
            Assert.True(log.IndexOf(Opened) < log.IndexOf(Passed) && log.IndexOf(Passed) < log.IndexOf(Ended), "the steps came out of order");
        });

        g.Step("the closing view: its camera, its sky and sun, no HUD", () =>
        {
            // The closing view is checked one frame after the contact, long before the panel is
            // due.
            g.World.Step(Dt);
            Assert.True(closing.Root.ActiveSelf);
            Assert.Same(closing.Camera, Camera.Main);
            Assert.Same(closing.Dawn.Sun, g.World.GetSystem<RenderSystem>().FindDirectionalLight());
            Assert.All(closing.Hides.Targets, t => Assert.False(t!.ActiveSelf, $"{t.Name} still shows"));
            Assert.False(panel.Root.ActiveSelf);
        });

        g.Step("the final panel comes five seconds after the contact, with the run's time and the level", () =>
        {
            while (!panel.Root.ActiveSelf && Clock.Time < contact + 8f) g.World.Step(Dt);
            // Time moves in whole frames, so the panel may come a frame early or late; the extra
            // thousandth allows for rounding in the clock. The loop above gives up after eight
            // seconds.
            Assert.InRange(Clock.Time - contact, Chapterend.PanelDelay - Dt, Chapterend.PanelDelay + Dt + 1e-3f);
            var run = g.World.GetSystem<RunClock>();
            Assert.True(run.Running);
            // The run's clock is still going, so the shown time is compared in the same frame the
            // panel appears; a further step could move the clock past it.
            Assert.Equal(ChapterEndPanel.FormatTime(run.Seconds), panel.Time.Value);
            Assert.Equal(g.Parts.Registry._playerstatsmanager!._currentLevel.ToString(), panel.Level.Value);
            Assert.Equal(1, g.World.Memory.Entries.Count(e => e.Message.StartsWith("🎉 The final panel shows: time ", StringComparison.Ordinal)));
            // With this button already selected, Enter alone leads to the menu, which the button
            // test relies on.
            Assert.Same(panel.MainMenu, g.World.GetSystem<UiSystem>().Selected);
            Assert.False(g.World.GetSystem<InputSystem>().CursorLockRequested);
        });

        g.Step("the pause key does not open the pause menu over it", () =>
        {
            g.Hands.Press(Key.Escape);
            Assert.False(g.Parts.Pause.IsOpen);
        });
    }

    /// <summary>
    /// Each name picks a case in the switch below, and the prefix "Quit" also decides the expected
    /// outcome, so a new entry needs both to agree.
    /// </summary>
    public static TheoryData<string> Presses => new() { "Enter", "pad South", "click", "Quit by keys", "Quit by pad", "Quit by click" };

    [Theory]
    [MemberData(nameof(Presses))]
    public void The_final_panels_buttons_take_the_player_to_the_main_menu_or_out_of_the_game(string press)
    {
        using var g = new Game();
        g.Parts.FinalPanel.Root.SetActive(true);
        // Gives the UI two frames with the panel before any press arrives.
        g.World.StepFrames(2, Dt);
        var panel = g.Parts.FinalPanel;
        switch (press)
        {
            case "Enter": g.Hands.Press(Key.Enter); break;
            case "pad South": g.Hands.Pad(GamepadButton.South); break;
            case "click": g.Hands.Click(panel.MainMenu); break;
            // The selection starts on the main menu button, so one move to the right reaches Quit
            // before it is confirmed.
            case "Quit by keys": g.Hands.Press(Key.Right); g.Hands.Press(Key.Enter); break;
            case "Quit by pad": g.Hands.Pad(GamepadButton.DpadRight); g.Hands.Pad(GamepadButton.South); break;
            case "Quit by click": g.Hands.Click(panel.Quit); break;
        }
        bool quit = press.StartsWith("Quit", StringComparison.Ordinal);
        Assert.Equal(quit, g.World.Platform.QuitRequested);
        // Quitting only raises the platform's request and leaves the game scene active; the other
        // button changes the scene and raises no request.
        Assert.Equal(quit ? GameScene.Name : MenuScene.Name, g.World.Scenes.ActiveSceneName);
    }
}
