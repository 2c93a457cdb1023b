namespace TramTangle.Engine.Haptics;

public static class HapticPresetInfo
{
    /// <summary>How strong a preset is at full output level (0..1), for hosts that show or vary it.</summary>
    public static float BaseIntensity(this HapticPreset preset) => preset switch
    {
        HapticPreset.LightImpact => 0.35f,
        HapticPreset.MediumImpact => 0.6f,
        HapticPreset.HeavyImpact => 1f,
        HapticPreset.SoftImpact => 0.45f,
        HapticPreset.RigidImpact => 0.8f,
        HapticPreset.Selection => 0.25f,
        HapticPreset.Success => 0.7f,
        HapticPreset.Warning => 0.75f,
        HapticPreset.Failure => 0.9f,
        _ => 0.5f,
    };
}
