/*
 * Works out, by reading text and without drawing, how far SVG content may reach. The readers walk
 * an attribute's text with an index passed by ref, which two small helpers move past separators
 * and numbers, and turn what they read into plain numbers, affine maps or boxes. A box starts out
 * empty and grows point by point, and a map can then carry it into another coordinate system. A
 * null result means the text could not be read, while an empty box means it was read but held no
 * points, so callers must keep the two apart. Nothing is kept between calls, so order does not
 * matter.
 */
using System.Globalization;

namespace Quiltora.Game.Authoring.Artworks;

/// <summary>An affine map as SVG writes it, matrix(a b c d e f): x' = a x + c y + e, y' = b x + d y + f.</summary>
internal readonly record struct Affine(double A, double B, double C, double D, double E, double F)
{
    public static readonly Affine Identity = new(1, 0, 0, 1, 0, 0);

    public static Affine Translation(double x, double y) => new(1, 0, 0, 1, x, y);

    /// <summary>This map applied after <paramref name="inner"/>.</summary>
    public Affine Then(Affine inner) => new(
        A * inner.A + C * inner.B,
        B * inner.A + D * inner.B,
        A * inner.C + C * inner.D,
        B * inner.C + D * inner.D,
        A * inner.E + C * inner.F + E,
        B * inner.E + D * inner.F + F);

    /// <summary>How much the map scales an area.</summary>
    public double AreaScale => Math.Abs(A * D - B * C);

    /// <summary>The box around the mapped corners of <paramref name="box"/>.</summary>
    public Box Map(Box box)
    {
        // An empty box may have finite but inverted edges. Mapping its corners would turn it into
        // a real box, so it is handed back as it is.
        if (box.IsEmpty)
        {
            return box;
        }
        var result = Box.Empty;
        // All four corners are needed because a rotation or skew can make any of them the extreme
        // one. A quarter turn (x' = -y, y' = x) takes the box 0..10 by 0..20 to -20..0 by 0..10.
        foreach (var (x, y) in new[] { (box.MinX, box.MinY), (box.MaxX, box.MinY), (box.MinX, box.MaxY), (box.MaxX, box.MaxY) })
        {
            result = result.Include(A * x + C * y + E, B * x + D * y + F);
        }
        return result;
    }
}

/// <summary>An axis-aligned box; empty when nothing has been put in it.</summary>
internal readonly record struct Box(double MinX, double MinY, double MaxX, double MaxY)
{
    /// <summary>
    /// The edges are inverted infinities so that Min and Max take the first point as it is:
    /// including (3, 4) gives a box from (3, 4) to (3, 4).
    /// </summary>
    public static readonly Box Empty = new(double.PositiveInfinity, double.PositiveInfinity, double.NegativeInfinity, double.NegativeInfinity);

    /// <summary>
    /// Written as a negated test so that a NaN edge, which fails every comparison, also counts as
    /// empty. A single point or a flat line is not empty, though its area is 0.
    /// </summary>
    public bool IsEmpty => !(MaxX >= MinX && MaxY >= MinY);

    /// <summary>
    /// A product too large for a double, such as 1e200 by 1e200, is capped at double.MaxValue
    /// instead of becoming infinity.
    /// </summary>
    public double Area => IsEmpty ? 0 : Math.Min((MaxX - MinX) * (MaxY - MinY), double.MaxValue);

    /// <summary>
    /// A point with an infinite or NaN coordinate leaves the box unchanged, because Min and Max
    /// would carry a NaN into the edges and make the box count as empty.
    /// </summary>
    public Box Include(double x, double y) =>
        double.IsFinite(x) && double.IsFinite(y) ? new(Math.Min(MinX, x), Math.Min(MinY, y), Math.Max(MaxX, x), Math.Max(MaxY, y)) : this;

    /// <summary>
    /// Emptiness is tested first because an empty box with finite inverted edges would otherwise
    /// pass those edges on to the result.
    /// </summary>
    public Box Union(Box other) =>
        other.IsEmpty ? this : IsEmpty ? other : new(Math.Min(MinX, other.MinX), Math.Min(MinY, other.MinY), Math.Max(MaxX, other.MaxX), Math.Max(MaxY, other.MaxY));

    public Box Intersect(Box other)
    {
        var box = new Box(Math.Max(MinX, other.MinX), Math.Max(MinY, other.MinY), Math.Min(MaxX, other.MaxX), Math.Min(MaxY, other.MaxY));
        // Boxes that do not meet leave inverted finite edges: 0..2 and 5..8 give 5..2. Returned as
        // such, a later Include of 10 would yield 5..10 instead of 10..10. Boxes that only touch
        // give a flat box, which is not empty.
        return box.IsEmpty ? Empty : box;
    }

    /// <summary>
    /// A negative amount shrinks the box; beyond half its width or height the edges cross and the
    /// result counts as empty.
    /// </summary>
    public Box Inflate(double by) => IsEmpty ? this : new(MinX - by, MinY - by, MaxX + by, MaxY + by);
}

