using Redline.Desktop.Tests.Support;

namespace Redline.Desktop.Tests.Smoke;

/// <summary>Texts with rims of different colours in one frame, drawn by the real window and read back.</summary>
public class RimColourWindowTests
{
    static bool Reddish((byte R, byte G, byte B, byte A) c) => c.R > 170 && c.G < 90 && c.B < 90;
    static bool Bluish((byte R, byte G, byte B, byte A) c) => c.B > 170 && c.R < 90 && c.G < 120;
    static bool White((byte R, byte G, byte B, byte A) c) => c.R > 230 && c.G > 230 && c.B > 230;

    [WindowFact]
    public void Each_text_keeps_its_own_rim_colour_when_two_alternate_in_one_frame()
    {
        using var dir = new TempFolder();
        string shot = dir.File("rims.png");
        var r = ProgramRunner.Run(["--frames", "30", "--screenshot", shot, "--data-dir", dir.Path, "--content", RimColoursContent.ContentName], window: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        var png = Png.Read(shot);
        for (int row = 0; row < RimColoursContent.Rows; row++)
        {
            // Row r's band: a quarter of the view, from the top.
            double y0 = (20 + 240 * row) / 960.0, y1 = (220 + 240 * row) / 960.0;
            double red = png.Share(0.1, y0, 0.9, y1, Reddish), blue = png.Share(0.1, y0, 0.9, y1, Bluish), white = png.Share(0.1, y0, 0.9, y1, White);
            bool wantRed = row % 2 == 0;
            string seen = $"row {row}: red {red:P1}, blue {blue:P1}, white {white:P1}";
            Assert.True((wantRed ? red : blue) > 0.05, seen);
            Assert.True((wantRed ? blue : red) < 0.002, seen);
            // The letters themselves: white strokes, not white boxes and not lost.
            Assert.True(white is > 0.05 and < 0.5, seen);
        }
    }
}
