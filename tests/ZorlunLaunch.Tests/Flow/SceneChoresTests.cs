/*
 * Exercises the scene helpers in Utilities: pixel and unit conversion, sprite bounds, work on
 * object trees, switching buttons, and loading pictures as textures or sprites. Each test builds
 * small objects by hand, with sizes chosen so that the expected numbers can be worked out on
 * paper. Picture files are a few bytes that FakeDecoder accepts or rejects, so no real image
 * format is involved. Screen size and decoder are static, so Dispose restores them for later
 * tests.
 */
using System.Numerics;
using OrvaneGames.Utilities;
using Orvane.Engine.Core;
using Orvane.Engine.Platform;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using Util = OrvaneGames.Utilities.Utilities;

namespace ZorlunLaunch.Tests.Flow;

public sealed class SceneChoresTests : IDisposable
{
    private readonly EngineScope _scope = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zorlun-pictures-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder is created for every test, which is why Dispose can delete it without guarding
    /// against its absence.
    /// </summary>
    public SceneChoresTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _scope.Dispose();
        ImageFiles.ResetForTests();
        Screen.SetSize(Screen.ReferenceWidth, Screen.ReferenceHeight);
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The view is twice the orthographic size high, so a pixel covers 2 * size / height units:
    /// 19.2 / 1920 = 0.01. Half the screen height doubles that, and half the view halves it.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 9.6f, 0.01f)]
    [InlineData(540, 960, 9.6f, 0.02f)]
    [InlineData(1080, 1920, 4.8f, 0.005f)]
    public void Units_per_pixel_follow_the_screen_and_the_view_height(int width, int height, float orthographicSize, float expected)
    {
        Screen.SetSize(width, height);
        Camera camera = new GameObject("camera").AddComponent<Camera>(c => c.OrthographicSize = orthographicSize);

        Assert.Equal(expected, Util.UnitsPerPixel(camera, 10f), 5);
        Assert.Equal(1f / expected, Util.PixelsPerUnit(camera, 10f), 2);
    }

    [Fact]
    public void Bounds_take_in_every_sprite_below_moved_by_its_local_position()
    {
        var texture = new Texture2D(100, 100);
        // 100 pixels at 50 per unit make 2 units around a centre pivot, so the root covers -1 to 1
        // on both axes.
        GameObject root = SpriteObject("root", Sprite.Create(texture, 50f), Vector3.Zero);
        // 100 pixels at 100 per unit make 1 unit. With its pivot at the corner and a position of
        // 3, the child covers 3 to 4 across and 0 to 1 up, which stretches the joint bounds to a
        // maximum of (4, 1).
        GameObject child = SpriteObject("child", Sprite.Create(texture, new Rect(0, 0, 100, 100), Vector2.Zero, 100f), new Vector3(3f, 0f, 0f));
        child.Transform.SetParent(root.Transform, worldPositionStays: false);

        Bounds bounds = Util.GetBounds(root.GetComponent<SpriteRenderer>()!);

        Assert.Equal(new Vector3(-1f, -1f, 0f), bounds.Min);
        Assert.Equal(new Vector3(4f, 1f, 0f), bounds.Max);
    }

    [Fact]
    public void Bounds_of_an_object_that_draws_nothing_start_from_the_origin()
    {
        var holder = new GameObject("holder");
        // The holder's own position must not show up in the result; it is set to 5 so that a
        // mistake would be seen.
        holder.Transform.LocalPosition = new Vector3(5f, 5f, 0f);
        GameObject child = SpriteObject("child", Sprite.Create(new Texture2D(100, 100), 100f), new Vector3(2f, 2f, 0f));
        child.Transform.SetParent(holder.Transform, worldPositionStays: false);

        Bounds bounds = Util.GetBounds(holder.AddComponent<Marker>());

        // The child covers 1.5 to 2.5, yet the minimum is zero: with no sprite on the holder the
        // bounds begin as a point at the origin and grow from there.
        Assert.Equal(Vector3.Zero, bounds.Min);
        Assert.Equal(new Vector3(2.5f, 2.5f, 0f), bounds.Max);
    }

    [Fact]
    public void Layers_are_set_down_the_whole_tree_and_children_removed_with_theirs()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        var grandchild = new GameObject("grandchild");
        child.Transform.SetParent(root.Transform);
        grandchild.Transform.SetParent(child.Transform);

        Util.SetLayerRecursively(root, 7);
        Assert.All(new[] { root, child, grandchild }, o => Assert.Equal(7, o.Layer));

