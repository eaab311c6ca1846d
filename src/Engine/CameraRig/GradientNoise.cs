namespace Ashveil.Engine.CameraRig;

/// <summary>Smooth 1D gradient noise in about [−1, 1], zero at whole numbers; one independent channel per seed.</summary>
internal static class GradientNoise
{
    public static float Sample(float x, int seed)
    {
        float fi = MathF.Floor(x);
        int i = (int)fi;
        float f = x - fi;
        float g0 = Gradient(i, seed), g1 = Gradient(i + 1, seed);
        float u = f * f * f * (f * (f * 6f - 15f) + 10f);
        float a = g0 * f, b = g1 * (f - 1f);
        return 2f * (a + (b - a) * u);
    }

    static float Gradient(int i, int seed)
    {
        uint h = (uint)i * 374761393u + (uint)seed * 668265263u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
