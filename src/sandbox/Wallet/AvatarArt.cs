/*
 * Draws numbered avatars in code and returns them as PNG bytes. Draw lays down the ring, the disc
 * and a highlight, then calls one face method, which paints from back to front so that later
 * shapes cover earlier ones. Picture reduces each shape to a bounding box and an inside test, and
 * Fill blends the covered share of each pixel into four float arrays. Png turns those into packed
 * pixels at the end. Positions are fractions of the side, so one drawing serves any size.
 */
namespace Korvine.Sandbox;

/// <summary>
/// The avatars the sandbox offers: a dozen animal and robot faces drawn here from circles, arcs and polygons, each
/// on a disc of its own colour, so that players tell each other apart at a glance in a list or at a table.
/// </summary>
static class AvatarArt
{
    /// <summary>
    /// Colours are written 0xRRGGBBAA. Blush has an alpha of 0x90, about 0.56, so the fur beneath
    /// shows through; the others here are opaque.
    /// </summary>
    const uint Ink = 0x1B1B2FFF, White = 0xFFFFFFFF, Cream = 0xFFF4DDFF, Pink = 0xFF8FA3FF, Blush = 0xFF7E8C90;

    /// <summary>
    /// The position is the avatar's number less one, and Backs is read with the same index. Add or
    /// move entries in both lists together; moving one changes the face that an existing number
    /// shows.
    /// </summary>
    static readonly Action<Picture>[] Faces = [Tiger, Frog, Owl, Monkey, Panda, Cat, Fox, Bear, Robot, Penguin, Lion, Bunny];

    // Disc and ring of each face, in the order above.
    static readonly (uint Disc, uint Ring)[] Backs =
    [
        (0x6A5BE2FF, 0xF9B81FFF), (0x2F7DEBFF, 0x8CC6FFFF), (0x9560E6FF, 0xE0C8FFFF), (0x1FA863FF, 0x86EBAEFF),
        (0xE8434EFF, 0xFF938AFF), (0x14A6A8FF, 0xA8F0E8FF), (0x0D5A6BFF, 0xFFC6A8FF), (0xF0961AFF, 0xFFE78FFF),
        (0x3B3F8CFF, 0x8CC6FFFF), (0x2F9FD8FF, 0xFFF6E0FF), (0xC2334EFF, 0xFFE78FFF), (0x1FA863FF, 0xFFC6E0FF),
    ];

    /// <summary>
    /// Valid numbers for Draw run from 1 to this value.
    /// </summary>
    public static int Count => Faces.Length;

    /// <summary>Avatar <paramref name="number"/> (from 1) as an RGBA PNG of <paramref name="size"/> pixels square.</summary>
    public static byte[] Draw(int number, int size)
    {
        var p = new Picture(size);
        // A number outside 1 to Count throws here, before anything is drawn.
        var (disc, ring) = Backs[number - 1];
        // The ring is a full circle mostly hidden by the disc. A rim of 0.5 - 0.455 = 0.045
        // remains, or 4.5 pixels at size 100. The corners of the square stay transparent.
        p.Circle(0.5f, 0.5f, 0.5f, ring);
        p.Circle(0.5f, 0.5f, 0.455f, disc);
        // A soft light from the top left gives the disc some depth.
        p.Circle(0.4f, 0.34f, 0.2f, 0xFFFFFF18);
        Faces[number - 1](p);
        return p.Png();
    }

    /// <summary>
    /// The value apart is the distance from the middle line to each eye, so the eyes are twice that
    /// far from each other.
    /// </summary>
    static void Eyes(Picture p, float y, float apart, float size, float lookX = 0.01f)
    {
        foreach (var x in new[] { 0.5f - apart, 0.5f + apart })
        {
            // The highlight is shifted the same way in both eyes, not mirrored, so the light seems
            // to come from one side. With size 0.04 and lookX 0.01 it sits 0.002 to the left and
            // 0.014 up.
            p.Circle(x, y, size, Ink);
            p.Circle(x + lookX - size * 0.3f, y - size * 0.35f, size * 0.36f, White);
        }
    }

    /// <summary>
    /// Here y is the lowest point of the curve, not the centre of its circle. With y pointing down,
    /// the angles from 30 to 150 pass through the bottom at 90, which gives a smile.
    /// </summary>
    static void Smile(Picture p, float y, float r, float width = 0.018f, uint color = Ink) =>
        p.Arc(0.5f, y - r, r, width, 30, 150, color);

