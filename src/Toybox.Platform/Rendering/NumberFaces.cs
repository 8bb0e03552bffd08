using System.Numerics;

namespace Toybox.Platform;

/// <summary>
/// Numbers painted on the faces of a cube: a texture of face pictures (digits drawn as
/// anti-aliased strokes, or a die's pips) and a mesh of six face plates that show them. The plates
/// are part of the cube's own drawing, so a number turns with its cube and is hidden with it.
/// Faces are numbered +X, -X, +Y, -Y, +Z, -Z.
/// </summary>
public static class NumberFaces
{
    public const int FaceCount = 6;
    /// <summary>Cells a row of the picture holds.</summary>
    public const int Columns = 3;

    /// <summary>The outward normal of a face.</summary>
    public static Vector3 Normal(int face) => face switch
    {
        0 => Vector3.UnitX, 1 => -Vector3.UnitX, 2 => Vector3.UnitY,
        3 => -Vector3.UnitY, 4 => Vector3.UnitZ, _ => -Vector3.UnitZ,
    };

    /// <summary>The face that points most nearly straight up for a cube turned by <paramref name="rotation"/>.</summary>
    public static int FaceUp(Quaternion rotation)
    {
        int best = 0;
        float most = float.NegativeInfinity;
        for (int f = 0; f < FaceCount; f++)
        {
            float up = Vector3.Transform(Normal(f), rotation).Y;
            if (up > most) { most = up; best = f; }
        }
        return best;
    }

    /// <summary>How nearly a face points up, 1 for straight up (a die resting on an edge gives about 0.7).</summary>
    public static float Uprightness(Quaternion rotation, int face) => Vector3.Transform(Normal(face), rotation).Y;

    /// <summary>
    /// The face pictures: one cell per entry of <paramref name="numbers"/> (cell i for face i), in
    /// rows of <see cref="Columns"/>; each cell is <paramref name="paper"/> with the number, or with
    /// that many pips when <paramref name="pips"/> is set (1 to 6), in <paramref name="ink"/>.
    /// </summary>
    public static Texture Picture(IReadOnlyList<int> numbers, Color paper, Color ink, int cell = 128, bool pips = false)
    {
        int rows = (numbers.Count + Columns - 1) / Columns;
        var tex = new Texture(cell * Columns, cell * Math.Max(1, rows));
        tex.Fill(paper);
        var layer = new InkLayer(tex.Width, tex.Height);
        for (int i = 0; i < numbers.Count; i++)
        {
            var box = new Rect(i % Columns * cell, i / Columns * cell, cell, cell);
            if (pips) Pips(layer, numbers[i], box);
            else Number(layer, numbers[i], box);
        }
        layer.DrawOnto(tex, ink);
        return tex;
    }

    /// <summary>Draws a whole number centred in a box, its digits side by side, as strokes of one width.</summary>
    public static void Number(InkLayer layer, int number, Rect box)
    {
        var text = Math.Abs(number).ToString(System.Globalization.CultureInfo.InvariantCulture);
        float h = box.Height * (text.Length > 1 ? 0.5f : 0.58f);
        float w = h * 0.62f, gap = h * 0.14f;
        float stroke = h * 0.15f;
        float total = text.Length * w + (text.Length - 1) * gap;
        float x = box.X + (box.Width - total) / 2, y = box.Y + (box.Height - h) / 2;
        foreach (char c in text)
        {
            Digit(layer, c - '0', new Rect(x, y, w, h), stroke);
            x += w + gap;
        }
    }

