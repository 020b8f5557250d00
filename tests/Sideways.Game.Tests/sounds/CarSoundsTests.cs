/*
 * Checks how a car's engine note and tyre squeal follow its drivetrain, wheels and game state, and
 * how they reach the mixer. Tests usually call Build for a car wired to a music player, set rpm or
 * wheel values by hand, run frames so CarSounds passes them on, then read the generators or pull
 * audio through Mix. Frames and rendering are separate steps: a changed game value is not heard
 * until a frame has run, and sound time moves only when AudioEngine.Render is called. Volume,
 * pause and time scale are static state shared with other tests, so Dispose puts the last two
 * back.
 */
using Sideways.Engine;
using Sideways.Vehicle;

namespace Sideways.Game.Tests.sounds;

/// <summary>The car's engine and tyre sounds on a car whose drivetrain and wheels the test sets by hand.</summary>
public sealed class CarSoundsTests : GameTest
{
    const int Rate = AudioEngine.DefaultSampleRate;

    sealed record Rig(GameObject car, CarSounds sounds, Drivetrain drivetrain, Wheel[] wheels, Music player);

    /// <summary>
    /// The player and its mixer are installed before the car exists, so CarSounds can find the
    /// effects group from its first frame. The kinematic option stands for a car on display.
    /// </summary>
    static Rig Build(bool kinematicBody = false)
    {
        var playerObject = new GameObject("Music");
        var player = playerObject.AddComponent<Music>();
        player.audioMixer = AudioMixer.CreateStandard();
        player.musicAudio = playerObject.AddComponent<AudioSource>();
        player.soundAudio = playerObject.AddComponent<AudioSource>();
        GameSounds.Install(player);

        var car = new GameObject("Car");
        if (kinematicBody) car.AddComponent<Rigidbody>().isKinematic = true;
        var wheels = new Wheel[4];
        for (int i = 0; i < 4; i++)
        {
            wheels[i] = new GameObject("Wheel" + i, car.transform).AddComponent<Wheel>();
            // Grounded wheels let a squeal test set just the sliding speed on one wheel. The case
            // for a wheel in the air overrides this.
            wheels[i].onGround = true;
        }
        var axles = car.AddComponent<Axles>();
        axles.frontAxle.wheels = new[] { wheels[0], wheels[1] };
        axles.rearAxle.wheels = new[] { wheels[2], wheels[3] };
        var drivetrain = car.AddComponent<Drivetrain>();
        car.AddComponent<ScriptedCarController>();
        var sounds = car.AddComponent<CarSounds>();
        // Frames let the new components start, so that engine, squeal and their sources exist
        // before a test reads them.
        Frames(2);
        return new Rig(car, sounds, drivetrain, wheels, player);
    }

    /// <summary>What the mixer makes next, left channel.</summary>
    static float[] Mix(float seconds)
    {
        // Two floats per frame, left and right, so 0.5 s needs Rate floats. Each call carries on
        // where the last one stopped, which is why tests call Mix once and drop the result to skip
        // a fade or a settling note.
        var stereo = new float[(int)(seconds * Rate) * 2];
        AudioEngine.Render(stereo);
        return SoundSignal.Channel(stereo, 2, 0);
    }

    [Fact]
    public void BothSoundsPlayIntoTheSoundEffectGroupOfTheGamesMixer()
    {
        var rig = Build();
        var effects = rig.player.audioMixer!.FindGroup(GameSounds.EffectsGroupName);

        Assert.NotNull(effects);
        Assert.Same(effects, rig.sounds.engineSource!.outputAudioMixerGroup);
        Assert.Same(effects, rig.sounds.tyreSource!.outputAudioMixerGroup);
        Assert.True(rig.sounds.engineSource.isPlaying);
        Assert.True(rig.sounds.tyreSource.isPlaying);
        Assert.Equal(rig.car.transform, rig.sounds.engineSource.transform.parent);
    }

    [Fact]
    public void ACarThatStartsBeforeTheMusicPlayerIsRoutedToThePlayersMixerOnceItIsThere()
    {
        // No music player exists yet, so the sources must first land in the effects group of
        // GameSounds' own mixer. The player added below brings a different mixer, and the same
        // sources have to move to it.
        var car = new GameObject("Car");
        car.AddComponent<Drivetrain>();
        var sounds = car.AddComponent<CarSounds>();
        Frames(1);
        Assert.Same(GameSounds.mixer.FindGroup(GameSounds.EffectsGroupName), sounds.engineSource!.outputAudioMixerGroup);

        var playerObject = new GameObject("Music");
        var player = playerObject.AddComponent<Music>();
        player.audioMixer = AudioMixer.CreateStandard();
        Frames(2);
        var effects = player.audioMixer.FindGroup(GameSounds.EffectsGroupName);
        Assert.Same(effects, sounds.engineSource.outputAudioMixerGroup);
        Assert.Same(effects, sounds.tyreSource!.outputAudioMixerGroup);

        // and the player's sound setting now reaches the engine
        Music.SetSoundVolume(0f, false);
        Frames(1);
        // Rate floats hold half a second of stereo. The second render overwrites the first, so the
        // peak covers only the second half second, after the volume change has settled.
        var stereo = new float[Rate];
        AudioEngine.Render(stereo);
        AudioEngine.Render(stereo);
        Assert.True(SoundSignal.Peak(stereo) < 1e-5f);
    }

