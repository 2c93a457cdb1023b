using System.Collections;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Engine.UI;
using TramTangle.Engine.Video;

namespace TARNWELL.TUTORIAL_SYSTEM;

/// <summary>
/// Shows a clip in a panel; a bar fills while the player watches, and then the OK button comes and
/// pulses. The video player on the same object plays the clip into the panel's picture.
/// </summary>
public sealed class TutorialModule_VideoPanel : TutorialModule
{
    public float buttonActivationDelay = 5f;
    public (int Width, int Height) videoSize = (1080, 1920);
    public int videoDepth = 24;
    public VideoClip? videoClip;
    public RawImage? videoImage;
    public Image? timeBar;
    public GameObject? okButton;

    private RenderTexture? texture;
    private readonly TweenData pulse = new();
    private System.Numerics.Vector3? okButtonScale;

    public RenderTexture? Texture => texture;

    /// <summary>Gives the player the clip and a fresh picture of the panel's size, and shows that picture.</summary>
    public void Init()
    {
        texture?.Dispose();
        texture = new RenderTexture(videoSize.Width, videoSize.Height, videoDepth);
        var player = GetComponent<VideoPlayer>() ?? GameObject.AddComponent<VideoPlayer>();
        player.clip = videoClip;
        player.targetTexture = texture;
        if (videoImage != null) videoImage.Texture = texture;
    }

    public override IEnumerator ActiveTheModuleEnum()
    {
        Init();
        if (Transform.ChildCount > 1) Transform.GetChild(1).GameObject.SetActive(true);
        if (okButton != null) okButton.SetActive(false);
        if (timeBar != null) timeBar.FillAmount = 0;
        for (var t = 0f; t < buttonActivationDelay; )
        {
            yield return null;
            t += Time.DeltaTime;
            if (timeBar != null) timeBar.FillAmount = buttonActivationDelay > 0 ? t / buttonActivationDelay : 1;
        }
        if (timeBar != null) timeBar.FillAmount = 1;
        if (okButton == null) yield break;
        okButton.SetActive(true);
        // The pulse starts from the button's own size, not from where an earlier showing left it.
        okButton.Transform.LocalScale = okButtonScale ??= okButton.Transform.LocalScale;
        pulse.Obj = okButton.Transform;
        pulse.scale = true;
        pulse.Speed = 0.5f;
        pulse.TweenAnimation(this);
    }

    protected override void OnDestroy() => texture?.Dispose();
}
