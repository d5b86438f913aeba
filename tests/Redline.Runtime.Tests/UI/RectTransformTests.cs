/*
 * Checks the geometry of RectTransform and Canvas: anchors, pivots, offsets, rotation and scale,
 * and the conversions between screen, canvas and world coordinates. Most tests hang a child on the
 * panel from CentredPanel, set its layout values and compare the resulting canvas positions with
 * figures worked out by hand. Those figures rest on a canvas of 1080 × 1920 units with its origin
 * at the lower left and y pointing up, which puts the panel's centre at (540, 960). Tests that
 * change a parent after reading a child also check that cached results are renewed.
 */
using System.Numerics;

namespace Redline.Runtime.Tests.UI;

public class RectTransformTests
{
    /// <summary>A 400 × 200 panel centred on the canvas: canvas rectangle (340, 860)–(740, 1060).</summary>
    static (UiFixture ui, RectTransform panel) CentredPanel()
    {
        var ui = new UiFixture();
        var panel = (RectTransform)new GameObject(ui.Game, "Panel", ui: true, parent: ui.Root).Transform;
        // Only the size is set, so the centring comes from the default anchors and pivot: 540 ±
        // 200 gives 340 and 740, 960 ± 100 gives 860 and 1060.
        panel.SizeDelta = new Vector2(400, 200);
        return (ui, panel);
    }

    /// <summary>
    /// Leaves the layout at its defaults, so a child that sets no anchors or pivot sits at the
    /// centre of its parent.
    /// </summary>
    static RectTransform Child(UiFixture ui, Transform parent) =>
        (RectTransform)new GameObject(ui.Game, "Child", ui: true, parent: parent).Transform;