    static void Tiger(Picture p)
    {
        const uint Orange = 0xF7932AFF;
        // The ears come before the head, which then covers their lower edge.
        p.CirclePair(0.27f, 0.3f, 0.1f, Orange);
        p.CirclePair(0.27f, 0.3f, 0.05f, Pink);
        p.Ellipse(0.5f, 0.55f, 0.3f, 0.27f, Orange);
        // Stripes on the brow and the cheeks.
        p.Polygon(Ink, (0.45f, 0.29f), (0.55f, 0.29f), (0.5f, 0.4f));
        p.PolygonPair(Ink, (0.36f, 0.31f), (0.42f, 0.3f), (0.4f, 0.39f));
        p.PolygonPair(Ink, (0.2f, 0.52f), (0.3f, 0.55f), (0.2f, 0.58f));
        p.Ellipse(0.5f, 0.66f, 0.17f, 0.12f, Cream);
        Eyes(p, 0.5f, 0.11f, 0.04f);
        p.Polygon(Pink, (0.46f, 0.6f), (0.54f, 0.6f), (0.5f, 0.645f));
        // The left arc ends at 0.46 + 0.04 = 0.5 and its mirror image starts there, so the two
        // meet under the nose as one mouth.
        p.ArcPair(0.46f, 0.645f, 0.04f, 0.012f, 0, 150, Ink);
    }

    static void Frog(Picture p)
    {
        const uint Green = 0x5BC85AFF, Dark = 0x2E8B3EFF;
        p.CirclePair(0.34f, 0.35f, 0.11f, Green);
        p.Ellipse(0.5f, 0.58f, 0.33f, 0.24f, Green);
        p.Ellipse(0.5f, 0.66f, 0.25f, 0.13f, 0x8EE07AFF);
        p.CirclePair(0.34f, 0.35f, 0.075f, White);
        // Pupils and highlights are placed one by one because a pair would mirror them. Both
        // pupils lie 0.01 to the right of their eye's centre, so the frog looks one way and not
        // cross-eyed.
        p.Circle(0.35f, 0.36f, 0.04f, Ink);
        p.Circle(0.67f, 0.36f, 0.04f, Ink);
        p.Circle(0.335f, 0.345f, 0.014f, White);
        p.Circle(0.655f, 0.345f, 0.014f, White);
        p.CirclePair(0.28f, 0.6f, 0.04f, Blush);
        Smile(p, 0.64f, 0.16f, 0.02f, Dark);
        p.CirclePair(0.46f, 0.5f, 0.012f, Dark);
    }

    static void Owl(Picture p)
    {
        const uint Brown = 0x8A5A3CFF, Light = 0xC99A6BFF, Beak = 0xF9B81FFF;
        // Painted before the body, so that only the tips of the tufts stick out.
        p.PolygonPair(Brown, (0.22f, 0.2f), (0.36f, 0.32f), (0.25f, 0.4f));
        p.Ellipse(0.5f, 0.56f, 0.3f, 0.31f, Brown);
        p.Ellipse(0.5f, 0.7f, 0.17f, 0.14f, Light);
        foreach (var x in new[] { 0.38f, 0.62f })
        {
            p.Circle(x, 0.48f, 0.11f, Cream);
            p.Circle(x, 0.48f, 0.055f, Ink);
            p.Circle(x - 0.018f, 0.46f, 0.018f, White);
        }
        p.Polygon(Beak, (0.46f, 0.56f), (0.54f, 0.56f), (0.5f, 0.65f));
        // Three small arcs, two above and one below, suggest feathers on the belly.
        foreach (var (x, y) in new[] { (0.44f, 0.7f), (0.56f, 0.7f), (0.5f, 0.76f) })
            p.Arc(x, y - 0.02f, 0.025f, 0.008f, 20, 160, Brown);
    }

    static void Monkey(Picture p)
    {
        const uint Brown = 0x9A5B34FF, Face = 0xF2C79AFF;
        p.CirclePair(0.2f, 0.52f, 0.1f, Brown);
        p.CirclePair(0.2f, 0.52f, 0.055f, Face);
        p.Circle(0.5f, 0.52f, 0.29f, Brown);
        // These two circles and the ellipse below share a colour and overlap, so they read as one
        // face patch.
        p.CirclePair(0.41f, 0.47f, 0.11f, Face);
        p.Ellipse(0.5f, 0.63f, 0.2f, 0.14f, Face);
        Eyes(p, 0.47f, 0.085f, 0.035f);
        p.CirclePair(0.47f, 0.58f, 0.012f, Brown);
        Smile(p, 0.69f, 0.09f, 0.016f, Brown);
    }

