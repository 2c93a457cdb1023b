/*
 * Animates the hammer button between its resting shape and a wide bar, shrinking the freeze and
 * vacuum buttons away while the bar is open. Both public animations feed their target values to
 * Bar and ScaleButton, which start from the current state, so one can interrupt the other halfway.
 * Only looks change here; the hammer mode itself is kept by BoosterManager.
 */
using System.Numerics;
using TramTangle.Engine.Haptics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;
using TramTangle.Engine.UI;
using TramTangle.Game.Core;

namespace TramTangle.Game.Boosters;

/// <summary>The hammer button widening into the hammer-mode bar while the hammer is armed, and back.</summary>
public sealed class BoosterButtonController : Manager<BoosterButtonController>
{
    public const float ArmedWidth = 625f;
    public const float RestWidth = 275f;
    public const float RestX = 200f;
    public static readonly Vector2 ArmedIconPosition = new(-225, 25);
    public static readonly Vector2 RestIconPosition = new(0, 25);
    public const float RestIconAngle = -45f;

    public RectTransform? freezeButton;
    public RectTransform? vacuumButton;
    public RectTransform? hammerButton;
    public RectTransform? hammerIcon;
    public Text? hammerText;
    public GameObject? closeIcon;

    public void HammerButtonaActivateAnimation()
    {
        Context.Haptics.Play(HapticPreset.SoftImpact);
        Bar(ArmedWidth, 0f, 0f, ArmedIconPosition, 1f, 0.5f);
        closeIcon?.SetActive(true);
        ScaleButton(freezeButton, 0f, 0.25f);
        ScaleButton(vacuumButton, 0f, 0.25f);
    }

    /// <summary>
    /// Runs on two paths: a second tap on the hammer button, and the start of a blow in
    /// BoosterManager.UseHammer.
    /// </summary>
    public void HammerButtonDisableAnimation()
    {
        Context.Haptics.Play(HapticPreset.LightImpact);
        Bar(RestWidth, RestX, RestIconAngle, RestIconPosition, 0f, 0.25f);
        closeIcon?.SetActive(false);
        ScaleButton(freezeButton, 1f, 0.5f);
        ScaleButton(vacuumButton, 1f, 0.5f);
    }

    private void Bar(float width, float x, float iconAngle, Vector2 iconPosition, float textAlpha, float textTime)
    {
        if (hammerButton != null)
        {
            var b = hammerButton;
            // Stops the tweens of an earlier call first; otherwise a quick second tap would leave
            // two of them writing the same width and position.
            b.DOKill();
            Tweens.To(() => b.SizeDelta.X, w => b.SizeDelta = b.SizeDelta with { X = w }, width, 0.5f).SetEase(Ease.OutQuad).SetTarget(b);
            Tweens.To(() => b.AnchoredPosition.X, v => b.AnchoredPosition = b.AnchoredPosition with { X = v }, x, 0.5f).SetTarget(b);
        }
        if (hammerIcon != null)
        {
            var icon = hammerIcon;
            icon.DOKill();
            // The icon moves by tweens targeted at the RectTransform but turns through its
            // Transform, so each needs its own kill.
            icon.Transform.DOKill();
            icon.Transform.DOLocalRotate(new Vector3(0, 0, iconAngle), 0.5f);
            Tweens.To(() => icon.AnchoredPosition, p => icon.AnchoredPosition = p, iconPosition, 0.5f).SetTarget(icon);
        }
        if (hammerText != null)
        {
            hammerText.DOKill();
            hammerText.DOFade(textAlpha, textTime);
        }
    }

    /// <summary>
    /// A scale of 0 hides the button without deactivating its object, and 1 brings it back.
    /// </summary>
    public void ScaleButton(RectTransform? button, float scaleAmount, float time)
    {
        if (button == null) return;
        button.Transform.DOKill();
        button.Transform.DOScale(scaleAmount, time);
    }
}
