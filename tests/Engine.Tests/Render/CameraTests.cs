/*
 * Checks the conversions between window pixels and world positions for the play area, the 2D
 * camera, the tilted town camera and the UI canvas. Each test starts a game at a chosen window
 * size, because the cameras work within the 9:16 play area that Screen derives from it. Pixel y
 * grows downwards while world y grows upwards, so vertical signs flip in the expected values.
 * Tolerances are looser where the play area has been rounded to whole pixels.
 */
using System.Numerics;
using Digtown.Engine.Host;
using Digtown.Engine.Render;
using Digtown.Engine.UI;
using Digtown.TestKit;

namespace Digtown.Engine.Tests;

public class CameraTests
{
    static TestGame Start(int w, int h) => TestGame.Start(options: new HostOptions { Width = w, Height = h });

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The limiting side is kept whole and the other rounded to a pixel. For 800 by 1000 the width
    /// is 1000 * 9 / 16 = 562.5, taken as 562, leaving (800 - 562) / 2 = 119 on the left. For 540
    /// by 600, 337.5 becomes 338 and the margin 101.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(800, 1000, 119, 0, 562, 1000)]
    [InlineData(540, 600, 101, 0, 338, 600)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    public void PlayAreaIsTheLargestCentred9x16Rectangle(int w, int h, float x, float y, float pw, float ph) =>
        Assert.Equal(new Rect(x, y, pw, ph), Screen.PlayAreaOf(w, h));

    [Fact]
    public void World2D_MapsPixelsToWorldAndBack_AndLetterboxingShiftsTheOrigin()
    {
        using (Start(540, 960))
        {
            // A half-height of 8 gives a half-width of 4.5, so the view spans x -4.5 to 4.5 and y
            // -3 to 13, and 960 px over 16 units is 60 px a unit. The camera sits at z -10, so a
            // depth of 10 lands on z 0.
            var cam = Cameras.World2D("Cam", 8f, new Vector2(0, 5));
            Near(new Vector3(0, 5, 0), cam.ScreenToWorld(new Vector2(270, 480), 10f));
            Near(new Vector3(-4.5f, 13, -10), cam.ScreenToWorld(Vector2.Zero));
            Near(new Vector3(4.5f, -3, -10), cam.ScreenToWorld(new Vector2(540, 960)));
            // 135 px left of the centre and 240 px above it, at 60 px a unit, is 2.25 left and 4
            // up from (0, 5).
            Assert.True(cam.ScreenToPlaneZ(new Vector2(135, 240), 0f, out var p));
            Near(new Vector3(-2.25f, 9, 0), p);
            Near(new Vector3(135, 240, 10), cam.WorldToScreen(new Vector3(-2.25f, 9, 0)));
            Assert.Equal(60f, cam.PixelsPerUnit, 3);
        }
        using (Start(800, 1000))
        {
            var cam = Cameras.World2D("Cam", 8f, Vector2.Zero);
            // The play area starts 119 px in: its left edge is the camera's left edge.
            Near(new Vector3(-4.5f, 8, -10), cam.ScreenToWorld(new Vector2(119, 0)), 0.01f);
            Near(new Vector3(400, 500, 10), cam.WorldToScreen(new Vector3(0, 0, 0)), 0.01f);
        }
    }

    [Fact]
    public void TownCamera_ScreenCentreLooksAtTheTarget_AndGroundPointsRoundTrip()
    {
        using var game = Start(540, 960);
        var target = new Vector3(3, 0, -2);
        var cam = Cameras.Town("Town", 6f, target, pitchDegrees: 40f, yawDegrees: 20f);
        Assert.True(cam.ScreenToGround(new Vector2(270, 480), 0f, out var centre));
        Near(target, centre);
        foreach (var screen in new[] { new Vector2(10, 20), new Vector2(500, 900), new Vector2(300, 100) })
        {
            Assert.True(cam.ScreenToGround(screen, 0f, out var ground));
            Assert.Equal(0f, ground.Y, 3);
            var back = cam.WorldToScreen(ground);
            // The depth is copied into the expected value, so only the pixel position is compared.
            Near(new Vector3(screen, back.Z), back, 0.01f);
        }
        // Up the screen moves further away over the ground by 1/sin(pitch) per unit on the camera plane.
        Assert.True(cam.ScreenToGround(new Vector2(270, 480 - cam.PixelsPerUnit), 0f, out var up));
        // At a pitch of 40 degrees this is about 1.556 units. The yaw turns the direction on the
        // ground but does not change the distance.
        Assert.Equal(1f / MathF.Sin(40f * MathF.PI / 180f), Vector3.Distance(up, centre), 3);
        Assert.False(cam.ScreenToPlaneZ(Vector2.Zero, 0, out _) && MathF.Abs(cam.Forward.Z) < 1e-6f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(800, 1000)]
    public void UICamera_MapsThePlayAreaOntoTheReferenceCanvas(int w, int h)
    {
        using var game = Start(w, h);
        // Written out in full because UI is the name of both a namespace and the class inside it.
        var canvas = global::Digtown.Engine.UI.UI.Root();
        var area = Screen.PlayAreaOf(w, h);
        var cam = canvas.RenderCamera!;
        float scale = canvas.ScaleFactor;
        // The canvas aims at 1080 by 1920; the two units of slack absorb the rounding of the play
        // area, as with 562 px for 562.5.
        Assert.InRange(canvas.CanvasSize.X, 1078f, 1082f);
        Assert.InRange(canvas.CanvasSize.Y, 1918f, 1922f);
        Assert.Equal(area.Width / area.Height, canvas.CanvasSize.X / canvas.CanvasSize.Y, 4);
        var topLeft = cam.ScreenToWorld(area.Min, canvas.PlaneDistance);
        // The canvas has its origin in the middle with y upwards, so the top left corner is minus
        // half the width and plus half the height.
        Near(new Vector3(-canvas.CanvasSize.X / 2, canvas.CanvasSize.Y / 2, 0), topLeft, 0.01f);
        var screen = cam.WorldToScreen(new Vector3(100, -200, 0));
        // A canvas y of -200 lies below the centre, so it is added to the pixel y after scaling.
        Near(new Vector3(area.Center.X + 100 * scale, area.Center.Y + 200 * scale, canvas.PlaneDistance), screen, 0.01f);
    }
}
