/*
 * Draws the engine's collected UI items over the scene with raylib, and measures text for the
 * engine's layout with the same font and spacing. The constructor loads a font and then registers
 * Measure with HostBridge, and Dispose takes it back, so the window has to be open from before the
 * first until after the second. Draw takes the items in list order, sets the clip for each and
 * picks the method for its kind; DrawFocus is a separate call. Measuring and drawing share one
 * text buffer, so they must not overlap.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Funfair.Engine;
using Raylib_cs;

namespace Funfair.Desktop;

/// <summary>Draws the canvases over the scene and measures text for the engine's layout.</summary>
sealed unsafe class HostUI : IDisposable
{
    const int FontBaseSize = 48;
    readonly SceneRenderer scene;
    readonly Font font;
    /// <summary>
    /// Dispose unloads the font only when this is true, since raylib owns its built-in one.
    /// </summary>
    readonly bool ownFont;
    byte[] utf8 = new byte[256];

    public HostUI(SceneRenderer scene)
    {
        this.scene = scene;
        var path = FindFont();
        if (path != null)
        {
            var codepoints = new List<int>();
            for (int c = 32; c <= 255; c++) codepoints.Add(c);
            // Only the glyphs listed here are loaded, and raylib falls back to a question mark for
            // others, so a new symbol in UI text has to be added.
            codepoints.AddRange([0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D]);
            var arr = codepoints.ToArray();
            font = Raylib.LoadFontEx(path, FontBaseSize, arr, arr.Length);
            ownFont = font.Texture.Id != 0 && font.GlyphCount > 0;
            if (ownFont)
            {
                // Glyphs are rasterised at 48 pixels and scaled to other sizes, which bilinear
                // filtering smooths.
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                Log.Info($"UI font: {path}");
            }
        }
        if (!ownFont)
        {
            Log.Warning("no TTF font found (fc-match \"DejaVu Sans\"); using raylib's built-in font");
            font = Raylib.GetFontDefault();
        }
        HostBridge.TextMeasurer = Measure;
    }

    /// <summary>The file of DejaVu Sans (or whatever fontconfig offers for it), or null.</summary>
    static string? FindFont()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["--format=%{file}", "DejaVu Sans"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            // Reading to the end before waiting keeps a full output pipe from blocking the child.
            string file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(5000);
            // fc-match offers its nearest match, which may be in another font format, so the
            // ending is checked as well.
            if (file.Length > 0 && File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
                return file;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // fontconfig is not installed: fall back below.
        }
        foreach (var known in new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf" })
            if (File.Exists(known)) return known;
        return null;
    }

    /// <summary>
    /// Extra pixels between letters, in proportion to the size: 1 at 48, 0.5 at 24. Measure and
    /// Text both use it, so measured and drawn widths agree.
    /// </summary>
    public static float Spacing(float size) => size / 48f;

    /// <summary>Width and height of a line of text at a size in pixels.</summary>
    public Vector2 Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, size);
        fixed (byte* p = Utf8(text)) return Raylib.MeasureTextEx(font, (sbyte*)p, size, Spacing(size));
    }

    /// <summary>Draws text at a top-left point without allocating.</summary>
    public void Text(string text, Vector2 at, float size, Raylib_cs.Color colour)
    {
        if (string.IsNullOrEmpty(text)) return;
        fixed (byte* p = Utf8(text)) Raylib.DrawTextEx(font, (sbyte*)p, at, size, Spacing(size), colour);
    }

    /// <summary>
    /// Returns the shared buffer, good only until the next call. The size is the worst case plus a
    /// terminator: 100 characters need (100 + 1) * 3 + 1 = 304 bytes, so a 256-byte buffer grows to
    /// 512.
    /// </summary>
    byte[] Utf8(string text)
    {
        int n = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < n) utf8 = new byte[Math.Max(n, utf8.Length * 2)];
        int len = Encoding.UTF8.GetBytes(text, utf8);
        // The buffer still holds earlier text: without the zero, "Play" written after "Settings"
        // would read "Playings".
        utf8[len] = 0;
        return utf8;
    }

    readonly List<UIDrawItem> items = new();
    Vector4 activeClip;
    bool clipping;

    /// <summary>Draws every canvas, back to front, over the scene.</summary>
    public void Draw(int width, int height)
    {
        HostBridge.CollectUI(items);
        if (items.Count == 0) return;
        // The batched scene has to go out before culling changes, because the state applies when a
        // batch is drawn, not when it is filled.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var item in items)
        {
            SetClip(item.ClipRect, width, height);
            switch (item.Kind)
            {
                case UIDrawKind.Rect: DrawRect(item); break;
                case UIDrawKind.Sprite: DrawSprite(item); break;
                case UIDrawKind.Text: DrawText(item); break;
            }
        }
        // An empty rect ends a scissor the last item left open, which would otherwise cut whatever
        // is drawn next.
        SetClip(default, width, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    void SetClip(Vector4 clip, int width, int height)
    {
        bool want = clip.Z > 0f && clip.W > 0f;
        // Changing the scissor flushes the batch, so neighbouring items with the same clip skip
        // it. The old rect matters only while clipping is on.
        if (want == clipping && (!want || clip == activeClip)) return;
        if (clipping) Raylib.EndScissorMode();
        clipping = want;
        activeClip = clip;
        if (want)
        {
            // Rounds outwards so partly covered pixels stay: X 10.4 and width 20.2 give 10 to 31.
            // A clip wholly outside the window clamps to zero size and hides the item.
            int x0 = Math.Clamp((int)MathF.Floor(clip.X), 0, width), y0 = Math.Clamp((int)MathF.Floor(clip.Y), 0, height);
            int x1 = Math.Clamp((int)MathF.Ceiling(clip.X + clip.Z), 0, width), y1 = Math.Clamp((int)MathF.Ceiling(clip.Y + clip.W), 0, height);
            Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
        }
    }

    static Rectangle ToRect(Vector4 r) => new(r.X, r.Y, r.Z, r.W);

    void DrawRect(in UIDrawItem item)
    {
        var colour = SceneRenderer.ToRl(item.Color);
        if (colour.A == 0) return;
        if (item.FillMethod == UIFillMethod.Radial) { Radial(item, 0, new Vector4(0, 0, 1, 1), colour); return; }
        var r = item.FillMethod == UIFillMethod.None ? item.Rect : Cut(item.Rect, item.FillMethod, item.FillOrigin, item.FillAmount);
        if (r.Z <= 0f || r.W <= 0f) return;
        if (item.Rotation != 0f)
        {
            // The origin is the whole element's centre seen from the cut rect's corner, so a
            // partly filled bar turns about the same point as a full one. For a rect at (100, 100)
            // of 80x20, half filled from the left, the centre is (140, 110) and the origin (40,
            // 10).
            var centre = new Vector2(item.Rect.X + item.Rect.Z / 2, item.Rect.Y + item.Rect.W / 2);
            // Rotate about the element's centre; raylib turns clockwise on screen, the UI counter-clockwise.
            Raylib.DrawRectanglePro(new Rectangle(centre.X, centre.Y, r.Z, r.W), new Vector2(centre.X - r.X, centre.Y - r.Y), -item.Rotation, colour);
            return;
        }
        float radius = MathF.Min(item.CornerRadius, MathF.Min(r.Z, r.W) / 2f);
        // Raylib wants the radius as a share of half the shorter side: 10 on a 100x40 rect gives
        // 10 * 2 / 40 = 0.5.
        if (radius > 0.5f) Raylib.DrawRectangleRounded(ToRect(r), radius * 2f / MathF.Min(r.Z, r.W), 6, colour);
        else Raylib.DrawRectangleRec(ToRect(r), colour);
    }

    void DrawSprite(in UIDrawItem item)
    {
        var sprite = item.Sprite;
        if (sprite == null) { DrawRect(item); return; }
        var colour = SceneRenderer.ToRl(item.Color);
        if (colour.A == 0) return;
        var tex = scene.TextureFor(sprite.Texture);
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        var uv = new Vector4(sprite.Rect.X / tw, sprite.Rect.Y / th, sprite.Rect.Z / tw, sprite.Rect.W / th);
        if (item.FillMethod == UIFillMethod.Radial) { Radial(item, tex.Id, uv, colour); return; }
        var dest = item.Rect;
        var src = sprite.Rect;
        if (item.FillMethod != UIFillMethod.None)
        {
            dest = Cut(item.Rect, item.FillMethod, item.FillOrigin, item.FillAmount);
            // This also catches an element of zero width or height, before the divisions by its
            // size below.
            if (dest.Z <= 0f || dest.W <= 0f) return;
            // The source shrinks with the destination, so the image is cut rather than squeezed.
            float fx = (dest.X - item.Rect.X) / item.Rect.Z, fy = (dest.Y - item.Rect.Y) / item.Rect.W;
            // For a 64-pixel-wide sprite filled 0.25 from the right, fx is 0.75, so the source
            // starts 48 pixels in and is 16 wide.
            src = new Vector4(src.X + src.Z * fx, src.Y + src.W * fy, src.Z * dest.Z / item.Rect.Z, src.W * dest.W / item.Rect.W);
        }
        var centre = new Vector2(item.Rect.X + item.Rect.Z / 2, item.Rect.Y + item.Rect.W / 2);
        var origin = centre - new Vector2(dest.X, dest.Y);
        Raylib.DrawTexturePro(tex, ToRect(src), new Rectangle(centre.X, centre.Y, dest.Z, dest.W), origin, -item.Rotation, colour);
    }

    /// <summary>The part of a rect a linear fill leaves showing.</summary>
    static Vector4 Cut(Vector4 r, UIFillMethod method, int origin, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        // Callers deal with None and Radial beforehand, so whatever is not horizontal is treated
        // as vertical.
        if (method == UIFillMethod.Horizontal)
        {
            float w = r.Z * amount;
            return origin == 1 ? new Vector4(r.X + r.Z - w, r.Y, w, r.W) : new Vector4(r.X, r.Y, w, r.W);
        }
        float h = r.W * amount;
        // Vertical origin 0 is the bottom.
        return origin == 1 ? new Vector4(r.X, r.Y, r.Z, h) : new Vector4(r.X, r.Y + r.W - h, r.Z, h);
    }

    /// <summary>A clockwise radial fill from the origin side (0 bottom, 1 right, 2 top, 3 left), as a fan of triangles.</summary>
    static void Radial(in UIDrawItem item, uint texture, Vector4 uv, Raylib_cs.Color colour)
    {
        float amount = Math.Clamp(item.FillAmount, 0f, 1f);
        if (amount <= 0f) return;
        var r = item.Rect;
        var c = new Vector2(r.X + r.Z / 2, r.Y + r.W / 2);
        // Angles run clockwise from straight up, and the mask keeps the origin within 0 to 3.
        float start = (item.FillOrigin & 3) switch { 0 => MathF.PI, 1 => MathF.PI / 2, 2 => 0f, _ => MathF.PI * 1.5f };
        int steps = Math.Max(2, (int)MathF.Ceiling(48 * amount));
        Vector2 Edge(float theta)
        {
            // Clockwise from straight up on a y-down screen, pushed out to the rect's border.
            var d = new Vector2(MathF.Sin(theta), -MathF.Cos(theta));
            // Distances along d to the side and to the top or bottom border; the nearer one is hit
            // first. A component near zero never reaches its border, so it gets a huge distance:
            // pointing right in a 100x40 rect, sx is 50 and wins.
            float sx = MathF.Abs(d.X) > 1e-6f ? r.Z / 2 / MathF.Abs(d.X) : float.MaxValue;
            float sy = MathF.Abs(d.Y) > 1e-6f ? r.W / 2 / MathF.Abs(d.Y) : float.MaxValue;
            return c + d * MathF.Min(sx, sy);
        }
        void Vert(Vector2 p)
        {
            Rlgl.TexCoord2f(uv.X + (p.X - r.X) / r.Z * uv.Z, uv.Y + (p.Y - r.Y) / r.W * uv.W);
            Rlgl.Vertex2f(p.X, p.Y);
        }
        Rlgl.SetTexture(texture == 0 ? Rlgl.GetTextureIdDefault() : texture);
        var prev = Edge(start);
        for (int i = 1; i <= steps; i++)
        {
            var next = Edge(start + amount * MathF.Tau * i / steps);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
            // The repeated last corner folds the quad into a single triangle.
            Vert(c); Vert(prev); Vert(next); Vert(next);
            Rlgl.End();
            prev = next;
        }
        Rlgl.SetTexture(0);
    }

    void DrawText(in UIDrawItem item)
    {
        if (string.IsNullOrEmpty(item.Text) || item.FontSize <= 0f) return;
        var colour = SceneRenderer.ToRl(item.Color);
        if (colour.A == 0) return;
        var size = Measure(item.Text, item.FontSize);
        var r = item.Rect;
        int a = (int)item.Alignment;
        // Alignment values run in rows of three from the top left, so 5 gives column 2, row 1:
        // right, middle. Reordering the enum would break this.
        int col = a % 3, row = a / 3;
        float x = col == 0 ? r.X : col == 1 ? r.X + (r.Z - size.X) / 2 : r.X + r.Z - size.X;
        float y = row == 0 ? r.Y : row == 1 ? r.Y + (r.W - size.Y) / 2 : r.Y + r.W - size.Y;
        Text(item.Text, new Vector2(MathF.Round(x), MathF.Round(y)), item.FontSize, colour);
    }

    /// <summary>A bright ring around the widget the keys and the pad work on, dark-edged so it shows on light and dark alike.</summary>
    public void DrawFocus()
    {
        if (!HostBridge.TryGetFocus(out var r)) return;
        Rlgl.DrawRenderBatchActive();
        float grow = 5f;
        var inner = new Rectangle(r.X - grow, r.Y - grow, r.Z + 2 * grow, r.W + 2 * grow);
        var outer = new Rectangle(inner.X - 5, inner.Y - 5, inner.Width + 10, inner.Height + 10);
        // Keeps corners at about 20 pixels whatever the widget's size: a shorter side of 100 gives
        // 0.4, and 0.4 * 100 / 2 = 20. Small widgets stop at 0.6, and the inner Max prevents a
        // division by zero.
        float Round(Rectangle x) => MathF.Min(0.6f, 40f / MathF.Max(1f, MathF.Min(x.Width, x.Height)));
        Raylib.DrawRectangleRoundedLinesEx(outer, Round(outer), 10, 4f, new Raylib_cs.Color(25, 20, 60, 230));
        Raylib.DrawRectangleRoundedLinesEx(inner, Round(inner), 10, 6f, new Raylib_cs.Color(255, 236, 70, 255));
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        // Withdrawn before the font is unloaded, because Measure reads that font.
        HostBridge.TextMeasurer = null;
        if (ownFont) Raylib.UnloadFont(font);
    }
}
