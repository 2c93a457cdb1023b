using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;
using TramTangle.Game.Core;

namespace TramTangle.Game.Effects;

/// <summary>Lives on the scene camera: a short jolt (the hammer's blow) after which the camera
/// glides back to exactly where it rests.</summary>
public sealed class CameraManager : Manager<CameraManager>
{
    /// <summary>The board is placed under the camera during the first second.</summary>
    public const float RestDelay = 1f;
    public const float ShakeTime = 0.3f;
    public const float ShakeStrength = 1f;
    public const int ShakeVibrato = 10;
    public const float ShakeRandomness = 50f;
    public const float ReturnTime = 0.2f;

    /// <summary>Where the camera rests; recorded a second after start.</summary>
    public Vector3 originalPos;
    private bool recorded;

    protected override void Start() => Invoke(RecordRest, RestDelay);

    private void RecordRest()
    {
        originalPos = Transform.Position;
        recorded = true;
    }

    public void CameraShake()
    {
        // A blow before the resting place is known: where the camera stands now is where it rests.
        if (!recorded) RecordRest();
        var t = Transform;
        t.DOKill();
        t.DOShakePosition(ShakeTime, ShakeStrength, ShakeVibrato, ShakeRandomness, fadeOut: true)
            .OnComplete(() => t.DOMove(originalPos, ReturnTime));
    }

    /// <summary>Puts the manager on the scene's main camera.</summary>
    public static CameraManager On(Camera camera) => camera.GameObject.AddComponent<CameraManager>();
}
