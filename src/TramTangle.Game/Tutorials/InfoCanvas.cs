using TramTangle.Engine.Scene;
using TramTangle.Game.Core;

namespace TramTangle.Game.Tutorials;

/// <summary>A one-time information panel: it stays for the level it is on and, once such a level is won, never shows again.</summary>
public sealed class InfoCanvas : Component
{
    public const string ShowedSuffix = "_tutorial_showed";

    public string Id = "";

    private GameManager? session;

    public bool Showed
    {
        get => Context.Prefs.GetInt(Id + ShowedSuffix, 0) == 1;
        set => Context.Prefs.SetInt(Id + ShowedSuffix, value ? 1 : 0);
    }

    protected override void Start()
    {
        if (Showed)
        {
            GameObject.SetActive(false);
            return;
        }
        session = GameManager.Instance;
        if (session != null) session.OnGameWin += Won;
    }

    private void Won() => Showed = true;

    protected override void OnDestroy()
    {
        if (session != null) session.OnGameWin -= Won;
    }
}
