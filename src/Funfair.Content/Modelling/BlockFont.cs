using System.Numerics;
using Funfair.Engine;

namespace Funfair.Content;

/// <summary>
/// A 5×7 block font for signs in the park: each lit cell becomes a small raised square on the board,
/// so signs read from the player camera without any texture.
/// </summary>
public static class BlockFont
{
    const int W = 5, H = 7;

    static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
        ['C'] = [".###.", "#...#", "#....", "#....", "#....", "#...#", ".###."],
        ['D'] = ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['F'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#...."],
        ['G'] = [".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".####"],
        ['H'] = ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['I'] = [".###.", "..#..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['J'] = ["..###", "...#.", "...#.", "...#.", "#..#.", "#..#.", ".##.."],
        ['K'] = ["#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#"],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['M'] = ["#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#"],
        ['N'] = ["#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#"],
        ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        ['Q'] = [".###.", "#...#", "#...#", "#...#", "#.#.#", "#..#.", ".##.#"],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
        ['U'] = ["#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['V'] = ["#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.."],
        ['W'] = ["#...#", "#...#", "#...#", "#.#.#", "#.#.#", "#.#.#", ".#.#."],
        ['X'] = ["#...#", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "#...#"],
        ['Y'] = ["#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.."],
        ['Z'] = ["#####", "....#", "...#.", "..#..", ".#...", "#....", "#####"],
        ['0'] = [".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###."],
        ['1'] = ["..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###."],
        ['2'] = [".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####"],
        ['3'] = ["####.", "....#", "....#", ".###.", "....#", "....#", "####."],
        ['4'] = ["...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#."],
        ['5'] = ["#####", "#....", "####.", "....#", "....#", "#...#", ".###."],
        ['6'] = [".###.", "#....", "#....", "####.", "#...#", "#...#", ".###."],
        ['7'] = ["#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..."],
        ['8'] = [".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###."],
        ['9'] = [".###.", "#...#", "#...#", ".####", "....#", "....#", ".###."],
        ['-'] = [".....", ".....", ".....", ".###.", ".....", ".....", "....."],
        ['$'] = ["..#..", ".####", "#.#..", ".###.", "..#.#", "####.", "..#.."],
        ['!'] = ["..#..", "..#..", "..#..", "..#..", "..#..", ".....", "..#.."],
        ['.'] = [".....", ".....", ".....", ".....", ".....", ".....", "..#.."],
        [' '] = [".....", ".....", ".....", ".....", ".....", ".....", "....."],
    };

    /// <summary>Width of <paramref name="text"/> in cells (one cell of space between letters).</summary>
    public static int WidthInCells(string text) => text.Length == 0 ? 0 : text.Length * (W + 1) - 1;

    /// <summary>
    /// Paints <paramref name="text"/> into a texture centred on pixel (<paramref name="cx"/>, <paramref name="cy"/>), each
    /// cell a square of <paramref name="cell"/> pixels, lit like the lamps of a display board (a dark gap between lamps
    /// once they are three pixels or more).
    /// </summary>
    public static void Paint(Texture texture, string text, int cx, int cy, int cell, Color color)
    {
        int x0 = cx - WidthInCells(text) * cell / 2, y0 = cy - H * cell / 2;
        int lamp = cell >= 3 ? cell - 1 : cell;
        for (int i = 0; i < text.Length; i++)
        {
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(text[i]), out var rows)) continue;
            for (int r = 0; r < H; r++)
                for (int c = 0; c < W; c++)
                {
                    if (rows[r][c] != '#') continue;
                    for (int y = 0; y < lamp; y++)
                        for (int x = 0; x < lamp; x++)
                        {
                            int px = x0 + (i * (W + 1) + c) * cell + x, py = y0 + r * cell + y;
                            if (px >= 0 && py >= 0 && px < texture.Width && py < texture.Height) texture[px, py] = color;
                        }
                }
        }
        texture.Apply();
    }

    /// <summary>
    /// Writes <paramref name="text"/> centred on <paramref name="center"/> on a board facing <paramref name="facing"/>
    /// (a horizontal direction), with cells of <paramref name="cell"/> metres raised a little off the board.
    /// </summary>
    public static void Write(MeshKit kit, string text, Vector3 center, Vector3 facing, float cell, Color color)
    {
        facing = Vector3.Normalize(new Vector3(facing.X, 0, facing.Z));
        // Reading direction: the viewer faces -facing, so text runs to the viewer's right.
        var right = new Vector3(-facing.Z, 0, facing.X);
        var up = Vector3.UnitY;
        float width = WidthInCells(text) * cell, height = H * cell;
        var origin = center - right * (width * 0.5f) + up * (height * 0.5f) + facing * (cell * 0.15f);
        float s = cell * 0.92f;
        for (int i = 0; i < text.Length; i++)
        {
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(text[i]), out var rows)) continue;
            for (int r = 0; r < H; r++)
                for (int c = 0; c < W; c++)
                {
                    if (rows[r][c] != '#') continue;
                    var p = origin + right * ((i * (W + 1) + c) * cell) - up * (r * cell);
                    kit.Quad(p, p + right * s, p + right * s - up * s, p - up * s, color, facing);
                }
        }
    }
}
