/*
 * Turns a short text design into the bytes of a 96 by 64 PNG. Paint clears a bitmap to white, cuts
 * the design at its spaces and hands the pieces to Draw in order, so a later layer covers an
 * earlier one. Draw splits a layer into shape and arguments, scales the fractions to pixels and
 * paints on the shared canvas, with Polygon, Star and DrawUnion as helpers. Nothing is kept
 * between calls; a malformed layer throws, and no picture comes back.
 */
using System.Globalization;
using SkiaSharp;

namespace Velkas.Portraits;

/// <summary>
/// Draws a flag from its design: layers separated by spaces, each "shape=arguments", painted in order on a 3:2
/// picture. Positions and sizes are fractions of the width (x) and height (y, radii); colours are a letter of
/// <see cref="Named"/> or six hexadecimal digits. Weighted stripes give each colour as "colour:weight".
/// </summary>
public static class FlagPainter
{
    /// <summary>
    /// Draw scales its fractions by these two, but the dot radius, the stripe overlap and the
    /// overshoot of the diagonals are fixed pixel amounts and would not grow with them.
    /// </summary>
    public const int WIDTH = 96, HEIGHT = 64;

    /// <summary>
    /// The keys are case-sensitive: a lower-case or unlisted letter makes Colour throw
    /// KeyNotFoundException. DrawUnion takes its ground from 'N', so changing that entry also
    /// changes the canton.
    /// </summary>
    public static readonly Dictionary<char, SKColor> Named = new()
    {
        ['R'] = new(0xCE, 0x11, 0x26), ['W'] = SKColors.White, ['B'] = new(0x00, 0x38, 0xA8), ['N'] = new(0x01, 0x21, 0x69),
        ['S'] = new(0x6C, 0xAC, 0xE4), ['G'] = new(0x00, 0x97, 0x39), ['D'] = new(0x00, 0x6A, 0x4E), ['Y'] = new(0xFF, 0xD1, 0x00),
        ['K'] = SKColors.Black, ['O'] = new(0xFF, 0x88, 0x3E), ['M'] = new(0x8D, 0x20, 0x29),
    };

