namespace TramTangle.Engine.Haptics;

/// <summary>The kinds of touch feedback a phone offers: impacts, a selection tick and notifications.</summary>
public enum HapticPreset
{
    LightImpact,
    MediumImpact,
    HeavyImpact,
    SoftImpact,
    RigidImpact,
    Selection,
    Success,
    Warning,
    Failure,
}

/// <summary>One played feedback: what, how strong after the output level (0..1), and when (game time).</summary>
public readonly record struct HapticEvent(HapticPreset Preset, float Intensity, double Time);
