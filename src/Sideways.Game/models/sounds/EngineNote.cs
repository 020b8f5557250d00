using Sideways.Engine;
using Sideways.Engine.Synth;

namespace Sideways.Game;

/// <summary>
/// A combustion engine's note made as it plays: the firing frequency and its harmonics, a little of
/// the half and whole engine orders for an uneven burble, combustion pulses of noise and a soft
/// overdrive that grow with load, and a filter that opens with load and rpm. On top come the on-off
/// bounce of the rev limiter and the crackle of unburnt fuel when the throttle snaps shut at high
/// revs. The game writes <see cref="rpm"/>, <see cref="load"/> and <see cref="running"/> every
/// frame; the note glides to them sample by sample so steps of one frame are never heard.
/// Generating allocates nothing.
/// </summary>
public sealed class EngineNote : IAudioGenerator
{
    const int FiringHarmonics = 6;
    const float RpmGlideSeconds = 0.025f;
    const float LoadGlideSeconds = 0.05f;
    const float LevelGlideSeconds = 0.08f;
    /// <summary>Fuel cuts start and end this fast: quick, but without a click.</summary>
    const float CutGlideSeconds = 0.004f;
    const float GritHz = 3000f;
    const float RumbleCutHz = 25f;
    /// <summary>Above this share of the limit, with the throttle open, the limiter cuts the fuel.</summary>
    public const float LimiterShare = 0.985f;
    /// <summary>Fuel cuts a second while the engine bounces on its limiter.</summary>
    public const float LimiterBounceHz = 15f;
    const float LimiterDip = 0.035f;
    /// <summary>Closing the throttle above this share of the rev range crackles on the overrun.</summary>
    public const float OverrunShare = 0.45f;
    const float OverrunSeconds = 0.9f;
    const float PopsPerSecond = 9f;
    const float PopSeconds = 0.012f;
    const float PopDrive = 6f;
    const float PopToneHz = 1200f;
    const float PopLevel = 0.9f;
    // the voice: levels of the orders under the firing note, the combustion pulses, the overdrive
    const float HalfOrderLevel = 0.22f;
    const float CrankOrderLevel = 0.3f;
    const float BrightnessAtNoLoad = 0.3f;
    const float PulseSharpness = 10f;
    const float GritAtNoLoad = 0.25f, GritPerLoad = 1.1f;
    const float DrivePerLoad = 2f;
    const float ShapeGain = 0.45f;
    const float ToneLowestHz = 500f, ToneRangeHz = 4500f;
    const float LoudnessAtIdle = 0.45f, LoudnessPerLoad = 0.35f, LoudnessPerRev = 0.2f;
    /// <summary>Share of each limiter bounce the fuel is cut, and how much quieter the cut is.</summary>
    const float LimiterDuty = 0.45f, CutQuieter = 0.5f;
    /// <summary>Load that counts as a pull before the lift, and as a lift.</summary>
    const float PullingLoad = 0.6f, LiftedLoad = 0.3f;
    /// <summary>Scales the shaped note so that full load at full volume peaks just under full scale.</summary>
    const float Headroom = 0.75f;

    /// <summary>Engine speed, rpm.</summary>
    public float rpm { get; set; } = 900f;

    /// <summary>How hard the engine works, 0 (coasting, clutch open) … 1 (full throttle).</summary>
    public float load { get; set; }

    /// <summary>A stopped engine fades out.</summary>
    public bool running { get; set; } = true;

    /// <summary>Idle speed, rpm: the bottom of the note's range.</summary>
    public float idleRPM { get; set; } = 900f;

    /// <summary>Rev limit, rpm.</summary>
    public float limitRPM { get; set; } = 7500f;

    /// <summary>Cylinders of a four-stroke engine (each fires once every two turns).</summary>
    public int cylinders { get; set; } = 4;

    /// <summary>Overall level, 0 … 1.</summary>
    public float volume { get; set; } = 0.6f;

    double cyclePhase, bouncePhase;
    float currentRpm = -1f, currentLoad, currentLevel, currentCut;
    Oscillator noise = new(Waveform.Noise, 0x5EED1234u);
    OnePoleFilter tone = new(OnePoleFilter.Mode.LowPass, 2000f, AudioEngine.DefaultSampleRate);
    OnePoleFilter grit = new(OnePoleFilter.Mode.LowPass, GritHz, AudioEngine.DefaultSampleRate);
    OnePoleFilter rumbleCut = new(OnePoleFilter.Mode.HighPass, RumbleCutHz, AudioEngine.DefaultSampleRate);
    OnePoleFilter popTone = new(OnePoleFilter.Mode.LowPass, PopToneHz, AudioEngine.DefaultSampleRate);
    Oscillator chance = new(Waveform.Noise, 0xB0B5EEDu);
    float lastLoad, overrunLeft, popEnvelope, popStrength;
    int filterRate;

    /// <summary>Firing frequency, Hz, of an engine speed: each cylinder fires once per two turns.</summary>
    public float FiringHz(float engineRpm) => engineRpm / 120f * Math.Clamp(cylinders, 1, 16);

    /// <summary>Whether the limiter is cutting the fuel now (read by tests and the tuning overlay).</summary>
    public bool onLimiter { get; private set; }

