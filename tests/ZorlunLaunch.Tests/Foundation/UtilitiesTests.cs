/*
 * Checks static helpers for angles, vectors, enum descriptions, rays and boxes against values
 * worked out by hand. The tests are direct calls with no state between them, except that the
 * line-distance test also reads the log lines collected by the FoundationScope. Results of
 * rotations and projections go through AssertNear, which allows for float rounding. The private
 * Place enum supplies the awkward cases for the description lookup: no description, an empty one,
 * and two names for one value.
 */
using System.ComponentModel;
using System.Numerics;
using OrvaneGames.Utilities;
using Util = OrvaneGames.Utilities.Utilities;

namespace ZorlunLaunch.Tests.Foundation;

public sealed class UtilitiesTests : IDisposable
{
    private readonly FoundationScope _scope = new();

    private enum Place
    {
        [Description("QRCode")]
        QRCode = 0,
        [Description("spaceship")]
        Spaceship = 1,
        Landing = 2,
        LandingAlias = 2,
        [Description("")]
        Blank = 3,
        /// <summary>
        /// Moon and MoonAlias are the same value at run time, so a lookup cannot tell which name
        /// was meant and has to find the description on either.
        /// </summary>
        Moon = 4,
        [Description("moon-base")]
        MoonAlias = 4,
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// An angle of 300 is read as -60, held at -45 and returned as 315. The signed reading starts
    /// above 270: 271 becomes -89 and ends at the lower limit, while 270 stays positive and ends at
    /// the upper one. When the limits are crossed, as with 30 and 10, the lower limit wins.
    /// </summary>
    [Theory]
    [InlineData(350f, -45f, 45f, 350f)]
    [InlineData(300f, -45f, 45f, 315f)]
    [InlineData(60f, -45f, 45f, 45f)]
    [InlineData(100f, -45f, 45f, 45f)]
    [InlineData(0f, -45f, 45f, 0f)]
    [InlineData(10f, -45f, 45f, 10f)]
    [InlineData(315f, -45f, 45f, 315f)]
    [InlineData(270f, -45f, 45f, 45f)]
    [InlineData(271f, -45f, 45f, 315f)]
    [InlineData(90f, -45f, 45f, 45f)]
    [InlineData(89f, -45f, 45f, 45f)]
    [InlineData(350f, 315f, 45f, 350f)]
    [InlineData(200f, 315f, 45f, 315f)] // mid-range angles keep their limits unconverted
    [InlineData(-30f, -45f, 45f, 330f)]
    [InlineData(20f, 30f, 10f, 30f)]
    public void ClampAngle_clamps_as_a_signed_angle_and_answers_in_0_to_360(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, Util.ClampAngle(angle, min, max), 3);

    /// <summary>
    /// The angle is the middle of the arc and the arc its full width, so 350 with 30 spans 335 to 5
    /// and takes in the up direction across zero. As one edge counts and the other does not, a
    /// direction on the border between arcs centred at -45 and 45 belongs to just one of them. An
    /// arc of zero width takes nothing, not even its own centre.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 90f, true)]
    [InlineData(0f, 1f, -45f, 90f, true)] // lower edge belongs to the arc
    [InlineData(0f, 1f, 45f, 90f, false)] // upper edge does not
    [InlineData(0f, 1f, 350f, 30f, true)]
    [InlineData(0f, 1f, 180f, 90f, false)]
    [InlineData(1f, 0f, 90f, 10f, true)]
    [InlineData(1f, 0f, 0f, 90f, false)]
    [InlineData(-1f, 0f, 270f, 10f, true)]
    [InlineData(0f, -1f, 180f, 10f, true)]
    [InlineData(0f, -1f, 0f, 0f, false)]
    [InlineData(0f, 1f, 0f, 0f, false)]
    [InlineData(0f, -1f, 0f, -1f, true)] // a negative arc takes every direction
    public void VectorAngleInArc_measures_from_up_toward_right(float x, float y, float angle, float arc, bool expected) =>
        Assert.Equal(expected, Util.VectorAngleInArc(new Vector2(x, y), angle, arc));

