/*
 * Checks how a sprite turns a pixel rectangle into world size and texture coordinates, and how its
 * renderer turns pivot, flip, rotation, scale and parents into bounds and drawn corners. Tests of
 * bounds read them straight from the renderer. Tests of drawing also need a camera and a call to
 * Frame, after which the single recorded quad is compared in screen pixels, at 192 per unit from
 * the centre (540, 960).
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.Tests.Rendering;

public sealed class SpriteTests : RenderingTest
{
    [Fact]
    public void A_sprite_measures_its_rectangle_in_world_units_and_texture_coordinates()
    {
        var texture = new Texture2D(100, 50);

        // At 40 pixels per unit the 20x10 pixel rectangle measures 0.5 by 0.25 units.
        var sprite = Sprite.Create(texture, new Rect(10, 5, 20, 10), new Vector2(0.25f, 1f), 40f);

        Assert.Equal(new Vector2(0.5f, 0.25f), sprite.Size);

        // Rectangles count from the bottom row up; texture coordinates from the top row down.
        Assert.Equal(0.1f, sprite.Uv.U0, 5);
        Assert.Equal(0.3f, sprite.Uv.U1, 5);
        // V0 belongs to the rectangle's top edge, 15 of 50 rows up: 1 - 15 / 50 = 0.7. V1 belongs
        // to the bottom edge: 1 - 5 / 50 = 0.9.
        Assert.Equal(0.7f, sprite.Uv.V0, 5);
        Assert.Equal(0.9f, sprite.Uv.V1, 5);
    }

    /// <summary>
    /// Each row breaks one rule for a 100x50 texture, and the last column is the parameter that
    /// must be blamed. The rectangle from 95 ends at 105, past the width; the one from 45 ends at
    /// 55, past the height.
    /// </summary>
    public static TheoryData<Rect, float, float, float, string> BadSprites => new()
    {
        { new Rect(0, 0, 0, 10), 0.5f, 0.5f, 100f, "rect" },
        { new Rect(0, 0, 10, -1), 0.5f, 0.5f, 100f, "rect" },
        { new Rect(-1, 0, 10, 10), 0.5f, 0.5f, 100f, "rect" },
        { new Rect(95, 0, 10, 10), 0.5f, 0.5f, 100f, "rect" },
        { new Rect(0, 45, 10, 10), 0.5f, 0.5f, 100f, "rect" },
        { new Rect(float.NaN, 0, 10, 10), 0.5f, 0.5f, 100f, "rect" },
        { new Rect(0, 0, 10, 10), float.NaN, 0.5f, 100f, "pivot" },
        { new Rect(0, 0, 10, 10), 0.5f, float.PositiveInfinity, 100f, "pivot" },
        { new Rect(0, 0, 10, 10), 0.5f, 0.5f, 0f, "pixelsPerUnit" },
        { new Rect(0, 0, 10, 10), 0.5f, 0.5f, float.PositiveInfinity, "pixelsPerUnit" },
    };

    [Theory]
    [MemberData(nameof(BadSprites))]
    public void A_bad_sprite_is_refused_naming_the_texture(Rect rect, float pivotX, float pivotY, float pixelsPerUnit, string parameter)
    {
        var texture = new Texture2D(100, 50, "rocket");

        var error = Assert.Throws<ArgumentOutOfRangeException>(
            () => Sprite.Create(texture, rect, new Vector2(pivotX, pivotY), pixelsPerUnit));

        Assert.Equal(parameter, error.ParamName);
        Assert.Contains("'rocket'", error.Message, StringComparison.Ordinal);
    }

    // A 2x1-unit sprite: pivot, position, z turn, scale -> expected bounds centre and size.
    public static TheoryData<Vector2, Vector3, float, Vector3, Vector3, Vector3> BoundsCases => new()
    {
        { new(0.5f, 0.5f), Vector3.Zero, 0f, Vector3.One, Vector3.Zero, new(2f, 1f, 0f) },
        { new(0f, 0f), new(1f, 1f, 0f), 0f, Vector3.One, new(2f, 1.5f, 0f), new(2f, 1f, 0f) },
        { new(0.5f, 0.5f), new(0f, 0f, 3f), 90f, Vector3.One, new(0f, 0f, 3f), new(1f, 2f, 0f) },
        { new(0.5f, 0.5f), Vector3.Zero, 45f, Vector3.One, Vector3.Zero, new(2.12132f, 2.12132f, 0f) },
        { new(1f, 0.5f), Vector3.Zero, 90f, Vector3.One, new(0f, -1f, 0f), new(1f, 2f, 0f) },
        { new(0.5f, 0f), new(4f, 0f, 0f), 180f, Vector3.One, new(4f, -0.5f, 0f), new(2f, 1f, 0f) },
        { new(0.5f, 0.5f), Vector3.Zero, 0f, new(2f, 3f, 1f), Vector3.Zero, new(4f, 3f, 0f) },
        { new(0f, 0f), Vector3.Zero, 0f, new(-1f, 1f, 1f), new(-1f, 0.5f, 0f), new(2f, 1f, 0f) },
    };

    [Theory]
    [MemberData(nameof(BoundsCases))]
    public void Bounds_hold_the_drawn_quad_after_pivot_rotation_and_scale(
        Vector2 pivot, Vector3 position, float turn, Vector3 scale, Vector3 center, Vector3 size)
    {
        // Scale applies first, then the turn about the pivot, then the position. With the pivot at
        // (1, 0.5) the centre lies at (-1, 0), and 90 degrees takes it to (0, -1). At 45 degrees
        // both sides of the box measure (2 + 1) * 0.70711 = 2.12132. A negative scale moves the
        // centre but leaves the size positive.
        var renderer = MakeSprite("ship", position, sprite: WideSprite(pivot.X, pivot.Y));
        renderer.Transform.EulerAngles = new Vector3(0f, 0f, turn);
        renderer.Transform.LocalScale = scale;

        var bounds = renderer.Bounds;

        AssertNear(center, bounds.Center);
        AssertNear(size, bounds.Size);
    }

    [Fact]
    public void Bounds_include_the_parents_and_a_size_override()
    {
        var parent = new GameObject("stack");
        parent.Transform.Position = new Vector3(5f, 0f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        parent.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
        var renderer = MakeSprite("module", Vector3.Zero);
        renderer.Transform.SetParent(parent.Transform, false);
        renderer.Transform.LocalPosition = new Vector3(1f, 0f, 0f);

        // The parent doubles the local (1, 0) to (2, 0), turns it to (0, 2) and moves it to (5,
        // 2). The 2x1 sprite becomes 4x2, and 2x4 after the turn.
        AssertNear(new Vector3(5f, 2f, 0f), renderer.Bounds.Center);
        AssertNear(new Vector3(2f, 4f, 0f), renderer.Bounds.Size);

        // The override replaces the sprite's own size but is still scaled and turned by the
        // parent: 3x0.5 becomes 6x1, then 1x6. Around the centre (5, 2) that spans x 4.5 to 5.5
        // and y -1 to 5, which decides the two points below.
        renderer.Size = new Vector2(3f, 0.5f);
        AssertNear(new Vector3(1f, 6f, 0f), renderer.Bounds.Size);

        Assert.True(renderer.Bounds.Contains(new Vector2(5.4f, 4.4f)));
        Assert.False(renderer.Bounds.Contains(new Vector2(5.6f, 2f)));
    }

    [Fact]
    public void Flipping_mirrors_the_quad_about_the_pivot_and_swaps_the_picture()
    {
        MakeCamera();
        var renderer = MakeSprite("flag", Vector3.Zero, sprite: WideSprite(0f, 0f));
        renderer.FlipX = true;

        // The pivot is the bottom-left corner, so the quad moves from x 0 to 2 over to x -2 to 0.
        AssertNear(new Vector3(-1f, 0.5f, 0f), renderer.Bounds.Center);

        Frame();
        var quad = Assert.Single(Device.Quads);
        // The mirroring is carried by the swapped U values. The corners keep their places, so
        // BottomLeft is still the left one on screen.
        Assert.Equal(1f, quad.Uv.U0);
        Assert.Equal(0f, quad.Uv.U1);
        Assert.Equal(0f, quad.Uv.V0);
        Assert.Equal(1f, quad.Uv.V1);

        // 192 px per unit: the 2x1 quad reaches two units left of the centre of the screen.
        AssertNear(new Vector2(540f - 384f, 960f), quad.BottomLeft);
        AssertNear(new Vector2(540f, 960f + 192f), quad.TopRight);

        renderer.FlipX = false;
        renderer.FlipY = true;
        Frame();
        quad = Assert.Single(Device.Quads);
        Assert.Equal(0f, quad.Uv.U0);
        Assert.Equal(1f, quad.Uv.V0);
        // Flipped vertically, the quad hangs from the pivot, one unit or 192 pixels down, and V0
        // and V1 trade places instead.
        AssertNear(new Vector2(540f, 960f - 192f), quad.BottomLeft);
    }

    [Fact]
    public void A_turned_sprite_draws_with_turned_corners()
    {
        MakeCamera();
        var renderer = MakeSprite("fin", new Vector3(1f, 0f, 0f));
        renderer.Transform.EulerAngles = new Vector3(0f, 0f, 90f);
        renderer.Color = new Color(1f, 0.5f, 0.25f, 0.75f);

        Frame();

        var quad = Assert.Single(Device.Quads);

        // Local bottom-left (-1, -0.5) turns to (0.5, -1) and sits one unit right of the centre.
        AssertNear(new Vector2(540f + (1.5f * 192f), 960f - 192f), quad.BottomLeft);
        // Corner names follow the sprite, not the screen. Local top-right (1, 0.5) turns to (-0.5,
        // 1) and moves to (0.5, 1), so it ends up left of the corner named BottomLeft.
        AssertNear(new Vector2(540f + (0.5f * 192f), 960f + 192f), quad.TopRight);
        Assert.Equal(renderer.Color, quad.Tint);
        Assert.Same(renderer.Sprite!.Texture, quad.Texture);
    }

    [Fact]
    public void A_draw_size_that_is_not_finite_is_refused()
    {
        var renderer = MakeSprite("sky", Vector3.Zero);
        renderer.Size = new Vector2(4f, 4f);

        Assert.Throws<ArgumentOutOfRangeException>(() => renderer.Size = new Vector2(float.NaN, 1f));
        // One bad component rejects the whole vector, so neither part of the old size may change.
        Assert.Equal(new Vector2(4f, 4f), renderer.Size);
    }
}
