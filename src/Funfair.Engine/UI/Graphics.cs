using System.Numerics;

namespace Funfair.Engine;

/// <summary>A widget that draws something in its rect.</summary>
public abstract class Graphic : Behaviour
{
    UIRect? rect;
    internal Selectable? tintedBy;

    public Color Color { get; set; } = Color.White;
    /// <summary>Whether this graphic catches the pointer (and hides what lies beneath it from the pointer).</summary>
    public bool RaycastTarget { get; set; } = true;

    public UIRect Rect => rect ??= UIRect.Of(SceneObject);

    /// <summary>The colour with the tint of the button that uses this graphic.</summary>
    internal Color TintedColor(bool groupInteractable) => tintedBy == null ? Color : Color * tintedBy.CurrentTint(groupInteractable);

    internal abstract void Emit(List<UIDrawItem> into, Vector4 screenRect, float scale, float alpha, bool groupInteractable, float rotation, Vector4 clip);

    internal override void AfterClone()
    {
        rect = null;
        if (tintedBy != null && tintedBy.IsDestroyed) tintedBy = null;
    }
}

/// <summary>A flat colour, a sprite, optionally cut by a fill amount (loading bars and rings).</summary>
public sealed class Image : Graphic
{
    float fill = 1f;

    public Sprite? Sprite { get; set; }
    /// <summary>0..1, clamped; used when <see cref="FillMethod"/> is not None.</summary>
    public float FillAmount { get => fill; set => fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; }
    public UIFillMethod FillMethod { get; set; }
    /// <summary>See <see cref="UIDrawItem.FillOrigin"/>.</summary>
    public int FillOrigin { get; set; }
    /// <summary>Corner radius in reference pixels.</summary>
    public float CornerRadius { get; set; }
    /// <summary>Draws the sprite at its own aspect ratio, centred in the rect.</summary>
    public bool PreserveAspect { get; set; }

    internal override void Emit(List<UIDrawItem> into, Vector4 r, float scale, float alpha, bool groupInteractable, float rotation, Vector4 clip)
    {
        var c = TintedColor(groupInteractable);
        c.A *= alpha;
        if (c.A <= 0f || r.Z <= 0f || r.W <= 0f) return;
        if (FillMethod != UIFillMethod.None && fill <= 0f) return;
        if (PreserveAspect && Sprite != null && Sprite.Rect.Z > 0 && Sprite.Rect.W > 0)
        {
            float aspect = Sprite.Rect.Z / Sprite.Rect.W;
            if (r.Z / r.W > aspect) { float w = r.W * aspect; r = new Vector4(r.X + (r.Z - w) * 0.5f, r.Y, w, r.W); }
            else { float h = r.Z / aspect; r = new Vector4(r.X, r.Y + (r.W - h) * 0.5f, r.Z, h); }
        }
        into.Add(new UIDrawItem
        {
            Kind = Sprite != null ? UIDrawKind.Sprite : UIDrawKind.Rect,
            Rect = r,
            Color = c,
            Sprite = Sprite,
            FillAmount = FillMethod == UIFillMethod.None ? 1f : fill,
            FillMethod = FillMethod,
            FillOrigin = FillOrigin,
            CornerRadius = CornerRadius * scale,
            Rotation = rotation,
            ClipRect = clip,
        });
    }
}

/// <summary>Text in a rect, wrapped at word boundaries when it does not fit.</summary>
public sealed class Label : Graphic
{
    string text = "";

    // Wrapped lines, recomputed only when the text, the size or the width changes.
    List<string> lines = new();
    string? wrappedText;
    float wrappedSize = -1, wrappedWidth = -1;
    bool wrappedFlag;
    Func<string, float, Vector2>? wrappedMeasurer;

    public Label() { Color = Color.Black; RaycastTarget = false; }

    public string Text { get => text; set => text = value ?? ""; }
    /// <summary>Font size in reference pixels.</summary>
    public float FontSize { get; set; } = 24f;
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    public bool WordWrap { get; set; } = true;
    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    /// <summary>The lines as last laid out (after wrapping).</summary>
    public IReadOnlyList<string> Lines => lines;

