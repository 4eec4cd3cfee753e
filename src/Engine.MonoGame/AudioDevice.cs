using Microsoft.Xna.Framework.Audio;

namespace Engine.MonoGame;

/// <summary>Whether OpenAL (through MonoGame) can play sound here; without a device everything stays silent.</summary>
public static class AudioDevice
{
    /// <summary>Opens the device by creating a tiny sound; false (and the reason) when there is none.</summary>
    public static bool TryOpen(out string? reason)
    {
        try
        {
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            reason = null;
            return true;
        }
        catch (NoAudioHardwareException e)
        {
            reason = "no audio device: " + e.Message;
        }
        catch (TypeInitializationException e)
        {
            reason = "audio library failed to start: " + (e.InnerException?.Message ?? e.Message);
        }
        catch (DllNotFoundException e)
        {
            reason = "audio library missing: " + e.Message;
        }
        catch (InvalidOperationException e)
        {
            reason = "audio unavailable: " + e.Message;
        }
        return false;
    }
}
