namespace Pylo.Platform.Audio;

enum Waveform { Sine, Square, Saw, Triangle, Noise }

/// <summary>
/// One oscillator with a running phase (0..1), so glides and vibrato stay continuous. Square
/// and saw are smoothed at their jumps (PolyBLEP) to keep high notes free of aliasing hiss.
/// </summary>
struct SynthOscillator
{
    readonly Waveform _wave;
    readonly double _duty;
    double _phase;
    uint _noise;

    public SynthOscillator(Waveform wave, double duty, uint seed)
    {
        _wave = wave;
        _duty = Math.Clamp(duty, 0.01, 0.99);
        _phase = 0;
        _noise = seed == 0 ? 0x9E3779B9u : seed;
    }

    public static Waveform ParseWave(string name, string field) => name.ToLowerInvariant() switch
    {
        "sine" => Waveform.Sine,
        "square" => Waveform.Square,
        "saw" or "sawtooth" => Waveform.Saw,
        "triangle" => Waveform.Triangle,
        "noise" => Waveform.Noise,
        _ => throw new SynthRecipeException(field, $"unknown wave '{name}' (sine, square, saw, triangle, noise)"),
    };

    /// <summary>The next sample; <paramref name="step"/> = frequency / sample rate.</summary>
    public float Next(double step)
    {
        double p = _phase;
        _phase += step;
        _phase -= Math.Floor(_phase);
        switch (_wave)
        {
            case Waveform.Sine: return (float)Math.Sin(2 * Math.PI * p);
            case Waveform.Saw: return (float)(2 * p - 1 - Blep(p, step));
            case Waveform.Square:
                // Minus the pulse's mean (2·duty − 1), so narrow pulses carry no DC offset.
                double sq = (p < _duty ? 1 : -1) - (2 * _duty - 1);
                return (float)(sq + Blep(p, step) - Blep((p - _duty + 1) % 1.0, step));
            case Waveform.Triangle: return (float)(1 - 4 * Math.Abs(p - 0.5));
            default:
                // xorshift32: deterministic from the seed, independent of the platform.
                _noise ^= _noise << 13;
                _noise ^= _noise >> 17;
                _noise ^= _noise << 5;
                return (float)(_noise / (double)uint.MaxValue * 2 - 1);
        }
    }

    static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }
}
