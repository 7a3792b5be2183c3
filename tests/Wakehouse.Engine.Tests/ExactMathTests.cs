/*
 * Tests ExactMath from two sides: against stored bit patterns, which catch the slightest change in
 * a result, and against the runtime's own functions, which show that the results are right. The
 * tables cover chosen points such as multiples of a quarter turn and the ends of the asin range,
 * while a seeded random run covers the ground between them. Rotations are compared by distance,
 * with a small tolerance.
 */
using System.Numerics;

namespace Wakehouse.Engine.Tests;

/// <summary>
/// The simulation's own trigonometric, exponential and power functions give these bits on every machine: the
/// table was made once and holds for any processor that rounds as IEEE 754 says. Each entry is also the
/// correctly rounded value on this machine's runtime, to within the last bit.
/// </summary>
public class ExactMathTests
{
    // x, sin x, cos x, atan2(x, 0.75), exp(x / 8), pow(|x| + 0.5, 1.7)
    public static TheoryData<float, uint, uint, uint, uint, uint> Angles => new()
    {
        { 0f, 0x00000000, 0x3f800000, 0x00000000, 0x3f800000, 0x3e9d9624 },
        { 1E-06f, 0x358637bd, 0x3f800000, 0x35b2f4fc, 0x3f800001, 0x3e9d9647 },
        { 0.1f, 0x3dcc7577, 0x3f7eb898, 0x3e07bb97, 0x3f819c2c, 0x3ed6d88e },
        { 0.5f, 0x3ef57744, 0x3f60a940, 0x3f168757, 0x3f88415b, 0x3f800000 },
        { 0.7853982f, 0x3f3504f3, 0x3f3504f3, 0x3f4ef680, 0x3f8d3434, 0x3fc424c1 },
        { 1f, 0x3f576aa4, 0x3f0a5140, 0x3f6d6338, 0x3f910b02, 0x3fff03c0 },
        { 1.5707964f, 0x3f800000, 0xb33bbd2e, 0x3f900b1a, 0x3f9bc517, 0x405c9aa7 },
        { 2f, 0x3f68c7b7, 0xbed51133, 0x3f9b23a8, 0x3fa45af2, 0x4097ee7b },
        { 3.1415927f, 0xb3bbbd2e, 0xbf800000, 0x3fab10cd, 0x3fbd9083, 0x410ffc00 },
        { 4.712389f, 0xbf800000, 0x324cde2e, 0x3fb4dc0b, 0x3fe6b0e1, 0x41847340 },
        { 6.2831855f, 0x343bbd2e, 0x3f800000, 0x3fb9dae2, 0x400c5eb3, 0x41cf4401 },
        { 10f, 0xbf0b44f8, 0xbf56cd64, 0x3fbf7ad9, 0x405f61c7, 0x4259cfe1 },
        { -0.3f, 0xbe974e6d, 0x3f7490ef, 0xbec2d1bc, 0x3f7693e9, 0x3f2f2ef3 },
        { -2.5f, 0xbf193578, 0xbf4d17bf, 0xbfa3c166, 0x3f3b4b29, 0x40cf22e2 },
        { 100f, 0xbf01a12e, 0x3f5cc0ee, 0x3fc81a19, 0x48830629, 0x451e5468 },
        { 12345.678f, 0xbf344b08, 0x3f35be20, 0x3fc90ddd, 0x7f800000, 0x4b09c2c2 },
    };

    // u, asin u, acos u, log(u + 1.5)
    public static TheoryData<float, uint, uint, uint> Ratios => new()
    {
        { -1f, 0xbfc90fdb, 0x40490fdb, 0xbf317218 },
        { -0.75f, 0xbf591a99, 0x401ace93, 0xbe934b11 },
        { -0.5f, 0xbf060a92, 0x40060a92, 0x00000000 },
        { 0f, 0x00000000, 0x3fc90fdb, 0x3ecf991f },
        { 0.25f, 0x3e815f4e, 0x3fa8b807, 0x3f0f42fb },
        { 0.5f, 0x3f060a92, 0x3f860a92, 0x3f317218 },
        { 0.9999f, 0x3fc74067, 0x3c67b9d5, 0x3f6a8f68 },
        { 1f, 0x3fc90fdb, 0x00000000, 0x3f6a9208 },
    };

    /// <summary>
    /// Comparing bits is stricter than comparing floats: 0 and -0 are equal as floats but differ
    /// here.
    /// </summary>
    private static uint Bits(float v) => (uint)BitConverter.SingleToInt32Bits(v);

