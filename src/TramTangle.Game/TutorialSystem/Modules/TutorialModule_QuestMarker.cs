/*
 * Keeps an interface image over the screen position of a world target. Init, run from Start, fills
 * only the references still unset, taking the main camera's transform as the player. Each Update
 * of an active module then projects the target, clamps the result by half the marker's size and
 * passes it to ModuleSpace.PlaceAt.
 */
using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using Transform = TramTangle.Engine.Scene.Transform;

namespace TARNWELL.TUTORIAL_SYSTEM;

/// <summary>
/// An on-screen marker that tracks a target, held inside the screen's edges (a target behind the
/// camera puts it at the opposite edge), with the distance from the player in whole units.
/// </summary>
public sealed class TutorialModule_QuestMarker : TutorialModule
{
    public Transform? Target;
    public Vector3 Offset;
    public bool ShowDistanceText = true;
    public Image? questMarkerImage;
    public Text? distanceText;
    public Camera? Cam;
    public Transform? PlayerTransform;

    protected override void Start() => Init();

    public void Init()
    {
        questMarkerImage ??= GetComponent<Image>();
        distanceText ??= GetComponentInChildren<Text>();
        if (GameObject.Scene != null)
        {
            var main = Camera.Main;
            Cam ??= main;
            PlayerTransform ??= main?.Transform;
        }
        if (distanceText != null) distanceText.Value = "";
    }

    protected override void Update()
    {
        if (IsActive && questMarkerImage.IsAlive()) UpdateMarkerPosition();
    }

    public void UpdateMarkerPosition()
    {
        if (Target == null || !Target.GameObject.IsAlive())
        {
            TutorialManager.Instance?.DebugLog("Quest Marker (" + Name + ")  --> Target Null !", GameObject, DebugType.Error);
            return;
        }
        if (Cam == null || questMarkerImage == null) return;
        var screen = Context.Screen;
        var box = questMarkerImage.RectTransform.GetScreenRect();
        float w = box.Width / 2f, h = box.Height / 2f;
        var world = Target.Position + Offset;
        var p = Cam.WorldToScreenPoint(world);
        var x = p.X;
        // A point behind the camera projects mirrored, so the marker goes to the other side's
        // edge: on a 1080 wide screen with w at 50, x 300 becomes 1030 and x 800 becomes 50.
        if (Vector3.Dot(world - Cam.Transform.Position, Cam.Transform.Forward) < 0)
            x = x < screen.Width / 2f ? screen.Width - w : w;
        // Math.Clamp throws when its minimum exceeds its maximum, so Math.Max keeps the bounds
        // ordered when the marker is larger than the screen.
        var at = new Vector2(Math.Clamp(x, w, Math.Max(w, screen.Width - w)), Math.Clamp(p.Y, h, Math.Max(h, screen.Height - h)));
        ModuleSpace.PlaceAt(questMarkerImage.RectTransform, at);
        if (ShowDistanceText && distanceText != null && PlayerTransform != null)
        {
            // Measured to the target without Offset; the cast truncates, so 7.9 shows as 7m.
            var d = Math.Max(0, (int)Vector3.Distance(PlayerTransform.Position, Target.Position));
            distanceText.Value = d + "m";
        }
    }
}
