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

    public int FrameCount => _frames;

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

    private void MixRun(Span<float> dst, int run, double step, float g0, float g1, bool loop)
    {
        var s = _samples;
        var dg = run > 0 ? (g1 - g0) / run : 0f;
        var g = g0;
        var pos = Position;
        if (step == 1.0 && pos == Math.Floor(pos))
        {
            // Same rate, whole frames: no interpolation.
            var i = (int)pos;
            if (_channels == 1)
            {
                if (dg == 0f)
                {
                    for (int k = 0; k < run; k++) { var v = s[i + k] * g; dst[2 * k] += v; dst[2 * k + 1] += v; }
                }
                else
                {
                    for (int k = 0; k < run; k++, g += dg) { var v = s[i + k] * g; dst[2 * k] += v; dst[2 * k + 1] += v; }
                }
            }
            else
            {
                var c = _channels;
                for (int k = 0; k < run; k++, g += dg)
                {
                    var b = (i + k) * c;
                    dst[2 * k] += s[b] * g;
                    dst[2 * k + 1] += s[b + 1] * g;
                }
            }
            return;
        }
        var last = _frames - 1;
        if (_channels == 1)
        {
            for (int k = 0; k < run; k++, g += dg, pos += step)
            {
                var i0 = Math.Min((int)pos, last);
                var f = (float)(pos - i0);
                var a = s[i0];
                var b = i0 < last ? s[i0 + 1] : loop ? s[0] : 0f;
                var v = (a + (b - a) * f) * g;
                dst[2 * k] += v;
                dst[2 * k + 1] += v;
            }
        }
        else
        {
            var c = _channels;
            for (int k = 0; k < run; k++, g += dg, pos += step)
            {
                var i0 = Math.Min((int)pos, last);
                var f = (float)(pos - i0);
                var p0 = i0 * c;
                var p1 = i0 < last ? p0 + c : loop ? 0 : -1;
                float l0 = s[p0], r0 = s[p0 + 1];
                float l1 = p1 >= 0 ? s[p1] : 0f, r1 = p1 >= 0 ? s[p1 + 1] : 0f;
                dst[2 * k] += (l0 + (l1 - l0) * f) * g;
                dst[2 * k + 1] += (r0 + (r1 - r0) * f) * g;
            }
        }
    }
}
