using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;

namespace ZorlunLaunch.Scenes;

/// <summary>
/// The camera and deep-space sky that a scene without art of its own yet stands on, with a caption
/// saying which scene it is, so a scene change is always visible.
/// </summary>
public static class SceneBackdrop
{
    private static readonly Color DeepSpace = Color.FromHex("#0B1230");
    private static readonly Color Secondary = Color.FromHex("#AEB6E8");

    /// <summary>Adds the main camera, the sky and <paramref name="caption"/> to the scene being built.</summary>
    public static Camera Add(string caption)
    {
        ArgumentNullException.ThrowIfNull(caption);
        SplashArt art = SplashArt.Shared;

        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = SplashScene.ViewHalfHeight;
        camera.BackgroundColor = DeepSpace;

        var sky = new GameObject("Sky");
        SpriteRenderer skyRenderer = sky.AddComponent<SpriteRenderer>();
        skyRenderer.Sprite = art.Sky;
        skyRenderer.Size = new Vector2(12f, 21f);
        skyRenderer.SortingOrder = -100;

        var captionObject = new GameObject("Scene Caption");
        WorldText text = captionObject.AddComponent<WorldText>();
        text.Text = caption;
        text.Size = 0.6f;
        text.Color = Secondary;
        text.SortingOrder = 0;
        return camera;
    }
}
