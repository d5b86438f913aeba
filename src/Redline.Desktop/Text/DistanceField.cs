using System.Runtime.InteropServices;

namespace Redline.Desktop;

/// <summary>
/// How far each pixel of a coverage image lies outside the shape it shows, in pixels (0 on and inside the shape):
/// what a text rim of any width is cut from. The nearest covered pixel is found exactly (a squared distance
/// transform over rows and columns that keeps where each minimum came from); the edge's place inside that pixel
/// is then estimated from its coverage, so rims follow the glyph's smooth outline rather than its pixel steps.
/// </summary>
public static class DistanceField
{
    const float Far = 1e20f;

    /// <summary>Outside distances of a <paramref name="width"/> × <paramref name="height"/> coverage image (0..255, row by row).</summary>
    public static float[] Outside(byte[] coverage, int width, int height, float reach = float.MaxValue)
    {
        var result = new float[width * height];
        Measure(coverage, 1, 0, width, 0, height, reach, result, null, 0f);
        return result;
    }

    /// <summary>
    /// Writes into the red byte of each RGBA pixel of rows <paramref name="y0"/> to <paramref name="y1"/> (exclusive) how far
    /// outside the coverage in its alpha byte the pixel lies, in 1/<paramref name="steps"/> of a pixel (255 and beyond: 255).
    /// Only those rows' coverage counts; beyond <paramref name="reach"/> pixels every distance is written as the farthest.
    /// </summary>
    public static void WriteRed(byte[] rgba, int width, int y0, int y1, float steps, float reach) => Measure(rgba, 4, 3, width, y0, y1, reach, null, rgba, steps);

    sealed class Line(int length)
    {
        public readonly float[] F = new float[length], D = new float[length], Z = new float[length + 1];
        public readonly int[] Arg = new int[length], V = new int[length];
    }

    static unsafe void Measure(byte[] image, int stride, int offset, int width, int y0, int y1, float reach, float[]? distances, byte[]? red, float steps)
    {
        fixed (byte* p = image) Measure(p, image.Length, stride, offset, width, y0, y1, reach, distances, red == null ? null : p, steps);
    }

    /// <summary>As <see cref="WriteRed(byte[], int, int, int, float, float)"/>, for an image outside the managed heap (the font atlas).</summary>
    public static unsafe void WriteRed(byte* rgba, int length, int width, int y0, int y1, float steps, float reach) =>
        Measure(rgba, length, 4, 3, width, y0, y1, reach, null, rgba, steps);

