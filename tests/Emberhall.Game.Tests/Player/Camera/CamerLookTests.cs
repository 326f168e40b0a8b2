/*
 * Feeds simulated touches to the touch look panel, camerlook, in a running world and reads its
 * public state after each 0.02 s frame. The drag and press tests go through Fixture, whose Down,
 * Move and Up change a table of fingers, hand it to the input devices and step the world once, so
 * the values asserted are those left at the end of that frame. They cover how a drag is scaled,
 * cut and eased, which finger owns the panel and where a press counts. The last two tests follow
 * the sensitivity through the world's store, the final one across two worlds that share a data
 * directory.
 */
using System.Numerics;
using Emberhall.Content.Cameras;
using Emberhall.Content.Ui;
using Emberhall.Engine;
using Emberhall.Game.Player.Cameras;

namespace Emberhall.Game.Tests.Player.Cameras;

public class CamerLookTests
{
    const float Dt = 0.02f;

    /// <summary>The look panel of the game's HUD on a 1280×720 screen: it covers x from 512 to 1280.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly World World = new();
        public readonly camerlook Look;
        readonly Dictionary<int, Vector2> fingers = new();

        /// <summary>
        /// The one step lets the panel start before any touch arrives. A panel picks up its stored
        /// sensitivity then, so tests that set the field by hand do it after this.
        /// </summary>
        public Fixture()
        {
            var canvas = UiFactory.Canvas("Hud");
            Look = CameraRigBuilder.CreateLookPanel(canvas);
            World.Step(Dt);
        }

        InputDevices Devices => World.GetSystem<InputSystem>().Devices;

        /// <summary>
        /// Sends all fingers still down on each change: a lifted one is reported by its absence,
        /// and a resting one is repeated at its old place.
        /// </summary>
        void Apply()
        {
            var points = new List<TouchPoint>();
            foreach (var (id, at) in fingers) points.Add(new TouchPoint(id, at));
            Devices.SetTouches(points.ToArray());
        }

