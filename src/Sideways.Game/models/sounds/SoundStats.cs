using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Loudness figures of a rendered clip: the peak, the RMS, the longest stretch of windows whose RMS
/// falls under a floor (a gap the player would hear as the music stopping), and how far apart the
/// last and first frames are (a click at the loop point), beside the typical step between
/// neighbouring samples for scale. Levels are linear, full scale 1.
/// </summary>
public readonly record struct SoundStats(float seconds, float peak, float rms, float longestQuietSeconds,
    float seamJump, float stepRms)
{
    public const float DefaultWindowSeconds = 0.25f;

    /// <summary>−45 dBFS: well under the quietest passage of the music, well over dither and tails.</summary>
    public const float DefaultFloor = 0.0056f;

    public static float ToDecibels(float level) => AudioMath.LinearToDecibels(level);

    public static SoundStats Measure(AudioClip clip, float windowSeconds = DefaultWindowSeconds, float floor = DefaultFloor)
    {
        int channels = clip.channels, frames = clip.samples;
        if (frames == 0) return new SoundStats(0f, 0f, 0f, 0f, 0f, 0f);
        var data = new float[frames * channels];
        clip.GetData(data, 0);

        double sum = 0, stepSum = 0;
        float peak = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            float v = data[i];
            sum += v * v;
            peak = Math.Max(peak, Math.Abs(v));
            if (i >= channels)
            {
                float step = v - data[i - channels];
                stepSum += step * step;
            }
        }

        int window = Math.Max(1, (int)(windowSeconds * clip.frequency));
        int quietRun = 0, longestRun = 0;
        for (int start = 0; start + window <= frames; start += window)
        {
            double w = 0;
            for (int i = start * channels; i < (start + window) * channels; i++) w += data[i] * data[i];
            bool quiet = Math.Sqrt(w / (window * channels)) < floor;
            quietRun = quiet ? quietRun + 1 : 0;
            longestRun = Math.Max(longestRun, quietRun);
        }

        float seam = 0f;
        for (int c = 0; c < channels; c++)
            seam = Math.Max(seam, Math.Abs(data[c] - data[(frames - 1) * channels + c]));

        return new SoundStats(clip.length, peak, (float)Math.Sqrt(sum / data.Length),
            longestRun * window / (float)clip.frequency, seam,
            (float)Math.Sqrt(stepSum / Math.Max(1, data.Length - channels)));
    }

    public override string ToString() =>
        $"{seconds:0.00} s, peak {peak:0.000} ({ToDecibels(peak):0.0} dBFS), RMS {rms:0.0000} ({ToDecibels(rms):0.0} dBFS), " +
        $"longest quiet {longestQuietSeconds:0.00} s, seam jump {seamJump:0.0000} (typical step {stepRms:0.0000})";
}
