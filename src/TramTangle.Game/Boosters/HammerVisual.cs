using System.Numerics;
using TramTangle.Engine.Audio;
using TramTangle.Engine.Haptics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;
using TramTangle.Game.Effects;
using TramTangle.Game.Sound;
using TramTangle.Game.UI;

namespace TramTangle.Game.Boosters;

/// <summary>
/// The hammer shown over a hit vehicle: it grows in, draws back, swings down onto the vehicle and
/// strikes (sparks, a thud, a camera shake) 0.8 s after the tap, then shrinks away.
/// </summary>
public sealed class HammerVisual : Component
{
    public const float GrowTime = 0.2f;
    public const float SwingTime = 0.3f;
    /// <summary>From the tap to the strike.</summary>
    public const float ImpactTime = GrowTime + 2 * SwingTime;
    public const float HandleLength = 1.6f;
    public const float Lift = 1.2f;

    public static readonly Vector3 RestAngles = new(0, -15, 0);
    public static readonly Vector3 BackAngles = new(-30, -15, 0);
    public static readonly Vector3 DownAngles = new(90, -15, 0);

    public Transform? hammerRotator;
    public HammerSparks? hammerParticle;
    public AudioClip? hammerWhoosh;
    public AudioClip? hammerPunch;

    /// <summary>The hammer has struck (its sparks are flying and the camera shakes).</summary>
    public bool Struck { get; private set; }

    public void SetPosition(Transform _point)
    {
        Transform.Position = _point.Position;
        Transform.LocalScale = Vector3.Zero;
        var audio = AudioManager.Instance;
        var sequence = Tweens.Sequence().SetTarget(Transform);
        sequence.Append(Transform.DOScale(1f, GrowTime));
        sequence.AppendCallback(() => audio?.PlaySound(hammerWhoosh, 1, 1, 0));
        if (hammerRotator != null)
        {
            var rotator = hammerRotator;
            sequence.Append(rotator.DOLocalRotate(BackAngles, SwingTime).SetEase(Ease.OutCubic));
            sequence.Append(rotator.DOLocalRotate(DownAngles, SwingTime).SetEase(Ease.InQuart));
            sequence.AppendCallback(() =>
            {
                Strike();
                audio?.PlaySound(hammerPunch, 1, 1, 0);
            });
            sequence.Append(rotator.DOLocalRotate(RestAngles, SwingTime));
            sequence.Append(rotator.DOScale(0f, GrowTime));
        }
        sequence.OnComplete(() => Objects.Destroy(GameObject));
    }

    private void Strike()
    {
        Struck = true;
        Context.Haptics.Play(HapticPreset.HeavyImpact);
        if (hammerParticle != null)
        {
            // The sparks outlive the hammer, which shrinks away at once.
            hammerParticle.Transform.SetParent(null, true);
            hammerParticle.Play();
        }
        CameraManager.Instance?.CameraShake();
    }

    /// <summary>A mallet seen from above: a wooden handle and a steel head. The swing turns the rotator
    /// about the handle's foot, which stands off the point so the head comes down on it.</summary>
    public static HammerVisual CreateTemplate()
    {
        var go = GameObject.CreateTemplate("Hammer");
        var hammer = go.AddComponent<HammerVisual>();
        hammer.hammerWhoosh = GameSounds.Get(nameof(hammerWhoosh));
        hammer.hammerPunch = GameSounds.Get(nameof(hammerPunch));
        var rotator = new GameObject("Rotator", go.Transform).Transform;
        var down = Euler.ToQuaternion(DownAngles);
        var head = Vector3.Transform(new Vector3(0, HandleLength, 0), down);
        rotator.LocalPosition = new Vector3(-head.X, Lift, -head.Z);
        rotator.LocalEulerAngles = RestAngles;

        var handle = new GameObject("Handle", rotator).AddComponent<ShapeRenderer>();
        handle.Shape = ShapeKind.Cylinder;
        handle.Size = new Vector3(0.16f, HandleLength, 0.16f);
        handle.Center = new Vector3(0, HandleLength / 2, 0);
        handle.Color = Color.FromBytes(0xB0, 0x7A, 0x45);
        var face = new GameObject("Head", rotator).AddComponent<ShapeRenderer>();
        face.Shape = ShapeKind.RoundedBox;
        face.CornerRadius = 0.08f;
        face.Size = new Vector3(0.9f, 0.42f, 0.42f);
        face.Center = new Vector3(0, HandleLength, 0);
        face.Color = Color.FromBytes(0x5A, 0x63, 0x70);
        face.Outline = true;

        var sparks = new GameObject("Sparks", go.Transform);
        hammer.hammerParticle = sparks.AddComponent<HammerSparks>();
        hammer.hammerRotator = rotator;
        return hammer;
    }
}
