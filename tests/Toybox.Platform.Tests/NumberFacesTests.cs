/*
 * Checks the numbers on a cube's faces: the digits as ink coverage, the picture that holds six of
 * them, the plates that carry it, and the reading of which face is up. One face index runs through
 * it all: face f takes cell f of the picture, in column f % 3 and row f / 3, and the plates'
 * texture coordinates point at that same cell. The order must therefore change in all of these
 * places or in none.
 */
using System.Numerics;

namespace Toybox.Platform.Tests;

public class NumberFacesTests
{
    /// <summary>
    /// Draws one digit on a fresh layer and returns its coverage row by row, pixel (x, y) at y *
    /// size + x. The test below indexes with a fixed 64, so the default size and those indices must
    /// agree.
    /// </summary>
    private static float[] Cover(int digit, int size = 64)
    {
        var layer = new InkLayer(size, size);
        NumberFaces.Number(layer, digit, new Rect(0, 0, size, size));
        var c = new float[size * size];
        for (int y = 0; y < size; y++) for (int x = 0; x < size; x++) c[y * size + x] = layer.CoverageAt(x, y);
        return c;
    }

    [Fact]
    public void Every_digit_is_drawn_in_smooth_strokes_inside_its_cell_and_no_two_look_alike()
    {
        var pictures = Enumerable.Range(0, 10).Select(d => Cover(d)).ToList();
        for (int d = 0; d < 10; d++)
        {
            var c = pictures[d];
            Assert.True(c.Count(v => v > 0.99f) > 40, $"digit {d} has too little ink");
            // Partly covered pixels occur along smoothed edges; strokes with hard edges would give
            // only 0 and 1.
            Assert.True(c.Count(v => v > 0.05f && v < 0.95f) > 20, $"digit {d} has hard edges");
            // a margin all round stays paper
            for (int i = 0; i < 64; i++)
            {
                // The top and bottom rows, then the left and right columns.
                Assert.Equal(0, c[i]); Assert.Equal(0, c[63 * 64 + i]);
                Assert.Equal(0, c[i * 64]); Assert.Equal(0, c[i * 64 + 63]);
            }
        }
        for (int a = 0; a < 10; a++)
            for (int b = a + 1; b < 10; b++)
            {
                // The sum counts in whole pixels of ink: 60 equals sixty pixels going from bare to
                // fully covered, out of 4096.
                float diff = pictures[a].Zip(pictures[b], (x, y) => Math.Abs(x - y)).Sum();
                Assert.True(diff > 60, $"{a} and {b} look alike");
            }
        // a 6 turned upside down is not a 9
        var six = pictures[6];
        // Reading the rows backwards is a half turn, not a mirror image: index i takes 4095 - i,
        // so (x, y) takes (63 - x, 63 - y).
        var turned = Enumerable.Range(0, 64 * 64).Select(i => six[64 * 64 - 1 - i]).ToArray();
        Assert.True(turned.Zip(pictures[9], (x, y) => Math.Abs(x - y)).Sum() > 30);
    }

    [Fact]
    public void A_picture_paints_each_face_its_number_on_paper_and_two_digits_fit_a_cell()
    {
        var paper = Color.Hex("#fff8ee"); var ink = Color.Hex("#303048");
        var tex = NumberFaces.Picture([1, 2, 3, 4, 5, 15], paper, ink, cell: 64);
        // Three cells across and two down: 3 * 64 by 2 * 64.
        Assert.Equal((192, 128), (tex.Width, tex.Height));
        for (int cell = 0; cell < 6; cell++)
        {
            // The top left corner of the cell, so cell 4 starts at (64, 64). Cell 5 holds the 15,
            // the case with two digits.
            int x0 = cell % 3 * 64, y0 = cell / 3 * 64;
            int inked = 0;
            for (int y = 0; y < 64; y++)
                for (int x = 0; x < 64; x++)
                    if (tex.GetPixel(x0 + x, y0 + y).R < 0.3f) inked++;
            Assert.True(inked > 30, $"cell {cell}");
            Assert.Equal(paper, tex.GetPixel(x0 + 1, y0 + 1));
        }
        var dice = NumberFaces.Picture([1, 6], paper, ink, cell: 64, pips: true);
        // Counts dark pixels in the cell that starts at column x0: 0 for the face with one pip, 64
        // for the face with six.
        int Dark(int x0) { int n = 0; for (int y = 0; y < 64; y++) for (int x = 0; x < 64; x++) if (dice.GetPixel(x0 + x, y).R < 0.3f) n++; return n; }
        Assert.InRange(Dark(64) / (float)Dark(0), 5f, 7f); // six pips hold six times the ink of one
    }

    /// <summary>
    /// Each rotation brings a different side to the top: faces 0 to 5 are +X, -X, +Y, -Y, +Z, -Z. A
    /// quarter turn about Z, for one, lifts +X to the top, hence 0. The last case stops 0.3 radians
    /// short of a quarter turn, so a tilted cube must still give its nearest face.
    /// </summary>
    public static TheoryData<Quaternion, int> Ups => new()
    {
        { Quaternion.Identity, 2 },
        { Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI), 3 },
        { Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), 0 },
        { Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2), 1 },
        { Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), 5 },
        { Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2 + 0.3f), 4 },
    };

    [Theory]
    [MemberData(nameof(Ups))]
    public void The_face_on_top_is_read_from_the_cubes_up_axis(Quaternion rotation, int face) =>
        Assert.Equal(face, NumberFaces.FaceUp(rotation));

    [Fact]
    public void Each_plate_faces_out_from_its_face_and_shows_its_own_cell()
    {
        var m = NumberFaces.Plates(1f, 0.08f);
        for (int f = 0; f < 6; f++)
        {
            var n = NumberFaces.Normal(f);
            for (int k = 0; k < 4; k++)
            {
                // Plates lie in face order with four vertices and six indices each: face 2 owns
                // vertices 8 to 11 and indices 12 to 17.
                int v = f * 4 + k;
                // Half the unit cube is 0.5; the extra 0.004 holds the plate just clear of the
                // cube's own face.
                Assert.Equal(0.504f, Vector3.Dot(m.Positions[v], n), 3);
                var uv = m.Uvs![v];
                // The whole-number steps come first: face 4 is column 1, row 1, so U runs from 1/3
                // to 2/3 and V from 1/2 to 1.
                Assert.InRange(uv.X, f % 3 / 3f - 1e-5f, (f % 3 + 1) / 3f + 1e-5f);
                Assert.InRange(uv.Y, f / 3 / 2f - 1e-5f, (f / 3 + 1) / 2f + 1e-5f);
            }
            for (int t = 0; t < 2; t++)
            {
                int i = f * 6 + t * 3;
                var a = m.Positions[m.Indices[i]]; var b = m.Positions[m.Indices[i + 1]]; var c = m.Positions[m.Indices[i + 2]];
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0, $"face {f} winds inwards");
            }
            // the picture reads upright: the top of the cell (v small) lies up the face
            var top = m.Positions[f * 4 + 3]; var bottom = m.Positions[f * 4];
            // The top and bottom faces have no upward direction of their own, so the digit's top
            // points to -Z on the top face and to +Z on the bottom one.
            var up = Math.Abs(n.Y) > 0.5f ? (n.Y > 0 ? -Vector3.UnitZ : Vector3.UnitZ) : Vector3.UnitY;
            Assert.True(Vector3.Dot(top - bottom, up) > 0);
        }
    }
}
