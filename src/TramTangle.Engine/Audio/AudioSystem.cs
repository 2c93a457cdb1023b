using TramTangle.Engine.Hosting;

namespace TramTangle.Engine.Audio;

/// <summary>STUB: sound playback of one host (replaced by the audio work).</summary>
public sealed class AudioSystem
{
    private readonly EngineContext context;
    internal AudioSystem(EngineContext context, IAudioOutput? output) { this.context = context; }

    /// <summary>Per frame: starts delayed sounds that are due.</summary>
    internal void Update(float unscaledDt) { }
}

/// <summary>Where sounds go: the desktop host's device, or nowhere.</summary>
public interface IAudioOutput { }
