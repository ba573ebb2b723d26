/*
 * Paints each ride ticket pixel by pixel into a texture and wraps it in a sprite. Make lays down
 * the background first, then the ride picture on the stub, then the printed dots and bars, and
 * applies the texture last. The named tickets differ only in name, two colours and picture, and
 * ForLevel picks among them, with the coaster for any level it does not list. The shape helpers
 * overwrite pixels without blending, so whatever is drawn later lies on top.
 */
using Funfair.Engine;

namespace Funfair.Content;

/// <summary>
/// The ride tickets the booths show on the ticket panel, painted in code: a coloured stub with punched edges,
/// a perforation line and a picture of the ride.
/// </summary>
public static class TicketArt
{
    /// <summary>
    /// Most of the layout is in absolute pixels: changing these moves the border and end punches,
    /// but not the stub, perforation or print.
    /// </summary>
    public const int Width = 256, Height = 128;

    /// <summary>
    /// Each value needs its own case in Draw, which has no default and would leave the stub without
    /// a picture.
    /// </summary>
    public enum Picture { Wheel, Tower, Coaster, Boat }

    public static Sprite Make(string name, Color paper, Color band, Picture picture)
    {
        var t = new Texture(Width, Height, name) { Repeat = false };
        var ink = Color.FromHex("#263238");
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                // Later tests override earlier ones, so the punched holes must come last to cut
                // through stub, dashes and border alike.
                var c = paper;
                if (x < 84) c = band;                                             // the stub
                if (x >= 88 && x < 92 && (y / 6) % 2 == 0) c = MeshKit.Shade(paper, 0.75f); // perforation
                // Shades the colour chosen so far, not the paper, so the stub keeps its own hue
                // along the border.
                if (y < 6 || y >= Height - 6) c = MeshKit.Shade(c, 0.85f);         // printed border
                // Punched half-circles on both ends and beside the perforation.
                if (Inside(x, y, 0, Height / 2, 14) || Inside(x, y, Width, Height / 2, 14)
                    || Inside(x, y, 90, 0, 9) || Inside(x, y, 90, Height, 9)) c = Color.Clear;
                t[x, y] = c;
            }
        // 42 is the middle of the 84-pixel stub.
        Draw(t, picture, 42, Height / 2, ink, Color.White);
        // A row of "admit one" dots stands in for the print.
        for (int i = 0; i < 7; i++) Disc(t, 110 + i * 20, 96, 4, MeshKit.Shade(band, 0.9f));
        Bar(t, 108, 30, 130, 14, band);
        Bar(t, 108, 54, 96, 8, MeshKit.Shade(paper, 0.7f));
        Bar(t, 108, 68, 110, 8, MeshKit.Shade(paper, 0.7f));
        t.Apply();
        return new Sprite(t, name);
    }

    /// <summary>
    /// Each call paints a new texture, so callers that show a ticket repeatedly should keep the
    /// sprite.
    /// </summary>
    public static Sprite BigWheel() => Make("BigWheelTicket", Color.FromHex("#FFF8E1"), Color.FromHex("#E5484D"), Picture.Wheel);
    public static Sprite FreeFall() => Make("FreeFallTicket", Color.FromHex("#FFF3E0"), Color.FromHex("#D32F2F"), Picture.Tower);
    public static Sprite Coaster() => Make("CoasterTicket", Color.FromHex("#E3F2FD"), Color.FromHex("#FF7043"), Picture.Coaster);
    public static Sprite Boat() => Make("BoatTicket", Color.FromHex("#E0F7FA"), Color.FromHex("#0277BD"), Picture.Boat);

    /// <summary>The ticket a level's booth sells.</summary>
    public static Sprite ForLevel(int level) => level switch
    {
        0 => BigWheel(),
        2 => Boat(),
        7 => FreeFall(),
        _ => Coaster(),
    };

    static bool Inside(int x, int y, int cx, int cy, int r) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= r * r;

    /// <summary>
    /// The bounds test lets a shape hang over the edge of the texture; the part outside is dropped.
    /// </summary>
    static void Disc(Texture t, int cx, int cy, int r, Color c)
    {
        for (int y = cy - r; y <= cy + r; y++)
            for (int x = cx - r; x <= cx + r; x++)
                if (x >= 0 && y >= 0 && x < Width && y < Height && Inside(x, y, cx, cy, r)) t[x, y] = c;
    }

    static void Bar(Texture t, int x0, int y0, int w, int h, Color c)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (x >= 0 && y >= 0 && x < Width && y < Height) t[x, y] = c;
    }

    static void Line(Texture t, float x0, float y0, float x1, float y1, int r, Color c)
    {
        // Stepping by the longer axis leaves no gaps, and the extra 1 avoids dividing by zero when
        // both ends coincide. The boat's sail line spans 22 by 36, giving 37 steps and 38 discs.
        int steps = (int)MathF.Max(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0)) + 1;
        for (int i = 0; i <= steps; i++)
        {
            float s = (float)i / steps;
            Disc(t, (int)(x0 + (x1 - x0) * s), (int)(y0 + (y1 - y0) * s), r, c);
        }
    }

    static void Ring(Texture t, int cx, int cy, int r, int width, Color c)
    {
        for (int y = cy - r; y <= cy + r; y++)
            for (int x = cx - r; x <= cx + r; x++)
            {
                int d = (x - cx) * (x - cx) + (y - cy) * (y - cy);
                // Keeps distances from r - width to r. The width must not exceed r, or the squared
                // difference grows again and reopens the hole.
                if (x >= 0 && y >= 0 && x < Width && y < Height && d <= r * r && d >= (r - width) * (r - width)) t[x, y] = c;
            }
    }

    /// <summary>
    /// The pictures treat larger y as lower: bases and hull sit at cy plus something, mast and
    /// tower top at cy minus.
    /// </summary>
    static void Draw(Texture t, Picture p, int cx, int cy, Color ink, Color light)
    {
        switch (p)
        {
            case Picture.Wheel:
                Ring(t, cx, cy - 6, 30, 4, light);
                for (int i = 0; i < 8; i++)
                {
                    float a = MathF.Tau * i / 8;
                    Line(t, cx, cy - 6, cx + MathF.Cos(a) * 28, cy - 6 + MathF.Sin(a) * 28, 1, light);
                    Disc(t, (int)(cx + MathF.Cos(a) * 30), (int)(cy - 6 + MathF.Sin(a) * 30), 5, ink);
                }
                Line(t, cx, cy - 6, cx - 16, cy + 40, 2, light);
                Line(t, cx, cy - 6, cx + 16, cy + 40, 2, light);
                break;
            case Picture.Tower:
                Bar(t, cx - 4, cy - 46, 8, 88, light);
                Bar(t, cx - 18, cy - 14, 36, 10, ink);
                Bar(t, cx - 20, cy + 40, 40, 6, light);
                break;
            case Picture.Coaster:
                // The sine runs through one and a half half-waves, and its absolute value keeps
                // both above the baseline: y is 80 at i = 0, about 44 at 20, 80 at 40 and about 44
                // at the end.
                for (int i = 0; i < 60; i++)
                    Disc(t, cx - 30 + i, (int)(cy + 16 - MathF.Abs(MathF.Sin(i / 60f * MathF.PI * 1.5f)) * 36), 2, light);
                break;
            case Picture.Boat:
                Bar(t, cx - 26, cy + 4, 52, 14, light);
                Line(t, cx, cy + 4, cx, cy - 36, 2, light);
                Line(t, cx, cy - 36, cx + 22, cy, 2, light);
                break;
        }
    }
}