    [Fact]
    public void GetEnumDescription_gives_the_description_or_nothing()
    {
        Assert.Equal("spaceship", Util.GetEnumDescription(Place.Spaceship));
        Assert.Equal("QRCode", Util.GetEnumDescription(Place.QRCode));
        Assert.Equal("", Util.GetEnumDescription(Place.Landing));
        Assert.Equal("", Util.GetEnumDescription(Place.Blank));
        Assert.Equal("moon-base", Util.GetEnumDescription(Place.Moon)); // an alias with a description counts
        // A number without a name, a plain string, an int and null all give an empty string
        // instead of an exception.
        Assert.Equal("", Util.GetEnumDescription((Place)99));
        Assert.Equal("", Util.GetEnumDescription("spaceship"));
        Assert.Equal("", Util.GetEnumDescription(1));
        Assert.Equal("", Util.GetEnumDescription(null));
    }

    /// <summary>
    /// In the last row, x turns (0,1,0) into (0,0,1) and y then turns that into (1,0,0). With y
    /// first, the point would lie on the axis and stay put, and x would leave it at (0,0,1).
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, 90f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 90f, 0f, 0f, 0f, -1f)]
    [InlineData(1f, 0f, 0f, 0f, 90f, 90f, 0f, 1f, 0f)] // about z first, then y
    [InlineData(0f, 1f, 0f, 90f, 90f, 0f, 1f, 0f, 0f)] // about x before y
    public void RotatePointAroundPivot_turns_about_z_then_x_then_y(float px, float py, float pz, float ax, float ay, float az, float ex, float ey, float ez)
    {
        // Kept away from the origin, so that a rotation about the origin instead of the pivot
        // would show.
        var pivot = new Vector3(2f, -1f, 3f);

        Vector3 rotated = Util.RotatePointAroundPivot(pivot + new Vector3(px, py, pz), pivot, new Vector3(ax, ay, az));

        AssertNear(pivot + new Vector3(ex, ey, ez), rotated);
    }

    [Fact]
    public void ProjectPointLine_stays_on_the_segment()
    {
        var start = new Vector3(1f, 1f, 0f);
        var end = new Vector3(5f, 1f, 0f);

        AssertNear(new Vector3(3f, 1f, 0f), Util.ProjectPointLine(new Vector3(3f, 7f, 2f), start, end));
        // Past either end the nearest point is that end. When start and end coincide there is no
        // direction to project on, and the answer is the single point.
        AssertNear(end, Util.ProjectPointLine(new Vector3(9f, 0f, 0f), start, end));
        AssertNear(start, Util.ProjectPointLine(new Vector3(-3f, 2f, 0f), start, end));
        AssertNear(start, Util.ProjectPointLine(new Vector3(4f, 4f, 4f), start, start));
    }

    [Fact]
    public void DistancePointLine_measures_to_the_whole_line_and_can_log_it()
    {
        var start = new Vector3(0f, 0f, 0f);
        var end = new Vector3(1f, 0f, 0f);

        // The point is at x 10, far past the end at x 1, yet the distance is 3: the line runs on
        // beyond its ends here, unlike in ProjectPointLine.
        Assert.Equal(3f, Util.DistancePointLine(new Vector3(10f, 3f, 0f), start, end), 4);
        Assert.Empty(_scope.Lines);

        // The offsets 3 and 4 across the line make 5. The logged text ends in a blank, which the
        // comparison includes.
        Assert.Equal(5f, Util.DistancePointLine(new Vector3(-2f, 3f, 4f), start, end, true), 4);
        Assert.Equal("distance 5 ", Assert.Single(_scope.Lines).Text);
    }

    [Fact]
    public void ConvertToVectorInt_rounds_halves_to_even() =>
        Assert.Equal(new Vector3Int(0, 2, -2), Util.ConvertToVectorInt(new Vector3(0.5f, 1.5f, -2.5f)));

    [Fact]
    public void Angles_between_directions()
    {
        Assert.Equal(90f, Util.Degrees(new Vector3(5f, 0f, 0f), Vector3.Zero, Vector3.UnitZ), 3);
        Assert.Equal(0f, Util.Degrees(new Vector3(0f, 0f, 8f), Vector3.Zero, Vector3.UnitZ));
        Assert.Equal(180f, Util.Angle(Vector3.UnitX, -Vector3.UnitX), 3);
        Assert.Equal(0f, Util.Angle(Vector3.UnitX, Vector3.UnitX));
        // The sign gives the side: 1 toward positive x when looking along z with y up, -1 toward
        // negative x, and 0 straight ahead.
        Assert.Equal(1f, Util.AngleDir(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY));
        Assert.Equal(-1f, Util.AngleDir(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY));
        Assert.Equal(0f, Util.AngleDir(Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitY));
    }

    [Fact]
    public void Directions_inside_a_view_cone()
    {
        Vector3 diagonal = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        // The diagonal is 45 degrees off, so the limit is measured to one side of the forward
        // direction and is not the full width of the cone. The opposite direction is refused even
        // at 360.
        Assert.True(Util.IstBetweenTwoVectors(Vector3.UnitZ, diagonal, 45.01f));
        Assert.False(Util.IstBetweenTwoVectors(Vector3.UnitZ, diagonal, 44.9f));
        Assert.False(Util.IstBetweenTwoVectors(Vector3.UnitZ, -Vector3.UnitZ, 360f));

        var spaces = new List<Vector3Int> { new(0, 0, 5), new(5, 0, 5), new(5, 0, 0), new(0, 0, -3), new(1, 0, 9) };
        // (1,0,9) is about 6 degrees off the axis and stays, while (5,0,5) is 45 degrees off and
        // goes. The order of the input is kept.
        Assert.Equal(
            [new Vector3Int(0, 0, 5), new Vector3Int(1, 0, 9)],
            Util.CheckSpacesInRange(spaces, Vector3.Zero, Vector3.UnitZ, 30f));
        Assert.Empty(Util.CheckSpacesInRange(null, Vector3.Zero, Vector3.UnitZ, 30f));
    }

    [Fact]
    public void Rays_rotate_and_meet_boxes()
    {
        var ray = new Ray(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 3f));
        Assert.Equal(Vector3.UnitZ, ray.Direction);

        Ray turned = Util.GetRayRotatedBy(ray, 90f, Vector3.UnitY * 2f);
        Assert.Equal(ray.Origin, turned.Origin);
        AssertNear(Vector3.UnitX, turned.Direction);
        // An axis of zero length defines no rotation, so the ray must come back unchanged. The
        // axis of length 2 above turns it like a unit axis.
        Assert.Equal(ray, Util.GetRayRotatedBy(ray, 90f, Vector3.Zero));

        // The box is centred on the given point and reaches half a unit to each side, as the pair
        // 0.49 and 0.51 below narrows down.
        Assert.True(Util.RayInteresectsBox(new Vector3(0.4f, 0f, 0f), ray));
        Assert.False(Util.RayInteresectsBox(new Vector3(0.6f, 0f, 0f), ray));
        Assert.False(Util.RayInteresectsBox(new Vector3(0f, 0f, -9f), ray)); // behind the origin
        Assert.True(Util.RayInteresectsBox(new Vector3(0f, 0f, -5.2f), ray)); // origin inside
        Assert.True(Util.RayInteresectsBox(new Vector3(3f, 0f, 0f), new Ray(new Vector3(-3f, 0.49f, 0f), Vector3.UnitX)));
        Assert.False(Util.RayInteresectsBox(new Vector3(3f, 0f, 0f), new Ray(new Vector3(-3f, 0.51f, 0f), Vector3.UnitX)));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // The tolerance applies to the distance between the vectors, not to each component. A NaN
        // makes the comparison false and so fails the test.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