    static unsafe void Measure(byte* imagePointer, int imageLength, int stride, int offset, int width, int y0, int y1, float reach, float[]? distances, byte* redPointer, float steps)
    {
        int height = y1 - y0, n = width * height;
        if (n <= 0) return;
        if ((long)(y1 * width - 1) * stride + offset >= imageLength) throw new ArgumentOutOfRangeException(nameof(y1));
        float reachSquared = reach >= 1e9f ? float.MaxValue : (reach + 1.5f) * (reach + 1.5f);
        int longest = Math.Max(width, height);
        // Pass 1 keeps only the nearest covered column of each row (−1: none); its distance is worked out again in pass 2.
        // Outside the managed heap and freed at once: an atlas-sized scratch would otherwise stay committed after the bake.
        nint image = (nint)imagePointer, red = (nint)redPointer;
        nint rowArgs = (nint)NativeMemory.Alloc((nuint)n, sizeof(int));
        try
        {
            // Pass 1, along each row: the nearest covered column in that row (rows are independent: run them side by side).
            Parallel.For(0, height, () => new Line(longest), (y, _, line) =>
            {
                byte* img = (byte*)image;
                int* rowArg = (int*)rowArgs;
                int row = (y0 + y) * width;
                for (int x = 0; x < width; x++) line.F[x] = img[(row + x) * stride + offset] > 0 ? 0f : Far;
                Transform(line, width);
                int at = y * width;
                for (int x = 0; x < width; x++) rowArg[at + x] = line.D[x] >= Far ? -1 : line.Arg[x];
                return line;
            }, _ => { });
            // Pass 2, down each column: the nearest covered pixel anywhere, then the edge's place near it.
            Parallel.For(0, width, () => new Line(longest), (x, _, line) =>
            {
                byte* img = (byte*)image;
                byte* redOut = (byte*)red;
                int* rowArg = (int*)rowArgs;
                for (int y = 0; y < height; y++)
                {
                    int q = rowArg[y * width + x];
                    line.F[y] = q < 0 ? Far : (x - q) * (float)(x - q);
                }
                Transform(line, height);
                for (int y = 0; y < height; y++)
                {
                    int i = (y0 + y) * width + x;
                    byte a = img[i * stride + offset];
                    float distance;
                    if (a >= 128) distance = 0f;
                    else if (line.D[y] > reachSquared) distance = float.MaxValue;
                    else
                    {
                        // The nearest covered pixel and those around it: the edge may pass nearer through a neighbour.
                        int qy = line.Arg[y], qx = rowArg[qy * width + x];
                        distance = float.MaxValue;
                        for (int ny = Math.Max(0, qy - 1); ny <= Math.Min(height - 1, qy + 1); ny++)
                            for (int nx = Math.Max(0, qx - 1); nx <= Math.Min(width - 1, qx + 1); nx++)
                            {
                                byte c = img[((y0 + ny) * width + nx) * stride + offset];
                                if (c == 0) continue;
                                float dx = x - nx, dy = y - ny;
                                float e = MathF.Sqrt(dx * dx + dy * dy) + EdgeOffset(dx, dy, c / 255f);
                                if (e < distance) distance = e;
                            }
                        distance = MathF.Max(0f, distance);
                    }
                    if (distances != null) distances[i] = distance;
                    if (redOut != null)
                    {
                        float s = distance * steps;
                        redOut[i * 4] = s >= 255f ? (byte)255 : (byte)(s + 0.5f);
                    }
                }
                return line;
            }, _ => { });
        }
        finally { NativeMemory.Free((void*)rowArgs); }
    }

    /// <summary>
    /// The squared distance transform of one line (after Felzenszwalb and Huttenlocher): d[q] = min over p of
    /// (q − p)² + f[p], with arg[q] the p that gives it.
    /// </summary>
    static void Transform(Line line, int n)
    {
        float[] f = line.F, d = line.D, z = line.Z;
        int[] arg = line.Arg, v = line.V;
        int k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            float s = Intersect(f, q, v[k]);
            while (s <= z[k]) { k--; s = Intersect(f, q, v[k]); }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            int p = v[k];
            d[q] = (q - p) * (float)(q - p) + f[p];
            arg[q] = p;
        }
    }

    static float Intersect(float[] f, int q, int p) => ((f[q] + q * (float)q) - (f[p] + p * (float)p)) / (2f * q - 2f * p);

    /// <summary>
    /// The signed distance from a pixel's centre to its edge (positive when the centre is outside the shape), for a
    /// straight edge facing along (dx, dy) that leaves the pixel square <paramref name="a"/> covered.
    /// </summary>
    public static float EdgeOffset(float dx, float dy, float a)
    {
        if (a >= 1f) return -0.5f;
        if (a <= 0f) return 0.5f;
        float gx = MathF.Abs(dx), gy = MathF.Abs(dy);
        float len = MathF.Sqrt(gx * gx + gy * gy);
        if (len < 1e-6f) return 0.5f - a;
        gx /= len; gy /= len;
        if (gx < gy) (gx, gy) = (gy, gx);
        // Across the square the covered part is a corner triangle, then a band, then all but a corner triangle.
        float a1 = 0.5f * gy / gx;
        if (a < a1) return 0.5f * (gx + gy) - MathF.Sqrt(2f * gx * gy * a);
        if (a < 1f - a1) return (0.5f - a) * gx;
        return -0.5f * (gx + gy) + MathF.Sqrt(2f * gx * gy * (1f - a));
    }
}
