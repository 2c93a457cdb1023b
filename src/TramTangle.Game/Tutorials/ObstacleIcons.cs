/*
 * Builds a small picture for an obstacle kind by stacking simple shapes in a box made under the
 * given parent. Offsets, sizes and corner radii are fractions of the requested size, measured from
 * the middle of the box, so a picture keeps its proportions at any scale. The padlock and
 * snowflake come ready-made from BoosterIcons, and the box is returned so the caller can place it.
 */
using System.Numerics;
using TramTangle.Engine.UI;
using TramTangle.Game.UI;
using Color = TramTangle.Engine.Rendering.Color;
using Transform = TramTangle.Engine.Scene.Transform;

namespace TramTangle.Game.Tutorials;

/// <summary>Small pictures of the obstacles, drawn from interface shapes.</summary>
public static class ObstacleIcons
{
    private static readonly Color StoneGrey = Color.FromBytes(0x8E, 0x92, 0x9C);
    private static readonly Color StoneDark = Color.FromBytes(0x63, 0x67, 0x72);
    private static readonly Color Rope = Color.FromBytes(0xB9, 0x84, 0x4C);
    /// <summary>
    /// Shared by the roped vehicle, the left one of the joined pair and the barrier stripes, so a
    /// change here recolours three pictures.
    /// </summary>
    private static readonly Color Bus = Color.FromBytes(0xE5, 0x3E, 0x3E);

    public static RectTransform For(ObstacleKind kind, Transform parent, float size)
    {
        var rt = BoosterIcons.Box(parent, kind + "Icon", size);
        switch (kind)
        {
            case ObstacleKind.LockAndKey:
                // The padlock is built at 0.8 of the size and moved left, which leaves room at the
                // lower right for the key's shaft and round head.
                BoosterIcons.Padlock(rt.Transform, size * 0.8f, Palette.TramYellow).AnchoredPosition = new Vector2(-size * 0.1f, 0);
                BoosterIcons.Piece(rt, new Vector2(size * 0.3f, -size * 0.22f), new Vector2(size * 0.14f, size * 0.4f), Palette.TramYellow,
                    ImageShape.RoundedRectangle, size * 0.05f, 40);
                BoosterIcons.Piece(rt, new Vector2(size * 0.4f, -size * 0.1f), new Vector2(size * 0.26f, size * 0.26f), Palette.TramYellow, ImageShape.Ellipse);
                break;
            case ObstacleKind.Stone:
                BoosterIcons.Piece(rt, Vector2.Zero, new Vector2(size * 0.86f, size * 0.7f), StoneGrey, ImageShape.Ellipse);
                BoosterIcons.Piece(rt, new Vector2(-size * 0.16f, size * 0.08f), new Vector2(size * 0.22f, size * 0.16f), StoneDark, ImageShape.Ellipse);
                BoosterIcons.Piece(rt, new Vector2(size * 0.18f, -size * 0.12f), new Vector2(size * 0.16f, size * 0.12f), StoneDark, ImageShape.Ellipse);
                break;
            case ObstacleKind.Rope:
                BoosterIcons.Piece(rt, Vector2.Zero, new Vector2(size * 0.44f, size * 0.84f), Bus, ImageShape.RoundedRectangle, size * 0.12f);
                // The two strips differ only in the sign of the last argument, which makes them
                // cross over the vehicle; with equal signs they would coincide.
                BoosterIcons.Piece(rt, Vector2.Zero, new Vector2(size * 0.12f, size * 0.95f), Rope, ImageShape.RoundedRectangle, size * 0.06f, 55);
                BoosterIcons.Piece(rt, Vector2.Zero, new Vector2(size * 0.12f, size * 0.95f), Rope, ImageShape.RoundedRectangle, size * 0.06f, -55);
                break;
            case ObstacleKind.Bomb:
                // At size 100 the body is a circle 70 wide whose top is at 27, so this fuse,
                // centred at (16, 28), starts inside it and ends near the star at (26, 42).
                BoosterIcons.Piece(rt, new Vector2(size * 0.16f, size * 0.28f), new Vector2(size * 0.08f, size * 0.3f), Palette.Wheel,
                    ImageShape.RoundedRectangle, size * 0.04f, -30);
                BoosterIcons.Piece(rt, new Vector2(-size * 0.04f, -size * 0.08f), new Vector2(size * 0.7f, size * 0.7f), Palette.Night, ImageShape.Ellipse);
                BoosterIcons.Piece(rt, new Vector2(size * 0.26f, size * 0.42f), new Vector2(size * 0.28f, size * 0.28f), Palette.TramYellow, ImageShape.Star);
                break;
            case ObstacleKind.Ice:
                BoosterIcons.Snowflake(rt.Transform, size);
                break;
            case ObstacleKind.Joined:
                BoosterIcons.Piece(rt, new Vector2(-size * 0.22f, 0), new Vector2(size * 0.3f, size * 0.8f), Bus, ImageShape.RoundedRectangle, size * 0.1f);
                BoosterIcons.Piece(rt, new Vector2(size * 0.22f, 0), new Vector2(size * 0.3f, size * 0.8f), Palette.Sky, ImageShape.RoundedRectangle, size * 0.1f);
                // At size 100 the vehicles span -37 to -7 and 7 to 37; the bar spans -25 to 25,
                // bridging the gap of 14 and overlapping both.
                BoosterIcons.Piece(rt, Vector2.Zero, new Vector2(size * 0.5f, size * 0.1f), Palette.Wheel, ImageShape.RoundedRectangle, size * 0.05f);
                break;
            // A kind without its own case gets this striped barrier instead of an error, so a
            // newly added kind shows it until a case is written.
            default:
                // At size 100 the stripes are 20 wide with centres at -33, -11, 11 and 33, leaving
                // gaps of 2. The step of 0.22 and the start of -0.33 belong together: changing one
                // alone puts the row off centre.
                for (var i = 0; i < 4; i++)
                    BoosterIcons.Piece(rt, new Vector2(-size * 0.33f + i * size * 0.22f, 0), new Vector2(size * 0.2f, size * 0.5f),
                        i % 2 == 0 ? Bus : Color.White, ImageShape.Rectangle);
                break;
        }
        return rt;
    }
}
