/*
 * Plays named clips through the framework's sound effects and turns failures into silence plus a
 * log line. Play returns early while muted or once the device is known to be missing; otherwise
 * Get supplies the clip from its cache or from disk. Probe, Play and Get all report a missing
 * device to NoDevice, whose flag is not cleared again, so later calls stop at their first check.
 */
using Microsoft.Xna.Framework.Audio;
using Plumora.Engine.Services;

namespace Plumora.Desktop;

/// <summary>
/// Plays the game's clips (assets/sounds/NAME.wav, 16-bit PCM), each loaded at its first use. Without an
/// audio device the game runs muted, with one line in the log.
/// </summary>
internal sealed class DesktopAudio : IAudio, IDisposable
{
    private readonly string directory;
    private readonly ILog log;
    /// <summary>
    /// A null value marks a clip that failed to load, so it is neither read nor logged again.
    /// </summary>
    private readonly Dictionary<string, SoundEffect?> clips = new(StringComparer.Ordinal);
    private bool deviceMissing;
    private bool deviceOpen;
    private bool muted;

    public DesktopAudio(string directory, ILog log, bool muted)
    {
        this.directory = directory;
        this.log = log;
        this.muted = muted;
    }

    /// <summary>Muting silences what is playing as well; unmuting opens the device if it was never opened.</summary>
    public bool Muted
    {
        get => muted;
        set
        {
            if (muted == value)
                return;
            // Set before Probe, which returns at once while Muted still reads true.
            muted = value;
            if (!muted)
            {
                Probe();
                return;
            }
            if (deviceOpen)
                SoundEffect.MasterVolume = 0f;
        }
    }

    /// <summary>Opens the audio device now, so a missing one is found at start and not at the first sound.</summary>
    public void Probe()
    {
        if (Muted || deviceMissing)
            return;
        try
        {
            // Touching the master volume brings up the audio system, and also restores the sound
            // after a mute set it to 0.
            SoundEffect.MasterVolume = 1f;
            deviceOpen = true;
        }
        catch (Exception ex) when (IsNoDevice(ex))
        {
            NoDevice(ex);
        }
    }

    public void Play(string clip, float volume)
    {
        if (Muted || deviceMissing || string.IsNullOrEmpty(clip))
            return;
        var effect = Get(clip);
        if (effect is null)
            return;
        try
        {
            // Math.Clamp lets NaN through, so non-finite volumes become 0 first; 1.7 plays at 1.
            effect.Play(Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f), 0f, 0f);
        }
        catch (Exception ex) when (IsNoDevice(ex) || ex is InstancePlayLimitException)
        {
            // Too many sounds at once drops only this one; the device stays in use.
            if (ex is InstancePlayLimitException)
                return;
            NoDevice(ex);
        }
    }

    private SoundEffect? Get(string clip)
    {
        if (clips.TryGetValue(clip, out var known))
            return known;
        SoundEffect? effect = null;
        var path = Path.Combine(directory, clip + ".wav");
        try
        {
            using var stream = File.OpenRead(path);
            effect = SoundEffect.FromStream(stream);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            log.Info($"sound '{clip}' is missing ({path}); it stays silent");
        }
        catch (Exception ex) when (IsNoDevice(ex))
        {
            NoDevice(ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            log.Info($"sound '{clip}' cannot be read ({ex.Message}); it stays silent");
        }
        clips[clip] = effect;
        return effect;
    }

    /// <summary>
    /// The inner exception is checked too, since the framework may wrap the real cause in another
    /// type.
    /// </summary>
    private static bool IsNoDevice(Exception ex) =>
        ex is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or EntryPointNotFoundException
        || ex.InnerException is NoAudioHardwareException or DllNotFoundException;

    private void NoDevice(Exception ex)
    {
        if (deviceMissing)
            return;
        deviceMissing = true;
        log.Info($"no audio device ({ex.GetType().Name}: {ex.Message}); the game runs muted");
    }

    public void Dispose()
    {
        // Failed clips are null here; clearing afterwards makes a second Dispose harmless.
        foreach (var effect in clips.Values)
            effect?.Dispose();
        clips.Clear();
    }
}