    /// <summary>
    /// For example, "h=R,W,B disc=Y,0.5,0.5,0.2" gives three equal stripes with a disc of radius
    /// 12.8 pixels over their middle. An empty design gives a plain white picture.
    /// </summary>
    public static byte[] Paint(string design)
    {
        using var bitmap = new SKBitmap(WIDTH, HEIGHT, SKColorType.Rgba8888, SKAlphaType.Premul);
        // The inner block disposes the canvas before the bitmap is encoded, so the drawing is
        // finished by then.
        using (var canvas = new SKCanvas(bitmap))
        {
            // White is the ground that shows wherever no layer paints.
            canvas.Clear(SKColors.White);
            foreach (var layer in design.Split(' ', StringSplitOptions.RemoveEmptyEntries)) Draw(canvas, layer);
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// The length alone decides: one character is looked up in Named, and anything else goes to
    /// SKColor.Parse, which throws on text it can't read as hexadecimal.
    /// </summary>
    public static SKColor Colour(string c) =>
        c.Length == 1 ? Named[c[0]] : SKColor.Parse(c);

    /// <summary>
    /// The invariant culture keeps "0.5" readable under any system language. A decimal comma could
    /// not work here, because commas already separate the arguments.
    /// </summary>
    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    private static void Draw(SKCanvas canvas, string layer)
    {
        // A layer without '=' gives −1 here, and the slice on the next line then throws
        // ArgumentOutOfRangeException before any shape is compared.
        int eq = layer.IndexOf('=');
        var shape = layer[..eq];
        // In the shapes other than the stripes and "uk", a[0] is the main colour and the numbers
        // follow it. Too few arguments end in an IndexOutOfRangeException; extra ones are ignored.
        var a = layer[(eq + 1)..].Split(',');
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        const float W = WIDTH, H = HEIGHT;
        switch (shape)
        {
            // The "w" names run the same code as the plain ones: a weight is optional in all four,
            // and only the first letter counts, 'h' stacking the stripes downwards and 'v' setting
            // them side by side.
            case "h" or "hw" or "v" or "vw":
                {
                    var parts = a.Select(p => p.Split(':')).Select(p => (colour: Colour(p[0]), weight: p.Length > 1 ? F(p[1]) : 1f)).ToArray();
                    // Dividing by the total means the weights need not add up to anything special.
                    // "hw=R:1,W:2,R:1" has a total of 4, so the stripes span 0 to 16, 16 to 48 and
                    // 48 to 64 pixels.
                    float total = parts.Sum(p => p.weight), at = 0;
                    bool across = shape[0] == 'h';
                    foreach (var (colour, weight) in parts)
                    {
                        paint.Color = colour;
                        float from = at / total, to = (at + weight) / total;
                        // The extra half pixel runs under the next stripe. Without it, an edge
                        // between two pixels, such as 64 / 3 = 21.33, would be blended on both
                        // sides and let the ground shine through as a thin line.
                        canvas.DrawRect(across ? new SKRect(0, from * H, W, to * H + 0.5f) : new SKRect(from * W, 0, to * W + 0.5f, H), paint);
                        at += weight;
                    }
                    break;
                }
            case "rect":
                paint.Color = Colour(a[0]);
                // The four numbers are the left, top, right and bottom edges, not a corner with a
                // width and height.
                canvas.DrawRect(new SKRect(F(a[1]) * W, F(a[2]) * H, F(a[3]) * W, F(a[4]) * H), paint);
                break;
            case "disc":
                paint.Color = Colour(a[0]);
                // The radius is scaled by the height alone, which keeps the disc round on a
                // picture that isn't square.
                canvas.DrawCircle(F(a[1]) * W, F(a[2]) * H, F(a[3]) * H, paint);
                break;
            case "crescent":
                {
                    float x = F(a[1]) * W, y = F(a[2]) * H, r = F(a[3]) * H;
                    paint.Color = Colour(a[0]);
                    canvas.DrawCircle(x, y, r, paint);
                    paint.Color = Colour(a[4]);
                    // The second disc is painted over the first, not cut out, so a[4] has to match
                    // the colour behind the crescent. With r = 16 it moves 4.8 pixels right and
                    // has radius 13.12, which leaves 7.68 pixels at the left and an opening to the
                    // right.
                    canvas.DrawCircle(x + r * 0.3f, y, r * 0.82f, paint);
                    break;
                }
            case "star":
                paint.Color = Colour(a[0]);
                canvas.DrawPath(Star(F(a[1]) * W, F(a[2]) * H, F(a[3]) * H), paint);
                break;
            case "hexagram":
                {
                    float x = F(a[1]) * W, y = F(a[2]) * H, r = F(a[3]) * H;
                    // The triangles are outlined, not filled, so what lies behind shows through
                    // the middle. The line grows with the radius, and half of its width falls
                    // outside the triangle's edge.
                    using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = r * 0.2f, Color = Colour(a[0]) };
                    for (int k = 0; k < 2; k++)
                    {
                        using var tri = new SKPath();
                        for (int i = 0; i < 3; i++)
                        {
                            // The y axis points down, so −π/2 is straight up. The first triangle
                            // therefore stands on its base, and k = 1 adds half a turn to put the
                            // second on its tip; i steps by 120 degrees.
                            double t = -Math.PI / 2 + k * Math.PI + i * 2 * Math.PI / 3;
                            var p = new SKPoint(x + r * (float)Math.Cos(t), y + r * (float)Math.Sin(t));
                            if (i == 0) tri.MoveTo(p);
                            else tri.LineTo(p);
                        }
                        tri.Close();
                        canvas.DrawPath(tri, stroke);
                    }
                    break;
                }
            case "diamond":
                {
                    // rx and ry reach from the centre to a tip, so they are half the diamond's
                    // full width and height.
                    float x = F(a[1]) * W, y = F(a[2]) * H, rx = F(a[3]) * W, ry = F(a[4]) * H;
                    paint.Color = Colour(a[0]);
                    canvas.DrawPath(Polygon((x, y - ry), (x + rx, y), (x, y + ry), (x - rx, y)), paint);
                    break;
                }
            case "nordic":
                {
                    // the upright bar stands nearer the hoist
                    float w = F(a[1]) * H;
                    paint.Color = Colour(a[0]);
                    // Both bars take their thickness from the height and so look equally wide.
                    // With 0.2 that is 12.8 pixels, and the upright bar, centred at 34.56, spans
                    // 28.16 to 40.96.
                    canvas.DrawRect(new SKRect(W * 0.36f - w / 2, 0, W * 0.36f + w / 2, H), paint);
                    canvas.DrawRect(new SKRect(0, H / 2 - w / 2, W, H / 2 + w / 2), paint);
                    break;
                }
            case "plus":
                {
                    float w = F(a[1]) * H;
                    paint.Color = Colour(a[0]);
                    canvas.DrawRect(new SKRect(W / 2 - w / 2, 0, W / 2 + w / 2, H), paint);
                    canvas.DrawRect(new SKRect(0, H / 2 - w / 2, W, H / 2 + w / 2), paint);
                    break;
                }
            case "saltire" or "diag" or "diagd":
                {
                    // One case serves three names: "diag" draws only the line rising from bottom
                    // left to top right, "diagd" only the one falling from top left, and "saltire"
                    // both.
                    using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = F(a[1]) * H, Color = Colour(a[0]) };
                    // The ends lie two pixels outside the picture so that the flat end of the
                    // stroke is pushed past the corner.
                    if (shape != "diagd") canvas.DrawLine(-2, H + 2, W + 2, -2, stroke);
                    if (shape != "diag") canvas.DrawLine(-2, -2, W + 2, H + 2, stroke);
                    break;
                }
            case "tri":
                paint.Color = Colour(a[0]);
                canvas.DrawPath(Polygon((0, 0), (F(a[1]) * W, H / 2), (0, H)), paint);
                break;
            case "trir":
                paint.Color = Colour(a[0]);
                // The depth is measured inwards from the right edge, mirroring "tri".
                canvas.DrawPath(Polygon((W, 0), (W - F(a[1]) * W, H / 2), (W, H)), paint);
                break;
            case "lr":
                paint.Color = Colour(a[0]);
                canvas.DrawPath(Polygon((0, H), (W, 0), (W, H)), paint);
                break;
            case "ll":
                paint.Color = Colour(a[0]);
                canvas.DrawPath(Polygon((0, 0), (W, H), (0, H)), paint);
                break;
            case "dots":
                {
                    float x0 = F(a[1]) * W, y0 = F(a[2]) * H, x1 = F(a[3]) * W, y1 = F(a[4]) * H;
                    int cols = int.Parse(a[5], CultureInfo.InvariantCulture), rows = int.Parse(a[6], CultureInfo.InvariantCulture);
                    paint.Color = Colour(a[0]);
                    // Adding 0.5 puts each dot in the middle of its cell. Four columns between 0
                    // and 48 pixels give centres at 6, 18, 30 and 42. With zero columns or rows
                    // the loops don't run, so nothing is divided by zero.
                    for (int j = 0; j < rows; j++)
                        for (int i = 0; i < cols; i++)
                            canvas.DrawCircle(x0 + (i + 0.5f) * (x1 - x0) / cols, y0 + (j + 0.5f) * (y1 - y0) / rows, 1.1f, paint);
                    break;
                }
            case "uk":
                // This shape takes no colour: its two arguments are the canton's width and height,
                // so "uk=0.5,0.5" covers 48 by 32 pixels.
                DrawUnion(canvas, F(a[0]) * W, F(a[1]) * H);
                break;
            default:
                // The message carries the whole layer, which points to the faulty piece of a
                // longer design.
                throw new FormatException("unknown flag shape: " + layer);
        }
    }

