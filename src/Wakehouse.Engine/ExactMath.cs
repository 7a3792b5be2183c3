/*
 * Computes elementary functions and quaternion rotations with the same bits on each machine. The
 * float overloads widen to double, call the double version and round once at the end. Sin, Cos,
 * Exp and Log first reduce their argument to a small range and then evaluate a polynomial there;
 * Asin and Acos go through Atan2 to Atan, and Pow through Log and Exp. Nothing here keeps state.
 * The order of operations is part of the result: regrouping a sum or product can change the last
 * bit and so a replay.
 */
using System.Numerics;

namespace Wakehouse.Engine;

/// <summary>
/// The trigonometric, exponential and power functions the simulation uses, in plain arithmetic: additions,
/// multiplications, divisions and square roots, which IEEE 754 rounds the same on every processor. The runtime's
/// own functions call the platform's library, which may round the last bit otherwise on another system, and a run
/// played back there would drift. Each is computed in double precision and rounded once to float; the results
/// are checked against a table of exact bits in the tests.
/// </summary>
public static class ExactMath
{
    private const double HalfPi = 1.57079632679489661923;
    private const double Pi = 3.14159265358979323846;
    private const double TwoOverPi = 6.36619772367581382433e-01;
    // pi/2 in three parts, each exact in few enough bits that k * part is exact for the k a game meets
    private const double PiOver2A = 1.57079632673412561417e+00;
    private const double PiOver2B = 6.07710050650619224932e-11;
    private const double PiOver2C = 2.02226624879595063154e-21;

    public static float Sin(float x) => (float)Sin((double)x);
    public static float Cos(float x) => (float)Cos((double)x);
    /// <summary>
    /// Divides the two double results, so rounding to float happens once.
    /// </summary>
    public static float Tan(float x) => (float)(Sin((double)x) / Cos((double)x));
    public static float Atan(float x) => (float)Atan((double)x);
    public static float Atan2(float y, float x) => (float)Atan2((double)y, (double)x);
    public static float Asin(float x) => (float)Asin((double)x);
    public static float Acos(float x) => (float)Acos((double)x);
    public static float Exp(float x) => (float)Exp((double)x);
    public static float Log(float x) => (float)Log((double)x);
    public static float Pow(float x, float y) => (float)Pow((double)x, (double)y);

    public static double Sin(double x)
    {
        if (!double.IsFinite(x)) return double.NaN;
        Reduce(x, out double r, out int quadrant);
        // Each quarter turn swaps sine and cosine or flips a sign. For x = 2, k is 1 and r about
        // 0.4292, and cos(0.4292) = 0.909 is sin(2).
        return (quadrant & 3) switch
        {
            0 => SinKernel(r),
            1 => CosKernel(r),
            2 => -SinKernel(r),
            _ => -CosKernel(r),
        };
    }

    public static double Cos(double x)
    {
        if (!double.IsFinite(x)) return double.NaN;
        Reduce(x, out double r, out int quadrant);
        return (quadrant & 3) switch
        {
            0 => CosKernel(r),
            1 => -SinKernel(r),
            2 => -CosKernel(r),
            _ => SinKernel(r),
        };
    }

    /// <summary>x = r + quadrant * pi/2 with |r| at most about pi/4.</summary>
    private static void Reduce(double x, out double r, out int quadrant)
    {
        if (Math.Abs(x) > 1e7)
        {
            // far beyond any angle of the game: fold by whole turns first, plainly
            x -= 2 * Pi * Math.Floor(x / (2 * Pi));
        }
        // Rounding to the nearest quarter turn, not down, is what keeps r within about pi/4, where
        // the kernels hold.
        double k = Math.Round(x * TwoOverPi);
        // The parts are subtracted from largest to smallest; merging them into one constant would
        // lose the low bits of r.
        r = ((x - k * PiOver2A) - k * PiOver2B) - k * PiOver2C;
        // The mask also wraps negative counts: x = -1.5 gives k = -1, quadrant 3, and r about
        // 0.0708.
        quadrant = (int)((long)k & 3);
    }

