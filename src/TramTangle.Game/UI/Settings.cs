using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Persistence;
using TramTangle.Game.Publisher;

namespace TramTangle.Game.UI;

/// <summary>
/// The settings panel: sound and vibration switches kept in the key-value store (0 = on,
/// 1 = off), the privacy button and the restore button.
/// </summary>
public sealed class Settings : Component
{
    public const string SoundKey = "sound";
    public const string VibrateKey = "vibrate";
    public const float HapticOutputLevel = 0.1f;

    public Image? soundImage;
    public Image? vibrateImage;
    /// <summary>Index 0 = the on look, 1 = the off look.</summary>
    public SwitchPicture[] soundSprites = [];
    public SwitchPicture[] vibrateSprites = [];

    protected override void Start()
    {
        Context.Haptics.OutputLevel = HapticOutputLevel;
        GetData();
    }

    /// <summary>Shows and applies the stored switches; the very first start turns vibration off.</summary>
    public void GetData()
    {
        var s = SaveManager.GetInt(SoundKey, 0);
        Show(soundImage, soundSprites, s);
        var v = SaveManager.GetInt(VibrateKey, 0);
        Show(vibrateImage, vibrateSprites, v);
        Context.Audio.Paused = s != 0;
        Context.Haptics.Enabled = v == 0;
        if (!SaveManager.HasKey(VibrateKey)) VibrateOnOff();
    }

    public void SoundOnOff()
    {
        SaveManager.SetInt(SoundKey, SaveManager.GetInt(SoundKey, 0) == 0 ? 1 : 0);
        GetData();
    }

    public void VibrateOnOff()
    {
        SaveManager.SetInt(VibrateKey, SaveManager.GetInt(VibrateKey, 0) == 0 ? 1 : 0);
        GetData();
    }

    public void PrivacyButton() => Plover.ShowSettingsView();

    public void RestorePurchasesButton() => TramTangle.Game.Monetisation.TWIAPManager.Instance?.RestorePurchases();

    private static void Show(Image? image, SwitchPicture[] pictures, int index)
    {
        // Only the toggles write these keys, so index is 0 or 1; a foreign value shows nothing new.
        if (image == null || index < 0 || index >= pictures.Length) return;
        pictures[index].ShowOn(image);
    }
}