        Util.RemoveAllChildren(root.Transform);
        // A frame is run before looking, so the test does not require the children to be destroyed
        // within the call itself.
        _scope.Host.RunFrame();
        Assert.True(child.IsDestroyed);
        Assert.True(grandchild.IsDestroyed);
        Assert.False(root.IsDestroyed);
        Assert.Equal(0, root.Transform.ChildCount);
    }

    [Fact]
    public void All_buttons_hidden_ones_too_are_switched_off_and_on()
    {
        Button shown = new GameObject("shown").AddComponent<Button>();
        var hiddenObject = new GameObject("hidden");
        Button hidden = hiddenObject.AddComponent<Button>();
        // Switches the object off but not the button component, whose own Enabled flag is what the
        // helpers change.
        hiddenObject.SetActive(false);

        List<Button> disabled = Util.DisableAllButtons();
        Assert.Equal(2, disabled.Count);
        Assert.False(shown.Enabled);
        Assert.False(hidden.Enabled);

        List<Button> enabled = Util.EnableAllButtons();
        Assert.Equal(2, enabled.Count);
        Assert.True(shown.Enabled);
        Assert.True(hidden.Enabled);
    }

    [Fact]
    public void A_picture_file_becomes_a_texture_or_nothing()
    {
        string good = Path.Combine(_folder, "zorlun.png");
        string broken = Path.Combine(_folder, "broken.png");
        File.WriteAllBytes(good, [1, 2, 3]);
        File.WriteAllBytes(broken, [9]);

        // With no decoder installed even a readable file gives null, and the reason goes to the
        // log as an ordinary line, not an error.
        Assert.Null(Util.LoadTexture(good));
        Assert.Contains(_scope.Ordinary, l => l.Contains("no image decoder"));

        ImageFiles.Decoder = new FakeDecoder();
        // Two different failures end in null as well: a file that does not exist, and a one-byte
        // file for which the decoder throws.
        Assert.Null(Util.LoadTexture(Path.Combine(_folder, "missing.png")));
        Assert.Null(Util.LoadTexture(broken));
        Texture2D? texture = Util.LoadTexture(good);
        Assert.NotNull(texture);
        Assert.Equal((4, 2), (texture.Width, texture.Height));
    }

    [Fact]
    public void Sprites_from_files_pivot_at_the_corner_and_from_textures_at_the_centre()
    {
        ImageFiles.Decoder = new FakeDecoder();
        string good = Path.Combine(_folder, "zorlun.png");
        File.WriteAllBytes(good, [1, 2, 3]);

        // The decoded picture is 4 by 2 pixels, so at 2 pixels per unit the sprite measures 2 by
        // 1. The converted texture below is 8 by 6 at 4 per unit, giving 2 by 1.5.
        Sprite? fromFile = Util.LoadNewSprite(good, 2f);
        Sprite converted = Util.ConvertTextureToSprite(new Texture2D(8, 6), 4f);

        Assert.NotNull(fromFile);
        Assert.Equal(Vector2.Zero, fromFile.Pivot);
        Assert.Equal(new Vector2(2f, 1f), fromFile.Size);
        Assert.Equal(TextureFilter.Point, fromFile.Texture.Filter);
        Assert.Null(Util.LoadNewSprite(Path.Combine(_folder, "missing.png")));
        Assert.Equal(new Vector2(0.5f, 0.5f), converted.Pivot);
        Assert.Equal(new Vector2(2f, 1.5f), converted.Size);
    }

    /// <summary>
    /// Sets the position while the object has no parent. Callers then attach it with
    /// worldPositionStays false, which keeps these numbers as the local position.
    /// </summary>
    private static GameObject SpriteObject(string name, Sprite sprite, Vector3 localPosition)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.LocalPosition = localPosition;
        gameObject.AddComponent<SpriteRenderer>().Sprite = sprite;
        return gameObject;
    }

    /// <summary>
    /// A component that draws nothing, needed because GetBounds is handed a component and not an
    /// object.
    /// </summary>
    private sealed class Marker : Component
    {
    }

    /// <summary>
    /// Decides by length alone: three bytes or more become a blank 4 by 2 texture, and fewer throw
    /// as a damaged picture would.
    /// </summary>
    private sealed class FakeDecoder : IImageDecoder
    {
        public Texture2D Decode(byte[] encoded, string fileExtension, string name) =>
            encoded.Length >= 3 ? new Texture2D(4, 2, name) : throw new InvalidDataException("not a picture");
    }
}