    public void Generate(Span<float> mono, int sampleRate)
    {
        if (filterRate != sampleRate)
        {
            filterRate = sampleRate;
            grit.SetCutoff(GritHz, sampleRate);
            rumbleCut.SetCutoff(RumbleCutHz, sampleRate);
            popTone.SetCutoff(PopToneHz, sampleRate);
        }
        float idle = Clean(idleRPM, 100f, 20000f);
        float limit = Math.Max(idle + 100f, Clean(limitRPM, 100f, 25000f));
        float targetRpm = Clean(rpm, 0f, limit * 1.2f);
        float targetLoad = Clean(load, 0f, 1f);
        float targetLevel = running ? Clean(volume, 0f, 1f) : 0f;
        int cyl = Math.Clamp(cylinders, 1, 16);
        if (currentRpm < 0f) currentRpm = targetRpm;

        onLimiter = targetLoad > LiftedLoad && targetRpm >= limit * LimiterShare;
        if (targetLoad > LiftedLoad) overrunLeft = 0f;
        else if (lastLoad > PullingLoad && targetRpm > idle + OverrunShare * (limit - idle)) overrunLeft = OverrunSeconds;
        lastLoad = targetLoad;
        float dt = 1f / sampleRate;
        float popDecay = MathF.Exp(-dt / PopSeconds);
        float rpmGlide = Glide(RpmGlideSeconds, sampleRate);
        float loadGlide = Glide(LoadGlideSeconds, sampleRate);
        float levelGlide = Glide(LevelGlideSeconds, sampleRate);
        float cutGlide = Glide(CutGlideSeconds, sampleRate);
        double bounceStep = LimiterBounceHz / (double)sampleRate;

        for (int i = 0; i < mono.Length; i++)
        {
            currentRpm += (targetRpm - currentRpm) * rpmGlide;
            currentLevel += (targetLevel - currentLevel) * levelGlide;

            // on the limiter the fuel is cut for part of each bounce: power and pitch dip together
            float cut = 0f;
            if (onLimiter)
            {
                bouncePhase += bounceStep;
                if (bouncePhase >= 1) bouncePhase -= 1;
                cut = bouncePhase < LimiterDuty ? 1f : 0f;
            }
            else bouncePhase = 0;
            currentCut += (cut - currentCut) * cutGlide;
            float loadNow = targetLoad * (1f - currentCut);
            currentLoad += (loadNow - currentLoad) * loadGlide;

            float engineRpm = currentRpm * (1f - LimiterDip * currentCut);
            cyclePhase += engineRpm / 120.0 / sampleRate;
            if (cyclePhase >= 1) cyclePhase -= Math.Floor(cyclePhase);

            float rev = Math.Clamp((engineRpm - idle) / (limit - idle), 0f, 1f);
            float x = (float)(2 * Math.PI * cyclePhase);
            float firing = x * cyl;
            // harmonics above the second grow brighter with load
            float bright = BrightnessAtNoLoad + (1f - BrightnessAtNoLoad) * currentLoad;
            float sum = 0f;
            for (int h = 1; h <= FiringHarmonics; h++)
            {
                float weight = 1f / h;
                if (h > 2) weight *= bright;
                sum += weight * MathF.Sin(firing * h);
            }
            // the engine orders below the firing note: cylinders never fire quite alike
            sum += HalfOrderLevel * MathF.Sin(x) + CrankOrderLevel * MathF.Sin(x * Math.Max(1, cyl / 2));

            // a burst of noise at each firing, loudest under load
            double firingFraction = cyclePhase * cyl;
            firingFraction -= Math.Floor(firingFraction);
            float pulse = MathF.Exp(-PulseSharpness * (float)firingFraction);
            sum += grit.Process(noise.NextNoise()) * pulse * (GritAtNoLoad + GritPerLoad * currentLoad);

            float drive = 1f + DrivePerLoad * currentLoad;
            float shaped = MathF.Tanh(sum * ShapeGain * drive) / MathF.Tanh(2f * ShapeGain * drive);
            if ((i & 15) == 0)
                tone.SetCutoff(ToneLowestHz + ToneRangeHz * (0.25f + 0.75f * currentLoad) * (0.3f + 0.7f * rev), sampleRate);
            float heard = rumbleCut.Process(tone.Process(shaped));

            float loudness = (LoudnessAtIdle + LoudnessPerLoad * currentLoad + LoudnessPerRev * rev) * (1f - CutQuieter * currentCut);
            // unburnt fuel catching in the exhaust: a few random pops while the revs are still high
            if (overrunLeft > 0f)
            {
                overrunLeft -= dt;
                float roll = 0.5f * (chance.NextNoise() + 1f);
                if (roll < PopsPerSecond * dt)
                {
                    popEnvelope = 1f;
                    popStrength = 0.5f + 0.5f * (0.5f * (chance.NextNoise() + 1f));
                }
            }
            float pop = popEnvelope > 1e-4f
                ? MathF.Tanh(popTone.Process(noise.NextNoise()) * PopDrive) * popEnvelope * popStrength * PopLevel
                : 0f;
            popEnvelope *= popDecay;

            // the overdrive already rounds the peaks; the clamp only guards the odd aligned burst
            mono[i] = Math.Clamp((heard * loudness + pop) * Headroom, -1f, 1f) * currentLevel;
        }
    }

    static float Glide(float seconds, int sampleRate) => 1f - MathF.Exp(-1f / (seconds * sampleRate));

    static float Clean(float v, float min, float max) => float.IsNaN(v) ? min : Math.Clamp(v, min, max);
}
