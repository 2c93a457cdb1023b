using System.Collections;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;

namespace TARNWELL.TUTORIAL_SYSTEM;

/// <summary>
/// A hint a stage shows while it runs (an arrow, a mask, a hand, a pop-up, a marker, a text, a
/// video panel). Activating its object starts <see cref="ActiveTheModuleEnum"/> from the top;
/// deactivating it stops every routine on it.
/// </summary>
public class TutorialModule : Component
{
    /// <summary>True while the module's object is active.</summary>
    public bool IsActive;

    protected override void OnEnable()
    {
        IsActive = true;
        StartCoroutine(ActiveTheModuleEnum());
    }

    protected override void OnDisable() => IsActive = false;

    /// <summary>Runs the module's routine again without changing whether it is active.</summary>
    public void ActiveTheModule() => StartCoroutine(ActiveTheModuleEnum());

    /// <summary>What the module does when it is shown; the plain module only waits a moment.</summary>
    public virtual IEnumerator ActiveTheModuleEnum()
    {
        yield return new WaitForSeconds(0.01f);
    }
}
