namespace Wakehouse.Engine.Audio;

/// <summary>
/// A sine wave by rotation: one complex multiply a sample in place of a sine call, which is what keeps
/// making the game's clips at start-up fast. Renormalised now and then so rounding never lets it drift.
/// </summary>
public struct Phasor
{
    private double re;
    private double im;
    private readonly double stepRe;
    private readonly double stepIm;
    private int count;

    public Phasor(double hz, int sampleRate, double phase = 0)
    {
        double w = 2 * Math.PI * hz / sampleRate;
        stepRe = Math.Cos(w);
        stepIm = Math.Sin(w);
        re = Math.Cos(phase);
        im = Math.Sin(phase);
        count = 0;
    }

    /// <summary>The sine of the current phase; then one sample on.</summary>
    public double Next()
    {
        double value = im;
        double r = re * stepRe - im * stepIm;
        im = re * stepIm + im * stepRe;
        re = r;
        if (++count == 1024)
        {
            count = 0;
            double norm = 1 / Math.Sqrt(re * re + im * im);
            re *= norm;
            im *= norm;
        }
        return value;
    }
}
