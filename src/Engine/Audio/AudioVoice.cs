namespace Engine;

/// <summary>One clip being played: its position in clip frames and the gain it last rendered at.</summary>
internal sealed class AudioVoice
{
    public readonly AudioClip Clip;
    private readonly float[] _samples;
    private readonly int _channels;
    private readonly int _frames;

    /// <summary>Position in clip frames; fractional while resampling.</summary>
    public double Position;

    /// <summary>The gain at the end of the last rendered block; the next block ramps from it.</summary>
    public float Gain = float.NaN;

    /// <summary>Extra gain of a one-shot (its volume scale); 1 for the source's own clip.</summary>
    public readonly float Scale;

    public AudioVoice(AudioClip clip, float scale)
    {
        Clip = clip;
        // The samples are held directly: a clip whose asset is released while it plays plays on.
        _samples = clip.Samples;
        _channels = clip.Channels;
        _frames = clip.SampleCount;
        Scale = scale;
    }

    /// <summary>Adds frames to the interleaved stereo buffer, ramping the gain to the target; false once a clip that does not loop has ended.</summary>
    /// <param name="step">Clip frames per output frame (clip rate x pitch / output rate).</param>
    /// <param name="audible">False advances the position without mixing (a voice over the limit).</param>
    public bool Mix(Span<float> stereo, int frames, double step, float target, bool loop, bool audible)
    {
        if (_frames == 0) return false;
        // The first block starts at its gain; later changes ramp over a block so they do not click.
        if (float.IsNaN(Gain)) Gain = target;
        if (step <= 0) { Gain = target; return true; }
        int done = 0;
        while (done < frames)
        {
            if (Position >= _frames)
            {
                if (!loop) { Gain = target; return false; }
                Position %= _frames;
            }
            // Frames that stay inside the clip (the interpolation reads one frame ahead, wrapped or silent at the end).
            var left = (_frames - Position) / step;
            var run = (int)Math.Min(frames - done, Math.Max(1, Math.Ceiling(left)));
            if (audible)
            {
                var g0 = Gain + (target - Gain) * done / frames;
                var g1 = Gain + (target - Gain) * (done + run) / frames;
                MixRun(stereo.Slice(done * 2, run * 2), run, step, g0, g1, loop);
            }
            Position += run * step;
            done += run;
        }
        Gain = target;
        if (Position >= _frames && !loop) return false;
        return true;
    }

    private unsafe void MixRun(Span<float> dst, int run, double step, float g0, float g1, bool loop)
    {
        var dg = run > 0 ? (g1 - g0) / run : 0f;
        var pos = Position;
        fixed (float* s = _samples)
        fixed (float* d = dst)
        {
            if (step == 1.0 && pos == Math.Floor(pos))
            {
                // Same rate, whole frames: no interpolation.
                MixSameRate(s + (long)pos * _channels, d, run, g0, dg);
                return;
            }
            // Interior frames read frame i and i + 1 inside the clip; the last frame's neighbour is the start (loop) or silence.
            var interior = (int)Math.Clamp(Math.Ceiling((_frames - 1 - pos) / step), 0, run);
            MixInterpolated(s, d, interior, pos, step, g0, dg);
            var g = g0 + dg * interior;
            pos += interior * step;
            var last = _frames - 1;
            var c = _channels;
            for (int k = interior; k < run; k++, g += dg, pos += step)
            {
                var i0 = Math.Min((int)pos, last);
                var f = (float)(pos - i0);
                var p0 = i0 * c;
                var p1 = i0 < last ? p0 + c : loop ? 0 : -1;
                if (c == 1)
                {
                    float a = s[p0], b = p1 >= 0 ? s[p1] : 0f;
                    var v = (a + (b - a) * f) * g;
                    d[2 * k] += v;
                    d[2 * k + 1] += v;
                }
                else
                {
                    float l0 = s[p0], r0 = s[p0 + 1];
                    float l1 = p1 >= 0 ? s[p1] : 0f, r1 = p1 >= 0 ? s[p1 + 1] : 0f;
                    d[2 * k] += (l0 + (l1 - l0) * f) * g;
                    d[2 * k + 1] += (r0 + (r1 - r0) * f) * g;
                }
            }
        }
    }

    private unsafe void MixSameRate(float* s, float* d, int run, float g, float dg)
    {
        if (_channels == 1)
        {
            for (int k = 0; k < run; k++, g += dg)
            {
                var v = s[k] * g;
                d[2 * k] += v;
                d[2 * k + 1] += v;
            }
            return;
        }
        var c = _channels;
        for (int k = 0; k < run; k++, g += dg)
        {
            d[2 * k] += s[k * c] * g;
            d[2 * k + 1] += s[k * c + 1] * g;
        }
    }

    /// <summary>Linear interpolation in 32.32 fixed point; every frame read lies inside the clip.</summary>
    private unsafe void MixInterpolated(float* s, float* d, int run, double pos, double step, float g, float dg)
    {
        const double One = 4294967296.0;
        const float Frac = 1f / 4294967296f;
        var p = (long)(pos * One);
        var st = (long)(step * One);
        if (_channels == 1)
        {
            for (int k = 0; k < run; k++, g += dg, p += st)
            {
                var i = (int)(p >> 32);
                var f = (uint)p * Frac;
                float a = s[i], b = s[i + 1];
                var v = (a + (b - a) * f) * g;
                d[2 * k] += v;
                d[2 * k + 1] += v;
            }
            return;
        }
        var c = _channels;
        for (int k = 0; k < run; k++, g += dg, p += st)
        {
            var i = (int)(p >> 32) * c;
            var f = (uint)p * Frac;
            float l0 = s[i], r0 = s[i + 1], l1 = s[i + c], r1 = s[i + c + 1];
            d[2 * k] += (l0 + (l1 - l0) * f) * g;
            d[2 * k + 1] += (r0 + (r1 - r0) * f) * g;
        }
    }
}
