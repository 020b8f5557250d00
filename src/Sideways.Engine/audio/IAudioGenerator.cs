namespace Sideways.Engine;

/// <summary>
/// A sound made while it plays instead of read from a clip (an engine note that follows rpm, tyre
/// squeal that follows sliding). Set it as <see cref="AudioSource.generator"/>; the source's gain,
/// group, pan and spatial settings apply to what it makes.
/// </summary>
public interface IAudioGenerator
{
    /// <summary>
    /// Fills <paramref name="mono"/> with the next samples at <paramref name="sampleRate"/>. Called on
    /// the game's main thread from the mixer while the source plays, in blocks of at most
    /// <see cref="AudioEngine.BlockFrames"/> samples; must not allocate.
    /// </summary>
    void Generate(Span<float> mono, int sampleRate);
}
