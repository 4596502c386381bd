namespace Piper.Engine.Services;

/// <summary>
/// What the game asks of the machine's speakers. Sounds are handed in as samples the game made
/// itself; names are the game's own. A machine without an audio device gets a silent one.
/// </summary>
public interface IAudio
{
    /// <summary>False when there is nothing to play on: every call is then quietly ignored.</summary>
    bool Available { get; }

    /// <summary>Keeps a mono sound (samples from -1 to 1) under a name for later plays; a second load of a name is ignored.</summary>
    void Load(string name, float[] samples, int sampleRate);

    bool IsLoaded(string name);

    /// <summary>Plays a loaded effect once at the effects volume times <paramref name="volume"/>.</summary>
    void Play(string name, float volume = 1f, float pitch = 1f);

    /// <summary>Loops a loaded sound as the music, replacing what was playing; null stops the music.</summary>
    void PlayMusic(string? name);

    /// <summary>0 to 1.</summary>
    float MusicVolume { get; set; }

    /// <summary>0 to 1.</summary>
    float EffectsVolume { get; set; }

    bool Muted { get; set; }

    /// <summary>Called by the host once a frame: keeps the music looping.</summary>
    void Update();
}

/// <summary>Plays nothing and records what it was asked, for headless runs, tests and machines without sound.</summary>
public sealed class SilentAudio : IAudio
{
    private readonly HashSet<string> loaded = new();
    public readonly List<string> played = new();

    public bool Available => false;
    public string? Music { get; private set; }
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public bool Muted { get; set; }

    public void Load(string name, float[] samples, int sampleRate) => loaded.Add(name);

    public bool IsLoaded(string name) => loaded.Contains(name);

    public void Play(string name, float volume = 1f, float pitch = 1f) => played.Add(name);

    public void PlayMusic(string? name) => Music = name;

    public void Update() { }
}