    /// <summary>The union flag in the canton from the top left corner to (<paramref name="w"/>, <paramref name="h"/>).</summary>
    private static void DrawUnion(SKCanvas canvas, float w, float h)
    {
        // Save and Restore confine the clip to this method. Without them, later layers of the same
        // design would also be cut to the canton.
        canvas.Save();
        // The thick diagonals reach past the corners they end in; the clip keeps them off the rest
        // of the flag.
        canvas.ClipRect(new SKRect(0, 0, w, h));
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = Named['N'] };
        canvas.DrawRect(new SKRect(0, 0, w, h), paint);
        // The order makes the borders: wide white diagonals, narrow red ones on top, then the
        // white cross over both, then the red cross. For h = 32 the white cross is 10.88 pixels
        // wide and the red one 6.4, leaving 2.24 of white on either side.
        using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = h * 0.2f, Color = SKColors.White };
        canvas.DrawLine(0, 0, w, h, stroke);
        canvas.DrawLine(0, h, w, 0, stroke);
        stroke.StrokeWidth = h * 0.07f;
        stroke.Color = new SKColor(0xC8, 0x10, 0x2E);
        canvas.DrawLine(0, 0, w, h, stroke);
        canvas.DrawLine(0, h, w, 0, stroke);
        paint.Color = SKColors.White;
        canvas.DrawRect(new SKRect(w / 2 - h * 0.17f, 0, w / 2 + h * 0.17f, h), paint);
        canvas.DrawRect(new SKRect(0, h / 2 - h * 0.17f, w, h / 2 + h * 0.17f), paint);
        paint.Color = new SKColor(0xC8, 0x10, 0x2E);
        canvas.DrawRect(new SKRect(w / 2 - h * 0.1f, 0, w / 2 + h * 0.1f, h), paint);
        canvas.DrawRect(new SKRect(0, h / 2 - h * 0.1f, w, h / 2 + h * 0.1f), paint);
        canvas.Restore();
    }

    /// <summary>
    /// Needs at least one point, since the first one starts the path. Close joins the last point
    /// back to it, so callers don't repeat it.
    /// </summary>
    private static SKPath Polygon(params (float x, float y)[] points)
    {
        var path = new SKPath();
        path.MoveTo(points[0].x, points[0].y);
        foreach (var (x, y) in points.Skip(1)) path.LineTo(x, y);
        path.Close();
        return path;
    }

    private static SKPath Star(float x, float y, float r)
    {
        var path = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            double t = -Math.PI / 2 + i * Math.PI / 5;
            // Ten corners lie 36 degrees apart, starting at the top; the even ones are tips at r
            // and the odd ones notches at 0.4 r, which gives five points.
            float radius = i % 2 == 0 ? r : r * 0.4f;
            var p = new SKPoint(x + radius * (float)Math.Cos(t), y + radius * (float)Math.Sin(t));
            if (i == 0) path.MoveTo(p);
            else path.LineTo(p);
        }
        path.Close();
        return path;
    }
}
