/*
 * Builds the playing field when a scene finishes loading. Start hooks Init to the scene-loaded
 * event, and Init fills CreatedGrids from the current level's grid size and then calls
 * CreateWalls, which places the walls from the first and last cells in that list. Cells must
 * therefore exist before the walls. Init then unhooks itself, so one load event triggers one
 * build.
 */
using System.Numerics;
using TramTangle.Engine.Physics;
using TramTangle.Engine.Scene;
using TramTangle.Game.Core;
using TramTangle.Game.Progression;

namespace TramTangle.Game.Board;

/// <summary>Builds the cells of the current board and the four walls around them, once per scene load.</summary>
public sealed class GridManager : Manager<GridManager>
{
    public const string WallTag = "Wall";

    public GameObject? wallTemplate;
    public GameObject? cellTemplate;
    public float cellSize = 1f;
    public List<Grid> CreatedGrids = new();

    /// <summary>The walls built for the current level: −x, +x, −z, +z.</summary>
    public IReadOnlyList<GameObject> CreatedWalls => walls;

    private readonly List<GameObject> walls = new();

    private bool subscribed;
    private GameLoop? loop;

    /// <summary>
    /// Null until Start has set the loop, and while no level is current; the grid sizes then read
    /// 0.
    /// </summary>
    private LevelProperties? Level => loop?.GetCurrentLevel;

    public int gridWidth => Level?.GridSize.x ?? 0;
    public int gridHeight => Level?.GridSize.y ?? 0;

    protected override void Start()
    {
        loop = Required.Of(this, GameLoop.Instance);
        SceneManagement.OnSceneLoaded += Init;
        subscribed = true;
    }

    /// <summary>
    /// Unhooks only if Init has not already done so, as when the manager is destroyed before a
    /// scene loads.
    /// </summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (subscribed) SceneManagement.OnSceneLoaded -= Init;
    }

    public void Init()
    {
        CreatedGrids = new List<Grid>();
        var level = Level;
        if (level != null && cellTemplate != null)
        {
            var parent = level.Transform.ChildCount > 0 ? level.Transform.GetChild(0) : level.Transform;
            var c = cellSize;
            var g = level.GridPos.Position;
            // Columns run along x and z varies fastest, so cell (i, j) sits at index i *
            // gridHeight + j. The first entry is the lowest corner and the last the highest, which
            // CreateWalls relies on.
            for (var i = 0; i < gridWidth; i++)
            {
                for (var j = 0; j < gridHeight; j++)
                {
                    var cell = Objects.Instantiate(cellTemplate, parent);
                    // The half cell puts the centre, not the corner, on the grid: with g.X = 0 and
                    // c = 1, column 2 lies at x = 2.5.
                    cell.Transform.Position = new Vector3(g.X + c / 2 + c * i, g.Y, g.Z + c / 2 + c * j);
                    cell.Transform.LocalScale = new Vector3(c);
                    CreatedGrids.Add(cell.GetComponent<Grid>()!);
                }
            }
            if (CreatedGrids.Count > 0)
            {
                CreateWalls();
                // Beside the board group, which holds only the pieces the rules use.
                BoardDressing.Build(level.Transform, g, gridWidth, gridHeight, c);
            }
        }
        // Reached even when no level or template was found, so a later load does not retry.
        SceneManagement.OnSceneLoaded -= Init;
        subscribed = false;
    }

    public void CreateWalls()
    {
        var level = Level;
        if (level == null || wallTemplate == null || CreatedGrids.Count == 0) return;
        var parent = level.Transform.ChildCount > 0 ? level.Transform.GetChild(0) : level.Transform;
        var c = cellSize;
        var w = gridWidth;
        var h = gridHeight;
        var g = level.GridPos.Position;
        var f = CreatedGrids[0].Transform.Position;
        var l = CreatedGrids[^1].Transform.Position;
        // In the box's local units, centre -2 and size 5 span -4.5 to 0.5: the extra thickness
        // extends away from the board, while the inner face stays at 0.5. The other three walls
        // mirror this.
        Wall(parent, new Vector3(f.X - c, 0, g.Z + c * h / 2), new Vector3(0.8f, 2, c + h), new Vector3(-2, 0, 0), new Vector3(5, 1, 1));
        Wall(parent, new Vector3(l.X + c, 0, g.Z + c * h / 2), new Vector3(0.8f, 2, c + h), new Vector3(2, 0, 0), new Vector3(5, 1, 1));
        Wall(parent, new Vector3(g.X + c * w / 2, 0, f.Z - c), new Vector3(c + w, 2, 0.8f), new Vector3(0, 0, -2), new Vector3(1, 1, 5));
        Wall(parent, new Vector3(g.X + c * w / 2, 0, l.Z + c), new Vector3(c + w, 2, 0.8f), new Vector3(0, 0, 2), new Vector3(1, 1, 5));
    }

    private void Wall(Transform parent, Vector3 position, Vector3 scale, Vector3 centre, Vector3 size)
    {
        var wall = Objects.Instantiate(wallTemplate!, parent);
        walls.Add(wall);
        wall.Tag = WallTag;
        wall.Transform.Position = position;
        wall.Transform.LocalScale = scale;
        var box = wall.GetComponent<BoxCollider>() ?? wall.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
    }
}