/// <summary>
/// Reads just enough of SVG geometry to bound what an element covers: lengths, transform lists,
/// path data and point lists. Anything it cannot read is reported as unknown, never guessed small.
/// </summary>
internal static class SvgGeometry
{
    /// <summary>A length in user units; null when absent or in units that need a context (%, em).</summary>
    public static double? Length(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        var span = text.AsSpan().Trim();
        var scale = 1.0;
        // No unit is the ending of another, so the order of the table does not matter. A suffix
        // that is not listed stays in the span and makes the parse below fail, which is how "50%"
        // and "2em" become null.
        foreach (var (unit, factor) in units)
        {
            if (span.EndsWith(unit, StringComparison.OrdinalIgnoreCase))
            {
                span = span[..^unit.Length].TrimEnd();
                scale = factor;
                break;
            }
        }
        // Invariant culture keeps the dot as decimal point on every machine. The finite test is
        // needed because TryParse also accepts "Infinity" and "NaN".
        return double.TryParse(span, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value) ? value * scale : null;
    }

    /// <summary>
    /// User units per unit, at 96 to the inch: a point is 96/72, so "12pt" is 16 and "2.5in" is
    /// 240.
    /// </summary>
    private static readonly (string Unit, double Factor)[] units =
    [
        ("px", 1), ("pt", 4.0 / 3), ("pc", 16), ("mm", 96 / 25.4), ("cm", 96 / 2.54), ("in", 96),
    ];

    /// <summary>A transform list; null when it cannot be read (the caller then assumes the worst).</summary>
    public static Affine? Transform(string text)
    {
        var result = Affine.Identity;
        var at = 0;
        Span<double> args = stackalloc double[6];
        while (true)
        {
            SkipSeparators(text, ref at);
            if (at >= text.Length)
            {
                // Blank text ends here at once and gives the identity, not null.
                return result;
            }
            var start = at;
            while (at < text.Length && char.IsAsciiLetter(text[at]))
            {
                at++;
            }
            var name = text[start..at];
            SkipSeparators(text, ref at);
            if (at >= text.Length || text[at] != '(')
            {
                return null;
            }
            at++;
            var count = 0;
            while (true)
            {
                SkipSeparators(text, ref at);
                if (at < text.Length && text[at] == ')')
                {
                    at++;
                    break;
                }
                // A seventh number, a stray character or a missing closing bracket all end here.
                // The count is tested first, so args is never indexed past its end.
                if (count == args.Length || !TryNumber(text, ref at, out args[count]))
                {
                    return null;
                }
                count++;
            }
            // Names are case-sensitive and the count must fit: "rotate(45 10)" has two numbers,
            // matches no arm and makes the whole list unreadable.
            Affine? step = (name, count) switch
            {
                ("matrix", 6) => new Affine(args[0], args[1], args[2], args[3], args[4], args[5]),
                ("translate", 1) => Affine.Translation(args[0], 0),
                ("translate", 2) => Affine.Translation(args[0], args[1]),
                ("scale", 1) => new Affine(args[0], 0, 0, args[0], 0, 0),
                ("scale", 2) => new Affine(args[0], 0, 0, args[1], 0, 0),
                ("rotate", 1 or 3) => Rotation(args[0], count == 3 ? args[1] : 0, count == 3 ? args[2] : 0),
                ("skewX", 1) => new Affine(1, 0, Math.Tan(args[0] * Math.PI / 180), 1, 0, 0),
                ("skewY", 1) => new Affine(1, Math.Tan(args[0] * Math.PI / 180), 0, 1, 0, 0),
                _ => null,
            };
            if (step is null)
            {
                return null;
            }
            // Each new step goes inside the map so far, so the rightmost one acts on a point
            // first: "translate(10) scale(2)" takes x = 3 to 6 and then to 16.
            result = result.Then(step.Value);
        }
    }

    private static Affine Rotation(double degrees, double cx, double cy)
    {
        var (sin, cos) = Math.SinCos(degrees * Math.PI / 180);
        // Read from right to left: move the centre to the origin, turn, move back. A turn of 90
        // about (10, 0) takes (20, 0) to (10, 0), then (0, 10), then (10, 10).
        return Affine.Translation(cx, cy).Then(new Affine(cos, sin, -sin, cos, 0, 0)).Then(Affine.Translation(-cx, -cy));
    }

