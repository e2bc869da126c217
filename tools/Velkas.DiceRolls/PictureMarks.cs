/*
 * Draws a star, diamond, heart or ring about a centre point: Draw scales the radius to suit each
 * shape, has Star or Heart build a closed path for the canvas, and strokes the ring directly.
 */
using SkiaSharp;

namespace Velkas.DiceRolls;

/// <summary>The marks that stand for pips on the picture costumes.</summary>
internal static class PictureMarks
{
    public static void Draw(SKCanvas canvas, PictureMark shape, SKPoint c, float r, SKPaint paint)
    {
        switch (shape)
        {
            case PictureMark.Star:
                canvas.DrawPath(Star(c, r * 1.25f, r * 0.5f, 5), paint);
                break;
            case PictureMark.Diamond:
                // Two points give four corners, the outer ones above and below and the inner ones
                // right and left: a diamond 2.3 r tall and 1.5 r wide.
                canvas.DrawPath(Star(c, r * 1.15f, r * 0.75f, 2), paint);
                break;
            case PictureMark.Heart:
                canvas.DrawPath(Heart(c, r * 1.1f), paint);
                break;
            case PictureMark.Ring:
                // The stroke settings go on a clone so that the caller's paint keeps its own; the
                // band runs from 0.61 r to 0.99 r.
                using (var ring = paint.Clone())
                {
                    ring.Style = SKPaintStyle.Stroke;
                    ring.StrokeWidth = r * 0.38f;
                    canvas.DrawCircle(c, r * 0.8f, ring);
                }
                break;
        }
    }

    private static SKPath Star(SKPoint c, float outer, float inner, int points)
    {
        var path = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float radius = i % 2 == 0 ? outer : inner;
            // The first corner points straight up, since y grows downwards; with 5 points each
            // step turns 36 degrees.
            float a = -MathF.PI / 2 + MathF.PI * i / points;
            var p = new SKPoint(c.X + radius * MathF.Cos(a), c.Y + radius * MathF.Sin(a));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        return path;
    }

    private static SKPath Heart(SKPoint c, float r)
    {
        var path = new SKPath();
        path.MoveTo(c.X, c.Y + r);
        path.CubicTo(c.X - r * 1.6f, c.Y - r * 0.1f, c.X - r * 0.7f, c.Y - r * 1.3f, c.X, c.Y - r * 0.45f);
        path.CubicTo(c.X + r * 0.7f, c.Y - r * 1.3f, c.X + r * 1.6f, c.Y - r * 0.1f, c.X, c.Y + r);
        path.Close();
        return path;
    }
}
