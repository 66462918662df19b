/*
 * Checks how a camera converts between world, screen and viewport points, what area it shows, and
 * which camera counts as the main one. Cameras come from the base class's MakeCamera, which puts
 * them at z -10, so points on the z 0 plane get a depth of 10. On the 1080x1920 reference screen a
 * camera of size 5 shows 10 units of height, which gives 192 pixels per unit. The screen size is
 * static, so the test that changes it sets it back.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.Tests.Rendering;

public sealed class CameraTests : RenderingTest
{
    // camera x, y, ortho, z turn (degrees), screen w, h, world x, y, z
    public static TheoryData<float, float, float, float, int, int, float, float, float> RoundTrips => new()
    {
        { 0f, 0f, 5f, 0f, 1080, 1920, 0f, 0f, 0f },
        { 0f, 0f, 5f, 0f, 1080, 1920, 2.8125f, 5f, 0f },
        { 3f, -7f, 12.5f, 0f, 1080, 1920, -40f, 100f, 3f },
        { 1f, 2f, 5f, 30f, 1080, 1920, 4f, -1f, 0f },
        { -2f, 8f, 0.5f, 270f, 540, 960, -2.1f, 8.3f, -5f },
        { 0f, 0f, 5f, 0f, 1000, 1000, 5f, -5f, 0f },
        { 1e4f, 2e4f, 100f, 0f, 1080, 1920, 1.001e4f, 2.003e4f, 0f },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Screen_and_viewport_conversions_round_trip(
        float cx, float cy, float ortho, float turn, int width, int height, float x, float y, float z)
    {
        Screen.SetSize(width, height);
        try
        {
            var camera = MakeCamera(cx, cy, ortho);
            camera.Transform.EulerAngles = new Vector3(0f, 0f, turn);
            var world = new Vector3(x, y, z);
            // Float spacing widens with magnitude, so the tolerance scales with the coordinates:
            // for (4, -1) it is 5e-5, and the world comparisons allow ten times that, 5e-4.
            var tolerance = 1e-5f * MathF.Max(1f, MathF.Abs(x) + MathF.Abs(y));

            AssertNear(world, camera.ScreenToWorldPoint(camera.WorldToScreenPoint(world)), tolerance * 10f);
            AssertNear(world, camera.ViewportToWorldPoint(camera.WorldToViewportPoint(world)), tolerance * 10f);

            // Starting from a screen point covers the opposite direction, and the z of 7 shows
            // that depth survives the trip as well.
            var screen = new Vector3(123f, 456f, 7f);
            AssertNear(screen, camera.ViewportToScreenPoint(camera.ScreenToViewportPoint(screen)));
            AssertNear(screen, camera.WorldToScreenPoint(camera.ScreenToWorldPoint(screen)), 1e-2f);

            // The matrix the pipeline draws with agrees with the point conversion.
            var byMatrix = Vector2.Transform(new Vector2(x, y), camera.WorldToScreenMatrix);
            var byPoint = camera.WorldToScreenPoint(world);
            AssertNear(new Vector2(byPoint.X, byPoint.Y), byMatrix, 1e-2f);
        }
        finally
        {
            // Runs even when an assertion throws, so a failing row cannot leave its screen size to
            // later tests.
            Screen.SetSize(Screen.ReferenceWidth, Screen.ReferenceHeight);
        }
    }

    // world x, y -> expected screen x, y for a camera at (1, 2), size 5, on the 1080x1920 screen
    [Theory]
    [InlineData(1f, 2f, 540f, 960f)]
    [InlineData(1f, 7f, 540f, 1920f)]
    [InlineData(1f, -3f, 540f, 0f)]
    [InlineData(-1.8125f, 2f, 0f, 960f)]
    [InlineData(3.8125f, 7f, 1080f, 1920f)]
    [InlineData(2f, 3f, 732f, 1152f)]
    public void World_points_land_where_the_view_shows_them(float x, float y, float screenX, float screenY)
    {
        // Half the height is 5 units and half the width 5 * 1080 / 1920 = 2.8125. World (2, 3) is
        // one unit right of and above the camera, so it lands at 540 + 192 = 732 and 960 + 192 =
        // 1152.
        var camera = MakeCamera(1f, 2f, 5f);

        var screen = camera.WorldToScreenPoint(new Vector3(x, y, 0f));
        var viewport = camera.WorldToViewportPoint(new Vector3(x, y, 0f));

        AssertNear(new Vector3(screenX, screenY, 10f), screen);
        AssertNear(new Vector3(screenX / 1080f, screenY / 1920f, 10f), viewport);
        Assert.Equal(192f, camera.PixelsPerUnit, 3);
    }

    [Fact]
    public void A_turned_camera_shows_the_world_turned_the_other_way()
    {
        var camera = MakeCamera();
        camera.Transform.EulerAngles = new Vector3(0f, 0f, 90f);

        // The camera's right now points up the world, so a point above it shows right of centre.
        var screen = camera.WorldToScreenPoint(new Vector3(0f, 1f, 0f));

        AssertNear(new Vector3(540f + 192f, 960f, 10f), screen);
        // The bounds are axis-aligned, so a quarter turn swaps the sides: the 10 units of height
        // become the width, and the 5.625 units of width become the height.
        var view = camera.ViewBounds;
        AssertNear(new Vector3(10f, 2f * 2.8125f, 0f), view.Size);
    }

    [Fact]
    public void A_touch_maps_onto_the_game_plane()
    {
        var camera = MakeCamera(0f, 10f);

        // The top edge is 5 units above the camera's y of 10, hence 15. The overload that takes
        // two coordinates answers on the z 0 plane, not at the camera's own z.
        var world = camera.ScreenToWorldPoint(new Vector2(540f, 1920f));

        AssertNear(new Vector3(0f, 15f, 0f), world);
    }

    [Fact]
    public void View_bounds_follow_position_size_and_aspect()
    {
        var camera = MakeCamera(4f, -2f, 8f);

        var view = camera.ViewBounds;

        // The centre keeps the camera's z of -10 while the size has no depth. Size 8 is half the
        // height, so the view is 16 high and 16 * 1080 / 1920 = 9 wide.
        AssertNear(new Vector3(4f, -2f, -10f), view.Center);
        AssertNear(new Vector3(16f * 1080f / 1920f, 16f, 0f), view.Size);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_size_that_is_not_positive_is_refused_and_the_old_one_kept(float size)
    {
        var camera = MakeCamera(orthographicSize: 3f);

        // Infinity is refused along with zero, negatives and NaN, and the setter must throw before
        // it stores anything.
        Assert.Throws<ArgumentOutOfRangeException>(() => camera.OrthographicSize = size);
        Assert.Equal(3f, camera.OrthographicSize);
    }

    [Fact]
    public void Main_is_the_first_enabled_main_camera_unless_one_was_assigned()
    {
        // Made first but not marked as main, so it must be passed over here and also at the end,
        // when no other camera is left.
        var helper = MakeCamera(name: "Helper");
        helper.IsMain = false;
        var first = MakeCamera(name: "First");
        var second = MakeCamera(name: "Second");

        Assert.Same(first, Camera.Main);

        Camera.Main = second;
        Assert.Same(second, Camera.Main);

        // An assigned camera that is switched off gives way to the usual rule, and back when it returns.
        second.Enabled = false;
        Assert.Same(first, Camera.Main);
        second.Enabled = true;
        Assert.Same(second, Camera.Main);

        // Assigning null only drops the explicit choice. The search rule applies again and finds
        // the second camera, because the first one's object is inactive.
        Camera.Main = null;
        first.GameObject.SetActive(false);
        Assert.Same(second, Camera.Main);

        second.Enabled = false;
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void An_engine_reset_forgets_the_cameras()
    {
        // Main is assigned explicitly so that the reset has to clear that choice as well as the
        // camera list.
        Camera.Main = MakeCamera();

        GameLoop.ResetForTests();

        Assert.Null(Camera.Main);
        Assert.Empty(Camera.AllCameras);
    }
}