    /// <summary>
    /// Fits sine only for the small r that Reduce delivers; larger arguments must not come here
    /// directly.
    /// </summary>
    private static double SinKernel(double x)
    {
        const double S1 = -1.66666666666666324348e-01, S2 = 8.33333333332248946124e-03, S3 = -1.98412698298579493134e-04;
        const double S4 = 2.75573137070700676789e-06, S5 = -2.50507602534068634195e-08, S6 = 1.58969099521155010221e-10;
        double z = x * x;
        return x + x * z * (S1 + z * (S2 + z * (S3 + z * (S4 + z * (S5 + z * S6)))));
    }

    private static double CosKernel(double x)
    {
        const double C1 = 4.16666666666666019037e-02, C2 = -1.38888888888741095749e-03, C3 = 2.48015872894767294178e-05;
        const double C4 = -2.75573143513906633035e-07, C5 = 2.08757232129817482790e-09, C6 = -1.13596475577881948265e-11;
        double z = x * x;
        return 1.0 - 0.5 * z + z * z * (C1 + z * (C2 + z * (C3 + z * (C4 + z * (C5 + z * C6)))));
    }

    /// <summary>
    /// The arctangents of 0.5, 1, 1.5 and infinity, indexed by id in Atan; AtanLo holds what
    /// rounding cut from AtanHi.
    /// </summary>
    private static readonly double[] AtanHi = [4.63647609000806093515e-01, 7.85398163397448278999e-01, 9.82793723247329054082e-01, 1.57079632679489655800e+00];
    private static readonly double[] AtanLo = [2.26987774529616870924e-17, 3.06161699786838301793e-17, 1.39033110312309984516e-17, 6.12323399573676603587e-17];

    public static double Atan(double x)
    {
        if (double.IsNaN(x)) return double.NaN;
        bool negative = x < 0;
        double a = Math.Abs(x);
        // This far out the distance to pi/2, about 1/a, is too small to change a double.
        if (a > 1e17) return negative ? -HalfPi : HalfPi;
        int id;
        // Moves a near zero with atan(a) = atan(c) + atan((a - c) / (1 + a * c)). For a = 2, c is
        // 1.5 and a becomes 0.125, so the result is 0.9828 + 0.1244 = 1.1071.
        if (a < 0.4375) id = -1;
        else if (a < 0.6875) { id = 0; a = (2.0 * a - 1.0) / (2.0 + a); }
        else if (a < 1.1875) { id = 1; a = (a - 1.0) / (a + 1.0); }
        else if (a < 2.4375) { id = 2; a = (a - 1.5) / (1.0 + 1.5 * a); }
        else { id = 3; a = -1.0 / a; }
        double z = a * a, w = z * z;
        double s1 = z * (3.33333333333329318027e-01 + w * (1.42857142725034663711e-01 + w * (9.09088713343650656196e-02 + w * (6.66107313738753120669e-02 + w * (4.97687799461593236017e-02 + w * 1.62858201153657823623e-02)))));
        double s2 = w * (-1.99999999998764832476e-01 + w * (-1.11111104054623557880e-01 + w * (-7.69187620504482999495e-02 + w * (-5.83357013379057348645e-02 + w * -3.65315727442169155270e-02))));
        // The small terms are combined before they meet AtanHi, so their low bits survive.
        double result = id < 0 ? a - a * (s1 + s2) : AtanHi[id] - ((a * (s1 + s2) - AtanLo[id]) - a);
        return negative ? -result : result;
    }

