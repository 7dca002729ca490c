using Microsoft.Xna.Framework.Audio;

namespace Tallygrid.Engine;

/// <summary>
/// The process's sound device. MonoGame's audio is global to the process and can be started once
/// only: a machine without a sound card throws on the first attempt and then fails silently ever
/// after, so the first answer is kept. Until <see cref="Open"/> succeeds nothing is decoded or played
/// and the audio outputs only keep their state (headless runs never open it).
/// </summary>
public static class AudioDevice
{
    public const string NO_DEVICE_TEXT = "Audio: no sound device was found on this computer, so the game plays without sound.";

    private static bool tried;

    /// <summary>True once the device is open and clips can be decoded and played.</summary>
    public static bool IsAvailable { get; private set; }

    /// <summary>
    /// Starts the sound system on the first call (later calls give the same answer). When it cannot
    /// start, <paramref name="log"/> hears about it once and the game goes on silently.
    /// </summary>
    public static bool Open(Action<string>? log)
    {
        if (tried)
            return IsAvailable;
        tried = true;
        Hosting.NativeLibraries.PreloadAudio();
        try
        {
            SoundEffect.Initialize();
            IsAvailable = true;
        }
        catch (Exception ex) when (ex is NoAudioHardwareException or DllNotFoundException or TypeInitializationException
                                       or InvalidOperationException or EntryPointNotFoundException)
        {
            IsAvailable = false;
            // In the player's words and complete in itself: the library's own text names classes and web pages.
            log?.Invoke(ex is NoAudioHardwareException
                ? NO_DEVICE_TEXT
                : "Audio: no sound device could be started on this computer, so the game plays without sound.");
        }
        return IsAvailable;
    }
}
