namespace Plantas.Platform.Audio;

/// <summary>The voices the synthesizer knows: soft, rounded, toy-like timbres.</summary>
public enum Instrument
{
    /// <summary>Wooden bar: a sine with its fourth partial, quick decay.</summary>
    Marimba,
    /// <summary>Small bell: inharmonic partials, long ring.</summary>
    Bell,
    /// <summary>Plucked string (Karplus–Strong), soft and short.</summary>
    Pluck,
    /// <summary>Round sine bass with a touch of its octave.</summary>
    Bass,
    /// <summary>Soft triangle pad with a slow attack, for chords.</summary>
    Pad,
    /// <summary>A bubble: a sine whose pitch rises fast.</summary>
    Pop,
    /// <summary>Low soft drum: a sine falling in pitch.</summary>
    Kick,
    /// <summary>Short airy noise tick.</summary>
    Shaker,
}

/// <summary>
/// Adds notes into a float buffer at <see cref="SampleRate"/>. Pure and deterministic: the same calls
/// give the same samples on every machine (its noise has its own seeded generator, never the game's).
/// A buffer built with <see cref="Wrap"/> on treats its end as its start, so a note that rings past
/// the end of a loop sounds at its beginning and the loop has no seam.
/// </summary>
public sealed class Synth
{
    public const int SampleRate = 44100;
    const float Tau = MathF.PI * 2;

    uint _noise;

    public Synth(float seconds, bool wrap = false, uint seed = 0x9E3779B9)
    {
        Buffer = new float[Math.Max(1, (int)(seconds * SampleRate))];
        Wrap = wrap;
        _noise = seed == 0 ? 1 : seed;
    }

    public float[] Buffer { get; }
    public bool Wrap { get; }
    public float Seconds => Buffer.Length / (float)SampleRate;

    /// <summary>The frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Hz(float midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    /// <summary>A uniform number in [-1, 1] from this synth's own generator.</summary>
    public float Noise()
    {
        uint x = _noise;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _noise = x;
        return (x >> 8) / 8388607.5f - 1f;
    }

    void Add(int index, float value)
    {
        var b = Buffer;
        if ((uint)index >= (uint)b.Length)
        {
            if (!Wrap || index < 0) return;
            index %= b.Length;
        }
        b[index] += value;
    }

    /// <summary>
    /// Plays one note of <paramref name="instrument"/> at <paramref name="start"/> seconds.
    /// <paramref name="length"/> is how long it is held; it rings on after that as the instrument does.
    /// </summary>
    public void Note(Instrument instrument, float start, float midi, float length, float gain)
    {
        int s0 = (int)(start * SampleRate);
        float f = Hz(midi);
        switch (instrument)
        {
            case Instrument.Marimba: Marimba(s0, f, gain); break;
            case Instrument.Bell: Bell(s0, f, gain); break;
            case Instrument.Pluck: Pluck(s0, f, length, gain); break;
            case Instrument.Bass: Bass(s0, f, length, gain); break;
            case Instrument.Pad: Pad(s0, f, length, gain); break;
            case Instrument.Pop: Sweep(s0, f, f * 2.2f, 0.09f, gain); break;
            case Instrument.Kick: Sweep(s0, 110, 45, 0.22f, gain, exponentialDrop: true); break;
            case Instrument.Shaker: NoiseBurst(s0, 0.05f, 0.004f, gain, 0.55f, 0.9f); break;
        }
    }

    // A 2 ms ramp takes the click off every attack.
    static float Attack(int i, int samples = 88) => i >= samples ? 1 : i / (float)samples;

    /// <summary>A sine by rotation: two multiplications a sample instead of a call to sin.</summary>
    struct Osc(double hz)
    {
        double _c = 1, _s = 0;
        readonly double _cw = Math.Cos(2 * Math.PI * hz / SampleRate), _sw = Math.Sin(2 * Math.PI * hz / SampleRate);

        public float Next()
        {
            double c = _c * _cw - _s * _sw;
            _s = _s * _cw + _c * _sw;
            _c = c;
            return (float)_s;
        }
    }

    /// <summary>Per-sample factor of an exponential decay of <paramref name="rate"/> per second.</summary>
    static float Decay(float rate) => MathF.Exp(-rate / SampleRate);

    void Marimba(int s0, float f, float gain)
    {
        float decay = 5f + f / 180f;
        int n = (int)(SampleRate * MathF.Min(1.6f, 6f / decay));
        var a = new Osc(f);
        var b = new Osc(3.98f * f);
        float e = 1, eb = 0.22f, k = Decay(decay), kb = Decay(decay * 4.5f);
        for (int i = 0; i < n; i++)
        {
            Add(s0 + i, gain * Attack(i) * (a.Next() * e + b.Next() * eb));
            e *= k;
            eb *= kb;
        }
    }

    void Bell(int s0, float f, float gain)
    {
        int n = (int)(SampleRate * 1.8f);
        var a = new Osc(f);
        var b = new Osc(2.76f * f);
        var c = new Osc(5.4f * f);
        float ea = 0.8f, eb = 0.28f, ec = 0.1f;
        float ka = Decay(2.2f), kb = Decay(4.5f), kc = Decay(9f);
        for (int i = 0; i < n; i++)
        {
            Add(s0 + i, gain * Attack(i, 44) * (a.Next() * ea + b.Next() * eb + c.Next() * ec));
            ea *= ka; eb *= kb; ec *= kc;
        }
    }

