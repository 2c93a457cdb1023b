namespace TramTangle.Engine.Haptics;

/// <summary>STUB: haptic feedback (replaced by the haptics work).</summary>
public sealed class HapticsSystem { }
