namespace TramTangle.Tests.Game.Solving;

/// <summary>Small level files with a known answer: the fewest moves that win, or none.</summary>
internal static class SmallBoards
{
    /// <summary>Name, level text, fewest moves that win.</summary>
    public static readonly (string Name, string Json, int Moves)[] Solvable =
    [
        ("one drag to the stop", """
            { "grid": { "size": [3, 4] }, "time": 60,
              "stations": [ { "id": "s1", "exit": [1, 0], "facing": "Up", "passengers": "Red x4" } ],
              "vehicles": [ { "id": "v1", "color": "Red", "seats": 4, "anchor": [1, 2], "length": 2 } ] }
            """, 1),
        ("a bus in the way goes first", """
            { "grid": { "size": [4, 4] }, "time": 60,
              "stations": [ { "id": "s1", "exit": [1, 0], "facing": "Up", "passengers": "Red x4" },
                            { "id": "s2", "exit": [3, 1], "facing": "Left", "passengers": "Blue x4" } ],
              "vehicles": [ { "id": "v1", "color": "Red", "seats": 4, "anchor": [1, 2], "length": 2 },
                            { "id": "v2", "color": "Blue", "seats": 4, "anchor": [0, 1], "length": 2, "direction": "Right" } ] }
            """, 2),
        ("a key opens the second stop", """
            { "grid": { "size": [4, 4] }, "time": 60,
              "stations": [ { "id": "s1", "exit": [1, 0], "facing": "Up", "passengers": "Red x2" },
                            { "id": "s2", "exit": [3, 3], "facing": "Down", "passengers": "Blue x2", "lock": "Orange" } ],
              "vehicles": [ { "id": "v1", "color": "Red", "seats": 2, "anchor": [1, 2], "length": 2 },
                            { "id": "v2", "color": "Blue", "seats": 2, "anchor": [3, 0], "length": 2 } ],
              "keys": [ { "vehicle": "v1", "color": "Orange" } ] }
            """, 2),
        ("an iced bus waits for a completion", """
            { "grid": { "size": [4, 4] }, "time": 60,
              "stations": [ { "id": "s1", "exit": [1, 0], "facing": "Up", "passengers": "Red x2" },
                            { "id": "s2", "exit": [3, 0], "facing": "Up", "passengers": "Blue x2" } ],
              "vehicles": [ { "id": "v1", "color": "Red", "seats": 2, "anchor": [1, 2], "length": 2 },
                            { "id": "v2", "color": "Blue", "seats": 2, "anchor": [3, 2], "length": 2, "ice": 1 } ] }
            """, 2),
        ("an iced stop thaws after a completion", """
            { "grid": { "size": [4, 4] }, "time": 60,
              "stations": [ { "id": "s1", "exit": [1, 0], "facing": "Up", "passengers": "Red x2" },
                            { "id": "s2", "exit": [3, 0], "facing": "Up", "passengers": "Blue x2", "ice": 1 } ],
              "vehicles": [ { "id": "v1", "color": "Red", "seats": 2, "anchor": [1, 2], "length": 2 },
                            { "id": "v2", "color": "Blue", "seats": 2, "anchor": [3, 2], "length": 2 } ] }
            """, 2),
        ("scissors cut the rope", """
            { "grid": { "size": [4, 4] }, "time": 60,
              "stations": [ { "id": "s1", "exit": [1, 0], "facing": "Up", "passengers": "Red x2" },
                            { "id": "s2", "exit": [3, 0], "facing": "Up", "passengers": "Blue x2" } ],
              "vehicles": [ { "id": "v1", "color": "Red", "seats": 2, "anchor": [1, 2], "length": 2 },
                            { "id": "v2", "color": "Blue", "seats": 2, "anchor": [3, 2], "length": 2 } ],
              "ropes": [ { "id": "r1", "vehicle": "v2", "color": "Purple" } ],
              "scissors": [ { "vehicle": "v1", "color": "Purple" } ] }
            """, 2),
        ("a closed barrier opens at a completion", """
            { "grid": { "size": [4, 4] }, "time": 60,
              "stations": [ { "id": "s1", "exit": [1, 0], "facing": "Up", "passengers": "Red x2", "barrier": "Closed" },
                            { "id": "s2", "exit": [3, 0], "facing": "Up", "passengers": "Blue x2" } ],
              "vehicles": [ { "id": "v1", "color": "Red", "seats": 2, "anchor": [1, 2], "length": 2 },
                            { "id": "v2", "color": "Blue", "seats": 2, "anchor": [3, 2], "length": 2 } ] }
            """, 2),
        ("joined buses drive down together", """
            { "grid": { "size": [3, 4] }, "time": 60,
              "stations": [ { "id": "s1", "exit": [0, 0], "facing": "Up", "passengers": "Red" },
                            { "id": "s2", "exit": [1, 0], "facing": "Up", "passengers": "Blue" } ],
              "vehicles": [ { "id": "v1", "color": "Red", "seats": 1, "anchor": [0, 3] },
                            { "id": "v2", "color": "Blue", "seats": 1, "anchor": [1, 3] } ],
              "joined": [ ["v1", "v2"] ] }
            """, 1),
        ("a bus with two coloured pieces visits two stops", """
            { "grid": { "size": [3, 4] }, "time": 60,
              "stations": [ { "id": "s1", "exit": [1, 0], "facing": "Up", "passengers": "Red x2" },
                            { "id": "s2", "exit": [1, 3], "facing": "Down", "passengers": "Blue x2" } ],
              "vehicles": [ { "id": "v1", "anchor": [0, 2], "pieces": [ { "color": "Red", "seats": 2 }, { "color": "Blue", "seats": 2 } ] } ] }
            """, 2),
        ("the carried bus fills first, then its carrier", """
            { "grid": { "size": [3, 4] }, "time": 60,
              "stations": [ { "id": "s1", "exit": [1, 0], "facing": "Up", "passengers": "Pink x2, Yellow x2" } ],
              "vehicles": [ { "id": "v1", "color": "Yellow", "seats": 2, "anchor": [1, 2], "length": 2, "carries": "v2" },
                            { "id": "v2", "color": "Pink", "seats": 2 } ] }
            """, 1),
        ("the bomb's bus must leave first", """
            { "grid": { "size": [4, 4] }, "time": 60,
              "stations": [ { "id": "s1", "exit": [1, 0], "facing": "Up", "passengers": "Red x2" },
                            { "id": "s2", "exit": [3, 0], "facing": "Up", "passengers": "Blue x2" } ],
              "vehicles": [ { "id": "v1", "color": "Red", "seats": 2, "anchor": [1, 2], "length": 2 },
                            { "id": "v2", "color": "Blue", "seats": 2, "anchor": [3, 2], "length": 2 } ],
              "bombs": [ { "vehicle": "v2", "kind": "Completions", "count": 1 } ] }
            """, 2),
        ("the timed bomb's bus goes first", """
            { "grid": { "size": [4, 4] }, "time": 60,
              "stations": [ { "id": "s1", "exit": [1, 0], "facing": "Up", "passengers": "Red x4" },
                            { "id": "s2", "exit": [3, 0], "facing": "Up", "passengers": "Blue x4" } ],
              "vehicles": [ { "id": "v1", "color": "Red", "seats": 4, "anchor": [1, 2], "length": 2 },
                            { "id": "v2", "color": "Blue", "seats": 4, "anchor": [3, 2], "length": 2 } ],
              "bombs": [ { "vehicle": "v2", "kind": "Timed", "count": 3 } ] }
            """, 2),
        ("a green bus holds its path down for the red one", """
            { "grid": { "size": [4, 4] }, "time": 60,
              "stations": [ { "id": "s1", "exit": [1, 0], "facing": "Up", "passengers": "Red x2" },
                            { "id": "s2", "exit": [3, 0], "facing": "Up", "passengers": "Green" } ],
              "vehicles": [ { "id": "v1", "color": "Red", "seats": 2, "anchor": [1, 2], "length": 2 },
                            { "id": "v2", "color": "Green", "seats": 1, "anchor": [3, 3] } ],
              "paths": [ { "color": "Green", "cells": [[1, 1], [2, 1]] } ] }
            """, 3),
        ("a bus with closed panels opens at a completion", """
            { "grid": { "size": [4, 4] }, "time": 60,
              "stations": [ { "id": "s1", "exit": [1, 0], "facing": "Up", "passengers": "Red x2" },
                            { "id": "s2", "exit": [3, 0], "facing": "Up", "passengers": "Blue x2" } ],
              "vehicles": [ { "id": "v1", "color": "Red", "seats": 2, "anchor": [1, 2], "length": 2, "panels": "Closed" },
                            { "id": "v2", "color": "Blue", "seats": 2, "anchor": [3, 2], "length": 2 } ] }
            """, 2),
    ];

    /// <summary>The red bus fills the stop's column and can never make way for the blue one, which the stop wants first.</summary>
    public const string Deadlocked = """
        { "id": 901, "grid": { "size": [4, 2] }, "time": 60,
          "stations": [ { "id": "s1", "exit": [0, 0], "facing": "Up", "passengers": "Blue x2, Red x2" } ],
          "vehicles": [ { "id": "v1", "color": "Red", "seats": 2, "anchor": [0, 0], "length": 2, "axis": "Vertical" },
                        { "id": "v2", "color": "Blue", "seats": 2, "anchor": [1, 0], "length": 2, "direction": "Right" } ] }
        """;

    /// <summary>A red bus locked to the wrong column: no seat can ever reach the red passengers.</summary>
    public const string Unreachable = """
        { "id": 902, "grid": { "size": [3, 3] }, "time": 60,
          "stations": [ { "id": "s1", "exit": [0, 0], "facing": "Up", "passengers": "Red x2" } ],
          "vehicles": [ { "id": "v1", "color": "Red", "seats": 2, "anchor": [2, 1], "length": 2, "axis": "Vertical" } ] }
        """;
}