    static void Panda(Picture p)
    {
        p.CirclePair(0.28f, 0.3f, 0.09f, Ink);
        p.Ellipse(0.5f, 0.55f, 0.3f, 0.27f, White);
        // The left patch is turned by -30 degrees and EllipsePair turns the right one by +30.
        p.EllipsePair(0.39f, 0.5f, 0.075f, 0.1f, Ink, -30);
        p.CirclePair(0.395f, 0.49f, 0.03f, White);
        // The pupils sit 0.005 nearer the middle than the whites under them, on both sides,
        // because this offset is mirrored.
        p.CirclePair(0.4f, 0.495f, 0.016f, Ink);
        p.Ellipse(0.5f, 0.62f, 0.045f, 0.03f, Ink);
        p.ArcPair(0.47f, 0.65f, 0.03f, 0.01f, 0, 160, Ink);
        p.CirclePair(0.3f, 0.63f, 0.035f, Blush);
    }

    static void Cat(Picture p)
    {
        const uint Grey = 0xB8C0CCFF;
        p.PolygonPair(Grey, (0.2f, 0.18f), (0.42f, 0.34f), (0.22f, 0.48f));
        p.PolygonPair(Pink, (0.24f, 0.25f), (0.36f, 0.35f), (0.25f, 0.42f));
        p.Ellipse(0.5f, 0.56f, 0.3f, 0.26f, Grey);
        p.Ellipse(0.5f, 0.67f, 0.13f, 0.09f, White);
        foreach (var x in new[] { 0.39f, 0.61f })
        {
            // A narrow dark ellipse over the wide green one makes a slit pupil.
            p.Ellipse(x, 0.51f, 0.045f, 0.06f, 0x7FD36BFF);
            p.Ellipse(x, 0.51f, 0.016f, 0.05f, Ink);
        }
        p.Polygon(Pink, (0.47f, 0.61f), (0.53f, 0.61f), (0.5f, 0.645f));
        p.ArcPair(0.47f, 0.645f, 0.03f, 0.009f, 0, 160, Ink);
        // Two whiskers a side, each starting 0.14 from the middle and ending 0.3 from it. From a
        // height of 0.64 the upper one rises to 0.6 and the lower one drops to 0.672.
        foreach (var side in new[] { -1f, 1f })
            foreach (var dy in new[] { -0.025f, 0.02f })
                p.Line(0.5f + side * 0.14f, 0.64f, 0.5f + side * 0.3f, 0.64f + dy * 1.6f, 0.007f, 0x5A6170FF);
    }

    static void Fox(Picture p)
    {
        const uint Orange = 0xF4694AFF;
        p.PolygonPair(Orange, (0.21f, 0.17f), (0.44f, 0.36f), (0.24f, 0.5f));
        p.PolygonPair(Ink, (0.2f, 0.18f), (0.33f, 0.29f), (0.23f, 0.33f));
        // The head narrows to a chin at (0.5, 0.82). The ellipse after it rounds off the flat top
        // edge.
        p.Polygon(Orange, (0.18f, 0.42f), (0.82f, 0.42f), (0.74f, 0.62f), (0.5f, 0.82f), (0.26f, 0.62f));
        p.Ellipse(0.5f, 0.44f, 0.31f, 0.16f, Orange);
        // Both halves share the edge on the middle line from 0.6 to 0.82, so the white joins up
        // below the eyes.
        p.PolygonPair(White, (0.2f, 0.52f), (0.5f, 0.6f), (0.5f, 0.82f), (0.3f, 0.66f));
        Eyes(p, 0.47f, 0.11f, 0.035f);
        p.Ellipse(0.5f, 0.75f, 0.04f, 0.03f, Ink);
    }

    static void Bear(Picture p)
    {
        const uint Brown = 0xA8683CFF, Muzzle = 0xE3B98AFF;
        p.CirclePair(0.27f, 0.3f, 0.1f, Brown);
        p.CirclePair(0.27f, 0.3f, 0.05f, Muzzle);
        p.Circle(0.5f, 0.55f, 0.3f, Brown);
        p.Ellipse(0.5f, 0.64f, 0.14f, 0.11f, Muzzle);
        Eyes(p, 0.49f, 0.11f, 0.035f);
        p.Ellipse(0.5f, 0.6f, 0.05f, 0.035f, Ink);
        // Joins the nose to the mouth.
        p.Line(0.5f, 0.62f, 0.5f, 0.67f, 0.008f, Ink);
        Smile(p, 0.7f, 0.05f, 0.012f);
    }