    void Pluck(int s0, float f, float length, float gain)
    {
        int period = Math.Max(2, (int)(SampleRate / f));
        var ring = new float[period];
        // Smoothed noise makes a rounder string than raw noise would.
        float prev = 0;
        for (int i = 0; i < period; i++) { prev = 0.5f * prev + 0.5f * Noise(); ring[i] = prev; }
        int n = (int)(SampleRate * MathF.Min(1.2f, length + 0.5f));
        int fadeFrom = (int)(SampleRate * (length + 0.2f));
        for (int i = 0; i < n; i++)
        {
            int k = i % period;
            float v = ring[k];
            ring[k] = 0.498f * (v + ring[(k + 1) % period]);
            float fade = i < fadeFrom ? 1 : MathF.Max(0, 1 - (i - fadeFrom) / (0.3f * SampleRate));
            Add(s0 + i, gain * 1.4f * v * fade * Attack(i, 44));
        }
    }

    void Bass(int s0, float f, float length, float gain)
    {
        int n = (int)(SampleRate * (length + 0.15f));
        int hold = (int)(SampleRate * length);
        var a = new Osc(f);
        var b = new Osc(2 * f);
        float e = 1, k = Decay(1.5f);
        for (int i = 0; i < n; i++)
        {
            float env = Attack(i, 441) * e * (i < hold ? 1 : MathF.Max(0, 1 - (i - hold) / (0.15f * SampleRate)));
            Add(s0 + i, gain * env * (a.Next() + 0.25f * b.Next()));
            e *= k;
        }
    }

    void Pad(int s0, float f, float length, float gain)
    {
        int n = (int)(SampleRate * (length + 0.4f));
        int hold = (int)(SampleRate * length);
        int attack = (int)(SampleRate * 0.12f);
        // Three odd harmonics of a triangle, the upper ones thin: warm, not buzzy.
        var a = new Osc(f);
        var b = new Osc(3 * f);
        var c = new Osc(5 * f);
        for (int i = 0; i < n; i++)
        {
            float env = MathF.Min(1, i / (float)attack) * (i < hold ? 1 : MathF.Max(0, 1 - (i - hold) / (0.4f * SampleRate)));
            Add(s0 + i, gain * 0.6f * env * (a.Next() - b.Next() / 9f + c.Next() / 25f));
        }
    }

    /// <summary>A sine gliding from <paramref name="from"/> to <paramref name="to"/> Hz over <paramref name="seconds"/>, fading out.</summary>
    public void Sweep(float start, float from, float to, float seconds, float gain) =>
        Sweep((int)(start * SampleRate), from, to, seconds, gain);

    void Sweep(int s0, float from, float to, float seconds, float gain, bool exponentialDrop = false)
    {
        int n = (int)(SampleRate * seconds);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float x = i / (float)n;
            float shape = exponentialDrop ? 1 - MathF.Exp(-x * 8) : 1 - (1 - x) * (1 - x);
            float f = from + (to - from) * shape;
            phase += f / SampleRate;
            float env = Attack(i) * (1 - x) * (1 - x);
            Add(s0 + i, gain * env * MathF.Sin(Tau * (float)(phase - Math.Floor(phase))));
        }
    }

    /// <summary>
    /// Filtered noise: <paramref name="brightness"/> 0–1 opens a low-pass (low is a rumble, high a
    /// hiss); <paramref name="airiness"/> 0–1 takes the low end away.
    /// </summary>
    public void NoiseBurst(float start, float seconds, float attack, float gain, float brightness, float airiness = 0) =>
        NoiseBurst((int)(start * SampleRate), seconds, attack, gain, brightness, airiness);

    void NoiseBurst(int s0, float seconds, float attack, float gain, float brightness, float airiness)
    {
        int n = (int)(SampleRate * seconds);
        int a = Math.Max(1, (int)(SampleRate * attack));
        float lp = 0, hp = 0;
        float k = Math.Clamp(brightness * brightness, 0.002f, 1f);
        for (int i = 0; i < n; i++)
        {
            lp += k * (Noise() - lp);
            hp += 0.02f * (lp - hp);
            float v = lp - airiness * hp;
            float env = (i < a ? i / (float)a : 1) * (1 - (i - 0f) / n);
            Add(s0 + i, gain * v * env * (1.2f + airiness));
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public void Normalize(float peak)
    {
        float max = 0;
        foreach (var v in Buffer) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0) return;
        float k = peak / max;
        for (int i = 0; i < Buffer.Length; i++) Buffer[i] *= k;
    }

    /// <summary>The buffer as 16-bit samples, with a 5 ms fade at the end of a one-shot so it never clicks off.</summary>
    public short[] ToPcm()
    {
        var b = Buffer;
        var pcm = new short[b.Length];
        int fade = Wrap ? 0 : Math.Min(b.Length, SampleRate / 200);
        for (int i = 0; i < b.Length; i++)
        {
            float v = b[i];
            int fromEnd = b.Length - 1 - i;
            if (fromEnd < fade) v *= fromEnd / (float)fade;
            // A soft knee instead of a hard clip keeps a loud mix round.
            v = MathF.Abs(v) < 0.9f ? v : MathF.Sign(v) * (0.9f + 0.1f * MathF.Tanh((MathF.Abs(v) - 0.9f) * 10));
            pcm[i] = (short)(Math.Clamp(v, -1f, 1f) * 32767);
        }
        return pcm;
    }
}