    /// <summary>Width and height of the text in screen pixels, as laid out in the current rect.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var r = Rect.ScreenRect;
            float size = FontSize * Rect.ScaleFactor;
            Wrap(size, r.Z);
            float w = 0;
            foreach (var line in lines) w = MathF.Max(w, UISystem.Measure(line, size).X);
            return new Vector2(w, lines.Count * size * LineSpacing);
        }
    }

    void Wrap(float size, float width)
    {
        var measurer = UISystem.TextMeasurer;
        if (ReferenceEquals(wrappedText, text) && wrappedSize == size && wrappedWidth == width && wrappedFlag == WordWrap && wrappedMeasurer == measurer) return;
        wrappedText = text;
        wrappedSize = size;
        wrappedWidth = width;
        wrappedFlag = WordWrap;
        wrappedMeasurer = measurer;
        lines.Clear();
        if (text.Length == 0) return;
        int start = 0;
        while (start <= text.Length)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            var paragraph = text.Substring(start, end - start).TrimEnd('\r');
            if (!WordWrap || UISystem.Measure(paragraph, size).X <= width) lines.Add(paragraph);
            else WrapParagraph(paragraph, size, width);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    /// <summary>Greedy wrapping, measuring once per word; a word wider than the line is broken between letters.</summary>
    void WrapParagraph(string p, float size, float width)
    {
        int lineStart = SkipSpaces(p, 0), lineEnd = lineStart;
        int i = lineStart;
        while (i < p.Length)
        {
            int wordStart = SkipSpaces(p, i);
            if (wordStart >= p.Length) break;
            int wordEnd = wordStart;
            while (wordEnd < p.Length && p[wordEnd] != ' ') wordEnd++;
            if (UISystem.Measure(p.Substring(lineStart, wordEnd - lineStart), size).X <= width)
            {
                lineEnd = wordEnd;
                i = wordEnd;
                continue;
            }
            if (lineEnd > lineStart)
            {
                // The word goes to the next line.
                lines.Add(p.Substring(lineStart, lineEnd - lineStart));
                lineStart = lineEnd = wordStart;
                i = wordStart;
                continue;
            }
            // A word alone wider than the line: as many letters as fit (at least one).
            int k = 1;
            while (wordStart + k < wordEnd && UISystem.Measure(p.Substring(wordStart, k + 1), size).X <= width) k++;
            lines.Add(p.Substring(wordStart, k));
            lineStart = lineEnd = i = wordStart + k;
        }
        if (lineEnd > lineStart) lines.Add(p.Substring(lineStart, lineEnd - lineStart));
    }

    static int SkipSpaces(string s, int i)
    {
        while (i < s.Length && s[i] == ' ') i++;
        return i;
    }

    internal override void Emit(List<UIDrawItem> into, Vector4 r, float scale, float alpha, bool groupInteractable, float rotation, Vector4 clip)
    {
        var c = TintedColor(groupInteractable);
        c.A *= alpha;
        if (c.A <= 0f || text.Length == 0) return;
        float size = FontSize * scale;
        Wrap(size, r.Z);
        float lineHeight = size * LineSpacing;
        float block = lineHeight * lines.Count;
        int a = (int)Alignment;
        int vertical = a / 3, horizontal = a % 3;
        float top = vertical switch
        {
            0 => r.Y,
            1 => r.Y + (r.W - block) * 0.5f,
            _ => r.Y + r.W - block,
        };
        var lineAlign = (TextAlign)(3 + horizontal);
        for (int i = 0; i < lines.Count; i++)
        {
            into.Add(new UIDrawItem
            {
                Kind = UIDrawKind.Text,
                Rect = new Vector4(r.X, top + i * lineHeight, r.Z, lineHeight),
                Color = c,
                Text = lines[i],
                FontSize = size,
                Alignment = lineAlign,
                FillAmount = 1f,
                Rotation = rotation,
                ClipRect = clip,
            });
        }
    }

    internal override void AfterClone()
    {
        base.AfterClone();
        lines = new List<string>();
        wrappedText = null;
    }
}
