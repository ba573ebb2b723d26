using System.Collections;
using Funfair.Engine;

namespace Funfair.Game;

/// <summary>
/// A chase light: the object's children are the row's elements, each with two sprites (its first two children with a
/// sprite renderer). A bright spot runs from sprite to sprite every 0.5 s along the row and round again; each element
/// keeps its own colour, only the brightness (alpha) changes.
/// </summary>
public sealed class Trails : Behaviour
{
    // One wait serves every step (it holds only its length), so a running chase light allocates nothing.
    static readonly Wait HalfSecond = Wait.Seconds(0.5f);

    protected override void OnEnable() => StartRoutine(Chase());

    IEnumerator Chase()
    {
        var t = Transform;
        int n = t.ChildCount;
        for (int e = 0; e < n; e++)
        {
            var c = First(e).Color;
            First(e).Color = new Color(c.R, c.G, c.B, 0.6f);
            Second(e).Color = new Color(c.R, c.G, c.B, 0.6f);
        }
        int i = 0;
        while (i < n)
        {
            SetAlpha(First(i), 1f);
            yield return HalfSecond;
            SetAlpha(First(i), 0.6f);
            SetAlpha(Second(i), 1f);
            i += 1;
            yield return HalfSecond;
            SetAlpha(Second(i - 1), 0.6f);
            if (i == n) i = 0;
            SetAlpha(First(i), 1f);
            SetAlpha(Second(i), 0.6f);
        }
    }

    SpriteRenderer First(int element) => Sprite(element, 0);
    SpriteRenderer Second(int element) => Sprite(element, 1);

    SpriteRenderer Sprite(int element, int which)
    {
        var e = Transform.GetChild(element);
        int seen = 0;
        for (int k = 0; k < e.ChildCount; k++)
        {
            var s = e.GetChild(k).SceneObject.GetComponent<SpriteRenderer>();
            if (s == null) continue;
            if (seen++ == which) return s;
        }
        throw new InvalidOperationException($"Trails '{SceneObject.Name}': element {element} has fewer than two sprites");
    }

    static void SetAlpha(SpriteRenderer s, float alpha)
    {
        var c = s.Color;
        s.Color = new Color(c.R, c.G, c.B, alpha);
    }
}
