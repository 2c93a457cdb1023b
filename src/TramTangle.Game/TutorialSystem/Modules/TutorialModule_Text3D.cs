using System.Collections;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Timing;

namespace TARNWELL.TUTORIAL_SYSTEM;

/// <summary>A floating text over the board, with its motions; its label is set up with the scene.</summary>
public sealed class TutorialModule_Text3D : TutorialModule
{
    public string text = "";
    public TextMesh? textContent;
    public TweenData TweenData = new();

    public override IEnumerator ActiveTheModuleEnum()
    {
        TweenData.TweenAnimation(this);
        yield return WaitForEndOfFrame.Instance;
    }
}
