/*
 * Start makes one pass: it either reloads the stored choice or measures the device and hands the
 * same figures to three Adjust methods, each with its own limits. The results live in
 * GraphicsQuality, which holds them for the running game and writes the quality level and texture
 * limit to the store.
 */
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;

namespace TramTangle.Game.Effects;

/// <summary>
/// Once per install, sets graphics quality, texture resolution and lighting to what the device's
/// processor and memory can carry; later launches take up what the first one chose.
/// </summary>
public sealed class DevicePerformanceManager : Component
{
    public const string PerformanceSettingsSaved = "PerformanceSettingsSaved_";

    /// <summary>Where the figures come from; this machine unless a test gives others.</summary>
    public Func<DeviceFigures> figures = DeviceFigures.OfThisMachine;

    protected override void Start()
    {
        var prefs = Context.Prefs;
        if (prefs.GetInt(PerformanceSettingsSaved, 0) == 1)
        {
            GraphicsQuality.Load(prefs);
            return;
        }
        // Called only on this path, so a replacement must be set before Start runs and does
        // nothing once the flag is stored.
        var device = figures();
        Context.Log.Info($"Device: processor {Describe(device.FrequencyMHz, "MHz")}, memory {Describe(device.MemoryMB, "MB")}.");
        AdjustGraphicsSettings(device);
        AdjustTextureQuality(device);
        AdjustLighting(device);
        // Stored last, so a launch that fails part way measures again next time.
        prefs.SetInt(PerformanceSettingsSaved, 1);
    }

    private static string Describe(int? value, string unit) => value is { } v ? $"{v} {unit}" : "unknown";

    // An unknown figure never marks a device as weak.
    private static bool Below(int? value, int limit) => value is { } v && v < limit;

    private void AdjustGraphicsSettings(DeviceFigures d)
    {
        // One weak figure is enough: 3000 MHz with 1900 MB is low. Limits are exclusive, so 1500
        // MHz with 2048 MB is medium, and two unknown figures end up high.
        if (Below(d.FrequencyMHz, 1500) || Below(d.MemoryMB, 2048))
        {
            GraphicsQuality.SetQualityLevel(Context.Prefs, GraphicsQuality.Low, applyExpensiveChanges: true);
            Context.Log.Info("Low-end device detected, setting to low quality.");
        }
        else if (Below(d.FrequencyMHz, 2500) || Below(d.MemoryMB, 4096))
        {
            GraphicsQuality.SetQualityLevel(Context.Prefs, GraphicsQuality.Medium);
            Context.Log.Info("Mid-range device detected, setting to medium quality.");
        }
        else
        {
            GraphicsQuality.SetQualityLevel(Context.Prefs, GraphicsQuality.High);
            Context.Log.Info("High-end device detected, setting to high quality.");
        }
    }

    private void AdjustTextureQuality(DeviceFigures d)
    {
        // Memory alone decides: 1400 MHz with 4096 MB gets low quality but full textures.
        if (Below(d.MemoryMB, 2048))
        {
            GraphicsQuality.SetTextureMipmapLimit(Context.Prefs, 1);
            Context.Log.Info("Low-end device: reduced texture resolution.");
        }
        else
        {
            GraphicsQuality.SetTextureMipmapLimit(Context.Prefs, 0);
            Context.Log.Info("High-end device: using full texture resolution.");
        }
    }

    private void AdjustLighting(DeviceFigures d)
    {
        // Not stored; later launches start from the same white by default.
        GraphicsQuality.SetAmbientLight(Color.White);
        Context.Log.Info(Below(d.FrequencyMHz, 2000)
            ? "Low-end device: using baked lighting."
            : "High-end device: using real-time lighting.");
    }
}
