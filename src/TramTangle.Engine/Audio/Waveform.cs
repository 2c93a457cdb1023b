namespace TramTangle.Engine.Audio;

/// <summary>
/// Wave shapes of generated sounds. For <see cref="Noise"/> the layer's frequency is the cut-off of
/// a gentle low-pass filter (0 leaves the noise unfiltered), so a falling frequency darkens it.
/// </summary>
public enum Waveform { Sine, Square, Triangle, Sawtooth, Noise }
