using TramTangle.Engine.Scene;

namespace TramTangle.Game.Effects;

/// <summary>A place for an animation's timed events to land on an object that has nothing to do with them.</summary>
public sealed class AnimEvent : Component
{
}
