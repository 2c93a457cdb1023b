/*
 * Boots the whole game and changes levels by winning or restarting, to check what is replaced and
 * what stays. A change swaps in a new SceneManagement, so the tests keep the old instance and wait
 * until a different one has a board. The first test follows the dark overlay and the parts that
 * live for the whole run; the second repeats changes and compares the physics world's counts with
 * the components in the loaded scenes.
 */
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Physics;
using TramTangle.Game;
using TramTangle.Game.Core;
using TramTangle.Game.Economy;
using TramTangle.Game.Progression;
using TramTangle.Game.Scenes;

namespace TramTangle.Tests.Game.Progression;

public class LevelChangeTests
{
    /// <summary>
    /// Fails if no board opens within 5 seconds. The caller owns the returned host, and has to
    /// dispose and enter it.
    /// </summary>
    private static HeadlessHost StartApp()
    {
        var host = HeadlessHost.CreateTemporary();
        GameBootstrap.Start(host);
        Assert.True(host.AdvanceUntil(() => SceneManagement.Instance?.CurrentBoard != null, 5));
        host.Advance(1); // the loading screen has gone
        return host;
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void A_level_change_reloads_the_game_scene_behind_the_dark_overlay_and_the_run_long_parts_stay(bool won, int nextId)
    {
        using var host = StartApp();
        using var _ = host.Enter();
        var canvas = LoadingScreenCanvas.Instance!;
        // Taken before the change and compared as a tuple at the end, so one replaced instance is
        // enough to fail the test.
        var runLong = (RemoteManager.Instance, SceneRemoteInterconnect.Instance, EventManager.Instance, AddressableManager.Instance);
        Assert.False(canvas.darkScreen.GameObject.ActiveSelf);
        var before = SceneManagement.Instance!;

        if (won)
        {
            GameManager.Instance!.Win();
            before.LoadNextScene();
        }
        else before.RestartScene();
        host.Step();
        Assert.True(canvas.darkScreen.GameObject.ActiveSelf);

        // Waiting for a board alone would succeed at once, since the old scene still has one; the
        // comparison with the old instance makes it wait for the reload.
        Assert.True(host.AdvanceUntil(() => SceneManagement.Instance != before && SceneManagement.Instance?.CurrentBoard != null, 3));
        Assert.True(canvas.darkScreen.GameObject.ActiveSelf); // fades out after the board is there
        Assert.Equal(nextId, SceneManagement.Instance!.CurrentUniq);
        host.Advance(0.7);
        Assert.False(canvas.darkScreen.GameObject.ActiveSelf);

        // A later copy of a run-long part destroys itself; the first keeps its place.
        RunLongParts.Ensure();
        var copy = new TramTangle.Engine.Scene.GameObject("RemoteManager").AddComponent<RemoteManager>();
        host.Step();
        Assert.True(copy.GameObject.IsDestroyed);
        Assert.Equal(runLong, (RemoteManager.Instance, SceneRemoteInterconnect.Instance, EventManager.Instance, AddressableManager.Instance));
    }

    [Fact]
    public void Twenty_level_changes_leave_the_physics_world_holding_only_what_the_loaded_scenes_hold()
    {
        using var host = StartApp();
        using var _ = host.Enter();
        var world = host.Context.Physics;
        (int Colliders, int Bodies) InScenes() =>
            (host.Context.Scenes.FindObjectsOfType<Collider>(includeInactive: true).Count,
             host.Context.Scenes.FindObjectsOfType<Rigidbody>(includeInactive: true).Count);

        // Lets the opening settle, so the first comparison sets a baseline before any change.
        host.Advance(0.7);
        Assert.Equal(InScenes(), (world.ColliderCount, world.RigidbodyCount));
        for (var change = 1; change <= 20; change++)
        {
            var counts = (world.ColliderCount, world.RigidbodyCount);
            var before = SceneManagement.Instance!;
            // Odd changes restart and even ones win and move on, giving ten of each.
            var restart = change % 2 == 1;
            if (restart) before.RestartScene();
            else
            {
                GameManager.Instance!.Win();
                before.LoadNextScene();
            }
            Assert.True(host.AdvanceUntil(() => SceneManagement.Instance != before && SceneManagement.Instance?.CurrentBoard != null, 3));
            host.Advance(0.7);

            // Colliders or bodies left registered from a discarded scene would push the world's
            // totals above what the scenes hold.
            Assert.Equal(InScenes(), (world.ColliderCount, world.RigidbodyCount));
            // After a win the next board may hold different numbers, so totals are compared with
            // the previous ones on restarts only.
            if (restart) Assert.Equal(counts, (world.ColliderCount, world.RigidbodyCount)); // the same board again
        }
    }
}
