using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quiltora.Game.Audio.Synthesis;

/// <summary>
/// Waveforms evaluated for a whole vector of phases (in cycles) at once. The oscillators are the bulk of the
/// music's render time, and a sample-by-sample loop is bound by its own add chain on these machines. Constants are
/// made in place, not kept in static fields: a kernel jitted before the type is initialised re-checks a static on every read.
/// </summary>
internal static class VectorWaves
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<float> Frac(Vector<float> p) => p - Vector.Floor(p);

    /// <summary>sin(2π·p) for any phase; an odd polynomial on a quarter wave, within 4e-6 of the true sine.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<float> Sin(Vector<float> p)
    {
        var one = Vector<float>.One;
        var half = new Vector<float>(0.5f);
        // sin(2πp) = -sin(πy) with y = 2·frac(p) - 1 in [-1, 1).
        var y = Frac(p) * 2f - one;
        var ay = Vector.Abs(y);
        // Fold onto [-1/2, 1/2]: sin(π(1 - u)) = sin(πu).
        var folded = Vector.ConditionalSelect(Vector.GreaterThan(ay, half), one - ay, ay);
        var z = folded * MathF.PI;
        var z2 = z * z;
        var c9 = new Vector<float>(1f / 362880f);
        var c7 = new Vector<float>(-1f / 5040f);
        var c5 = new Vector<float>(1f / 120f);
        var c3 = new Vector<float>(-1f / 6f);
        var s = z * (one + z2 * (c3 + z2 * (c5 + z2 * (c7 + z2 * c9))));
        // Put the sign of y back and negate.
        return Vector.ConditionalSelect(Vector.LessThan(y, Vector<float>.Zero), s, -s);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<float> Triangle(Vector<float> p) => Vector<float>.One - 4f * Vector.Abs(Frac(p) - new Vector<float>(0.5f));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<float> Saw(Vector<float> p, float dt, float invDt)
    {
        var t = Frac(p);
        return t * 2f - Vector<float>.One - Blep(t, dt, invDt);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<float> Square(Vector<float> p, float dt, float invDt)
    {
        var one = Vector<float>.One;
        var half = new Vector<float>(0.5f);
        var t = Frac(p);
        var h = Frac(t + half);
        var sq = Vector.ConditionalSelect(Vector.LessThan(t, half), one, -one);
        return sq + Blep(t, dt, invDt) - Blep(h, dt, invDt);
    }

    // Band-limited step correction: takes the sharp corner off a jump so it does not alias into hiss.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<float> Blep(Vector<float> t, float dt, float invDt)
    {
        var one = Vector<float>.One;
        var vdt = new Vector<float>(dt);
        var a = t * invDt;
        var rise = a + a - a * a - one;
        var b = (t - one) * invDt;
        var fall = b * b + b + b + one;
        var late = Vector.ConditionalSelect(Vector.GreaterThan(t, one - vdt), fall, Vector<float>.Zero);
        return Vector.ConditionalSelect(Vector.LessThan(t, vdt), rise, late);
    }
}
