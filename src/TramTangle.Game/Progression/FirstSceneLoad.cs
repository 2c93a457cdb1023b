using System.Collections;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Game.Scenes;

namespace TramTangle.Game.Progression;

/// <summary>Leaves the first scene for the game scene after the loading screen had its two seconds.</summary>
public sealed class FirstSceneLoad : Component
{
    public const float Delay = 2f;

    protected override void Start() => StartCoroutine(LoadGame());

    private IEnumerator LoadGame()
    {
        yield return new WaitForSeconds(Delay);
        AddressableManager.LoadScene(SceneAddresses.GameScene_Address);
    }
}