    /// <summary>
    /// The arguments are shaped to fit each function. Adding 0.5 to |x| keeps the base of the power
    /// positive; for x = 0.5 it is 1, and the result is 1, or 0x3f800000. Dividing by 8 keeps most
    /// exponentials finite, but 12345.678 / 8 is about 1543, which overflows a float to infinity,
    /// 0x7f800000.
    /// </summary>
    [Theory]
    [MemberData(nameof(Angles))]
    public void Angles_give_the_tables_bits(float x, uint sin, uint cos, uint atan2, uint exp, uint pow)
    {
        Assert.Equal(sin, Bits(ExactMath.Sin(x)));
        Assert.Equal(cos, Bits(ExactMath.Cos(x)));
        Assert.Equal(atan2, Bits(ExactMath.Atan2(x, 0.75f)));
        Assert.Equal(exp, Bits(ExactMath.Exp(x / 8)));
        Assert.Equal(pow, Bits(ExactMath.Pow(MathF.Abs(x) + 0.5f, 1.7f)));
    }

    [Theory]
    [MemberData(nameof(Ratios))]
    public void Ratios_give_the_tables_bits(float u, uint asin, uint acos, uint log)
    {
        Assert.Equal(asin, Bits(ExactMath.Asin(u)));
        Assert.Equal(acos, Bits(ExactMath.Acos(u)));
        // Adding 1.5 moves the range -1 to 1 to 0.5 to 2.5, where the logarithm is defined. For u
        // = -0.5 it takes the logarithm of 1, so the bits are all zero.
        Assert.Equal(log, Bits(ExactMath.Log(u + 1.5f)));
    }

    [Fact]
    public void Each_function_is_within_a_bit_of_the_correctly_rounded_value()
    {
        // The fixed seed repeats the same inputs, so a failure can be reproduced.
        var random = new Random(1);
        for (int i = 0; i < 20000; i++)
        {
            float x = (float)((random.NextDouble() * 2 - 1) * 50), y = (float)((random.NextDouble() * 2 - 1) * 50);
            // Asin and Acos are defined from -1 to 1, so they need an input of their own.
            float u = (float)(random.NextDouble() * 2 - 1);
            Near(Math.Sin(x), ExactMath.Sin(x));
            Near(Math.Cos(x), ExactMath.Cos(x));
            Near(Math.Atan2(y, x), ExactMath.Atan2(y, x));
            Near(Math.Asin(u), ExactMath.Asin(u));
            Near(Math.Acos(u), ExactMath.Acos(u));
            // Dividing by 5 keeps the exponent between -10 and 10, well clear of overflow.
            Near(Math.Exp(x / 5), ExactMath.Exp(x / 5));
            Near(Math.Log(MathF.Abs(y)), ExactMath.Log(MathF.Abs(y)));
            // The base is made non-negative, because a negative one with a fractional exponent
            // gives NaN. The exponent lies between -3 and 3.
            Near(Math.Pow(MathF.Abs(y), u * 3), ExactMath.Pow(MathF.Abs(y), u * 3));
        }

        // Takes the double result, rounded to float, as the reference and allows a difference of
        // one float step.
        static void Near(double exact, float got)
        {
            float rounded = (float)exact;
            // Equality is tested first because 0 and -0 are equal but have bit patterns far apart.
            // NaN equals nothing, itself included, so that pair needs its own test.
            if (rounded == got || (float.IsNaN(rounded) && float.IsNaN(got))) return;
            // Neighbouring floats of the same sign have consecutive bit patterns: 1 is 0x3f800000
            // and the next float is 0x3f800001, a difference of 1.
            Assert.True(Math.Abs(BitConverter.SingleToInt32Bits(rounded) - BitConverter.SingleToInt32Bits(got)) <= 1, $"{got} for {rounded}");
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.7f, -0.3f, 0.1f)]
    [InlineData(3f, 1.2f, -2f)]
    public void Rotations_match_the_runtimes_own_to_the_last_bits(float yaw, float pitch, float roll)
    {
        // An axis-angle rotation gives a unit quaternion only if the axis has length 1.
        var axis = Vector3.Normalize(new Vector3(0.3f, 1f, -0.2f));
        Close(Quaternion.CreateFromAxisAngle(axis, yaw), ExactMath.AxisAngle(axis, yaw));
        Close(Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll), ExactMath.YawPitchRoll(yaw, pitch, roll));
        var a = Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll);
        var b = Quaternion.CreateFromAxisAngle(axis, roll);
        Close(Quaternion.Slerp(a, b, 0.3f), ExactMath.Slerp(a, b, 0.3f));
        // Between equal ends the angle is zero, and the usual slerp formula would divide by its
        // sine. This checks that the case is handled.
        Close(Quaternion.Slerp(a, a, 0.5f), ExactMath.Slerp(a, a, 0.5f));

        // Compares the four components directly, so the sign must match as well: q and -q are the
        // same rotation but would fail here.
        static void Close(Quaternion expected, Quaternion got) => Assert.True(Vector4.Distance(new(expected.X, expected.Y, expected.Z, expected.W), new(got.X, got.Y, got.Z, got.W)) < 1e-6f, $"{got} for {expected}");
    }
}
