/*
 * Drives EngineNote directly, without a car or mixer, and measures the samples it writes. Note
 * builds a generator with a fixed idle and limit, Run pulls it block by block and keeps the end,
 * and SoundSignal turns that into pitch, loudness or peaks. A note carries its state from one Run
 * to the next, so tests of a change in load or running use the same instance and depend on the
 * order of the calls. The rev test reads a finished render from SoundRenders instead.
 */
using Sideways.Engine;

namespace Sideways.Game.Tests.sounds;

/// <summary>The engine note heard on its own, as the mixer pulls it.</summary>
public class EngineNoteTests
{
    const int Rate = AudioEngine.DefaultSampleRate;

    /// <summary>Runs the note for <paramref name="seconds"/> in mixer-sized blocks and returns the last <paramref name="keep"/> seconds.</summary>
    static float[] Run(EngineNote note, float seconds, float keep)
    {
        var all = new float[(int)(seconds * Rate)];
        // The last block is cut to what is left, so lengths that are not a multiple of BlockFrames
        // also work.
        for (int start = 0; start < all.Length; start += AudioEngine.BlockFrames)
            note.Generate(all.AsSpan(start, Math.Min(AudioEngine.BlockFrames, all.Length - start)), Rate);
        // Counts back from the end, so keep must not exceed seconds. Run(note, 0.6f, 0.5f) throws
        // away the first 0.1 s, where the note is still settling.
        return all[^(int)(keep * Rate)..];
    }

    static EngineNote Note(float rpm, float load) => new() { rpm = rpm, load = load, idleRPM = 900f, limitRPM = 7500f };

    [Theory]
    [InlineData(900f, 0f, 4)]
    [InlineData(2500f, 1f, 4)]
    [InlineData(4000f, 0.5f, 4)]
    [InlineData(6000f, 1f, 4)]
    [InlineData(7000f, 0f, 4)]
    [InlineData(3000f, 1f, 8)]
    [InlineData(5000f, 0.5f, 6)]
    public void TheFiringFrequencyFollowsTheRpm(float rpm, float load, int cylinders)
    {
        var note = Note(rpm, load);
        note.cylinders = cylinders;
        // Each cylinder fires once every two turns: 3000 rpm is 50 turns a second, and with 8
        // cylinders that makes 200 Hz.
        Assert.Equal(rpm / 60f * cylinders / 2f, note.FiringHz(rpm), 3);
        var heard = Run(note, 0.6f, 0.5f);
        float firing = note.FiringHz(rpm);

        // the strongest component near the firing note sits on it: no other pitch within ±15 %
        float strongest = SoundSignal.StrongestBetween(heard, firing * 0.85f, firing * 1.15f, Rate, 0.5f);
        Assert.InRange(strongest, firing * 0.98f, firing * 1.02f);
        // A pitch 10 % higher must hold less than a twentieth of the power, which rules out broad
        // noise that merely happens to peak at the right place.
        Assert.True(SoundSignal.PowerAt(heard, firing, Rate) > 20 * SoundSignal.PowerAt(heard, firing * 1.1f, Rate));
    }

    [Fact]
    public void ARevFromIdleToTheLimitRisesInPitchAllTheWay()
    {
        var rev = SoundRenders.EngineRev();
        // One float per frame, which lets a time in seconds times Rate serve as an index below.
        var data = new float[rev.samples];
        rev.GetData(data, 0);
        // Used only to turn rpm into firing frequencies; it never makes sound here.
        var note = new EngineNote();
        // the render rises from 1 s to 6 s; sample the firing pitch every second on the way up
        float previous = 0f;
        // Quarter-second windows start at 0.5, 1.5 … 5.5 s. The first lies before the rise and
        // gives the idle pitch that the later ones must climb from, by more than 10 % each time.
        for (float t = 0.5f; t < 6f; t += 1f)
        {
            var window = data.AsSpan((int)(t * Rate), Rate / 4);
            float pitch = SoundSignal.StrongestBetween(window, note.FiringHz(800f), note.FiringHz(7600f), Rate, 1f);
            Assert.True(pitch > previous * 1.1f, $"pitch at {t} s is {pitch} Hz, not above {previous} Hz");
            previous = pitch;
        }
        Assert.InRange(previous, note.FiringHz(6500f), note.FiringHz(7600f));
    }

    [Fact]
    public void LoadMakesTheNoteLouderAndGrittier()
    {
        var coasting = Run(Note(3500f, 0f), 0.6f, 0.5f);
        var pulling = Run(Note(3500f, 1f), 0.6f, 0.5f);

        Assert.True(SoundSignal.Rms(pulling) > 1.4f * SoundSignal.Rms(coasting));
        Assert.True(SoundSignal.Brightness(pulling) > 1.5f * SoundSignal.Brightness(coasting),
            $"brightness {SoundSignal.Brightness(pulling)} vs {SoundSignal.Brightness(coasting)}");
    }

