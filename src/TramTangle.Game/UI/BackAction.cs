using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;

namespace TramTangle.Game.UI;

/// <summary>
/// What the back button (Esc) does on a screen: presses its close or cancel button, as the player
/// would. A pop-up without one (the result panels) takes the press and stays, so nothing beneath
/// it reacts while the player has a choice to make.
/// </summary>
public sealed class BackAction : Component, IBackHandler
{
    public Button? button;

    public bool OnBack()
    {
        if (button.IsAlive() && button!.IsInteractable()) button.OnClick.Invoke();
        return true;
    }

    /// <summary>Gives the object a back action pressing button (none: it only takes the press).</summary>
    public static BackAction On(GameObject go, Button? button = null)
    {
        var back = go.GetComponent<BackAction>() ?? go.AddComponent<BackAction>();
        back.button = button;
        return back;
    }
}
