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
            codepoints.AddRange([0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D]);
            var arr = codepoints.ToArray();
            font = Raylib.LoadFontEx(path, FontBaseSize, arr, arr.Length);
            ownFont = font.Texture.Id != 0 && font.GlyphCount > 0;
            if (ownFont)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                Log.Info($"UI font: {path}");
            }
        }
        if (!ownFont)
        {
            Log.Warning("no TTF font found (fc-match \"DejaVu Sans\"); using raylib's built-in font");
            font = Raylib.GetFontDefault();
        }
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
            string file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(5000);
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

    byte[] Utf8(string text)
    {
        int n = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < n) utf8 = new byte[Math.Max(n, utf8.Length * 2)];
        int len = Encoding.UTF8.GetBytes(text, utf8);
        utf8[len] = 0;
        return utf8;
    }

    public static void SetScreenSize(int width, int height) { }

    public void Draw(int width, int height) { }

    public void Dispose()
    {
        if (ownFont) Raylib.UnloadFont(font);
    }
}
