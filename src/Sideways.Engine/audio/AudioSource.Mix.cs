/*
 * Adds one source's sound to the stereo block that AudioEngine.Render is filling, called once per
 * block while the source is audible. MixInto computes target gains, then adds the main voice
 * (generator or clip) and the active one-shots on top of what other sources already wrote. Voice
 * positions and the last gains carry over between blocks, so each call continues where the
 * previous one ended. Play, Stop and the seek setters change the same voices between blocks.
 */
using System.Numerics;

namespace Sideways.Engine;

public sealed partial class AudioSource
{
    /// <summary>One sound being read: the main clip or a one-shot.</summary>
    struct Voice
    {
        public AudioClip? clip;
        public double position;
        public float volumeScale;
        public bool active;
    }

    float lastGainLeft, lastGainRight;
    bool gainPrimed;

    /// <summary>
    /// Adds this source's next <paramref name="frames"/> frames to interleaved stereo
    /// <paramref name="output"/> and advances its voices. Gain changes are ramped over the block so
    /// a volume step does not click.
    /// </summary>
    internal void MixInto(Span<float> output, int frames, int sampleRate, Span<float> monoScratch)
    {
        ComputeGains(out float left, out float right);
        // The first mix after Awake starts at its target gain; ramping from 0 would soften the
        // start of the sound.
        if (!gainPrimed)
        {
            lastGainLeft = left;
            lastGainRight = right;
            gainPrimed = true;
        }
        float fromLeft = lastGainLeft, fromRight = lastGainRight;
        lastGainLeft = left;
        lastGainRight = right;

        // Pausing holds only the main voice; the one-shots below play on. A generator takes
        // precedence over a clip.
        if (main.active && !paused)
        {
            if (generator != null) MixGenerator(output, frames, sampleRate, monoScratch, fromLeft, fromRight, left, right);
            else if (main.clip != null) MixClip(ref main, loop, output, frames, sampleRate, fromLeft, fromRight, left, right);
            else main.active = false;
        }
        for (int i = 0; i < shots.Length; i++)
        {
            if (!shots[i].active) continue;
            float s = shots[i].volumeScale;
            MixClip(ref shots[i], false, output, frames, sampleRate, fromLeft * s, fromRight * s, left * s, right * s);
        }
    }

    void MixGenerator(Span<float> output, int frames, int sampleRate, Span<float> mono,
        float fromLeft, float fromRight, float toLeft, float toRight)
    {
        // Needs frames to fit the scratch buffer, which Render ensures by mixing at most
        // BlockFrames at a time. Clearing it silences whatever the generator leaves unwritten.
        var block = mono[..frames];
        block.Clear();
        generator!.Generate(block, sampleRate);
        float stepLeft = (toLeft - fromLeft) / frames, stepRight = (toRight - fromRight) / frames;
        for (int i = 0; i < frames; i++)
        {
            float v = block[i];
            if (!float.IsFinite(v)) v = 0f;
            // Using i + 1 lands the last frame exactly on the target: 0 to 1 over 4 frames gives
            // 0.25, 0.5, 0.75, 1.
            output[2 * i] += v * (fromLeft + stepLeft * (i + 1));
            output[2 * i + 1] += v * (fromRight + stepRight * (i + 1));
        }
    }

    void MixClip(ref Voice voice, bool looping, Span<float> output, int frames, int sampleRate,
        float fromLeft, float fromRight, float toLeft, float toRight)
    {
        var c = voice.clip!;
        int length = c.samples;
        if (length == 0)
        {
            voice.active = false;
            return;
        }
        // Clip frames per output frame: a 22,050 Hz clip at pitch 1 into 44,100 Hz output steps by
        // 0.5.
        double step = pitchField * c.frequency / (double)sampleRate;
        // Pitch 0 adds nothing and holds the position, yet the voice stays active.
        if (step <= 0) return;
        int rightChannel = c.channels > 1 ? 1 : 0;
        float stepLeft = (toLeft - fromLeft) / frames, stepRight = (toRight - fromRight) / frames;
        double pos = voice.position;
        for (int i = 0; i < frames; i++)
        {
            if (pos >= length)
            {
                if (!looping)
                {
                    voice.active = false;
                    break;
                }
                // The remainder keeps the overshoot, so the loop stays in time: 101.5 in a
                // 100-frame clip becomes 1.5.
                pos %= length;
            }
            int i0 = (int)pos;
            int i1 = i0 + 1;
            // The last frame blends into frame 0 when looping; otherwise -1 makes Sample return
            // silence.
            if (i1 >= length) i1 = looping ? 0 : -1;
            float frac = (float)(pos - i0);
            float l = c.Sample(i0, 0), r = c.Sample(i0, rightChannel);
            l += (c.Sample(i1, 0) - l) * frac;
            r += (c.Sample(i1, rightChannel) - r) * frac;
            output[2 * i] += l * (fromLeft + stepLeft * (i + 1));
            output[2 * i + 1] += r * (fromRight + stepRight * (i + 1));
            pos += step;
        }
        // Ends the voice in the block that reaches the end, so isPlaying turns false without
        // waiting for another mix.
        if (!looping && pos >= length) voice.active = false;
        voice.position = voice.active ? pos : 0;
    }

    /// <summary>Left and right gain of this source now: volume, group, listener, pan and distance.</summary>
    void ComputeGains(out float left, out float right)
    {
        float gain = mute ? 0f : volumeField;
        if (!ignoreListenerVolume) gain *= AudioListener.volume;
        if (outputAudioMixerGroup != null) gain *= outputAudioMixerGroup.effectiveGain;

        float pan = panField;
        var listener = AudioListener.current;
        if (spatialBlendField > 0f && listener != null && listener.isActiveAndEnabled)
        {
            var toSource = transform.position - listener.transform.position;
            float distance = toSource.Length();
            // With a minimum of 1, a distance of 4 gives 0.25; at spatialBlend 0.5 the gain factor
            // is then 0.625.
            float attenuation = distance <= minDistanceField
                ? 1f
                : minDistanceField / Math.Min(distance, maxDistanceField);
            // Almost on top of the listener there is no usable direction, so the sound is centred.
            float spatialPan = distance > 1e-4f ? Vector3.Dot(listener.transform.right, toSource / distance) : 0f;
            gain *= 1f + (attenuation - 1f) * spatialBlendField;
            pan += (spatialPan - pan) * spatialBlendField;
        }
        // balance law: the centre keeps both sides at full gain, a side is only ever turned down
        left = gain * Math.Min(1f, 1f - pan);
        right = gain * Math.Min(1f, 1f + pan);
    }

    /// <summary>Whether the mixer should read this source now (listener pause holds most sources).</summary>
    internal bool audible => !AudioListener.pause || ignoreListenerPause;
}