    public static double Atan2(double y, double x)
    {
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (x == 0)
        {
            // Signed zeros count: a positive zero x returns y itself, sign included, and a
            // negative one gives pi with the sign of y.
            if (y == 0) return double.IsNegative(x) ? (double.IsNegative(y) ? -Pi : Pi) : y;
            return y > 0 ? HalfPi : -HalfPi;
        }
        if (double.IsInfinity(x) || double.IsInfinity(y))
        {
            // A finite coordinate counts as 0 beside an infinite one, which leaves only multiples
            // of pi/4. Two infinities would otherwise divide to NaN.
            double qx = double.IsInfinity(x) ? Math.Sign(x) : 0, qy = double.IsInfinity(y) ? Math.Sign(y) : 0;
            if (qx == 0) return qy > 0 ? HalfPi : -HalfPi;
            if (qy == 0) return qx > 0 ? (double.IsNegative(y) ? -0.0 : 0.0) : (double.IsNegative(y) ? -Pi : Pi);
            return qx > 0 ? qy * Pi / 4 : qy * 3 * Pi / 4;
        }
        // Solves for the first quadrant and mirrors by sign: y = 1, x = -1 gives pi - pi/4.
        double t = Atan(Math.Abs(y / x));
        if (x > 0) return double.IsNegative(y) ? -t : t;
        return double.IsNegative(y) ? -(Pi - t) : Pi - t;
    }

    public static double Asin(double x)
    {
        if (double.IsNaN(x) || x > 1 || x < -1) return double.NaN;
        // The factored form keeps digits near 1 and -1 that 1 - x * x would lose.
        return Atan2(x, Math.Sqrt((1 - x) * (1 + x)));
    }

    public static double Acos(double x)
    {
        if (double.IsNaN(x) || x > 1 || x < -1) return double.NaN;
        return Atan2(Math.Sqrt((1 - x) * (1 + x)), x);
    }

    private const double Ln2Hi = 6.93147180369123816490e-01;
    private const double Ln2Lo = 1.90821492927058770002e-10;
    private const double InvLn2 = 1.44269504088896338700e+00;

    public static double Exp(double x)
    {
        if (double.IsNaN(x)) return double.NaN;
        // The two cut-offs keep k between -1075 and 1024, which Scale can handle.
        if (x > 709.7) return double.PositiveInfinity;
        if (x < -745.2) return 0;
        // Splits x into k * ln2 + r. For x = 1, k is 1 and r about 0.3069, so e^r = 1.3591 is
        // doubled to 2.7183.
        double k = Math.Round(x * InvLn2);
        double r = (x - k * Ln2Hi) - k * Ln2Lo;
        // e^r for |r| up to ln2/2, Taylor to the 13th power: far below a double's last bit
        double p = 1.0 / 6227020800;
        p = 1.0 / 479001600 + r * p;
        p = 1.0 / 39916800 + r * p;
        p = 1.0 / 3628800 + r * p;
        p = 1.0 / 362880 + r * p;
        p = 1.0 / 40320 + r * p;
        p = 1.0 / 5040 + r * p;
        p = 1.0 / 720 + r * p;
        p = 1.0 / 120 + r * p;
        p = 1.0 / 24 + r * p;
        p = 1.0 / 6 + r * p;
        p = 0.5 + r * p;
        p = 1.0 + r * p;
        p = 1.0 + r * p;
        return Scale(p, (int)k);
    }

    /// <summary>x times 2 to the n, exactly (two steps where one would leave the range of a double's exponent).</summary>
    private static double Scale(double x, int n)
    {
        // Exponent bits of 2023 stand for 2 to the 1000, as the bias is 1023; 23 below likewise
        // stands for 2 to the -1000.
        while (n > 1000) { x *= BitConverter.Int64BitsToDouble(2023L << 52); n -= 1000; }
        while (n < -1000) { x *= BitConverter.Int64BitsToDouble(23L << 52); n += 1000; }
        return x * BitConverter.Int64BitsToDouble((long)(n + 1023) << 52);
    }