        /// <summary>Touch <paramref name="finger"/> is UI pointer finger + 1.</summary>
        public void Down(int finger, float x, float y) { fingers[finger] = new Vector2(x, y); Apply(); World.Step(Dt); }
        public void Move(int finger, float x, float y) { fingers[finger] = new Vector2(x, y); Apply(); World.Step(Dt); }
        public void Up(int finger) { fingers.Remove(finger); Apply(); World.Step(Dt); }
        public void Dispose() => World.Dispose();
    }

    [Theory]
    // sensitivity, press x, drag to x, raw delta after the drag
    [InlineData(1f, 700f, 730f, 10f)]   // one 30-pixel event is cut to the longest accepted delta
    [InlineData(1f, 700f, 706f, 6f)]
    [InlineData(0.5f, 700f, 712f, 6f)]  // scaled before it is cut
    [InlineData(2.5f, 700f, 710f, 10f)]
    public void A_drag_gives_a_scaled_clamped_raw_delta_that_the_output_follows(float sensitivity, float from, float to, float raw)
    {
        using var f = new Fixture();
        f.Look.sensitivity = sensitivity;
        f.Down(0, from, 300);
        Assert.True(f.Look.isPressed);
        Assert.Equal(1, f.Look.pointerId);
        f.Move(0, to, 300);
        // At sensitivity 0.5 the 12 pixels become 6 and stay under the limit of 10; cutting first
        // would give 10 and then 5. At 2.5 the 10 pixels become 25 and are cut to 10.
        Assert.Equal(new Vector2(raw, 0), f.Look.rawDelta);
        // One frame closes a tenth of the gap at 5 per second and 0.02 s.
        Assert.Equal(raw * 0.1f, f.Look.TouchDelta.X, 4);
        Assert.False(f.Look.hasMovedThisFrame);
        // A finger held still lets the output ease towards zero...
        f.World.Step(Dt);
        Assert.Equal(Vector2.Zero, f.Look.rawDelta);
        // A raw 10 gives 1.0 after the drag frame, then 1.0 × 0.9 = 0.9 with the target at zero.
        Assert.Equal(raw * 0.09f, f.Look.TouchDelta.X, 4);
        // ...and lifting it stops the output at once.
        f.Up(0);
        Assert.False(f.Look.isPressed);
        Assert.Equal(Vector2.Zero, f.Look.TouchDelta);
        // The id outlives the release, so isPressed, not pointerId, tells whether a drag is on.
        Assert.Equal(1, f.Look.pointerId);
    }

    [Fact]
    public void A_drag_leaving_the_panel_keeps_the_last_delta_until_the_frame_step_then_eases_out()
    {
        using var f = new Fixture();
        f.Down(0, 600, 300);
        f.Move(0, 608, 300);
        Assert.Equal(new Vector2(8, 0), f.Look.rawDelta);
        // Left of the panel's edge at 512: ignored, so this frame eases from the last accepted drag.
        f.Move(0, 500, 300);
        Assert.Equal(new Vector2(608, 300), f.Look.previousPointer);
        Assert.Equal(Vector2.Zero, f.Look.rawDelta);
        // The drag of 8 left the output at 0.8; a tenth of the way to zero leaves 0.72.
        Assert.Equal(0.8f * 0.9f, f.Look.TouchDelta.X, 4);
    }

    [Fact]
    public void Tiny_moves_add_up_until_they_pass_a_tenth_of_a_pixel()
    {
        using var f = new Fixture();
        f.Down(0, 700, 300);
        f.Move(0, 705, 300);
        Assert.Equal(new Vector2(5, 0), f.Look.rawDelta);
        f.Move(0, 705.05f, 300);
        // The reference point stays at 705 while moves are too small, so the next one is measured
        // from there: 0.05 and 0.1 do not pass, 0.15 does and is delivered whole.
        Assert.Equal(new Vector2(705, 300), f.Look.previousPointer);
        f.Move(0, 705.1f, 300);
        Assert.Equal(new Vector2(705, 300), f.Look.previousPointer);
        f.Move(0, 705.15f, 300);
        Assert.Equal(705.15f, f.Look.previousPointer.X, 3);
        Assert.Equal(0.15f, f.Look.rawDelta.X, 3);
    }

    [Fact]
    public void A_second_finger_takes_over_and_the_first_ones_drags_and_release_are_ignored()
    {
        using var f = new Fixture();
        f.Down(0, 700, 300);
        f.Down(1, 900, 400);
        Assert.Equal(2, f.Look.pointerId);
        // Starting again from the new finger's press point keeps the 200 pixels between the
        // fingers from counting as a drag.
        Assert.Equal(new Vector2(900, 400), f.Look.previousPointer);
        // These nine pixels would give a raw delta of 9 if the first finger still owned the panel.
        f.Move(0, 709, 300);
        Assert.Equal(Vector2.Zero, f.Look.rawDelta);
        f.Up(0);
        Assert.True(f.Look.isPressed);
        f.Move(1, 907, 400);
        Assert.Equal(new Vector2(7, 0), f.Look.rawDelta);
        f.Up(1);
        Assert.False(f.Look.isPressed);
    }

    [Fact]
    public void A_press_outside_the_touch_panel_is_ignored()
    {
        using var f = new Fixture();
        // The element receives the press, but its counting region is only the top half of the screen.
        var region = new GameObject("TopHalf");
        region.Transform.SetParent(f.Look.Transform.Parent, false);
        var rect = region.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        // Half of the 720-pixel height is 360, counted from the top, so the press at y 600 misses
        // and the one at 100 hits.
        rect.AnchorMax = new Vector2(1, 0.5f);
        rect.SizeDelta = Vector2.Zero;
        f.Look.touchPanel = rect;
        f.World.Step(Dt);
        f.Down(0, 700, 600);
        Assert.False(f.Look.isPressed);
        Assert.Equal(-1, f.Look.pointerId);
        f.Up(0);
        f.Down(1, 700, 100);
        Assert.True(f.Look.isPressed);
    }

    [Fact]
    public void Sensitivity_defaults_to_one_and_a_stored_value_is_used_by_later_starts()
    {
        using var f = new Fixture();
        Assert.Equal(1f, f.Look.sensitivity);
        // Falling back to the default does not write it to the store.
        Assert.False(f.World.Store.HasKey("CameraLookSensitivity"));
        f.Look.SetSensitivity(2.5f);
        Assert.Equal(2.5f, f.World.Store.GetFloat("CameraLookSensitivity"));

        var later = CameraRigBuilder.CreateLookPanel(UiFactory.Canvas("Settings"));
        // The stored 2.5 is not read at creation; it arrives with the panel's first step.
        Assert.Equal(1f, later.sensitivity);
        f.World.Step(Dt);
        Assert.Equal(2.5f, later.sensitivity);
    }

    [Fact]
    public void The_sensitivity_survives_a_restart_through_the_store_file()
    {
        var dir = Directory.CreateTempSubdirectory("emberhall-look-").FullName;
        try
        {
            // The first world is disposed before the second opens, so the value has to travel
            // through the directory.
            using (var first = new World(new WorldOptions { DataDir = dir }))
            {
                var look = CameraRigBuilder.CreateLookPanel(UiFactory.Canvas("Hud"));
                first.Step(Dt);
                look.SetSensitivity(0.4f);
            }
            // Scoped to the try block, so this world is disposed before the finally block deletes
            // its directory.
            using var second = new World(new WorldOptions { DataDir = dir });
            var again = CameraRigBuilder.CreateLookPanel(UiFactory.Canvas("Hud"));
            second.Step(Dt);
            Assert.Equal(0.4f, again.sensitivity);
        }
        finally { Directory.Delete(dir, true); }
    }
}
