using System.Numerics;
using Transform = TramTangle.Engine.Scene.Transform;

namespace TARNWELL.TUTORIAL_SYSTEM;

/// <summary>One stop of a hand's path: the object, an offset from it, and what the hand does there.</summary>
public record struct HandPointStruct(Transform? Point, Vector3 Offset, HandEventType HandEventType);
