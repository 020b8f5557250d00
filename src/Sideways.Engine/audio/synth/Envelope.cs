namespace Sideways.Engine.Synth;

/// <summary>
/// Attack, decay, sustain, release: the loudness of a note over its life. Attack rises linearly to
/// 1, decay falls linearly to <see cref="sustain"/>, release falls linearly from wherever the note
/// was to 0. Times are seconds; a value type, stepped once per sample.
/// </summary>
public struct Envelope
{
    public enum Stage { Idle, Attack, Decay, Sustain, Release }

    public float attack, decay, sustain, release;
    float level, releaseFrom, stageTime;
    Stage stage;

    public Envelope(float attack, float decay, float sustain, float release)
    {
        this.attack = Math.Max(0f, attack);
        this.decay = Math.Max(0f, decay);
        this.sustain = Math.Clamp(sustain, 0f, 1f);
        this.release = Math.Max(0f, release);
        level = releaseFrom = stageTime = 0f;
        stage = Stage.Idle;
    }

    public readonly Stage currentStage => stage;

    public readonly float value => level;

    /// <summary>False once the release has ended (or before the first trigger).</summary>
    public readonly bool isActive => stage != Stage.Idle;

    /// <summary>Starts the note from silence.</summary>
    public void Trigger()
    {
        stage = Stage.Attack;
        stageTime = 0f;
        level = 0f;
    }

    /// <summary>Lets the note go: it fades from its current level over <see cref="release"/>.</summary>
    public void Release()
    {
        if (stage == Stage.Idle) return;
        stage = Stage.Release;
        releaseFrom = level;
        stageTime = 0f;
    }

    /// <summary>Advances by <paramref name="dt"/> seconds and returns the level, 0 … 1.</summary>
    public float Next(float dt)
    {
        stageTime += dt;
        switch (stage)
        {
            case Stage.Attack:
                if (stageTime < attack)
                {
                    level = stageTime / attack;
                    break;
                }
                stageTime -= attack;
                stage = Stage.Decay;
                goto case Stage.Decay;
            case Stage.Decay:
                if (stageTime < decay)
                {
                    level = 1f + (sustain - 1f) * (stageTime / decay);
                    break;
                }
                stage = Stage.Sustain;
                level = sustain;
                if (sustain <= 0f) stage = Stage.Idle;
                break;
            case Stage.Sustain:
                level = sustain;
                break;
            case Stage.Release:
                if (stageTime < release)
                {
                    level = releaseFrom * (1f - stageTime / release);
                    break;
                }
                level = 0f;
                stage = Stage.Idle;
                break;
            default:
                level = 0f;
                break;
        }
        return level;
    }
}