    [Fact]
    public void TheLimiterBouncesThePowerOnAndOff()
    {
        var belowLimit = Note(7000f, 1f);
        var onLimit = Note(7500f, 1f);
        var steady = Run(belowLimit, 1.2f, 1f);
        var bouncing = Run(onLimit, 1.2f, 1f);

        Assert.False(belowLimit.onLimiter);
        Assert.True(onLimit.onLimiter);
        // 10 ms windows: the on-off cuts show as a loudness that swings, the steady pull does not
        int window = Rate / 100;
        Assert.True(SoundSignal.LoudnessWobble(bouncing, window) > 3f * SoundSignal.LoudnessWobble(steady, window));
        // and the swing comes at the bounce rate
        var levels = new float[bouncing.Length / window];
        for (int i = 0; i < levels.Length; i++) levels[i] = SoundSignal.Rms(bouncing.AsSpan(i * window, window));
        // There are 100 levels a second, so 100 is the sample rate here. The search starts at 5 Hz
        // to stay clear of the constant average level, which would otherwise win at 0 Hz.
        float bounce = SoundSignal.StrongestBetween(levels, 5f, 40f, 100, 0.5f);
        Assert.InRange(bounce, EngineNote.LimiterBounceHz - 2f, EngineNote.LimiterBounceHz + 2f);
    }

    [Theory]
    [InlineData(6500f, 1f, true)]
    [InlineData(2000f, 1f, false)]
    [InlineData(6500f, 0.3f, false)]
    public void SnappingTheThrottleShutAtHighRevsCracklesOnTheOverrun(float rpm, float loadBefore, bool crackles)
    {
        var note = Note(rpm, loadBefore);
        // Run for its effect on the note: it must have been pulling at the old load before the
        // throttle shuts.
        Run(note, 0.5f, 0.1f);
        note.load = 0f;
        // past the first moments, where the note is still falling from its pull
        var overrun = Run(note, 0.8f, 0.6f);

        // 20 ms windows: pops stand out of the coasting note as the odd far louder window
        int window = Rate / 50;
        var peaks = new float[overrun.Length / window];
        for (int i = 0; i < peaks.Length; i++) peaks[i] = SoundSignal.Peak(overrun.AsSpan(i * window, window));
        // After sorting, the last entry is the loudest of about 30 windows and the middle one the
        // median. The median ignores a few pops, so it stands for the plain coasting note.
        Array.Sort(peaks);
        float spike = peaks[^1] / peaks[peaks.Length / 2];
        if (crackles) Assert.True(spike > 1.6f, $"loudest window {spike} × the median");
        else Assert.True(spike < 1.3f, $"loudest window {spike} × the median");
    }

    [Fact]
    public void AStoppedEngineFadesToSilenceAndAStartedOneComesBack()
    {
        var note = Note(900f, 0f);
        Assert.True(SoundSignal.Rms(Run(note, 0.5f, 0.2f)) > 0.05f);
        note.running = false;
        Assert.True(SoundSignal.Peak(Run(note, 0.8f, 0.2f)) < 1e-3f);
        note.running = true;
        Assert.True(SoundSignal.Rms(Run(note, 0.8f, 0.2f)) > 0.05f);
    }

    /// <summary>
    /// The last two rows feed in values no engine has: NaN, infinity and negatives must still give
    /// finite samples.
    /// </summary>
    [Theory]
    [InlineData(7500f * 1.2f, 1f, 1f)]
    [InlineData(7500f, 1f, 1f)]
    [InlineData(900f, 1f, 1f)]
    [InlineData(float.NaN, float.PositiveInfinity, 1f)]
    [InlineData(-500f, -1f, 2f)]
    public void EverySettingStaysWithinTheVolumeAndFinite(float rpm, float load, float volume)
    {
        var note = new EngineNote { rpm = rpm, load = load, volume = volume };
        var heard = Run(note, 1f, 1f);
        foreach (var v in heard) Assert.True(float.IsFinite(v));
        // A volume of 2 is held to a bound of 1, so the setting cannot push the note past full
        // scale.
        Assert.True(SoundSignal.Peak(heard) <= Math.Clamp(volume, 0f, 1f));
    }

    [Fact]
    public void GeneratingAllocatesNothing()
    {
        var note = Note(3000f, 0.7f);
        var block = new float[AudioEngine.BlockFrames];
        // The first call stays outside the count, so one-time set-up does not show up as an
        // allocation per block.
        note.Generate(block, Rate);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            note.rpm = 1000f + i * 30f;
            note.load = (i % 10) / 10f;
            note.Generate(block, Rate);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
