using Emberhall.Engine;
using Raylib_cs;

namespace Emberhall.Desktop.Audio;

/// <summary>
/// Sends the world's software mix to the sound device through one Raylib audio stream (stereo, 32-bit float,
/// 48 kHz). After each frame <see cref="Update"/> refills whichever stream buffers the device has played, so the
/// voices advance at the device's pace. Without a device, or with one that fails to open, it logs one warning and
/// the game runs silent: the mix then keeps advancing with the game clock as in headless runs.
/// Use: <c>var audio = new RaylibAudioBackend(); audio.Init(world);</c> then hand it to the host as its audio backend.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Frames per stream buffer; the device holds two, so about 43 ms ahead at 48 kHz.</summary>
    public const int BufferFrames = 1024;

    readonly float[] buffer = new float[BufferFrames * 2];
    AudioStream stream;
    bool deviceOpen, streamOpen, failed;

    /// <summary>True once the device and stream are open and being fed.</summary>
    public bool IsReady => streamOpen && !failed;

    /// <summary>
    /// Opens the device and the stream. Returns false, after one warning, when there is no usable device; the
    /// backend then does nothing and the world's mix stays clock-driven. Safe to call once per backend.
    /// </summary>
    public bool Init(World world)
    {
        if (streamOpen || failed) return IsReady;
        try
        {
            Raylib.InitAudioDevice();
            deviceOpen = true;
            if (!Raylib.IsAudioDeviceReady())
                return Fail(world, "No audio device is ready; the game runs silent.");
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            stream = Raylib.LoadAudioStream(AudioSystem.SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
                return Fail(world, "The audio device would not open a stream; the game runs silent.");
            streamOpen = true;
            Raylib.PlayAudioStream(stream);
            world.GetSystem<AudioSystem>().DeviceDriven = true;
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return Fail(world, $"The audio library could not be loaded ({ex.Message}); the game runs silent.");
        }
    }

    bool Fail(World world, string message)
    {
        failed = true;
        world.Log.Warning(message);
        Close();
        if (world.TryGetSystem<AudioSystem>(out var system)) system.DeviceDriven = false;
        return false;
    }

    /// <summary>Refills the stream buffers the device has finished with.</summary>
    public void Update(World world)
    {
        if (!IsReady) return;
        var system = world.GetSystem<AudioSystem>();
        system.DeviceDriven = true;
        // Two buffers at most per frame: after a long stall the device restarts rather than catching up.
        for (int n = 0; n < 2 && Raylib.IsAudioStreamProcessed(stream); n++)
        {
            system.MixForDevice(buffer);
            fixed (float* p = buffer) Raylib.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    void Close()
    {
        if (streamOpen)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            streamOpen = false;
        }
        if (deviceOpen)
        {
            Raylib.CloseAudioDevice();
            deviceOpen = false;
        }
    }

    public void Dispose() => Close();
}