    static void Robot(Picture p)
    {
        const uint Steel = 0xC9D3E0FF, Shade = 0x8C98AAFF, Led = 0x6CF0FFFF;
        // The mast ends at 0.3, inside the head that starts at 0.28, so the head drawn later hides
        // its lower end.
        p.Line(0.5f, 0.16f, 0.5f, 0.3f, 0.012f, Shade);
        p.Circle(0.5f, 0.16f, 0.04f, 0xFF5A6AFF);
        p.Box(0.14f, 0.46f, 0.2f, 0.6f, 0.03f, Shade);
        p.Box(0.8f, 0.46f, 0.86f, 0.6f, 0.03f, Shade);
        p.Box(0.2f, 0.28f, 0.8f, 0.78f, 0.1f, Steel);
        p.Box(0.27f, 0.36f, 0.73f, 0.58f, 0.06f, 0x23324AFF);
        p.CirclePair(0.39f, 0.47f, 0.05f, Led);
        // Each highlight lies 0.01 to the left of its lamp's centre at 0.39 or 0.61, so a mirrored
        // pair would not do.
        p.Circle(0.38f, 0.46f, 0.018f, White);
        p.Circle(0.6f, 0.46f, 0.018f, White);
        // Four bars, each 0.05 wide and 0.075 apart from start to start, run from 0.36 to 0.635,
        // close to centred.
        for (var i = 0; i < 4; i++)
            p.Box(0.36f + i * 0.075f, 0.65f, 0.41f + i * 0.075f, 0.71f, 0.01f, Shade);
    }

    static void Penguin(Picture p)
    {
        const uint Beak = 0xF9A21FFF;
        p.Ellipse(0.5f, 0.55f, 0.3f, 0.3f, 0x1E2A44FF);
        // Two circles and the ellipse below merge into a white face with a notch at the top.
        p.CirclePair(0.41f, 0.56f, 0.13f, White);
        p.Ellipse(0.5f, 0.67f, 0.16f, 0.12f, White);
        Eyes(p, 0.52f, 0.085f, 0.032f);
        p.Polygon(Beak, (0.44f, 0.6f), (0.56f, 0.6f), (0.5f, 0.68f));
        p.CirclePair(0.31f, 0.64f, 0.035f, Blush);
    }

    static void Lion(Picture p)
    {
        const uint Mane = 0xC2571AFF, Face = 0xF7C34AFF;
        // Twelve circles, 30 degrees apart, form the scalloped edge of the mane.
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.PI / 6;
            p.Circle(0.5f + 0.27f * MathF.Cos(a), 0.54f + 0.27f * MathF.Sin(a), 0.11f, Mane);
        }
        // Fills the middle that the ring of circles leaves open. The ears and face have to follow
        // it or they would be hidden.
        p.Circle(0.5f, 0.54f, 0.27f, Mane);
        p.CirclePair(0.3f, 0.34f, 0.06f, Face);
        p.Circle(0.5f, 0.55f, 0.22f, Face);
        p.Ellipse(0.5f, 0.65f, 0.11f, 0.08f, Cream);
        Eyes(p, 0.5f, 0.085f, 0.032f);
        p.Polygon(0x7A3A1AFF, (0.46f, 0.6f), (0.54f, 0.6f), (0.5f, 0.64f));
        p.ArcPair(0.47f, 0.645f, 0.03f, 0.009f, 0, 160, Ink);
    }

    static void Bunny(Picture p)
    {
        // On the left, -10 degrees tips the top of the ear outward, and the pair mirrors it. The
        // head comes later and covers the base of both ears.
        p.EllipsePair(0.38f, 0.25f, 0.07f, 0.18f, White, -10);
        p.EllipsePair(0.38f, 0.26f, 0.035f, 0.13f, Pink, -10);
        p.Ellipse(0.5f, 0.6f, 0.28f, 0.24f, White);
        Eyes(p, 0.55f, 0.1f, 0.035f);
        p.CirclePair(0.3f, 0.65f, 0.04f, Blush);
        p.Polygon(Pink, (0.47f, 0.62f), (0.53f, 0.62f), (0.5f, 0.655f));
        p.Box(0.47f, 0.675f, 0.53f, 0.73f, 0.01f, Cream);
        // A thin line splits the box into two front teeth.
        p.Line(0.5f, 0.675f, 0.5f, 0.73f, 0.004f, 0xD9CBB0FF);
    }
}

