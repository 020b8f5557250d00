/*
 * Drives a ToneGenerator through an AudioSource and the mixer's SFX group, then measures pitch and
 * level in what AudioEngine renders. Time moves on as Render pulls sound out of the engine, so the
 * order of frequency changes and Render calls is the timeline of the test.
 */
using Sideways.Engine.Synth;

namespace Sideways.Engine.Tests.audio.synth;

/// <summary>A generated engine note heard through a source, as a car would drive it.</summary>
public class ProceduralSourceTests : EngineTest
{
    const int Rate = AudioEngine.DefaultSampleRate;

    // a four-cylinder engine fires twice per turn
    static float FiringHz(float rpm) => rpm / 60f * 2f;

    [Theory]
    [InlineData(900f, 3000f)]
    [InlineData(6000f, 2400f)]
    public void AnEngineNoteThroughTheMixerFollowsTheRpm(float rpmFrom, float rpmTo)
    {
        var mixer = AudioMixer.CreateStandard();
        var engine = new ToneGenerator(Waveform.Sine) { amplitude = 0.8f };
        var source = new GameObject("car").AddComponent<AudioSource>();
        source.outputAudioMixerGroup = mixer.FindGroup("SFX");
        source.generator = engine;
        source.loop = true;
        mixer.SetFloat("sfxVol", -6.0206f);

        engine.frequency = FiringHz(rpmFrom);
        source.Play();
        var before = Render(1f);
        engine.frequency = FiringHz(rpmTo);
        // Thrown away so that the slide to the new pitch stays out of the measurement.
        Render(0.2f);
        var after = Render(1f);

        Assert.InRange(Signal.Frequency(before, Rate, stride: 2), FiringHz(rpmFrom) * 0.97f, FiringHz(rpmFrom) * 1.03f);
        Assert.InRange(Signal.Frequency(after, Rate, stride: 2), FiringHz(rpmTo) * 0.97f, FiringHz(rpmTo) * 1.03f);
        // -6.0206 dB halves the level: 0.8 × 10^(-6.0206 / 20) = 0.4.
        Assert.InRange(Signal.Peak(after), 0.39f, 0.41f);
    }

    static float[] Render(float seconds)
    {
        // Two interleaved channels per frame, which is why the pitch checks use a stride of 2.
        var buffer = new float[(int)(seconds * Rate) * 2];
        AudioEngine.Render(buffer);
        return buffer;
    }
}
