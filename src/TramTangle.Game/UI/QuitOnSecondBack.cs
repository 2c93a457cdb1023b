using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Engine.UI;

namespace TramTangle.Game.UI;

/// <summary>
/// Back on the menu: the first press shows a short hint, a second press while it shows quits.
/// One stray press never closes the game.
/// </summary>
public sealed class QuitOnSecondBack : Component, IBackHandler
{
    public const string HintText = "Press Esc again to quit";
    /// <summary>Seconds the hint shows and a second press quits.</summary>
    public const float Window = 2f;

    public GameObject? hint;
    private bool armed;
    private float armedAt;

    public bool OnBack()
    {
        if (armed && Time.UnscaledTime - armedAt <= Window)
        {
            Context.App.QuitRequested = true;
            return true;
        }
        armed = true;
        armedAt = Time.UnscaledTime;
        if (hint.IsAlive()) hint!.SetActive(true);
        return true;
    }

    protected override void Update()
    {
        if (armed && Time.UnscaledTime - armedAt > Window) Disarm();
    }

    protected override void OnDisable() => Disarm();

    private void Disarm()
    {
        armed = false;
        if (hint.IsAlive()) hint!.SetActive(false);
    }
}
