/*
 * Builds boards from level files with LevelBoardBuilder, opens them in the game scene on a
 * headless host and compares the live objects with the file. Both tests parse a level, build a
 * template, start the scene with it and wait for the board before reading anything. The first
 * checks exact cells, ids and links on a small board; the second checks that a large board opens
 * with the expected number of objects. Expected positions come from the level's own CellCentre, so
 * the grid's origin is taken into account.
 */
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.LevelLoading;
using TramTangle.Game.Levels;
using TramTangle.Game.Scenes;
using TramTangle.Tests.Game.Levels;

namespace TramTangle.Tests.Game.LevelLoading;

public class LevelBoardBuilderTests
{
    [Fact]
    public void Vehicles_and_stations_land_on_the_cells_the_file_gives_with_their_ids()
    {
        // An off-centre origin and vehicles running each way from their anchors.
        var level = LevelFile.Parse("""
            {
              "grid": { "size": [4, 6], "origin": [1, 0, 2] },
              "time": 60,
              "stations": [
                { "id": "s1", "exit": [3, 2], "facing": "Left", "passengers": "Red x2, Blue x2" },
                { "id": "s2", "exit": [0, 5], "facing": "Down", "passengers": "Yellow x3" }
              ],
              "vehicles": [
                { "id": "v1", "color": "Red", "seats": 2, "anchor": [2, 4], "length": 2, "direction": "Left" },
                { "id": "v2", "color": "Blue", "seats": 2, "anchor": [3, 3], "length": 3, "direction": "Down", "axis": "Free" },
                { "id": "v3", "color": "Yellow", "seats": 3, "cells": [[0, 0], [0, 1]], "carries": "v4" },
                { "id": "v4", "color": "Yellow", "seats": 1 }
              ],
              "obstacles": [[1, 2]]
            }
            """, 30).Template!;
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var template = LevelBoardBuilder.Build(level);
        // The id comes from the number passed to Parse, as the JSON holds none.
        Assert.Equal(30, template.GetComponent<LevelProperties>()!.LevelID);
        BoardSession.KeepBoardSettings(host);
        GameSceneStarter.StartWithBoard(host, template);
        BoardSession.WaitForBoard(host);
        var board = GameLoop.Instance!.GetCurrentLevel!;

        Assert.Equal((new GridSize(4, 6), 60f), (board.GridSize, board.LevelTime));
        // Running Left from anchor column 2 with length 2 covers columns 2 and 1.
        AssertCells(level, "v1", [new Cell(1, 4), new Cell(2, 4)]);
        // Rows count upwards, so Down from row 3 with length 3 covers rows 3, 2 and 1.
        AssertCells(level, "v2", [new Cell(3, 1), new Cell(3, 2), new Cell(3, 3)]);
        AssertCells(level, "v3", [new Cell(0, 0), new Cell(0, 1)]);
        var v2 = Vehicle("v2").GetComponent<MoveItem>()!;
        Assert.True(v2.isHorizontal && v2.isVertical);
        // v4 has no cells in the file because it rides on v3, which must hold it as its second
        // collector.
        Assert.Equal("v4", Vehicle("v3").secondCollector!.Name);

        var stations = host.Context.Scenes.FindObjectsOfType<ItemEntryPoint>();
        var s1 = stations.Single(s => s.Name == "s1");
        // A station stands one cell behind its exit, away from where it faces. With exit [3, 2]
        // facing Left that is column 4, just outside a grid whose columns run from 0 to 3.
        AssertNear(level.CellCentre(new Cell(4, 2)), s1.Transform.Position);
        Assert.Equal(new[] { ItemType.Red, ItemType.Red, ItemType.Blue, ItemType.Blue },
            template.GetComponentsInChildren<ItemEntryPoint>(true).Single(s => s.Name == "s1").itemTypes);
        // The station looks at its exit cell.
        AssertNear(level.CellCentre(new Cell(3, 2)), s1.Transform.Position + s1.Transform.Forward);
        // Exit [0, 5] facing Down puts this station in row 6, one above the top row.
        AssertNear(level.CellCentre(new Cell(0, 6)), stations.Single(s => s.Name == "s2").Transform.Position);
        var obstacle = host.Context.Scenes.FindObjectsOfType<ObstacleBehaviour>().Single();
        AssertNear(level.CellCentre(new Cell(1, 2)), obstacle.Transform.Position);
        // The grid's cells are where the file's cells are.
        var cells = GridManager.Instance!.CreatedGrids.Select(g => g.Transform.Position).ToList();
        // Checks two opposite corners, which fixes both the origin and the spacing of the grid.
        // Unlike AssertNear, this distance includes the height.
        Assert.Contains(cells, p => Vector3.Distance(p, level.CellCentre(new Cell(0, 0))) < 1e-4f);
        Assert.Contains(cells, p => Vector3.Distance(p, level.CellCentre(new Cell(3, 5))) < 1e-4f);

        // Single throws when no vehicle or more than one has the name, so each lookup also proves
        // that the id is there and unique.
        ItemCollectorBehaviour Vehicle(string id) =>
            host.Context.Scenes.FindObjectsOfType<ItemCollectorBehaviour>().Single(v => v.Name == id);

        // Equal counts plus a point near each expected cell mean that the vehicle covers exactly
        // those cells, in whatever order. Height is left out of the comparison.
        void AssertCells(LevelTemplate l, string id, Cell[] expected)
        {
            var points = Vehicle(id).GetComponent<MoveItem>()!.points.Select(p => p.Position).ToList();
            Assert.Equal(expected.Length, points.Count);
            foreach (var cell in expected)
                Assert.Contains(points, p => Vector2.Distance(new(p.X, p.Z), new(l.CellCentre(cell).X, l.CellCentre(cell).Z)) < 1e-3f);
        }
    }

    [Fact]
    public void A_large_board_with_every_kind_of_object_opens_with_nothing_left_out()
    {
        var level = LevelFile.Parse(LevelExamples.Large, 7).Template!;
        // Collects the messages the builder reports through its callback; the test expects none
        // for this level.
        var lines = new List<string>();
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        BoardSession.KeepBoardSettings(host);
        GameSceneStarter.StartWithBoard(host, LevelBoardBuilder.Build(level, lines.Add));
        BoardSession.WaitForBoard(host);

        Assert.Empty(lines);
        var board = GameLoop.Instance!.GetCurrentLevel!;
        // Eight vehicles on the board and the one carried on top.
        Assert.Equal(9, board.collectors.Count);
        Assert.Equal(4, board.entryPoints.Count);
        Assert.Equal(8f, board.CamSize);
        // Keys, stones and rewarded areas are built.
        Assert.Equal(level.RewardedAreas.Count, host.Context.Scenes.FindObjectsOfType<TramTangle.Game.Monetisation.RewardedGrid>(includeInactive: true).Count());
        // The count above would also match at zero, so the example must really contain such areas.
        // The same goes for keys and stones below.
        Assert.True(level.RewardedAreas.Count > 0);
        Assert.Equal(level.Keys.Count, host.Context.Scenes.FindObjectsOfType<KeyBehaviour>().Count());
        Assert.Equal(level.Stones.Count, host.Context.Scenes.FindObjectsOfType<StoneBlocker>().Count());
        Assert.True(level.Keys.Count > 0 && level.Stones.Count > 0);
    }

    /// <summary>
    /// Compares X and Z only, each to within a thousandth, so a difference in height does not fail
    /// the test.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 1e-3f && MathF.Abs(expected.Z - actual.Z) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