/// <summary>A square picture painted with smooth-edged shapes, in coordinates from 0 to 1 with y down.</summary>
sealed class Picture(int size)
{
    /// <summary>
    /// Samples per side of a pixel: 4 gives 16 tests a pixel and edges in steps of 1/16. The work
    /// grows with its square.
    /// </summary>
    const int Samples = 4;
    // Premultiplied colour, so that painting over is one multiply-add a channel.
    readonly float[] r = new float[size * size], g = new float[size * size], b = new float[size * size], a = new float[size * size];

    public void Circle(float cx, float cy, float radius, uint color) => Ellipse(cx, cy, radius, radius, color);

    // Faces are symmetric: a pair is a shape on the left and its mirror image on the right.
    public void CirclePair(float cx, float cy, float radius, uint color)
    {
        Circle(cx, cy, radius, color);
        Circle(1 - cx, cy, radius, color);
    }

    public void EllipsePair(float cx, float cy, float rx, float ry, uint color, float degrees = 0)
    {
        Ellipse(cx, cy, rx, ry, color, degrees);
        // Mirroring reverses the direction of a turn, so the angle changes sign.
        Ellipse(1 - cx, cy, rx, ry, color, -degrees);
    }

    public void ArcPair(float cx, float cy, float radius, float width, float from, float to, uint color)
    {
        Arc(cx, cy, radius, width, from, to, color);
        // The mirror image of angle t is 180 - t. The ends swap as well, to keep the smaller
        // first: 0 to 150 becomes 30 to 180. Keep both within 0 to 180, because Arc matches no
        // negative angles.
        Arc(1 - cx, cy, radius, width, 180 - to, 180 - from, color);
    }

    public void PolygonPair(uint color, params (float X, float Y)[] points)
    {
        Polygon(color, points);
        Polygon(color, [.. points.Select(p => (1 - p.X, p.Y))]);
    }