    public static double Log(double x)
    {
        if (double.IsNaN(x) || x < 0) return double.NaN;
        if (x == 0) return double.NegativeInfinity;
        if (double.IsPositiveInfinity(x)) return x;
        int e = 0;
        // The factor is 2 to the 54, which e takes back.
        if (x < 2.2250738585072014e-308) { x *= 18014398509481984.0; e -= 54; } // below the normal range: make it normal first
        long bits = BitConverter.DoubleToInt64Bits(x);
        e += (int)((bits >> 52) & 0x7ff) - 1023;
        // Keeps the fraction bits and sets the exponent to zero, so m lies from 1 up to 2.
        double m = BitConverter.Int64BitsToDouble((bits & 0x000fffffffffffffL) | (1023L << 52));
        // Centres m around 1 to keep s small: 1.5 becomes 0.75 with e = 1.
        if (m > 1.41421356237309504880) { m *= 0.5; e++; }
        double f = m - 1.0;
        double s = f / (2.0 + f), s2 = s * s;
        // log(m) = 2 atanh(s), |s| under 0.172: the odd powers to the 23rd
        double series = 1.0 / 23;
        for (int odd = 21; odd >= 3; odd -= 2) series = 1.0 / odd + s2 * series;
        series *= s2;
        double logM = 2.0 * s + 2.0 * s * series;
        // The low part of e * ln2 joins the small term first, so it is not rounded away.
        return e * Ln2Hi + (logM + e * Ln2Lo);
    }

    public static double Pow(double x, double y)
    {
        // Comes before the NaN test, so a NaN base to the power 0 is 1, while 1 to a NaN power is
        // NaN.
        if (y == 0) return 1;
        if (double.IsNaN(x) || double.IsNaN(y)) return double.NaN;
        if (x == 1) return 1;
        if (x == 0) return y > 0 ? 0 : double.PositiveInfinity;
        if (x < 0)
        {
            // A negative base has a real power only for whole y.
            if (y != Math.Floor(y)) return double.NaN;
            double magnitude = Exp(y * Log(-x));
            // Odd powers keep the minus sign: -2 to the 3 is -8. Abs is needed because y % 2 is -1
            // for negative odd y.
            return Math.Abs(y % 2) == 1 ? -magnitude : magnitude;
        }
        return Exp(y * Log(x));
    }

    // ---- rotations, as System.Numerics makes them, on these functions ----

    public static Quaternion AxisAngle(Vector3 axis, float angle)
    {
        // A quaternion holds half the angle. The axis must have unit length, as it is not
        // normalised here.
        float half = angle * 0.5f;
        float s = Sin(half), c = Cos(half);
        return new Quaternion(axis.X * s, axis.Y * s, axis.Z * s, c);
    }

    public static Quaternion YawPitchRoll(float yaw, float pitch, float roll)
    {
        float sr = Sin(roll * 0.5f), cr = Cos(roll * 0.5f);
        float sp = Sin(pitch * 0.5f), cp = Cos(pitch * 0.5f);
        float sy = Sin(yaw * 0.5f), cy = Cos(yaw * 0.5f);
        // Applies roll about Z first, then pitch about X, then yaw about Y.
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        const float epsilon = 1e-6f;
        float cosOmega = a.X * b.X + a.Y * b.Y + a.Z * b.Z + a.W * b.W;
        bool flip = false;
        // A quaternion and its negation are the same rotation, so flipping the sign of b takes the
        // shorter arc.
        if (cosOmega < 0)
        {
            flip = true;
            cosOmega = -cosOmega;
        }
        float s1, s2;
        // Near-equal rotations make Sin(omega) almost zero and the division useless, so the
        // weights become linear.
        if (cosOmega > 1f - epsilon)
        {
            s1 = 1f - t;
            s2 = flip ? -t : t;
        }
        else
        {
            float omega = Acos(cosOmega);
            float invSin = 1f / Sin(omega);
            s1 = Sin((1f - t) * omega) * invSin;
            s2 = flip ? -Sin(t * omega) * invSin : Sin(t * omega) * invSin;
        }
        return new Quaternion(s1 * a.X + s2 * b.X, s1 * a.Y + s2 * b.Y, s1 * a.Z + s2 * b.Z, s1 * a.W + s2 * b.W);
    }
}
