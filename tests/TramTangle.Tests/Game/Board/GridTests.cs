/*
 * Checks the cells and walls that GridManager builds for a level, and how obstacles take cells out
 * of play. Cells are stored column by column, so the tests find the one at column i and row j at
 * index i * height + j. Empty starts a board without pieces, and the obstacle tests then place a
 * rock over a cell or let the sketch do it. A cell's state shows in its layer, its collider and
 * its sprite, which change together and which ActiveGrid restores.
 */
using System.Numerics;
using TramTangle.Engine.Physics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Progression;

namespace TramTangle.Tests.Game.Board;

public class GridTests
{
    private static BoardSession Empty(int w, int h) => BoardSession.Start(new LevelSketch(w, h));

    /// <summary>
    /// Copies the walls into a list so that they can be indexed. Their order is left, right,
    /// bottom, top.
    /// </summary>
    private static List<GameObject> Walls() =>
        GridManager.Instance!.CreatedWalls.ToList();

    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 6)]
    [InlineData(3, 2)]
    public void Cells_fill_the_board_column_by_column_and_the_walls_stand_as_the_table_places_them(int w, int h)
    {
        using var s = Empty(w, h);
        var grid = GridManager.Instance!;
        var g = s.Level.GridPos.Position;
        Assert.Equal(w * h, grid.CreatedGrids.Count);
        for (var i = 0; i < w; i++)
        for (var j = 0; j < h; j++)
        {
            // On the 4 x 6 board the cell in column 2, row 3 is number 2 * 6 + 3 = 15. Swapping
            // the two loops would break each lookup by index.
            var cell = grid.CreatedGrids[i * h + j];
            // GridPos is the corner of the board, so cell centres lie half a unit in from it.
            Assert.Equal(new Vector3(g.X + 0.5f + i, g.Y, g.Z + 0.5f + j), cell.Transform.Position);
            Assert.Equal(LayerManager.GridLayerIndex, cell.GameObject.Layer);
        }

        var walls = Walls();
        Assert.Equal(4, walls.Count);
        Assert.All(walls, x => Assert.Equal("Wall", x.Tag));
        // The walls are placed from the first and last cell centres. On 4 x 6 the left wall stands
        // at g.X + 0.5 - 1 = g.X - 0.5 and is 7 long, one more than the column.
        var f = grid.CreatedGrids[0].Transform.Position;
        var l = grid.CreatedGrids[^1].Transform.Position;
        (Vector3 pos, Vector3 scale, Vector3 centre)[] expected =
        {
            (new(f.X - 1, 0, g.Z + h / 2f), new(0.8f, 2, 1 + h), new(-2, 0, 0)),
            (new(l.X + 1, 0, g.Z + h / 2f), new(0.8f, 2, 1 + h), new(2, 0, 0)),
            (new(g.X + w / 2f, 0, f.Z - 1), new(1 + w, 2, 0.8f), new(0, 0, -2)),
            (new(g.X + w / 2f, 0, l.Z + 1), new(1 + w, 2, 0.8f), new(0, 0, 2)),
        };
        for (var k = 0; k < 4; k++)
        {
            Assert.Equal(expected[k].pos, walls[k].Transform.Position);
            Assert.Equal(expected[k].scale, walls[k].Transform.LocalScale);
            var box = walls[k].GetComponent<BoxCollider>()!;
            Assert.Equal(expected[k].centre, box.Center);
            // The box is five local units thick and moved two outwards. For the left wall it spans
            // -4.5 to 0.5, so the extra thickness lies outside the board and the inner face stays
            // put.
            Assert.Equal(k < 2 ? new Vector3(5, 1, 1) : new Vector3(1, 1, 5), box.Size);
        }
        // With a single cell the first and last are the same one, so both side walls are measured
        // from it.
        if (w == 1 && h == 1)
        {
            Assert.Equal(g.X - 0.5f, walls[0].Transform.Position.X, 4);
            Assert.Equal(g.X + 1.5f, walls[1].Transform.Position.X, 4);
        }
    }

    [Fact]
    public void A_second_announcement_builds_nothing_more()
    {
        using var s = Empty(2, 2);
        var before = s.Level.Transform.GetChild(0).ChildCount;
        // Four cells and four walls share this parent.
        Assert.Equal(8, before);
        // Announces the loaded scene again; a manager that built on each announcement would double
        // the children.
        SceneManagement.RaiseSceneLoaded();
        s.Host.Step();
        Assert.Equal(before, s.Level.Transform.GetChild(0).ChildCount);
    }

    [Theory]
    [InlineData("Obstacle", true, false)]
    [InlineData("Obstacle", false, true)]
    [InlineData("Untagged", true, true)]
    public void An_obstacle_over_a_cell_takes_it_out_of_play_and_ActiveGrid_puts_it_back(string tag, bool withBehaviour, bool staysInPlay)
    {
        using var s = Empty(2, 2);
        // Index 3 on a 2 x 2 board is column 1, row 1.
        var cell = GridManager.Instance!.CreatedGrids[3];
        var rock = new GameObject("Rock") { Tag = tag, Layer = LayerManager.ObstacleLayerIndex };
        rock.Transform.Position = cell.Transform.Position;
        var box = rock.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.6f);
        // Trigger contacts need a body on one side, as for any placed obstacle.
        rock.AddComponent<Rigidbody>().IsKinematic = true;
        // The cell goes out of play only with both the tag and the behaviour. The other two cases
        // lack one of them and must leave it alone.
        var obstacle = withBehaviour ? rock.AddComponent<ObstacleBehaviour>() : null;
        s.Host.Advance(0.1);

        var sprite = cell.GameObject.GetComponentInChildren<ShapeRenderer>(true)!;
        Assert.Equal(staysInPlay, sprite.Enabled);
        Assert.Equal(staysInPlay ? LayerManager.GridLayerIndex : Layers.Default, cell.GameObject.Layer);
        Assert.Equal(staysInPlay, cell.GetComponent<BoxCollider>()!.Enabled);
        if (obstacle != null) Assert.Equal(staysInPlay ? null : cell, obstacle._removedGrid);

        // Called in all three cases, so it must also do no harm to a cell that never left play.
        cell.ActiveGrid();
        Assert.True(sprite.Enabled);
        Assert.True(cell.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(LayerManager.GridLayerIndex, cell.GameObject.Layer);
    }
    [Fact]
    public void A_level_obstacle_takes_its_own_cell_out_of_play_and_leaves_the_others()
    {
        var b = new LevelSketch(3, 3);
        b.Obstacle(1, 2);
        using var s = BoardSession.Start(b);
        var grids = GridManager.Instance!.CreatedGrids;
        // Column 1, row 2 with a height of 3 gives index 5. No time is advanced first, so the cell
        // must be out of play once Start returns.
        var under = grids[1 * 3 + 2];
        var obstacle = s.Host.Context.Scenes.FindObjectsOfType<ObstacleBehaviour>().Single();
        Assert.Same(under, obstacle._removedGrid);
        Assert.Equal(Layers.Default, under.GameObject.Layer);
        Assert.False(under.GetComponent<BoxCollider>()!.Enabled);
        Assert.All(grids.Where(g => g != under), g => Assert.Equal(LayerManager.GridLayerIndex, g.GameObject.Layer));
    }
}
