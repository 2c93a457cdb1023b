using System.Collections;
using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Engine.UI;
using Transform = TramTangle.Engine.Scene.Transform;

namespace TARNWELL.TUTORIAL_SYSTEM;

/// <summary>
/// A message whose body (the first child) comes in after a delay by scaling, fading or sliding,
/// and goes out the same way when <see cref="CloseMe"/> is called (its button).
/// </summary>
public sealed class TutorialModule_PopUp : TutorialModule
{
    /// <summary>How far off screen a sliding body starts or ends, in canvas units.</summary>
    public const float SlideDistance = 1920f;
    public const float FinishDistance = 0.05f;

    public PopUpType PopUpType;
    public float startDelay;
    public float speed = 1f;
    public UiEvent? OnNextButtonClicked = new();
    public UiEvent? OnPopUpOpened = new();
    public UiEvent? OnPopUpClosed = new();
    public Transform? child;
    public string content = "";
    public string button = "";
    public Text? contentText;
    public Text? buttonText;

    public override IEnumerator ActiveTheModuleEnum()
    {
        child = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        if (child == null) yield break;
        child.GameObject.SetActive(false);
        yield return new WaitForSeconds(startDelay);
        child.GameObject.SetActive(true);
        var routine = PopUpType switch
        {
            PopUpType.Scale => ScaleAnimation(0f, 1f),
            PopUpType.Fade => Fade(0f, 1f),
            PopUpType.SlideToBottom => Slide(top: false, 1),
            PopUpType.SlideToTop => Slide(top: true, 1),
            _ => null,
        };
        if (routine != null) yield return routine;
    }

    /// <summary>Takes the pop-up away (at once when it has no animation) and reports the button press.</summary>
    public void CloseMe()
    {
        StopAllCoroutines();
        child ??= Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        switch (PopUpType)
        {
            case PopUpType.None:
                GameObject.SetActive(false);
                break;
            case PopUpType.Scale:
                StartCoroutine(ScaleAnimation(1f, 0f));
                break;
            case PopUpType.Fade:
                StartCoroutine(Fade(1f, 0f));
                break;
            case PopUpType.SlideToBottom:
                StartCoroutine(Slide(top: false, 0));
                break;
            case PopUpType.SlideToTop:
                StartCoroutine(Slide(top: true, 0));
                break;
        }
        OnNextButtonClicked?.Invoke();
    }

    public void Opened() => OnPopUpOpened?.Invoke();

    public void Closed()
    {
        OnPopUpClosed?.Invoke();
        GameObject.SetActive(false);
    }

    private void Finish(bool opening)
    {
        if (opening) Opened();
        else Closed();
    }

    private IEnumerator ScaleAnimation(float a, float b)
    {
        if (child == null) yield break;
        var body = child;
        body.LocalScale = new Vector3(a);
        for (var t = 0f; t < 1f; )
        {
            yield return null;
            t += Time.DeltaTime * speed * 0.1f;
            var s = body.LocalScale.X;
            s += (b - s) * ModuleSpace.Clamp01(t);
            body.LocalScale = new Vector3(s);
            if (MathF.Abs(s - b) < FinishDistance) break;
        }
        Finish(b != 0f);
    }

    private IEnumerator Fade(float a, float b)
    {
        // Each graphic keeps its authored opacity as the top of the fade, so a see-through backdrop
        // stays see-through; it is read once, so a close in mid-fade does not lower it for good.
        var graphics = GetComponentsInChildren<Graphic>().Where(g => g is Image or RawImage or Text)
            .Select(g => (g, full: FullAlpha(g))).ToList();
        foreach (var (g, full) in graphics) g.Alpha = a * full;
        for (var t = 0f; t < 1f; )
        {
            yield return null;
            t += Time.DeltaTime * speed;
            var alpha = ModuleSpace.Clamp01(b != 0f ? b * t : 1f - a * t);
            foreach (var (g, full) in graphics)
                if (g.IsAlive()) g.Alpha = alpha * full;
        }
        Finish(b != 0f);
    }

    private readonly Dictionary<Graphic, float> authoredAlpha = new();

    private float FullAlpha(Graphic g)
    {
        if (!authoredAlpha.TryGetValue(g, out var a)) authoredAlpha[g] = a = g.Color.A;
        return a;
    }

    private IEnumerator Slide(bool top, int direction)
    {
        if (child == null) yield break;
        var body = child;
        var away = new Vector3(0, top ? -SlideDistance : SlideDistance, 0);
        var (from, to) = direction != 0 ? (away, Vector3.Zero) : (Vector3.Zero, away);
        body.LocalPosition = from;
        for (var t = 0f; t < 1f; )
        {
            yield return null;
            t += Time.DeltaTime * speed * 0.1f;
            body.LocalPosition = Vector3.Lerp(body.LocalPosition, to, ModuleSpace.Clamp01(t));
            if (Vector3.Distance(body.LocalPosition, to) < FinishDistance) break;
        }
        if (direction == 0) body.LocalPosition = to;
        Finish(direction != 0);
    }
}