    [Fact]
    public void ACopyOfASoundingCarHasOneSetOfSourcesWithVoicesOfItsOwn()
    {
        var rig = Build();
        var copy = Sideways.Engine.Object.Instantiate(rig.car);
        Frames(2);
        var copySounds = copy.GetComponent<CarSounds>()!;

        // The original already has its source objects as children when it is copied, so a copy
        // that added its own without regard to them would end up with two of each name.
        Assert.Single(copy.GetComponentsInChildren<AudioSource>(true), s => s.gameObject.name == CarSounds.EngineObjectName);
        Assert.Single(copy.GetComponentsInChildren<AudioSource>(true), s => s.gameObject.name == CarSounds.TyreObjectName);
        // A shared generator would make both cars sound the same rpm and be pulled twice per
        // block, so the copy needs its own, and its sources must point at that one.
        Assert.NotSame(rig.sounds.engine, copySounds.engine);
        Assert.Same(copySounds.engine, copySounds.engineSource!.generator);
        Assert.Same(copySounds.squeal, copySounds.tyreSource!.generator);
        Assert.True(copySounds.engineSource.isPlaying);
    }

    public static TheoryData<bool, bool, float, bool, bool> Audibility => new()
    {
        // sound on, listener paused, time scale, body kinematic (a car on display) → heard
        { true, false, 1f, false, true },
        { false, false, 1f, false, false },
        { true, true, 1f, false, false },
        { true, false, 0f, false, false },
        { true, false, 1f, true, false },
    };

    [Theory]
    [MemberData(nameof(Audibility))]
    public void TheEngineIsHeardOnlyWithSoundOnAndTheCarDriving(bool soundOn, bool paused, float timeScale, bool kinematic, bool heard)
    {
        var rig = Build(kinematic);
        // The rpm and the switches are set after Build, so the car has started normally in each
        // case and only the later state decides whether it is heard.
        rig.drivetrain.rpm = 3000f;
        Music.SetSoundVolume(soundOn ? 1f : 0f, false);
        AudioListener.pause = paused;
        Time.timeScale = timeScale;
        Frames(3);
        // a stop fades over a few hundredths of a second instead of clicking off
        Mix(0.8f);

        float level = SoundSignal.Rms(Mix(0.2f));
        if (heard) Assert.True(level > 0.02f, $"level {level}");
        else Assert.True(level < 1e-4f, $"level {level}");
    }

    [Theory]
    [InlineData(1200f)]
    [InlineData(5200f)]
    public void TheNoteHeardFollowsTheDrivetrainRpm(float rpm)
    {
        var rig = Build();
        rig.drivetrain.rpm = rpm;
        Frames(3);
        // Drops the start, where the note may still be moving towards the new rpm, so the measured
        // half second holds one steady pitch.
        Mix(0.2f);
        var heard = Mix(0.5f);

        // The expected pitch comes from the note itself, so the test holds for any cylinder count.
        // With four cylinders 1200 rpm gives 40 Hz, and the search then runs from 34 to 46 Hz in
        // 0.5 Hz steps and must land within 39.2 to 40.8 Hz.
        float firing = rig.sounds.engine!.FiringHz(rpm);
        float strongest = SoundSignal.StrongestBetween(heard, firing * 0.85f, firing * 1.15f, Rate, 0.5f);
        Assert.InRange(strongest, firing * 0.98f, firing * 1.02f);
    }

    /// <summary>
    /// The rows put the start of the squeal somewhere above 2 m/s and no higher than 6 m/s. The
    /// last two show that a fast slide alone is not enough: the wheel must touch the ground and the
    /// surface must smoke.
    /// </summary>
    public static TheoryData<float, bool, bool, bool> Slides => new()
    {
        // sliding m/s, on the ground, surface that smokes → squeals
        { 0f, true, true, false },
        { 2f, true, true, false },
        { 6f, true, true, true },
        { 12f, true, true, true },
        { 12f, false, true, false },
        { 12f, true, false, false },
    };

