/*
 * Draws the static Ludo board, caching it at two levels. Draw reads the board's turn from the
 * canvas, records DrawBoard into a picture when the quarter turn changes, has FaceRaster turn that
 * picture into pixels, and copies those on later draws. DrawBoard paints from back to front:
 * frame, yards, track, centre. The static field upright must be set before recording, since
 * Upright reads it to turn marks and lighting back. Coordinates have y down and the origin at the
 * board's centre; BoardBuilder uses the public helpers here to place nodes and negates y.
 */
using Korvine.Client.Ludo.Ui;
using Korvine.Engine;
using SkiaSharp;

namespace Korvine.Client.Ludo;

/// <summary>
/// The Ludo board, drawn from the board's geometry: the frame, the four yards, the track with its safe stars,
/// each corner's home column and the home triangles. Corner c wears colour c; the scene turns the whole board,
/// and the stars, marks and trophy are drawn turned back so that they stand upright whichever way it faces.
/// </summary>
public sealed class BoardGraphic : Graphic
{
    /// <summary>
    /// Fifteen cells make 1650 units, which leaves 41.5 units of the 1733 frame on each side.
    /// </summary>
    public const float Cell = 110;
    public const float Frame = 1733;

    static readonly SKColor cellTop = SKColor.Parse("#FFFBEE"), cellBottom = SKColor.Parse("#FBEED0");
    static readonly SKColor altTop = SKColor.Parse("#F7E7C2"), altBottom = SKColor.Parse("#F1DCAC");
    static readonly SKColor grid = SKColor.Parse("#C4A872");

    /// <summary>
    /// Vector recording of the board for cachedQuarters. It is replaced when the quarter turn
    /// changes, because the turned-back marks are baked into it.
    /// </summary>
    SKPicture? cached;
    readonly FaceRaster raster = new();
    /// <summary>
    /// The turn the raster was last made for; it is set only after Make succeeds.
    /// </summary>
    SKMatrix rasterTurn;
    int cachedQuarters;

    /// <summary>Quarter turns clockwise on screen that the drawing stands at, read from the canvas it is drawn on.</summary>
    public static int QuartersOf(SKMatrix m)
    {
        // Atan2 of these two entries gives the rotation whatever the uniform scale, and rounding
        // picks the nearest quarter while the board is between two.
        var degrees = MathF.Atan2(m.SkewY, m.ScaleX) * 180 / MathF.PI;
        // The second modulo brings negative turns into 0 to 3: -90 degrees rounds to -1, and (-1 +
        // 4) % 4 is 3.
        return (((int)MathF.Round(degrees / 90) % 4) + 4) % 4;
    }

    // Marks, and the light and shadows of symmetric shapes, are drawn turned back by the board's own turn about
    // their centres, so that they read upright and lit from above on screen.
    static int upright;

    /// <summary>
    /// Runs draw at once with the canvas turned about (x, y), so paints the callback captures need
    /// to live only until this returns. Squares and circles cover the same area after a quarter
    /// turn; what changes is the direction of their gradients, shadows and marks.
    /// </summary>
    static void Upright(SKCanvas c, float x, float y, Action draw)
    {
        c.Save();
        c.RotateDegrees(-90 * upright, x, y);
        draw();
        c.Restore();
    }

    /// <summary>Centre of a grid cell in the drawing space (y down), board centre at the origin.</summary>
    public static SKPoint Centre((int Col, int Row) cell) => new((cell.Col - 7) * Cell, (cell.Row - 7) * Cell);

    protected override void Draw(SKCanvas canvas, SKRect rect)
    {
        var m = canvas.TotalMatrix;
        var quarters = QuartersOf(m);
        // A new quarter turn needs a new recording. A change in the turn value alone keeps the
        // picture and remakes just the raster below.
        if (cached == null || cachedQuarters != quarters)
        {
            cached?.Dispose();
            // The old pixels show marks turned for the old quarter, so they go with the picture.
            // The same raster object is filled again by Make further down.
            raster.Dispose();
            using var recorder = new SKPictureRecorder();
            var rc = recorder.BeginRecording(new SKRect(-Frame, -Frame, Frame, Frame));
            // Has to come before DrawBoard, whose Upright calls read it while recording.
            upright = quarters;
            DrawBoard(rc);
            cached = recorder.EndRecording();
            cachedQuarters = quarters;
        }
        // Rasterised once for the board's size and turn on screen and copied from then on: the gradients and blurs
        // cost far more than a copy, and a scaled image costs more than one drawn to its own pixels.
        const float reach = Frame / 2 + 48; // the frame and its shadow
        var turn = FaceRaster.Turn(m);
        if (!raster.Made || turn != rasterTurn)
        {
            // If no raster can be made, the picture is drawn directly for this frame. Leaving
            // rasterTurn unchanged keeps this turn from being taken as done.
            if (!raster.Make(turn, new SKRect(-reach, -reach, reach, reach), c => c.DrawPicture(cached), margin: 0))
            {
                canvas.DrawPicture(cached);
                return;
            }
            rasterTurn = turn;
        }
        raster.Blit(canvas);
    }

