using System.Collections;
using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Engine.UI;
using Transform = TramTangle.Engine.Scene.Transform;

namespace TARNWELL.TUTORIAL_SYSTEM;

/// <summary>
/// A hand that grows in at the first point of its path, walks the path doing each point's gesture
/// (press, hold, tap, double tap), shrinks away, and after a pause starts over, for as long as it
/// is shown. On a canvas (<see cref="TransformSpaceType.UI"/>) the points may be interface elements
/// or board objects seen through the main camera, and offsets are in canvas units.
/// </summary>
public sealed class TutorialModule_DynamicHand : TutorialModule
{
    public const float ArriveDistance = 0.025f;
    public const float ClickTime = 0.25f;
    public const float DoubleClickGap = 0.15f;

    public TransformSpaceType TransformSpace;
    public List<HandPointStruct> Points = new();
    public float speed = 1f;
    public float waitingTime = 0.5f;
    public float waitTimeForReplay = 1f;
    /// <summary>The open and the pressing hand; showing one hides the other.</summary>
    public GameObject? normalHand;
    public GameObject? clickHand;
    /// <summary>The hand visual on the board.</summary>
    public Transform? hand;
    /// <summary>The hand visual on a canvas.</summary>
    public RectTransform? handImage;

    private Routine? loop;
    /// <summary>The visual's own size, read the first time the path runs: a hand shown again while
    /// it was shrunk or hidden starts from its real size, not from where it stopped.</summary>
    private Vector3? fullScale;

    private Transform? Visual => TransformSpace == TransformSpaceType.UI ? handImage?.Transform : hand;

    /// <summary>Which of the two hands shows: true for the pressing one.</summary>
    public bool Pressing => clickHand != null && clickHand.ActiveSelf;

    public override IEnumerator ActiveTheModuleEnum()
    {
        StopCoroutine(loop);
        loop = StartCoroutine(Loop());
        yield return WaitForEndOfFrame.Instance;
    }

    private IEnumerator Loop()
    {
        if (Points.Count == 0 || Points[0].Point == null || !Points[0].Point!.GameObject.IsAlive())
        {
            TutorialManager.Instance?.DebugLog("Point list is null!", GameObject, DebugType.Error);
            yield break;
        }
        var visual = Visual;
        if (visual == null) yield break;
        Position = Goal(0) ?? Position;
        var full = fullScale ??= visual.LocalScale;
        visual.GameObject.SetActive(true);
        visual.LocalScale = new Vector3(0.001f);
        yield return ScaleTo(visual, full);
        Show(press: false);
        while (true)
        {
            for (var i = 0; i < Points.Count; i++)
            {
                for (var t = 0f; ; )
                {
                    t += Time.DeltaTime * speed / 20f;
                    if (Goal(i) is not { } goal) break;
                    Position = Vector3.Lerp(Position, goal, ModuleSpace.Clamp01(t));
                    if (Vector3.Distance(Position, goal) < ArriveDistance || t >= 1f) break;
                    yield return null;
                }
                switch (Points[i].HandEventType)
                {
                    case HandEventType.Normal:
                        Show(press: false);
                        break;
                    case HandEventType.Holding:
                        Show(press: true);
                        break;
                    case HandEventType.Click:
                        Show(press: true);
                        yield return new WaitForSeconds(ClickTime);
                        Show(press: false);
                        break;
                    case HandEventType.DoubleClick:
                        Show(press: true);
                        yield return new WaitForSeconds(ClickTime);
                        Show(press: false);
                        yield return new WaitForSeconds(DoubleClickGap);
                        Show(press: true);
                        yield return new WaitForSeconds(ClickTime);
                        Show(press: false);
                        break;
                }
                yield return new WaitForSeconds(waitingTime);
            }
            yield return ScaleTo(visual, full * 0.01f);
            visual.GameObject.SetActive(false);
            Position = Goal(0) ?? Position;
            Show(press: false);
            yield return new WaitForSeconds(waitTimeForReplay);
            visual.GameObject.SetActive(true);
            yield return ScaleTo(visual, full);
            yield return WaitForEndOfFrame.Instance;
        }
    }

    /// <summary>Half a second's ease of the visual's scale toward a goal.</summary>
    private static IEnumerator ScaleTo(Transform visual, Vector3 goal)
    {
        for (var u = 0f; u < 1f; )
        {
            yield return null;
            u += 2f * Time.DeltaTime;
            visual.LocalScale = Vector3.Lerp(visual.LocalScale, goal, ModuleSpace.Clamp01(u));
        }
    }

    private void Show(bool press)
    {
        clickHand?.SetActive(press);
        normalHand?.SetActive(!press);
    }

    /// <summary>Where the module stands: world units on the board, the anchored position on a canvas.</summary>
    public Vector3 Position
    {
        get => TransformSpace == TransformSpaceType.UI && GetComponent<RectTransform>() is { } rt
            ? new Vector3(rt.AnchoredPosition, 0)
            : Transform.Position;
        set
        {
            if (TransformSpace == TransformSpaceType.UI && GetComponent<RectTransform>() is { } rt)
                rt.AnchoredPosition = new Vector2(value.X, value.Y);
            else Transform.Position = value;
        }
    }

    /// <summary>Point i with its offset, in the module's space; null while it cannot be placed.</summary>
    public Vector3? Goal(int i)
    {
        var point = Points[i];
        if (point.Point == null || !point.Point.GameObject.IsAlive()) return null;
        if (TransformSpace != TransformSpaceType.UI) return point.Point.Position + point.Offset;
        if (GetComponent<RectTransform>() is not { } self || ModuleSpace.ScreenOf(point.Point) is not { } screen) return null;
        return ModuleSpace.AnchoredAt(self, screen) is { } at ? new Vector3(at.X + point.Offset.X, at.Y + point.Offset.Y, 0) : null;
    }
}
