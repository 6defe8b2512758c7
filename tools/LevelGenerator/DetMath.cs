namespace Sinkhole.LevelGenerator;

/// <summary>
/// Sine and cosine from plain arithmetic: the runtime's trigonometry may differ in the last bit between
/// machines, and a rounding flip would change a stage file.
/// </summary>
public static class DetMath
{
    public static double SinDegrees(double degrees) => Sin(Reduce(degrees) * Math.PI / 180.0);

    public static double CosDegrees(double degrees) => SinDegrees(degrees + 90.0);

    private static double Reduce(double degrees)
    {
        double d = degrees % 360.0;
        if (d > 180.0)
            d -= 360.0;
        else if (d < -180.0)
            d += 360.0;
        return d;
    }

    // Taylor series on [-pi, pi]; 30 terms is far past double precision there.
    private static double Sin(double x)
    {
        double term = x;
        double sum = x;
        double x2 = x * x;
        for (int n = 1; n < 30; n++)
        {
            term *= -x2 / ((2 * n) * (2 * n + 1));
            sum += term;
        }
        return sum;
    }
}