    /// <summary>
    /// The box around every point and control point of path data (a curve stays inside its
    /// control points; an arc is widened by its radii) and the number of segments; null when unreadable.
    /// </summary>
    public static Box? PathBounds(string d, out int segments)
    {
        segments = 0;
        var box = Box.Empty;
        // The current point, and the start of the current subpath, to which a close returns.
        double x = 0, y = 0, startX = 0, startY = 0;
        var at = 0;
        // A space means that no command has been read yet.
        var command = ' ';
        Span<double> n = stackalloc double[7];
        while (true)
        {
            SkipSeparators(d, ref at);
            if (at >= d.Length)
            {
                return box;
            }
            if (char.IsAsciiLetter(d[at]))
            {
                command = d[at++];
                if (command is 'z' or 'Z')
                {
                    (x, y) = (startX, startY);
                    segments++;
                    continue;
                }
            }
            else if (command is ' ' or 'z' or 'Z')
            {
                // Numbers without a letter repeat the previous command, which is impossible before
                // the first command or after a close.
                return null;
            }
            var relative = char.IsAsciiLetterLower(command);
            // Fixed before the segment is read, so all its relative pairs count from the point
            // where it began, not from one another. "M10 10 l5 0 5 5" runs to (15, 10) and then
            // (20, 15).
            var (ox, oy) = relative ? (x, y) : (0.0, 0.0);
            var arity = char.ToUpperInvariant(command) switch
            {
                'M' or 'L' or 'T' => 2,
                'H' or 'V' => 1,
                'C' => 6,
                'S' or 'Q' => 4,
                'A' => 7,
                _ => -1,
            };
            if (arity < 0)
            {
                return null;
            }
            for (var i = 0; i < arity; i++)
            {
                SkipSeparators(d, ref at);
                if (!TryNumber(d, ref at, out n[i]))
                {
                    return null;
                }
            }
            switch (char.ToUpperInvariant(command))
            {
                case 'H':
                    x = ox + n[0];
                    break;
                case 'V':
                    y = oy + n[0];
                    break;
                case 'A':
                    var radius = Math.Max(Math.Abs(n[0]), Math.Abs(n[1]));
                    // Must come before x and y move on, since this square is centred on the arc's
                    // start and the next on its end. "M0 0 A5 3 0 0 1 10 0" gives -5..15 by -5..5.
                    box = box.Include(x - radius, y - radius).Include(x + radius, y + radius);
                    (x, y) = (ox + n[5], oy + n[6]);
                    box = box.Include(x - radius, y - radius).Include(x + radius, y + radius);
                    break;
                default:
                    for (var i = 0; i + 1 < arity; i += 2)
                    {
                        box = box.Include(ox + n[i], oy + n[i + 1]);
                    }
                    (x, y) = (ox + n[arity - 2], oy + n[arity - 1]);
                    break;
            }
            // H and V have not touched the box yet, so this is where their end point gets in.
            box = box.Include(x, y);
            // Moves and closes count too: "M0 0 L10 0 z" has three segments.
            segments++;
            if (command is 'M' or 'm')
            {
                (startX, startY) = (x, y);
                // Further pairs after a move are lines.
                command = command == 'M' ? 'L' : 'l';
            }
        }
    }

    /// <summary>The box around a points list and the number of points; null when unreadable.</summary>
    public static Box? PointsBounds(string points, out int count)
    {
        count = 0;
        var box = Box.Empty;
        var at = 0;
        while (true)
        {
            SkipSeparators(points, ref at);
            if (at >= points.Length)
            {
                return box;
            }
            // An odd coordinate count is unreadable: "1 2 3" takes one pair, then finds no partner
            // for 3 and returns null with count left at 1.
            if (!TryNumber(points, ref at, out var px))
            {
                return null;
            }
            SkipSeparators(points, ref at);
            if (!TryNumber(points, ref at, out var py))
            {
                return null;
            }
            box = box.Include(px, py);
            count++;
        }
    }

    private static void SkipSeparators(string text, ref int at)
    {
        // Any run of blanks and commas is one separator, so "1,,2" reads like "1 2". The index may
        // end up at the text's length, which callers must test before indexing.
        while (at < text.Length && (char.IsWhiteSpace(text[at]) || text[at] == ','))
        {
            at++;
        }
    }

    /// <summary>A number in SVG's compact form: "1.5.5" is 1.5 then .5, "1-2" is 1 then -2.</summary>
    private static bool TryNumber(string text, ref int at, out double value)
    {
        var start = at;
        if (at < text.Length && text[at] is '+' or '-')
        {
            at++;
        }
        // One digit on either side of the point is enough, so "5." and ".5" pass while "-" and "."
        // fail.
        var digits = false;
        while (at < text.Length && char.IsAsciiDigit(text[at]))
        {
            at++;
            digits = true;
        }
        if (at < text.Length && text[at] == '.')
        {
            at++;
            while (at < text.Length && char.IsAsciiDigit(text[at]))
            {
                at++;
                digits = true;
            }
        }
        if (digits && at < text.Length && text[at] is 'e' or 'E')
        {
            var mark = at++;
            if (at < text.Length && text[at] is '+' or '-')
            {
                at++;
            }
            var exponent = false;
            while (at < text.Length && char.IsAsciiDigit(text[at]))
            {
                at++;
                exponent = true;
            }
            if (!exponent)
            {
                // An e without digits after it is not an exponent: in "2em" the number is 2 and
                // the index goes back to the e.
                at = mark;
            }
        }
        if (!digits)
        {
            at = start;
            value = 0;
            return false;
        }
        // "1e999" is well formed but too large, so it fails here with the index already past it;
        // the callers give up on false and do not read on.
        return double.TryParse(text.AsSpan(start, at - start), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
    }
}
