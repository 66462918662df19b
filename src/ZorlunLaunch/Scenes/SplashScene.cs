/*
 * Builds the splash screen's objects in code and hands the moving ones to SplashIntro, which
 * animates them. Build sets up the camera, then the background, rocket and texts through the
 * Sprite and Text helpers, which create one object each. Sorting orders stack the layers, from the
 * sky at -100 up to the title at 11. SplashIntro tweens from or back to several of the places and
 * colors set here, so a change here shifts its motion too.
 */
using System.Numerics;
using OrvaneGames.ScenesManagement;
using OrvaneGames.Utilities;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;

namespace ZorlunLaunch.Scenes;

/// <summary>
/// The first scene of a run: deep space with drifting stars and a ringed planet, the title popping in,
/// and a little rocket lifting off; then the main scene.
/// </summary>
public static class SplashScene
{
    /// <summary>The splash scene's name in the game's list of scenes.</summary>
    public const string Name = "Splash";

    public const string Title = "Zorlun Launch";

    public const string Subtitle = "Ready for lift-off";

    /// <summary>Half the view's height: the 1920-pixel reference screen at 100 pixels per unit.</summary>
    public const float ViewHalfHeight = 9.6f;

    // The decor is the same on every run and leaves the game's own random numbers alone.
    private const int DecorSeed = 1979;

    private static readonly Color DeepSpace = Color.FromHex("#0B1230");
    private static readonly Color Gold = Color.FromHex("#FFC93C");

    public static void Build(Scene scene)
    {
        SplashArt art = SplashArt.Shared;

        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = ViewHalfHeight;
        camera.BackgroundColor = DeepSpace;

        // A little wider and taller than the view, so no edge shows on any screen.
        Sprite("Sky", art.Sky, new Vector3(0f, 0f, 0f), -100).Size = new Vector2(12f, 21f);
        // Placed at y = -10, which is 0.4 below the view's bottom edge at -9.6.
        SpriteRenderer glow = Sprite("Horizon Glow", art.Glow, new Vector3(0f, -ViewHalfHeight - 0.4f, 0f), -90);
        glow.Size = new Vector2(16f, 9f);

        var stars = new GameObject("Stars");
        // The area matches the sky, so stars wrap at y = -10.5 and 10.5, beyond the view's edges
        // at 9.6, and the jump stays out of sight. The fixed seed gives the same layout each run.
        stars.AddComponent<StarField>().Populate(90, new Vector2(12f, 21f), art.Star, art.Sparkle, new Random(DecorSeed), -80);

        SpriteRenderer planet = Sprite("Planet", art.Planet, new Vector3(2.9f, 6.1f, 0f), -60);
        planet.Transform.LocalScale = new Vector3(0.85f, 0.85f, 1f);

        // An empty parent for flame and body: the intro moves and shrinks this one transform, and
        // both follow. It climbs from -7.4 to SplashIntro.RocketTopY.
        var rocket = new GameObject("Rocket");
        rocket.Transform.Position = new Vector3(0f, -7.4f, 0f);
        SpriteRenderer flame = Sprite("Flame", art.Flame, Vector3.Zero, -20);
        flame.Transform.SetParent(rocket.Transform, worldPositionStays: false);
        flame.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        flame.GameObject.AddComponent<FlameFlicker>(f => f.BaseScale = new Vector3(1.3f, 1.3f, 1f));
        SpriteRenderer body = Sprite("Rocket Body", art.Rocket, Vector3.Zero, -10);
        body.Transform.SetParent(rocket.Transform, worldPositionStays: false);
        // The body's size sits on the child, leaving the parent's scale to the intro's tween.
        body.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1f);

        var title = new GameObject("Title");
        title.Transform.Position = new Vector3(0f, 2.4f, 0f);
        // The offset becomes local to the title group, putting the shadow right of and below the
        // text. The intro reads the 0.7 alpha as the end of its fade, so the shadow stays
        // translucent.
        WorldText shadow = Text("Title Shadow", Title, 1.3f, DeepSpace.WithAlpha(0.7f), new Vector3(0.07f, -0.09f, 0f), 10);
        shadow.Transform.SetParent(title.Transform, worldPositionStays: false);
        WorldText titleText = Text("Title Text", Title, 1.3f, Color.White, Vector3.Zero, 11);
        titleText.Transform.SetParent(title.Transform, worldPositionStays: false);

        // Not a child of the title, so the title's pop does not scale it. The y of 1.05 is where
        // it comes to rest; the intro starts it 0.35 lower, at 0.7.
        WorldText subtitle = Text("Subtitle", Subtitle, 0.5f, Gold, new Vector3(0f, 1.05f, 0f), 11);

        new GameObject("SplashIntro").AddComponent<SplashIntro>(intro =>
        {
            intro.TitleGroup = title.Transform;
            intro.TitleTexts = [shadow, titleText];
            intro.Subtitle = subtitle;
            intro.Rocket = rocket.Transform;
            intro.Planet = planet.Transform;
        });

        var flow = new GameObject("SplashscreenController");
        flow.AddComponent<SplashscreenController>();

        var console = new GameObject("DebugConsoleLoader");
        console.AddComponent<DebugConsoleLoader>();
    }

    /// <summary>
    /// Sets the local position, which is the world position while the object has no parent. Callers
    /// that attach it later pass worldPositionStays: false, so the same numbers then count from the
    /// parent.
    /// </summary>
    private static SpriteRenderer Sprite(string name, Sprite sprite, Vector3 position, int order)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.LocalPosition = position;
        SpriteRenderer renderer = gameObject.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return renderer;
    }

    private static WorldText Text(string name, string text, float size, Color color, Vector3 position, int order)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.LocalPosition = position;
        WorldText label = gameObject.AddComponent<WorldText>();
        label.Text = text;
        label.Size = size;
        label.Color = color;
        label.SortingOrder = order;
        return label;
    }
}