    [Theory]
    [MemberData(nameof(Slides))]
    public void TyresSquealWhenTheySlideOnAsphalt(float sliding, bool onGround, bool smokySurface, bool squeals)
    {
        var rig = Build();
        var grass = new PhysicMaterial("Grass") { smoke = false };
        var asphalt = new PhysicMaterial("Asphalt");
        // One sliding wheel is enough to make the car squeal; the other three stay at rest.
        var rear = rig.wheels[3];
        rear.slidingSpeed = sliding;
        rear.onGround = onGround;
        rear.surface = smokySurface ? asphalt : grass;
        Frames(2);

        float amplitude = rig.sounds.squeal!.amplitude;
        if (squeals) Assert.True(amplitude > 0f);
        else Assert.Equal(0f, amplitude);
    }

    [Fact]
    public void SquealGrowsWithTheSlideAndStopsWhenItEnds()
    {
        var rig = Build();
        var rear = rig.wheels[2];
        // Starting at -1 lets the first step, 3 m/s, pass even with zero amplitude. From 5 m/s on
        // the amplitude must beat the one before, so it has to be above zero.
        float previous = -1f, previousPitch = 0f;
        foreach (float sliding in new[] { 3f, 5f, 7f, 9f })
        {
            rear.slidingSpeed = sliding;
            Frames(1);
            Assert.True(rig.sounds.squeal!.amplitude > previous);
            Assert.True(rig.sounds.squeal.frequency > previousPitch);
            previous = rig.sounds.squeal.amplitude;
            previousPitch = rig.sounds.squeal.frequency;
        }
        Mix(0.2f);
        Assert.True(SoundSignal.Rms(Mix(0.2f)) > 0.02f);

        rear.slidingSpeed = 0f;
        Frames(1);
        Assert.Equal(0f, rig.sounds.squeal!.amplitude);
    }

    [Fact]
    public void TheWholeRaceMixStaysUnderFullScale()
    {
        // The music must be fully rendered first, or the mix would be measured without its loudest
        // passages.
        Assert.True(GameSounds.WaitForMusic());
        var rig = Build();
        Music.PlayMusic(GameManager.GameplayMusic);
        // the loudest the car gets, held by hand: full throttle, revs up to the limiter, a full slide
        rig.sounds.enabled = false;
        // The mixer pulls from these two generators directly, so values written to their fields
        // are heard in the next block without running a frame.
        var engine = rig.sounds.engine!;
        var squeal = rig.sounds.squeal!;
        engine.load = 1f;
        squeal.amplitude = rig.sounds.squealVolume;
        squeal.frequency = rig.sounds.squealHighHz;

        float loudest = 0f;
        var block = new float[AudioEngine.BlockFrames * 2];
        // About 30 seconds of sound, counted in whole mixer blocks.
        int blocks = 30 * Rate / AudioEngine.BlockFrames;
        for (int b = 0; b < blocks; b++)
        {
            // A cycle of 200 blocks: the first 150 climb in a straight line from minRPM towards
            // maxRPM and the last 50 hold maxRPM. Block 75 is halfway between the two, and block
            // 200 starts again at minRPM.
            engine.rpm = b % 200 < 150 ? rig.drivetrain.minRPM + (rig.drivetrain.maxRPM - rig.drivetrain.minRPM) * (b % 200) / 150f : rig.drivetrain.maxRPM;
            AudioEngine.Render(block);
            // The peak is taken from the engine, which measures it ahead of the output limit; the
            // samples in the block could hide an overshoot.
            loudest = Math.Max(loudest, AudioEngine.lastPeak);
        }
        Assert.True(loudest < 1f, $"the mix reached {loudest} before the output limit");
        // The lower bound keeps the test from passing on a mix in which the music or the car is
        // missing.
        Assert.True(loudest > 0.5f, $"the mix only reached {loudest}");
    }

    [Fact]
    public void AStoppedEngineIsSilent()
    {
        var rig = Build();
        rig.drivetrain.engineRunning = false;
        Frames(2);
        // Skips the fade-out, so only what remains after it is measured.
        Mix(0.5f);
        Assert.True(SoundSignal.Peak(Mix(0.2f)) < 1e-4f);
    }

    [Fact]
    public void FramesWithTheCarSoundingAllocateNothing()
    {
        var rig = Build();
        rig.wheels[2].slidingSpeed = 8f;
        // Warm-up frames get one-time allocations out of the way before the byte counter is read.
        Frames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // A new rpm each frame, 1000 up to 5950, makes the sound update do real work instead
            // of repeating one value.
            rig.drivetrain.rpm = 1000f + 50f * i;
            EngineLoop.Frame(1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    public override void Dispose()
    {
        // Both are static, so a muted or frozen case would otherwise leak into the next test.
        Time.timeScale = 1f;
        AudioListener.pause = false;
        base.Dispose();
    }
}
