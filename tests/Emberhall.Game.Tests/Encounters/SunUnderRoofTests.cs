/*
 * Checks that SunUnderRoof turns the sun light off and gives both sky colours its roofed colour
 * while a stage on its list is active, then puts sun and sky back. One test takes a single
 * component from outside to under one roof, across to a second, outside again and finally off
 * under a roof, so each step starts from the state the one before left. A change of stage needs a
 * frame before its effect is asserted.
 */
using Emberhall.Engine;
using Emberhall.Game.Encounters.World;
using EngineWorld = Emberhall.Engine.World;

namespace Emberhall.Game.Tests.Encounters;

public class SunUnderRoofTests
{
    static readonly Color Dusk = Color.Hex("#2a3b5c"), Sunset = Color.Hex("#c98a5a"), Dark = Color.Hex("#0b0809");

    [Fact]
    public void Under_a_roof_the_sun_sleeps_and_the_sky_is_dark_and_both_come_back_outside()
    {
        using var world = new EngineWorld();
        var sun = new GameObject("Sun").AddComponent<Light>();
        var sky = new GameObject("Sky").AddComponent<SceneEnvironment>();
        (sky.SkyTop, sky.SkyHorizon) = (Dusk, Sunset);
        var hall = new GameObject("Hall");
        var crypt = new GameObject("Crypt");
        // Both stages are off before the component's first frame, so that frame finds no roof and
        // the asserts after it must read the sun and sky as they were set up.
        hall.SetActive(false);
        crypt.SetActive(false);
        var shade = sun.GameObject.AddComponent<SunUnderRoof>();
        shade.sun = sun;
        shade.sky = sky;
        shade.roofedSky = Dark;
        shade.roofedStages.AddRange([hall, crypt]);
        world.StepFrames(1, 1f / 30f);
        Assert.True(sun.Enabled);
        Assert.Equal((Dusk, Sunset), (sky.SkyTop, sky.SkyHorizon));

        hall.SetActive(true);
        world.StepFrames(1, 1f / 30f);
        Assert.False(sun.Enabled);
        Assert.Equal((Dark, Dark), (sky.SkyTop, sky.SkyHorizon));

        // From one roofed stage into the next: the next wakes before the last sleeps, and the sky stays dark.
        crypt.SetActive(true);
        hall.SetActive(false);
        world.StepFrames(1, 1f / 30f);
        Assert.Equal((Dark, Dark), (sky.SkyTop, sky.SkyHorizon));

        crypt.SetActive(false);
        world.StepFrames(1, 1f / 30f);
        Assert.True(sun.Enabled);
        Assert.Equal((Dusk, Sunset), (sky.SkyTop, sky.SkyHorizon));

        // Switched off under a roof, it gives the scene its sky back.
        hall.SetActive(true);
        world.StepFrames(1, 1f / 30f);
        // The asserts follow with no frame between, so sun and sky must come back in the disabling
        // itself, although the hall is still active.
        shade.Enabled = false;
        Assert.True(sun.Enabled);
        Assert.Equal((Dusk, Sunset), (sky.SkyTop, sky.SkyHorizon));
    }
}