    /// <summary>One digit 0 to 9 in a box (taller than wide), drawn with strokes of the given width. A 6 and a 9 carry a bar beneath, so a turned cube tells them apart.</summary>
    public static void Digit(InkLayer layer, int digit, Rect box, float stroke)
    {
        // points in the unit box, x right and y down
        Vector2 P(float x, float y) => new(box.X + x * box.Width, box.Y + y * box.Height);
        float W(float r) => r * box.Width;
        float H(float r) => r * box.Height;
        switch (digit)
        {
            case 0: layer.Ellipse(P(0.5f, 0.5f), W(0.42f), H(0.44f), stroke); break;
            case 1:
                layer.Segment(P(0.56f, 0.06f), P(0.56f, 0.94f), stroke);
                layer.Segment(P(0.56f, 0.06f), P(0.22f, 0.28f), stroke);
                break;
            case 2:
                layer.Arc(P(0.5f, 0.3f), W(0.38f), H(0.24f), 190, 395, stroke);
                layer.Curve(P(0.84f, 0.4f), P(0.6f, 0.66f), P(0.12f, 0.94f), stroke);
                layer.Segment(P(0.12f, 0.94f), P(0.9f, 0.94f), stroke);
                break;
            case 3:
                layer.Arc(P(0.5f, 0.28f), W(0.36f), H(0.22f), 200, 450, stroke);
                layer.Arc(P(0.5f, 0.71f), W(0.42f), H(0.23f), 270, 520, stroke);
                break;
            case 4:
                layer.Segment(P(0.7f, 0.94f), P(0.7f, 0.06f), stroke);
                layer.Segment(P(0.7f, 0.06f), P(0.1f, 0.66f), stroke);
                layer.Segment(P(0.1f, 0.66f), P(0.92f, 0.66f), stroke);
                break;
            case 5:
                layer.Segment(P(0.86f, 0.06f), P(0.24f, 0.06f), stroke);
                layer.Segment(P(0.24f, 0.06f), P(0.18f, 0.46f), stroke);
                layer.Arc(P(0.48f, 0.67f), W(0.4f), H(0.27f), 215, 505, stroke);
                break;
            case 6:
                layer.Ellipse(P(0.5f, 0.66f), W(0.38f), H(0.25f), stroke);
                layer.Curve(P(0.8f, 0.1f), P(0.14f, 0.1f), P(0.12f, 0.66f), stroke);
                layer.Segment(P(0.2f, 1.1f), P(0.8f, 1.1f), stroke * 0.8f);
                break;
            case 7:
                layer.Segment(P(0.1f, 0.06f), P(0.9f, 0.06f), stroke);
                layer.Segment(P(0.9f, 0.06f), P(0.38f, 0.94f), stroke);
                break;
            case 8:
                layer.Ellipse(P(0.5f, 0.27f), W(0.32f), H(0.21f), stroke);
                layer.Ellipse(P(0.5f, 0.71f), W(0.4f), H(0.23f), stroke);
                break;
            case 9:
                layer.Ellipse(P(0.5f, 0.34f), W(0.38f), H(0.25f), stroke);
                layer.Curve(P(0.88f, 0.34f), P(0.86f, 0.9f), P(0.2f, 0.9f), stroke);
                layer.Segment(P(0.2f, 1.1f), P(0.8f, 1.1f), stroke * 0.8f);
                break;
        }
    }

    /// <summary>A die face: 1 to 6 round pips in the usual places.</summary>
    public static void Pips(InkLayer layer, int count, Rect box)
    {
        float r = box.Width * 0.085f;
        Vector2 P(float x, float y) => new(box.X + x * box.Width, box.Y + y * box.Height);
        void Dot(float x, float y) => layer.Circle(P(x, y), r / 2, r);
        const float lo = 0.27f, mid = 0.5f, hi = 0.73f;
        if (count is 1 or 3 or 5) Dot(mid, mid);
        if (count >= 2) { Dot(lo, lo); Dot(hi, hi); }
        if (count >= 4) { Dot(hi, lo); Dot(lo, hi); }
        if (count == 6) { Dot(lo, mid); Dot(hi, mid); }
    }

    /// <summary>
    /// Six flat plates just outside the faces of a cube of edge <paramref name="size"/>, each
    /// <paramref name="inset"/> in from the face's edges and showing cell f of a
    /// <see cref="Picture"/> of <paramref name="rows"/> rows. Side faces read upright with +Y up;
    /// the top and bottom read with -Z (away from the viewer) up.
    /// </summary>
    public static Mesh Plates(float size, float inset, int rows = 2, float lift = 0.004f)
    {
        var pos = new Vector3[FaceCount * 4];
        var nor = new Vector3[FaceCount * 4];
        var uvs = new Vector2[FaceCount * 4];
        var idx = new int[FaceCount * 6];
        float h = size / 2 - inset, d = size / 2 + lift;
        for (int f = 0; f < FaceCount; f++)
        {
            var n = Normal(f);
            var up = MathF.Abs(n.Y) > 0.5f ? (n.Y > 0 ? -Vector3.UnitZ : Vector3.UnitZ) : Vector3.UnitY;
            var right = Vector3.Cross(up, n);
            float u0 = f % Columns / (float)Columns, v0 = f / Columns / (float)rows;
            float du = 1f / Columns, dv = 1f / rows;
            int b = f * 4;
            pos[b] = n * d + (-right - up) * h; uvs[b] = new Vector2(u0, v0 + dv);
            pos[b + 1] = n * d + (right - up) * h; uvs[b + 1] = new Vector2(u0 + du, v0 + dv);
            pos[b + 2] = n * d + (right + up) * h; uvs[b + 2] = new Vector2(u0 + du, v0);
            pos[b + 3] = n * d + (-right + up) * h; uvs[b + 3] = new Vector2(u0, v0);
            for (int k = 0; k < 4; k++) nor[b + k] = n;
            int i = f * 6;
            idx[i] = b; idx[i + 1] = b + 1; idx[i + 2] = b + 2;
            idx[i + 3] = b; idx[i + 4] = b + 2; idx[i + 5] = b + 3;
        }
        return new Mesh("Number Plates", pos, nor, idx, uvs);
    }
}