    /// <summary>
    /// Compares to three decimals, since corners pass through matrices and rotations that leave
    /// small float errors. Values that should come back unchanged are compared exactly elsewhere.
    /// </summary>
    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    /// <summary>
    /// The size is the anchor span plus sizeDelta, and the pivot sits at its share of the anchor
    /// span plus anchoredPosition. In the last row the width is 400 − 40 = 360 and the pivot is at
    /// (540, 860 + 5), giving x 360 to 720 and y 865 to 895.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> canvas min, max
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 0, 0, 100, 50, 490, 935, 590, 985)]      // point anchor at the centre
    [InlineData(0, 0, 1, 1, .5f, .5f, 0, 0, 0, 0, 340, 860, 740, 1060)]                // stretched over the parent
    [InlineData(0, 0, 1, 1, .5f, .5f, 0, 0, -20, -20, 350, 870, 730, 1050)]            // stretched with a 10 inset
    [InlineData(1, 1, 1, 1, 1, 1, -10, -10, 50, 50, 680, 1000, 730, 1050)]             // top-right corner, pivot there
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 30, 40, 350, 880, 380, 920)]                 // bottom-left corner
    [InlineData(0, .5f, 1, .5f, .5f, .5f, 0, 0, 0, 40, 340, 940, 740, 980)]            // horizontal stretch, 40 high
    [InlineData(.5f, .5f, .5f, .5f, 0, 1, 0, 0, 100, 50, 540, 910, 640, 960)]          // pivot top-left at the centre
    [InlineData(0, 0, 1, 0, .5f, 0, 0, 5, -40, 30, 360, 865, 720, 895)]                // bottom strip, pivot at its foot
    public void LaysOutInParentRectangle(float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float apX, float apY, float sdX, float sdY, float minX, float minY, float maxX, float maxY)
    {
        var (ui, panel) = CentredPanel();
        var rt = Child(ui, panel);
        rt.SetAnchors(new Vector2(aminX, aminY), new Vector2(amaxX, amaxY));
        rt.Pivot = new Vector2(px, py);
        rt.SizeDelta = new Vector2(sdX, sdY);
        rt.AnchoredPosition = new Vector2(apX, apY);

        Span<Vector2> c = stackalloc Vector2[4];
        // The corners run from bottom-left to top-left, top-right and bottom-right, so c[0] and
        // c[2] are enough to describe an unrotated rectangle.
        rt.GetCanvasCorners(c);
        AssertNear(new Vector2(minX, minY), c[0]);
        AssertNear(new Vector2(minX, maxY), c[1]);
        AssertNear(new Vector2(maxX, maxY), c[2]);
        AssertNear(new Vector2(maxX, minY), c[3]);
        AssertNear(new Vector2(maxX - minX, maxY - minY), rt.Size);
        AssertNear(new Vector2(apX, apY), rt.AnchoredPosition);
    }

    /// <summary>
    /// In the second row the parent's quarter turn takes the offset (100, 0) to (0, 100), so the
    /// centre is (540, 1060). The child's own corner (−50, −25) turns into (25, −50) and lands on
    /// (565, 1010): c[0] stays the lower-left corner in the element's own space, wherever that ends
    /// up on the canvas.
    /// </summary>
    [Theory]
    // parent z rotation and uniform scale, child z rotation and scale, child anchored offset -> child centre and lower-left corner
    [InlineData(0, 1, 0, 1, 100, 0, 640, 960, 590, 935)]
    [InlineData(90, 1, 0, 1, 100, 0, 540, 1060, 565, 1010)]
    [InlineData(180, 1, 0, 1, 100, 0, 440, 960, 490, 985)]
    [InlineData(0, 2, 0, 1, 100, 0, 740, 960, 640, 910)]
    [InlineData(0, 1, 90, 2, 0, 0, 540, 960, 590, 860)]
    [InlineData(-90, 1, 90, 1, 0, 100, 640, 960, 590, 935)]
    public void RotationAndScaleComposeThroughParents(float parentRot, float parentScale, float childRot, float childScale,
        float apX, float apY, float centreX, float centreY, float blX, float blY)
    {
        var (ui, panel) = CentredPanel();
        panel.LocalEulerAngles = new Vector3(0, 0, parentRot);
        panel.LocalScale = new Vector3(parentScale, parentScale, 1);
        var rt = Child(ui, panel);
        rt.SizeDelta = new Vector2(100, 50);
        rt.AnchoredPosition = new Vector2(apX, apY);
        rt.LocalEulerAngles = new Vector3(0, 0, childRot);
        rt.LocalScale = new Vector3(childScale, childScale, 1);

        AssertNear(new Vector2(centreX, centreY), rt.LocalToCanvas(Vector2.Zero));
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetCanvasCorners(c);
        AssertNear(new Vector2(blX, blY), c[0]);
        Assert.True(rt.ContainsCanvasPoint(new Vector2(centreX, centreY)));
    }

    /// <summary>
    /// The turned needle covers x 535 to 545 and y 860 to 1060. The second point lies in the
    /// unturned bar, x 440 to 640, so a test against the unrotated rectangle would wrongly accept
    /// it.
    /// </summary>
    [Fact]
    public void RotatedElementIsHitOnItsTurnedShapeOnly()
    {
        var (ui, panel) = CentredPanel();
        var needle = Child(ui, panel);
        needle.SizeDelta = new Vector2(200, 10);
        needle.LocalEulerAngles = new Vector3(0, 0, 90);   // now 10 wide, 200 tall
        Assert.True(needle.ContainsCanvasPoint(new Vector2(540, 1050)));
        Assert.False(needle.ContainsCanvasPoint(new Vector2(630, 960)));
    }

    [Fact]
    public void ChangingAParentMovesCachedChildren()
    {
        var (ui, panel) = CentredPanel();
        var corner = Child(ui, panel);
        corner.SetAnchors(Vector2.One, Vector2.One);
        corner.Pivot = Vector2.One;
        corner.SizeDelta = new Vector2(20, 20);
        var fill = Child(ui, corner);
        fill.Stretch();
        AssertNear(new Vector2(740, 1060), corner.LocalToCanvas(new Vector2(0, 0)));
        // Reads the matrix so that the child holds a computed result before its parents change;
        // without this there would be no old value for the later steps to expose.
        _ = fill.GetCanvasMatrix();

        panel.SizeDelta = new Vector2(600, 400);       // the corner stays in the top-right corner
        AssertNear(new Vector2(840, 1160), corner.LocalToCanvas(Vector2.Zero));
        // Rect is relative to the pivot, which is the top-right corner here, so its minimum is
        // minus the size and does not depend on the panel.
        Assert.Equal(new Vector2(-20, -20), corner.Rect.Min);

        corner.SizeDelta = new Vector2(40, 40);        // the stretched child grows with its parent
        Span<Vector2> c = stackalloc Vector2[4];
        fill.GetCanvasCorners(c);
        AssertNear(new Vector2(800, 1120), c[0]);
        AssertNear(new Vector2(840, 1160), c[2]);

        // Half of the 600 × 400 panel reaches 150 and 100 from the centre, so its top-right corner
        // is (690, 1060). The change has to pass through two levels to reach the fill.
        panel.LocalScale = new Vector3(0.5f, 0.5f, 1);  // scale about the panel's centre
        fill.GetCanvasCorners(c);
        AssertNear(new Vector2(690, 1060), c[2]);
    }

    /// <summary>
    /// The anchored values are set while there is no parent and are only resolved against the panel
    /// afterwards: the width becomes 400 − 20 = 380, so x runs from 350 to 730 and y from 865 to
    /// 895.
    /// </summary>
    [Fact]
    public void ReparentingWithoutKeepingTheWorldPoseKeepsTheAnchoredLayout()
    {
        var (ui, panel) = CentredPanel();
        var loose = (RectTransform)new GameObject(ui.Game, "Loose", ui: true).Transform;
        loose.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        loose.Pivot = Vector2.Zero;
        loose.SizeDelta = new Vector2(-20, 30);
        loose.AnchoredPosition = new Vector2(10, 5);

        loose.SetParent(panel, worldPositionStays: false);

        Assert.Equal(new Vector2(10, 5), loose.AnchoredPosition);
        Span<Vector2> c = stackalloc Vector2[4];
        loose.GetCanvasCorners(c);
        AssertNear(new Vector2(350, 865), c[0]);
        AssertNear(new Vector2(730, 895), c[2]);
    }

    /// <summary>
    /// Position and AnchoredPosition are two views of one state, and writing either must show in
    /// the other. The child is anchored at the panel's centre, so canvas (100, 200) reads as (−440,
    /// −760).
    /// </summary>
    [Fact]
    public void WorldPositionOfAScreenElementIsInCanvasUnits()
    {
        var (ui, panel) = CentredPanel();
        var hand = Child(ui, panel);
        hand.Position = new Vector3(100, 200, 0);             // what code placing a hand at the pointer does
        AssertNear(new Vector2(100, 200), hand.LocalToCanvas(Vector2.Zero));
        AssertNear(new Vector2(100 - 540, 200 - 960), hand.AnchoredPosition);

        hand.AnchoredPosition = new Vector2(10, 0);
        Assert.Equal(550f, hand.Position.X, 3);
        Assert.Equal(960f, hand.Position.Y, 3);
    }

    /// <summary>
    /// The factor is the canvas size over the screen size, so a screen 540 wide doubles pixel 270
    /// to 540. The screen is resized after the canvas exists, so the conversion has to use the
    /// current size. Both directions are checked as inverses.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 540, 960, 540, 960)]
    [InlineData(540, 960, 270, 480, 540, 960)]
    [InlineData(540, 960, 0, 960, 0, 1920)]
    [InlineData(2160, 3840, 2160, 0, 1080, 0)]
    public void ScreenPixelsMapLinearlyOntoTheCanvas(int width, int height, float sx, float sy, float cx, float cy)
    {
        var ui = new UiFixture();
        ui.Game.Screen.Width = width;
        ui.Game.Screen.Height = height;
        AssertNear(new Vector2(cx, cy), ui.Canvas.ScreenToCanvas(new Vector2(sx, sy)));
        AssertNear(new Vector2(sx, sy), ui.Canvas.CanvasToScreen(new Vector2(cx, cy)));
    }

    [Fact]
    public void ScreenCanvasIsItsReferenceResolution()
    {
        var ui = new UiFixture();
        Assert.Equal(new Vector2(1080, 1920), ui.Canvas.Size);
        Span<Vector2> c = stackalloc Vector2[4];
        ui.Root.GetCanvasCorners(c);
        AssertNear(Vector2.Zero, c[0]);
        AssertNear(new Vector2(1080, 1920), c[2]);
    }

    /// <summary>
    /// At 0.01 units per pixel the corner lies (1, 0.5, 0) from the centre of the canvas. The
    /// quarter turn makes that (0, 0.5, −1), and adding the position (0, 2, 5) gives (0, 2.5, 4).
    /// </summary>
    [Fact]
    public void WorldCanvasPlacesCanvasUnitsInTheScene()
    {
        var g = new Game();
        var go = new GameObject(g, "Sign", ui: true);
        var canvas = go.AddComponent(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, UnitsPerPixel = 0.01f });
        canvas.RectTransform.SizeDelta = new Vector2(200, 100);
        go.Transform.Position = new Vector3(0, 2, 5);
        go.Transform.LocalEulerAngles = new Vector3(0, 90, 0);

        var corner = canvas.CanvasToWorld(new Vector2(200, 100));   // the upper-right corner
        Assert.Equal(0f, corner.X, 4);
        Assert.Equal(2.5f, corner.Y, 4);
        Assert.Equal(4f, corner.Z, 4);                               // turned a quarter about y: +x now points to −z
        var hits = new List<GameObject>();
        // Gives the canvas something to draw, so that the empty hit list comes from the render
        // mode and not from a lack of graphics.
        go.AddComponent(new Image());
        g.Events.RaycastUI(new Vector2(540, 960), hits);             // world canvases are not screen targets
        Assert.Empty(hits);
    }

    /// <summary>
    /// Relative to the panel's centre the edges are −200 + 10 = −190 and −100 + 20 = −80, then 200
    /// − 30 = 170 and 100 − 40 = 60, which gives the size 360 × 140. OffsetMin is read after
    /// OffsetMax is set, so moving one edge must leave the other alone.
    /// </summary>
    [Fact]
    public void OffsetsSetTheEdgesFromTheAnchors()
    {
        var (ui, panel) = CentredPanel();
        var rt = Child(ui, panel);
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        rt.OffsetMin = new Vector2(10, 20);
        rt.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new UIRect(-190, -80, 360, 140), rt.RectInParent);     // canvas (350, 880)–(710, 1020)
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);
    }

    /// <summary>
    /// Each component is replaced on its own: a NaN in x leaves the valid 3 in y as it is.
    /// </summary>
    [Fact]
    public void NonFiniteLayoutValuesReadAsZero()
    {
        var (ui, panel) = CentredPanel();
        var rt = Child(ui, panel);
        rt.SizeDelta = new Vector2(float.NaN, float.PositiveInfinity);
        rt.AnchoredPosition = new Vector2(float.NaN, 3);
        Assert.Equal(Vector2.Zero, rt.SizeDelta);
        Assert.Equal(new Vector2(0, 3), rt.AnchoredPosition);
    }
}
