using Piper.Game.Core;

namespace Piper.Game.Content.Audio;

/// <summary>
/// Every sound the game makes, synthesised here from sine, square and noise voices: short
/// effects and two music loops. Nothing is recorded or taken from elsewhere.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 22050;

    // The cues by the names the game plays them under.
    public const string Join = Sfx.Join;
    public const string Taken = Sfx.Taken;
    public const string KnockOut = Sfx.KnockOut;
    public const string CarHit = Sfx.CarHit;
    public const string Tick = Sfx.Tick;
    public const string Win = Sfx.Win;
    public const string Lose = Sfx.Lose;
    public const string Click = Sfx.Click;
    public const string MenuMusic = Sfx.MenuMusic;
    public const string MatchMusic = Sfx.MatchMusic;

    /// <summary>Builds every sound afresh (a second or so of work at most); call once and share.</summary>
    public static IReadOnlyDictionary<string, float[]> Build() => new Dictionary<string, float[]>
    {
        [Join] = Sweep(0.07f, 660, 990, Wave.Sine, 0.5f),
        [Taken] = Sweep(0.14f, 520, 280, Wave.Square, 0.25f),
        [KnockOut] = Mix(Sweep(0.45f, 440, 110, Wave.Square, 0.3f), Noise(0.3f, 0.25f, 9)),
        [CarHit] = Mix(Noise(0.25f, 0.5f, 3), Sweep(0.2f, 120, 50, Wave.Sine, 0.6f)),
        [Tick] = Sweep(0.05f, 1200, 1150, Wave.Sine, 0.5f),
        [Win] = Notes(0.13f, Wave.Square, 0.25f, 72, 76, 79, 84, 84),
        [Lose] = Notes(0.2f, Wave.Sine, 0.45f, 67, 63, 60, 55),
        [Click] = Sweep(0.03f, 1800, 1400, Wave.Sine, 0.35f),
        [MenuMusic] = Loop(bpm: 92, chords: [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]], arpeggio: false),
        [MatchMusic] = Loop(bpm: 124, chords: [[50, 53, 57], [46, 50, 53], [53, 57, 60], [48, 52, 55]], arpeggio: true),
    };

    private enum Wave { Sine, Square }

    private static float Voice(Wave wave, double phase) => wave switch
    {
        Wave.Square => Math.Sin(phase) >= 0 ? 0.6f : -0.6f,
        _ => (float)Math.Sin(phase),
    };

    private static double Hz(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>A quick attack and an exponential tail, so nothing clicks at either end.</summary>
    private static float Envelope(int i, int n)
    {
        var attack = Math.Min(1f, i / (SampleRate * 0.005f));
        var tail = MathF.Exp(-4f * i / n);
        var end = Math.Min(1f, (n - i) / (SampleRate * 0.005f));
        return attack * tail * end;
    }

    private static float[] Sweep(float seconds, double fromHz, double toHz, Wave wave, float gain)
    {
        var n = (int)(seconds * SampleRate);
        var s = new float[n];
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var f = fromHz + (toHz - fromHz) * i / n;
            phase += 2 * Math.PI * f / SampleRate;
            s[i] = Voice(wave, phase) * Envelope(i, n) * gain;
        }
        return s;
    }

    /// <summary>Noise from a fixed little generator, smoothed a touch so it thumps more than hisses.</summary>
    private static float[] Noise(float seconds, float gain, uint seed)
    {
        var n = (int)(seconds * SampleRate);
        var s = new float[n];
        var state = seed * 2654435761u + 1;
        var last = 0f;
        for (var i = 0; i < n; i++)
        {
            state = state * 1664525u + 1013904223u;
            var white = (state >> 8) / (float)(1 << 24) * 2f - 1f;
            last += (white - last) * 0.35f;
            s[i] = last * Envelope(i, n) * gain;
        }
        return s;
    }

    private static float[] Notes(float each, Wave wave, float gain, params int[] midi)
    {
        var per = (int)(each * SampleRate);
        var s = new float[per * (midi.Length + 1)]; // the last note rings on
        for (var k = 0; k < midi.Length; k++)
        {
            var n = k == midi.Length - 1 ? per * 2 : per;
            var f = Hz(midi[k]);
            for (var i = 0; i < n; i++)
                s[k * per + i] += Voice(wave, 2 * Math.PI * f * i / SampleRate) * Envelope(i, n) * gain;
        }
        return s;
    }

    private static float[] Mix(float[] a, float[] b)
    {
        var s = new float[Math.Max(a.Length, b.Length)];
        for (var i = 0; i < s.Length; i++) s[i] = (i < a.Length ? a[i] : 0) + (i < b.Length ? b[i] : 0);
        return s;
    }

    /// <summary>
    /// Four bars, one chord a bar: a soft pad, a bass on the beats and, in the match, a running
    /// arpeggio and a light off-beat tick. A whole number of bars, so the loop joins seamlessly.
    /// </summary>
    private static float[] Loop(int bpm, int[][] chords, bool arpeggio)
    {
        var beat = 60.0 / bpm;
        var bar = (int)(beat * 4 * SampleRate);
        var s = new float[bar * chords.Length];
        var tick = Noise(0.03f, 0.12f, 5);
        for (var c = 0; c < chords.Length; c++)
        {
            var start = c * bar;
            var chord = chords[c];
            for (var i = 0; i < bar; i++)
            {
                var t = (double)i / SampleRate;
                // Pad: the chord's three notes, swelling in and out over the bar.
                var swell = 0.5f + 0.5f * MathF.Sin(MathF.PI * i / bar);
                var pad = 0f;
                foreach (var note in chord) pad += (float)Math.Sin(2 * Math.PI * Hz(note) * t);
                s[start + i] += pad * 0.045f * swell;
            }
            var beatSamples = (int)(beat * SampleRate);
            for (var b = 0; b < 4; b++)
            {
                // Bass: the chord's root two octaves down on every beat.
                var bass = Hz(chord[0] - 24);
                for (var i = 0; i < beatSamples; i++)
                    s[start + b * beatSamples + i] += (float)Math.Sin(2 * Math.PI * bass * i / SampleRate) * Envelope(i, beatSamples) * 0.22f;
                if (!arpeggio) continue;
                var eighth = beatSamples / 2;
                for (var h = 0; h < 2; h++)
                {
                    var note = Hz(chord[(b * 2 + h) % chord.Length] + 12);
                    var at = start + b * beatSamples + h * eighth;
                    for (var i = 0; i < eighth; i++)
                        s[at + i] += Voice(Wave.Square, 2 * Math.PI * note * i / SampleRate) * Envelope(i, eighth) * 0.06f;
                }
                var off = start + b * beatSamples + eighth;
                for (var i = 0; i < tick.Length && off + i < s.Length; i++) s[off + i] += tick[i];
            }
        }
        return s;
    }
}