    /// <summary>An ellipse, turned clockwise by <paramref name="degrees"/>.</summary>
    public void Ellipse(float cx, float cy, float rx, float ry, uint color, float degrees = 0)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180);
        // The larger radius bounds the ellipse at any angle, so the box need not follow the turn.
        var reach = MathF.Max(rx, ry);
        Fill(cx - reach, cy - reach, cx + reach, cy + reach, color, (x, y) =>
        {
            // Turns the point back into the ellipse's own axes, where the plain ellipse equation
            // applies.
            float dx = x - cx, dy = y - cy, u = dx * cos + dy * sin, v = -dx * sin + dy * cos;
            return u * u / (rx * rx) + v * v / (ry * ry) <= 1;
        });
    }

    /// <summary>A band of <paramref name="width"/> along a circle, from one angle to another (degrees, clockwise from the right).</summary>
    public void Arc(float cx, float cy, float radius, float width, float from, float to, uint color) =>
        Fill(cx - radius - width, cy - radius - width, cx + radius + width, cy + radius + width, color, (x, y) =>
        {
            float dx = x - cx, dy = y - cy, d = MathF.Sqrt(dx * dx + dy * dy);
            // The width counts to each side of the circle, so 0.018 gives a band 0.036 thick.
            if (MathF.Abs(d - radius) > width) return false;
            var angle = MathF.Atan2(dy, dx) * 180 / MathF.PI;
            // Atan2 gives -180 to 180, which is moved to 0 to 360. An arc across the 0 direction
            // cannot be given as one call, because from must not be above to.
            if (angle < 0) angle += 360;
            return angle >= from && angle <= to;
        });

    /// <summary>A stroke with round ends.</summary>
    public void Line(float x0, float y0, float x1, float y1, float width, uint color) =>
        Fill(MathF.Min(x0, x1) - width, MathF.Min(y0, y1) - width, MathF.Max(x0, x1) + width, MathF.Max(y0, y1) + width, color, (x, y) =>
        {
            // Here t is the nearest point of the segment, from 0 at the start to 1 at the end;
            // clamping it makes the round ends. The tiny term avoids dividing by zero when both
            // ends coincide, which draws a dot of radius width.
            float vx = x1 - x0, vy = y1 - y0, t = Math.Clamp(((x - x0) * vx + (y - y0) * vy) / (vx * vx + vy * vy + 1e-9f), 0, 1);
            float dx = x - (x0 + t * vx), dy = y - (y0 + t * vy);
            return dx * dx + dy * dy <= width * width;
        });

    /// <summary>A rectangle with rounded corners.</summary>
    public void Box(float left, float top, float right, float bottom, float radius, uint color) =>
        Fill(left, top, right, bottom, color, (x, y) =>
        {
            // Measures how far the point lies outside the rectangle shrunk by the radius; inside
            // that both are 0. For a box from (0.2, 0.28) with radius 0.1, the point (0.22, 0.3)
            // gives 0.08 and 0.08. The squares add up to 0.0128, above 0.01, so the corner is cut
            // there.
            float dx = MathF.Max(MathF.Max(left + radius - x, x - (right - radius)), 0), dy = MathF.Max(MathF.Max(top + radius - y, y - (bottom - radius)), 0);
            return dx * dx + dy * dy <= radius * radius;
        });

    public void Polygon(uint color, params (float X, float Y)[] points) =>
        Fill(points.Min(p => p.X), points.Min(p => p.Y), points.Max(p => p.X), points.Max(p => p.Y), color, (x, y) =>
        {
            var inside = false;
            // Starting j at the last point includes the edge that closes the shape, so callers
            // need not repeat the first point.
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            {
                var (pi, pj) = (points[i], points[j]);
                // Counts the edges crossed to the right of the point; an odd count means inside,
                // so the direction of the points does not matter. A horizontal edge fails the
                // first test, which also keeps the division away from zero.
                if (pi.Y > y != pj.Y > y && x < (pj.X - pi.X) * (y - pi.Y) / (pj.Y - pi.Y) + pi.X) inside = !inside;
            }
            return inside;
        });

    /// <summary>Paints every pixel of the box by the share of its samples that fall inside.</summary>
    void Fill(float left, float top, float right, float bottom, uint color, Func<float, float, bool> inside)
    {
        float cr = (color >> 24) / 255f, cg = (color >> 16 & 0xFF) / 255f, cb = (color >> 8 & 0xFF) / 255f, ca = (color & 0xFF) / 255f;
        // One pixel of margin covers rounding, and the clamp lets a shape reach past the picture's
        // edge.
        int x0 = Math.Max(0, (int)(left * size) - 1), x1 = Math.Min(size - 1, (int)(right * size) + 1);
        int y0 = Math.Max(0, (int)(top * size) - 1), y1 = Math.Min(size - 1, (int)(bottom * size) + 1);
        for (var py = y0; py <= y1; py++)
            for (var px = x0; px <= x1; px++)
            {
                var hits = 0;
                for (var sy = 0; sy < Samples; sy++)
                    for (var sx = 0; sx < Samples; sx++)
                        if (inside((px + (sx + 0.5f) / Samples) / size, (py + (sy + 0.5f) / Samples) / size)) hits++;
                if (hits == 0) continue;
                // Coverage scales the colour's own alpha: Blush over 8 of 16 samples gives about
                // 0.56 * 0.5 = 0.28.
                var k = ca * hits / (Samples * Samples);
                var i = py * size + px;
                r[i] = cr * k + r[i] * (1 - k);
                g[i] = cg * k + g[i] * (1 - k);
                b[i] = cb * k + b[i] * (1 - k);
                // Covering half a pixel twice with an opaque colour gives 0.5 and then 0.75, so
                // edges drawn over each other get denser.
                a[i] = k + a[i] * (1 - k);
            }
    }

    public byte[] Png()
    {
        var pixels = new uint[size * size];
        for (var i = 0; i < pixels.Length; i++)
        {
            // Unpainted pixels stay 0, fully transparent, and the division by alpha below is never
            // reached with zero.
            if (a[i] <= 0) continue;
            // Divides the alpha back out, since the packed pixels hold plain colour beside their
            // alpha. The clamp catches small rounding errors above 255.
            uint C(float premultiplied) => (uint)Math.Clamp(MathF.Round(premultiplied / a[i] * 255), 0, 255);
            pixels[i] = C(r[i]) << 24 | C(g[i]) << 16 | C(b[i]) << 8 | (uint)Math.Clamp(MathF.Round(a[i] * 255), 0, 255);
        }
        // Qualified because a bare Png inside this class means this method.
        return Sandbox.Png.Encode(size, size, pixels);
    }
}
