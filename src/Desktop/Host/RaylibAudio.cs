using Piper.Engine.Services;
using Raylib_cs;

namespace Piper.Desktop.Host;

/// <summary>
/// The speakers through raylib's audio device. Where the machine has none (a build server, a
/// bare box) it says so once in the log and stays silent; nothing else changes.
/// </summary>
public sealed class RaylibAudio : IAudio, IDisposable
{
    private readonly Dictionary<string, Sound> sounds = new();
    private Sound? music;
    private float musicVolume = 1f, effectsVolume = 1f;
    private bool muted;

    public bool Available { get; }

    private RaylibAudio(bool available) => Available = available;

    public const string NoDeviceLine = "No audio device was found, so the game runs without sound.";

    /// <summary>Opens the default audio device; a silent player, and one line in the log, when there is none.</summary>
    public static IAudio Open(Action<string> log, Func<string, string?>? environment = null)
    {
        // Asking the sound libraries for a device that is not there fills the terminal with
        // their complaints, so where no sound server or card exists they are not asked at all.
        if (!MayHaveDevice(environment ?? Environment.GetEnvironmentVariable))
        {
            log(NoDeviceLine);
            return new SilentAudio();
        }
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudio(true);
        log(NoDeviceLine);
        return new SilentAudio();
    }

    /// <summary>
    /// On Linux, whether a sound card or a sound server (PulseAudio or PipeWire's socket) is there
    /// to be opened; elsewhere the system always has a default device to try.
    /// </summary>
    internal static bool MayHaveDevice(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(environment("PULSE_SERVER"))) return true;
        var runtime = environment("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    public unsafe void Load(string name, float[] samples, int sampleRate)
    {
        if (sounds.ContainsKey(name) || samples.Length == 0) return;
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            // Raylib copies the samples into its own buffer, so ours may go once loaded.
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)sampleRate, SampleSize = 16, Channels = 1, Data = data };
            sounds[name] = Raylib.LoadSoundFromWave(wave);
        }
    }

    public bool IsLoaded(string name) => sounds.ContainsKey(name);

    public void Play(string name, float volume = 1f, float pitch = 1f)
    {
        if (muted || effectsVolume <= 0 || !sounds.TryGetValue(name, out var s)) return;
        Raylib.SetSoundVolume(s, Math.Clamp(effectsVolume * volume, 0f, 1f));
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
    }

    public void PlayMusic(string? name)
    {
        if (music is { } old) Raylib.StopSound(old);
        music = name is not null && sounds.TryGetValue(name, out var s) ? s : null;
        ApplyMusicVolume();
        if (music is { } now) Raylib.PlaySound(now);
    }

    public float MusicVolume
    {
        get => musicVolume;
        set
        {
            musicVolume = Math.Clamp(value, 0f, 1f);
            ApplyMusicVolume();
        }
    }

    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = Math.Clamp(value, 0f, 1f);
    }

    public bool Muted
    {
        get => muted;
        set
        {
            muted = value;
            ApplyMusicVolume();
        }
    }

    private void ApplyMusicVolume()
    {
        if (music is { } m) Raylib.SetSoundVolume(m, muted ? 0f : musicVolume);
    }

    public void Update()
    {
        // A sound plays once; the loop is started again the moment it ends.
        if (music is { } m && !Raylib.IsSoundPlaying(m)) Raylib.PlaySound(m);
    }

    public void Dispose()
    {
        if (!Available) return;
        foreach (var s in sounds.Values) Raylib.UnloadSound(s);
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
