namespace Redline.Desktop;

/// <summary>What the quality level (set in the debug panel) turns on: 0 plain, 1 reduced, 2 and up everything.</summary>
public static class RenderDetail
{
    /// <summary>Draw every n-th particle; 0 draws none.</summary>
    public static int ParticleStride(int quality) => quality <= 0 ? 0 : quality == 1 ? 2 : 1;

    public static bool Fog(int quality) => quality > 0;
}
