using Emberhall.Desktop.Audio;
using Emberhall.Engine;

namespace Emberhall.Desktop.Tests.Audio;

public class RaylibAudioBackendTests
{
    [Fact]
    public void Without_a_usable_device_it_warns_once_and_the_mix_stays_on_the_clock()
    {
        using var world = new World();
        using var backend = new RaylibAudioBackend();
        bool ready = backend.Init(world);
        backend.Init(world); // a second call changes nothing
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Clip = new AudioClip("beep", new float[4800]);
        source.Play();
        for (int i = 0; i < 5; i++)
        {
            world.Step(0.02f);
            backend.Update(world);
        }
        var system = world.GetSystem<AudioSystem>();
        Assert.Equal(ready, system.DeviceDriven);
        if (!ready)
        {
            // Machines without a sound card (CI): one warning, and the clip still ends on the game clock.
            Assert.Single(world.Memory.Entries, e => e.Level == LogLevel.Warning && e.Message.EndsWith("the game runs silent."));
            world.StepFrames(5, 0.02f);
            Assert.False(source.IsPlaying);
        }
    }
}