    protected override void OnDestroy()
    {
        // The picture is null if the board was never drawn.
        cached?.Dispose();
        raster.Dispose();
    }

    /// <summary>
    /// The caller disposes the paint. Where a shader is set afterwards the colour passed is opaque
    /// white, since Skia takes the colour from the shader but still applies the paint's alpha.
    /// </summary>
    static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true };

    static void DrawBoard(SKCanvas c)
    {
        var half = Frame / 2;
        var frame = new SKRect(-half, -half, half, half);
        using (var shadow = Fill(SKColor.Parse("#020A14").WithAlpha(128)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 23);
            // The 20 unit offset is inside Upright, so the shadow falls down the screen whichever
            // way the board is turned.
            Upright(c, 0, 0, () => c.DrawRoundRect(new SKRect(frame.Left, frame.Top + 20, frame.Right, frame.Bottom + 20), 73, 73, shadow));
        }
        using (var wood = Fill(SKColors.White))
        {
            wood.Shader = SKShader.CreateLinearGradient(new SKPoint(0, -half), new SKPoint(0, half),
                [SKColor.Parse("#9A5E28"), SKColor.Parse("#5E3410")], SKShaderTileMode.Clamp);
            Upright(c, 0, 0, () => c.DrawRoundRect(frame, 73, 73, wood));
        }
        using (var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, Color = LudoArt.Gold })
            c.DrawRoundRect(LudoArt.Inset(frame, 22), 56, 56, rim);
        // Gold studs along the frame, like lights on a stall.
        using (var stud = Fill(LudoArt.GoldLight))
            for (var i = 0; i < 15; i++)
            {
                // Fifteen studs have 14 gaps of about 115 units, running from -806.5 to 806.5.
                var x = -half + 60 + i * (Frame - 120) / 14;
                // Swapping x and y reuses the same positions for the left and right sides.
                foreach (var y in new[] { -half + 11, half - 11 }) { c.DrawCircle(x, y, 5, stud); c.DrawCircle(y, x, 5, stud); }
            }

        var b = 7.5f * Cell;
        c.Save();
        // Trims the yards' outer corners to a rounded square of 1650 units; the Restore at the end
        // lifts the clip.
        c.ClipRoundRect(new SKRoundRect(new SKRect(-b, -b, b, b), 18, 18), antialias: true);
        // The grid lines are this fill showing through the gaps between cells, so it must be
        // painted first.
        using (var under = Fill(grid)) c.DrawRect(-b, -b, 2 * b, 2 * b, under);
        for (var corner = 0; corner < 4; corner++) DrawYard(c, corner);
        DrawTrack(c);
        DrawCentre(c);
        c.Restore();
    }

    static SKRect CellRect((int Col, int Row) cell, float inset = 2)
    {
        var p = Centre(cell);
        return new SKRect(p.X - Cell / 2 + inset, p.Y - Cell / 2 + inset, p.X + Cell / 2 - inset, p.Y + Cell / 2 - inset);
    }

    static void DrawTrack(SKCanvas c)
    {
        var track = BoardGeometry.Track;
        for (var k = 0; k < track.Count; k++)
        {
            var cell = track[k];
            var r = CellRect(cell);
            // Each corner owns 13 track cells in a row. Cell 21, for example, is corner 1 with
            // within = 8, a star cell; 0 and 8 are also the cells BoardBuilder marks as
            // checkpoints, so the two must stay in step.
            var corner = k / 13;
            var within = k % 13;
            using var p = Fill(SKColors.White);
            if (within == 0)
                p.Shader = Gradient(r, LudoArt.Seat[corner].Light, LudoArt.Seat[corner].Base);
            else
                p.Shader = (cell.Col + cell.Row) % 2 == 0 ? Gradient(r, cellTop, cellBottom) : Gradient(r, altTop, altBottom);
            Upright(c, r.MidX, r.MidY, () => c.DrawRoundRect(r, 12, 12, p));
            if (within == 0) Upright(c, r.MidX, r.MidY, () => Star(c, r, SKColors.White));
            else if (within == 8) Upright(c, r.MidX, r.MidY, () => Star(c, r, LudoArt.Gold));
        }
        for (var corner = 0; corner < 4; corner++)
        {
            var (light, @base, dark) = LudoArt.Seat[corner];
            // Path indices 51 to 55 are the coloured home column; the home cell, 56, lies in the
            // centre that DrawCentre paints.
            for (var i = 51; i <= 55; i++)
            {
                var r = CellRect(BoardGeometry.Cell(corner, i));
                using var p = Fill(SKColors.White);
                p.Shader = Gradient(r, light, @base);
                Upright(c, r.MidX, r.MidY, () => c.DrawRoundRect(r, 12, 12, p));
                // A for loop shares one variable among the lambdas made in it, so the copy pins
                // this corner's number for the callback.
                var at = corner;
                Upright(c, r.MidX, r.MidY, () => DrawEmblem(c, at, r.MidX, r.MidY, Cell * 0.2f, SKColors.White.WithAlpha(200)));
            }
            // The arrow on the cell where the corner's tokens turn in for home.
            var entry = CellRect(BoardGeometry.Cell(corner, BoardGeometry.LastTrackIndex));
            // For corner 0 the entry cell is (7, 14) and the next is (7, 13), so the arrow points
            // up. It is not wrapped in Upright because it has to turn with the path.
            var towards = Centre(BoardGeometry.Cell(corner, 51));
            var from = new SKPoint(entry.MidX, entry.MidY);
            Arrow(c, from, new SKPoint(towards.X - from.X, towards.Y - from.Y), dark);
        }
    }

    /// <summary>
    /// Runs from top to bottom in drawing space, so callers draw with it inside Upright to keep the
    /// light end on top on screen.
    /// </summary>
    static SKShader Gradient(SKRect r, SKColor top, SKColor bottom) =>
        SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom), [top, bottom], SKShaderTileMode.Clamp);

    static void Arrow(SKCanvas c, SKPoint at, SKPoint dir, SKColor colour)
    {
        var len = MathF.Sqrt(dir.X * dir.X + dir.Y * dir.Y);
        // Two equal points have no direction, and dividing by the zero length would give NaN
        // coordinates.
        if (len == 0) return;
        var (ux, uy) = (dir.X / len, dir.Y / len);
        var s = Cell * 0.28f;
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, Color = colour, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        c.DrawLine(at.X - ux * s, at.Y - uy * s, at.X + ux * s, at.Y + uy * s, p);
        using var head = new SKPathBuilder();
        // Each barb ends 0.6 s behind the tip and 0.6 s to one side, a 45 degree angle. The path
        // stays open and is stroked, giving a chevron rather than a filled head.
        head.MoveTo(at.X + ux * s - uy * s * 0.6f - ux * s * 0.6f, at.Y + uy * s + ux * s * 0.6f - uy * s * 0.6f);
        head.LineTo(at.X + ux * s, at.Y + uy * s);
        head.LineTo(at.X + ux * s + uy * s * 0.6f - ux * s * 0.6f, at.Y + uy * s - ux * s * 0.6f - uy * s * 0.6f);
        c.DrawPathOf(head, p);
    }

    static void Star(SKCanvas c, SKRect r, SKColor colour)
    {
        using var path = new SKPathBuilder();
        var R = r.Width * 0.36f;
        for (var i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which is straight up with y down, then steps 36 degrees,
            // alternating the outer radius with an inner one of 45 percent.
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var rad = i % 2 == 0 ? R : R * 0.45f;
            var x = r.MidX + rad * MathF.Cos(a);
            var y = r.MidY + rad * MathF.Sin(a);
            if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
        }
        path.Close();
        using (var shade = Fill(SKColor.Parse("#5E3410").WithAlpha(70)))
        {
            c.Save();
            // The shade is the same star 4 units lower; it falls down the screen because DrawTrack
            // calls this inside Upright.
            c.Translate(0, 4);
            c.DrawPathOf(path, shade);
            c.Restore();
        }
        using var p = Fill(colour);
        c.DrawPathOf(path, p);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = colour == SKColors.White ? SKColors.White.WithAlpha(160) : SKColor.Parse("#C98A1E"), StrokeJoin = SKStrokeJoin.Round };
        c.DrawPathOf(path, edge);
    }

    /// <summary>The yard of a corner: its colour, a sunburst, a cream dish and the four slots tokens rest in.</summary>
    static void DrawYard(SKCanvas c, int corner)
    {
        var (light, @base, dark) = LudoArt.Seat[corner];
        var centre = YardCentre(corner);
        var half = 3 * Cell;
        var r = new SKRect(centre.X - half, centre.Y - half, centre.X + half, centre.Y + half);
        using (var p = Fill(SKColors.White))
        {
            // The gradient ends at 429 units while the yard's corners lie about 467 from its
            // centre, so Clamp fills them with the dark shade.
            p.Shader = SKShader.CreateRadialGradient(centre, half * 1.3f, [light, @base, dark], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(LudoArt.Inset(r, 2), p);
        }
        using (var rays = Fill(SKColors.White.WithAlpha(28)))
            for (var i = 0; i < 16; i++)
            {
                using var ray = new SKPathBuilder();
                var a0 = i * MathF.PI / 8;
                ray.MoveTo(centre);
                // Sixteen thin wedges, 22.5 degrees apart and about 10 wide. At 495 units they
                // reach past the corners, and the clip below trims them to the yard.
                ray.LineTo(centre.X + MathF.Cos(a0) * half * 1.5f, centre.Y + MathF.Sin(a0) * half * 1.5f);
                ray.LineTo(centre.X + MathF.Cos(a0 + 0.18f) * half * 1.5f, centre.Y + MathF.Sin(a0 + 0.18f) * half * 1.5f);
                ray.Close();
                c.Save();
                c.ClipRect(LudoArt.Inset(r, 2));
                c.DrawPathOf(ray, rays);
                c.Restore();
            }
        var dish = Cell * 2.25f;
        using (var shade = Fill(dark.WithAlpha(120))) Upright(c, centre.X, centre.Y, () => c.DrawCircle(centre.X, centre.Y + 10, dish, shade));
        using (var rim = Fill(LudoArt.GoldLight)) c.DrawCircle(centre.X, centre.Y, dish, rim);
        using (var cream = Fill(SKColors.White))
        {
            // The cream disc is 12 units smaller than the gold one beneath it, and what stays
            // uncovered is the rim. The highlight sits above the centre, hence Upright.
            cream.Shader = SKShader.CreateRadialGradient(new SKPoint(centre.X, centre.Y - dish * 0.3f), dish, [SKColor.Parse("#FFFBEE"), SKColor.Parse("#F6E6C0")], SKShaderTileMode.Clamp);
            Upright(c, centre.X, centre.Y, () => c.DrawCircle(centre.X, centre.Y, dish - 12, cream));
        }
        // The holes use the same points BoardBuilder places the base slots at, so resting tokens
        // line up with them.
        foreach (var slot in YardSlots(corner))
        {
            using var hole = Fill(SKColors.White);
            hole.Shader = SKShader.CreateRadialGradient(new SKPoint(slot.X, slot.Y - 12), Cell * 0.62f, [light.WithAlpha(160), @base.WithAlpha(200)], SKShaderTileMode.Clamp);
            Upright(c, slot.X, slot.Y, () => c.DrawCircle(slot.X, slot.Y, Cell * 0.58f, hole));
            using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7, Color = SKColors.White };
            c.DrawCircle(slot.X, slot.Y, Cell * 0.58f, edge);
        }
    }

    public static SKPoint YardCentre(int corner)
    {
        var (col, row) = BoardGeometry.Turn((2, 12), corner);
        // A yard is six cells wide, so its centre lies on a cell border, half a cell from (2, 12)
        // towards the board's middle. Corner 0 gives x = -550 + 55 = -495 and y = 550 - 55 = 495.
        return new SKPoint((col - 7) * Cell + Cell / 2 * Sign(col), (row - 7) * Cell + Cell / 2 * Sign(row));
    }

    /// <summary>
    /// Points towards the middle column or row. YardCentre passes just 2 or 12, so the middle value
    /// 7 does not occur.
    /// </summary>
    static float Sign(int v) => v < 7 ? 1 : -1;

    /// <summary>The four base slots of a corner's yard, in token order, in the drawing space.</summary>
    public static SKPoint[] YardSlots(int corner)
    {
        var c = YardCentre(corner);
        var d = Cell * 0.95f;
        // The order is top left, top right, bottom left, bottom right for every corner; it does
        // not turn with the corner. BoardBuilder relies on it when it takes slots 0 and 3 as a
        // diagonal for two tokens.
        return [new(c.X - d, c.Y - d), new(c.X + d, c.Y - d), new(c.X - d, c.Y + d), new(c.X + d, c.Y + d)];
    }

    static void DrawCentre(SKCanvas c)
    {
        // Half of the 3 by 3 cell centre, 165 units.
        var h = 1.5f * Cell;
        for (var corner = 0; corner < 4; corner++)
        {
            // Corner 0's triangle points up from the lower edge; the others are it turned.
            var pts = new[] { new SKPoint(-h, h), new SKPoint(h, h), new SKPoint(0, 0) };
            using var path = new SKPathBuilder();
            for (var i = 0; i < 3; i++)
            {
                var p = TurnPoint(pts[i], corner);
                if (i == 0) path.MoveTo(p); else path.LineTo(p);
            }
            path.Close();
            var (light, @base, dark) = LudoArt.Seat[corner];
            using var fill = Fill(SKColors.White);
            // This is the middle of the triangle's outer edge, not its point; the colour runs from
            // the base shade there to the light one at the board's centre.
            var tip = TurnPoint(new SKPoint(0, h), corner);
            fill.Shader = SKShader.CreateLinearGradient(tip, new SKPoint(0, 0), [@base, light], SKShaderTileMode.Clamp);
            c.DrawPathOf(path, fill);
            using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = SKColors.White.WithAlpha(150) };
            c.DrawPathOf(path, edge);
            var mark = TurnPoint(new SKPoint(0, h * 0.62f), corner);
            var at = corner;
            Upright(c, mark.X, mark.Y, () => DrawEmblem(c, at, mark.X, mark.Y, Cell * 0.22f, SKColors.White));
        }
        // Painted after the triangles, so it covers the spot where their four points and outlines
        // meet.
        using (var ring = Fill(LudoArt.GoldLight)) c.DrawCircle(0, 0, Cell * 0.5f, ring);
        using (var well = Fill(SKColor.Parse("#15164A"))) c.DrawCircle(0, 0, Cell * 0.42f, well);
        Upright(c, 0, 0, () =>
        {
            using var cup = Fill(LudoArt.Gold);
            using var cupPath = new SKPathBuilder();
            cupPath.MoveTo(-22, -22); cupPath.LineTo(22, -22); cupPath.QuadTo(20, 14, 0, 16); cupPath.QuadTo(-20, 14, -22, -22);
            c.DrawPathOf(cupPath, cup);
            // The stem overlaps both the bowl above and the foot below, so no gap shows between
            // the three shapes.
            c.DrawRect(-5, 14, 10, 12, cup);
            c.DrawRoundRect(new SKRect(-16, 24, 16, 31), 3, 3, cup);
        });
    }

    /// <summary>Turns a drawing-space point clockwise about the centre by quarter turns.</summary>
    public static SKPoint TurnPoint(SKPoint p, int quarters)
    {
        // One step takes the bottom point (0, 1) to the left (-1, 0), clockwise with y down. This
        // matches BoardGeometry.Turn, so points and grid cells of a corner agree, and swapping
        // coordinates adds no rounding error.
        for (var i = 0; i < ((quarters % 4) + 4) % 4; i++) p = new SKPoint(-p.Y, p.X);
        return p;
    }

    /// <summary>The colours' marks: triangle, crescent, diamond and four-leaf clover.</summary>
    public static void DrawEmblem(SKCanvas c, int colour, float x, float y, float size, SKColor ink)
    {
        using var p = Fill(ink);
        using var path = new SKPathBuilder();
        switch (colour)
        {
            case 0:
                path.MoveTo(x, y - size); path.LineTo(x + size * 0.95f, y + size * 0.7f); path.LineTo(x - size * 0.95f, y + size * 0.7f); path.Close();
                c.DrawPathOf(path, p);
                break;
            case 1:
                path.AddCircle(x, y, size);
                using (var bite = new SKPathBuilder())
                {
                    // The crescent is a full disc minus a slightly smaller one shifted to the
                    // upper right.
                    bite.AddCircle(x + size * 0.45f, y - size * 0.3f, size * 0.85f);
                    using var whole = path.Snapshot();
                    using var cut = bite.Snapshot();
                    using var moon = whole.Op(cut, SKPathOp.Difference);
                    // Op returns null when the path operation fails; the mark is then left out.
                    if (moon != null) c.DrawPath(moon, p);
                }
                break;
            case 2:
                path.MoveTo(x, y - size); path.LineTo(x + size * 0.72f, y); path.LineTo(x, y + size); path.LineTo(x - size * 0.72f, y); path.Close();
                c.DrawPathOf(path, p);
                break;
            default:
                // Any colour other than 0, 1 or 2 lands here, and overlapping circles form the
                // clover. With translucent ink, as on the home column, the overlaps come out
                // denser.
                var l = size * 0.5f;
                c.DrawCircle(x - l, y - l * 0.2f, l * 0.9f, p);
                c.DrawCircle(x + l, y - l * 0.2f, l * 0.9f, p);
                c.DrawCircle(x, y - l * 1.1f, l * 0.9f, p);
                c.DrawCircle(x, y + l * 0.7f, l * 0.9f, p);
                break;
        }
    }
}
