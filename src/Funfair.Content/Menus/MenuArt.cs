/*
 * Paints the menus' sprites pixel by pixel and keeps each one for reuse. A public property or
 * method asks Cached for a key, and its paint function runs only when that key is new. The
 * painters draw shapes in order, later ones over earlier ones. For most shapes the signed distance
 * from the pixel centre to the outline (negative inside) goes through Cover to become an opacity,
 * which Blend then applies. Row 0 is the top of a picture, so y grows downwards.
 */
using System.Numerics;
using Funfair.Engine;

namespace Funfair.Content;

/// <summary>The menus' pictures, painted in code once and shared: gradients, the big wheel, rings and icons.</summary>
public static class MenuArt
{
    public static readonly Color Sky = Color.FromHex("#3FA9F5");
    public static readonly Color Dusk = Color.FromHex("#7B4DDB");
    public static readonly Color Candy = Color.FromHex("#FF4F8B");
    public static readonly Color Sun = Color.FromHex("#FFC93C");
    public static readonly Color Mint = Color.FromHex("#2EC4B6");
    public static readonly Color Tangerine = Color.FromHex("#FF8A3D");
    public static readonly Color Night = Color.FromHex("#1B1440");
    public static readonly Color Ink = Color.FromHex("#2A1E5C");

    static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Returns the sprite stored under the key, or paints, uploads and stores it. The key must name
    /// everything that affects the picture, because a hit ignores the paint function. If painting
    /// throws, nothing is stored and the next call tries again.
    /// </summary>
    static Sprite Cached(string key, Func<Texture> paint)
    {
        // Held while painting too, so two threads asking for the same new key cannot both paint
        // it.
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var s)) return s;
            var t = paint();
            t.Apply();
            s = new Sprite(t, key);
            Cache[key] = s;
            return s;
        }
    }

    /// <summary>A top-to-bottom gradient.</summary>
    public static Sprite Gradient(Color top, Color bottom) => Cached($"gradient {top} {bottom}", () =>
    {
        // Two columns are enough, as the colour changes only from top to bottom.
        var t = new Texture(2, 128, "gradient") { Repeat = false };
        for (int y = 0; y < t.Height; y++)
        {
            // Dividing by Height - 1 makes row 127 exactly the bottom colour.
            var c = Color.Lerp(top, bottom, y / (float)(t.Height - 1));
            t[0, y] = c; t[1, y] = c;
        }
        return t;
    });

    // Coverage of a shape from its signed distance in pixels: smooth over one pixel.
    static float Cover(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    /// <summary>
    /// Lays colour c over the pixel with opacity c.A * a. Colours are stored unmultiplied, hence
    /// the division by the resulting alpha: white at half coverage on a transparent pixel gives 0.5
    /// / 0.5 = 1, so it stays white at alpha 0.5 instead of turning grey. Coordinates are not
    /// checked here; callers must stay inside the texture.
    /// </summary>
    static void Blend(Texture t, int x, int y, Color c, float a)
    {
        if (a <= 0f) return;
        var d = t[x, y];
        float ca = c.A * a, outA = ca + d.A * (1 - ca);
        // A fully transparent colour on a transparent pixel would otherwise divide zero by zero.
        if (outA <= 0f) return;
        t[x, y] = new Color((c.R * ca + d.R * d.A * (1 - ca)) / outA, (c.G * ca + d.G * d.A * (1 - ca)) / outA, (c.B * ca + d.B * d.A * (1 - ca)) / outA, outA);
    }

    static void Disc(Texture t, Vector2 centre, float radius, Color c)
    {
        // Visits only the disc's bounding box plus two pixels for the smooth edge. The box may
        // reach past the texture, so each pixel is checked before blending.
        for (int y = (int)(centre.Y - radius - 2); y <= centre.Y + radius + 2; y++)
            for (int x = (int)(centre.X - radius - 2); x <= centre.X + radius + 2; x++)
            {
                if (x < 0 || y < 0 || x >= t.Width || y >= t.Height) continue;
                Blend(t, x, y, c, Cover(Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) - radius));
            }
    }

    /// <summary>
    /// The radius runs along the middle of the band: radius 104 with width 7 covers 100.5 to 107.5.
    /// It scans the whole texture, so no bounds check is needed.
    /// </summary>
    static void RingShape(Texture t, Vector2 centre, float radius, float width, Color c)
    {
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                float d = MathF.Abs(Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) - radius) - width * 0.5f;
                Blend(t, x, y, c, Cover(d));
            }
    }

    static void Line(Texture t, Vector2 a, Vector2 b, float width, Color c)
    {
        var min = Vector2.Min(a, b) - new Vector2(width + 2);
        var max = Vector2.Max(a, b) + new Vector2(width + 2);
        var ab = b - a;
        // Keeps the division below defined when both ends coincide; the line then becomes a round
        // dot.
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        for (int y = (int)min.Y; y <= max.Y; y++)
            for (int x = (int)min.X; x <= max.X; x++)
            {
                if (x < 0 || y < 0 || x >= t.Width || y >= t.Height) continue;
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Position of the nearest point along the segment, 0 at a and 1 at b. Clamping it
                // is what gives the line round ends.
                float k = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                Blend(t, x, y, c, Cover(Vector2.Distance(p, a + ab * k) - width * 0.5f));
            }
    }

    static void Box(Texture t, float x0, float y0, float x1, float y1, float radius, Color c)
    {
        var centre = new Vector2((x0 + x1) * 0.5f, (y0 + y1) * 0.5f);
        // Half size of the inner box left after taking the corner radius off each side. The radius
        // should not exceed half the shorter side, or this turns negative.
        var half = new Vector2((x1 - x0) * 0.5f - radius, (y1 - y0) * 0.5f - radius);
        for (int y = (int)y0 - 1; y <= y1 + 1; y++)
            for (int x = (int)x0 - 1; x <= x1 + 1; x++)
            {
                if (x < 0 || y < 0 || x >= t.Width || y >= t.Height) continue;
                var q = Vector2.Abs(new Vector2(x + 0.5f, y + 0.5f) - centre) - half;
                // Outside the inner box the first term is the distance to it, inside the second
                // term is negative; subtracting the radius rounds the corners. For the padlock
                // body (18, 40 to 78, 86, radius 10), the point (78, 63) gives q = (10, -13) and d
                // = 10 + 0 - 10 = 0, right on the edge.
                float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
                Blend(t, x, y, c, Cover(d));
            }
    }

    /// <summary>The big wheel: rim, spokes and coloured gondolas, seen from the front.</summary>
    public static Sprite Wheel => Cached("wheel", () =>
    {
        const int n = 256;
        var t = new Texture(n, n, "wheel") { Repeat = false };
        var c = new Vector2(n / 2f);
        var white = new Color(1, 1, 1, 0.95f);
        RingShape(t, c, 104, 7, white);
        RingShape(t, c, 70, 3, white.WithAlpha(0.7f));
        Color[] cabins = [Candy, Sun, Mint, Tangerine, Color.FromHex("#9B5DE5"), Color.FromHex("#00BBF9"), Color.FromHex("#F15BB5"), Color.FromHex("#FEE440")];
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI / 8f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Line(t, c, c + dir * 104, 2.5f, white.WithAlpha(0.8f));
        }
        for (int i = 0; i < 8; i++)
        {
            // Spokes stand every 22.5 degrees and gondolas every 45, offset by 22.5, so each
            // gondola hangs at the end of every second spoke. Their outer edge, 104 + 15 = 119,
            // stays inside the 128 pixel half width.
            float a = i * MathF.PI / 4f + MathF.PI / 8f;
            var p = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 104;
            Disc(t, p, 15, cabins[i]);
            Disc(t, p - new Vector2(4, 4), 5, new Color(1, 1, 1, 0.45f));
        }
        // The hub is drawn last to cover the point where the spokes meet.
        Disc(t, c, 16, Sun);
        Disc(t, c, 7, white);
        return t;
    });

    /// <summary>A white ring for radial spinners.</summary>
    public static Sprite Ring => Cached("ring", () =>
    {
        var t = new Texture(128, 128, "ring") { Repeat = false };
        RingShape(t, new Vector2(64), 52, 14, Color.White);
        return t;
    });

    /// <summary>A soft white disc (balloons, lights, particles of the menus).</summary>
    public static Sprite Dot => Cached("dot", () =>
    {
        var t = new Texture(64, 64, "dot") { Repeat = false };
        Disc(t, new Vector2(32), 28, Color.White);
        return t;
    });

    /// <summary>A padlock.</summary>
    public static Sprite Lock => Cached("lock", () =>
    {
        var t = new Texture(96, 96, "lock") { Repeat = false };
        var body = Color.FromHex("#FFD166");
        RingShape(t, new Vector2(48, 40), 20, 9, Color.FromHex("#E9ECEF"));
        Box(t, 18, 40, 78, 86, 10, body);
        Disc(t, new Vector2(48, 58), 7, Ink);
        Line(t, new Vector2(48, 60), new Vector2(48, 74), 6, Ink);
        return t;
    });

    /// <summary>The sound button's picture: a loudspeaker on a disc, with sound waves when <paramref name="on"/>, crossed out otherwise.</summary>
    public static Sprite Speaker(bool on) => Cached(on ? "speaker on" : "speaker off", () =>
    {
        var t = new Texture(96, 96, on ? "speaker on" : "speaker off") { Repeat = false };
        var w = Color.White;
        Disc(t, new Vector2(48, 48), 46, on ? Mint : Color.FromHex("#8D8AA5"));
        Disc(t, new Vector2(48, 48), 40, on ? Color.Lerp(Mint, Color.White, 0.12f) : Color.FromHex("#9D9AB5"));
        Box(t, 14, 36, 34, 60, 3, w);
        for (int y = 0; y < 96; y++)
            for (int x = 30; x < 56; x++)
            {
                float k = (x - 30) / 26f;
                // The cone widens from 12 pixels either side of the middle, matching the box (36
                // to 60), to about 33 at its last column. At x = 43 the half height is 23, which
                // fills rows 25 to 70.
                float half = 12 + k * 22;
                if (MathF.Abs(y + 0.5f - 48) <= half) Blend(t, x, y, w, 1f);
            }
        if (on)
        {
            for (int i = 0; i < 2; i++)
                for (int y = 0; y < 96; y++)
                    for (int x = 56; x < 90; x++)
                    {
                        var p = new Vector2(x + 0.5f, y + 0.5f) - new Vector2(50, 48);
                        // Limits the waves to about 46 degrees above and below the axis. The two
                        // arcs have radii 14 and 25 around (50, 48), each 6 pixels wide.
                        if (MathF.Abs(MathF.Atan2(p.Y, p.X)) > 0.8f) continue;
                        Blend(t, x, y, w, Cover(MathF.Abs(p.Length() - (14 + i * 11)) - 3f));
                    }
        }
        else
        {
            Line(t, new Vector2(62, 34), new Vector2(86, 62), 7, w);
            Line(t, new Vector2(86, 34), new Vector2(62, 62), 7, w);
        }
        return t;
    });

    /// <summary>The veil over a locked level card (190 by 180): darkened, with the padlock in the middle.</summary>
    public static Sprite LockedCard => Cached("locked card", () =>
    {
        var t = new Texture(190, 180, "locked card") { Repeat = false };
        // The veil stops at y = 174, so the lowest six rows of the card stay uncovered.
        Box(t, 0, 0, 190, 174, 40, new Color(0.08f, 0.05f, 0.2f, 0.72f));
        var body = Color.FromHex("#FFD166");
        // The same padlock as in Lock, moved by (47, 30); a change to one must be repeated in the
        // other to keep them alike.
        RingShape(t, new Vector2(95, 70), 20, 9, Color.FromHex("#E9ECEF"));
        Box(t, 65, 70, 125, 116, 10, body);
        Disc(t, new Vector2(95, 88), 7, Ink);
        Line(t, new Vector2(95, 90), new Vector2(95, 104), 6, Ink);
        return t;
    });

    /// <summary>A star, for level cards.</summary>
    public static Sprite Star => Cached("star", () =>
    {
        var t = new Texture(64, 64, "star") { Repeat = false };
        var c = new Vector2(32);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - c;
                // The quarter turn puts angle zero straight up, so one tip of the star points
                // upwards.
                float a = MathF.Atan2(p.Y, p.X) + MathF.PI / 2f;
                // Position within one fifth of the circle, folded so that k is 1 at a tip and 0
                // midway between tips. C# keeps the sign of a remainder, so the added 1 and second
                // remainder bring negative angles into range: -0.25 becomes 0.75.
                float k = MathF.Abs(((a / (2 * MathF.PI / 5f)) % 1f + 1f) % 1f - 0.5f) * 2f;
                // The outline runs from radius 13 in the notches to 28 at the tips, which leaves 4
                // pixels to the texture's edge.
                float r = 13 + 15 * k;
                Blend(t, x, y, Color.White, Cover(p.Length() - r));
            }
        return t;
    });
}
