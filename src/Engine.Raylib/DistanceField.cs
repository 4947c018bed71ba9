using System.Runtime.CompilerServices;

namespace Engine.Raylib;

/// <summary>
/// Turns a coverage image (glyph alpha) into a signed distance field, so one texture draws a glyph's fill and an
/// outline of any width up to <c>range</c> pixels in one pass, at any scale. A value of 0.5 is the edge, above it
/// inside; each step of 1/(2·range) is one source pixel. Distances are exact Euclidean ones (two separable passes of
/// the lower envelope of parabolas); pixels on the edge take their offset from their coverage.
/// </summary>
internal static class DistanceField
{
    const float Far = 1e20f;

    // Runs once at start-up on every glyph: compiled optimised at once rather than through the slow first tier.
    /// <summary>Rewrites <paramref name="alpha"/> (row-major, <paramref name="width"/> × <paramref name="height"/>) in place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Encode(Span<byte> alpha, int width, int height, float range)
    {
        int n = width * height;
        if (alpha.Length < n) throw new ArgumentException("the image is smaller than its size says", nameof(alpha));
        var outside = new float[n];
        var inside = new float[n];
        for (int i = 0; i < n; i++)
        {
            bool isIn = alpha[i] >= 128;
            outside[i] = isIn ? 0f : Far;
            inside[i] = isIn ? Far : 0f;
        }
        var scratch = new Scratch(Math.Max(width, height));
        Transform2D(outside, width, height, scratch);
        Transform2D(inside, width, height, scratch);
        float scale = 0.5f / range;
        for (int i = 0; i < n; i++)
        {
            byte a = alpha[i];
            // Positive outside, in pixels from the edge; a partly covered pixel knows its own offset best.
            float d = a > 0 && a < 255 ? 0.5f - a / 255f
                : a >= 128 ? 0.5f - MathF.Sqrt(inside[i])
                : MathF.Sqrt(outside[i]) - 0.5f;
            float v = Math.Clamp(0.5f - d * scale, 0f, 1f);
            alpha[i] = (byte)(v * 255f + 0.5f);
        }
    }

    sealed class Scratch(int size)
    {
        public readonly float[] f = new float[size], d = new float[size], z = new float[size + 1];
        public readonly int[] v = new int[size];
    }

    /// <summary>Squared distance to the nearest zero of <paramref name="grid"/>, in place: columns, then rows.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Transform2D(float[] grid, int width, int height, Scratch s)
    {
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++) s.f[y] = grid[y * width + x];
            Transform1D(s, height);
            for (int y = 0; y < height; y++) grid[y * width + x] = s.d[y];
        }
        for (int y = 0; y < height; y++)
        {
            int row = y * width;
            for (int x = 0; x < width; x++) s.f[x] = grid[row + x];
            Transform1D(s, width);
            for (int x = 0; x < width; x++) grid[row + x] = s.d[x];
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Transform1D(Scratch s, int n)
    {
        var f = s.f; var d = s.d; var v = s.v; var z = s.z;
        int k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            float sq = Intersect(f, q, v[k]);
            while (sq <= z[k])
            {
                k--;
                sq = Intersect(f, q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = sq;
            z[k + 1] = float.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            float dq = q - v[k];
            d[q] = dq * dq + f[v[k]];
        }
    }

    static float Intersect(float[] f, int q, int p) => (f[q] + q * (float)q - (f[p] + p * (float)p)) / (2f * q - 2f * p);
}
