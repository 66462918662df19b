/*
 * Lays out the landing scene's interface in code and returns the score objects that the scene's
 * main build step hands to the landing controller. BuildInterface runs the steps in turn: an event
 * system, the touch zones, the score, the first-time explanation and the shared panels. Each of
 * the first three pieces gets its own canvas, and the canvas order decides which lies in front.
 * The score and the explanation are built complete but switched off, so nothing of them shows
 * until something activates them. Positions passed to the box helper are in the 1080x1920
 * reference screen, with y counted from the top, even for nested boxes.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Game.Landing;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Scenes.Spaceship;
using ZorlunLaunch.UI;
using ZorlunLaunch.UI.Panels;

namespace ZorlunLaunch.Scenes.Landing;

public static partial class LandingSceneBuilder
{
    public const string LeftTouchName = "LeftTouch";
    public const string RightTouchName = "RightTouch";
    public const string ScoreContainerName = "LandingScore";
    public const string ScoreTextName = "LandingScoreText";
    public const string TutorialPanelContentName = "LandingTutorialContent";
    public const string TutorialPanelCloseName = "LandingTutorialClose";

    /// <summary>Canvas orders: the steering zones at the back, the score over them, the landing panel over both (the score panel and popups come in front of all three).</summary>
    public const int TouchCanvasOrder = 0;
    public const int ScoreCanvasOrder = 10;
    public const int TutorialCanvasOrder = 20;

    /// <summary>
    /// The kind only selects the capsule picture in the tutorial; it comes from the same ship list
    /// the landing controller receives, so the picture matches the capsule being flown.
    /// </summary>
    private static Score BuildInterface(Site site, ZorlunType kind)
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        LandingSceneArt art = site.Art;

        BuildTouchZones(art);
        Score score = BuildScore(art);
        BuildTutorialPanel(art, kind);

        // The game ends here after a landing: the score panel, and the popups a request can raise.
        PanelsBuilder.BuildLandingScene(art.Ui, DesignerSettings.Get<WebPagesSettings>());
        return score;
    }

    // Two see-through halves of the screen; a finger on one fires that side's thruster.
    private static void BuildTouchZones(LandingSceneArt art)
    {
        Canvas canvas = PanelKit.Canvas("LandingTouchCanvas", TouchCanvasOrder);
        RectTransform left = Half(LeftTouchName, canvas.Transform, 0f, 0.5f);
        RectTransform right = Half(RightTouchName, canvas.Transform, 0.5f, 1f);
        // Alpha 0 keeps the zone invisible, while the touchable picture gives it a surface for a
        // finger to hit.
        PanelKit.Picture(left, art.Blank, Color.White.WithAlpha(0f), touchable: true);
        PanelKit.Picture(right, art.Blank, Color.White.WithAlpha(0f), touchable: true);
        canvas.GameObject.AddComponent<UILandingInput>(i =>
        {
            i._leftTouch = left.GameObject;
            i._rightTouch = right.GameObject;
        });
    }

    /// <summary>
    /// The two fractions are horizontal anchors and the height is the full canvas. With a zero size
    /// delta the rectangle is exactly the anchored span: 0 to 0.5 covers x 0 to 540 on a 1080-wide
    /// canvas, and 0.5 to 1 covers the rest without gap or overlap.
    /// </summary>
    private static RectTransform Half(string name, Transform canvas, float from, float to)
    {
        RectTransform rect = PanelKit.Child(name, canvas);
        rect.AnchorMin = new Vector2(from, 0f);
        rect.AnchorMax = new Vector2(to, 1f);
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    // The live landing score at the top, and a reminder of the steering at the bottom corners; both go
    // when the capsule has landed.
    private static Score BuildScore(LandingSceneArt art)
    {
        Canvas canvas = PanelKit.Canvas("LandingScoreCanvas", ScoreCanvasOrder);
        RectTransform container = PanelKit.Fill(ScoreContainerName, canvas.Transform);

        // The plate is the parent of the caption and value, yet all three use x 300: child boxes
        // take screen positions, not offsets from the parent. Moving the plate's numbers therefore
        // means changing theirs too.
        RectTransform plate = PanelKit.Box("LandingScorePlate", container, 300f, 120f, 480f, 230f);
        PanelKit.Picture(plate, art.Ui.Panel, Color.White);
        RectTransform caption = PanelKit.Box("LandingScoreCaption", plate, 300f, 138f, 480f, 60f);
        PanelKit.Text(caption, "Landing bonus", 40f, PanelKit.Secondary);
        RectTransform value = PanelKit.Box(ScoreTextName, plate, 300f, 190f, 480f, 140f);
        Label text = PanelKit.Text(value, "+0", 110f, PanelKit.Gold, outline: true);

        // The hints sit under the score container, so one switch shows or hides them with the
        // score. They mirror each other: the left starts at 60, and the right ends at 640 + 380 =
        // 1020, 60 short of 1080.
        RectTransform leftHint = PanelKit.Box("LeftThrusterHint", container, 60f, 1730f, 380f, 110f);
        PanelKit.Picture(leftHint, art.Ui.PillBlue, Color.White.WithAlpha(0.55f));
        PanelKit.Caption(leftHint, "Text", "< Left thruster", 36f, Color.White);
        RectTransform rightHint = PanelKit.Box("RightThrusterHint", container, 640f, 1730f, 380f, 110f);
        PanelKit.Picture(rightHint, art.Ui.PillBlue, Color.White.WithAlpha(0.55f));
        PanelKit.Caption(rightHint, "Text", "Right thruster >", 36f, Color.White);

        // Hidden from the start; the returned container and label let the controller show the
        // score and rewrite its text.
        container.GameObject.SetActive(false);
        return new Score(container.GameObject, text);
    }

    // The explanation a first-time player reads before the first landing; closing it starts the descent.
    private static void BuildTutorialPanel(LandingSceneArt art, ZorlunType kind)
    {
        Canvas canvas = PanelKit.Canvas("LandingTutorialCanvas", TutorialCanvasOrder);
        RectTransform holder = PanelKit.Fill("LandingTutorialPanel", canvas.Transform);
        RectTransform content = PanelKit.Fill(TutorialPanelContentName, holder);
        // This full-screen touchable backdrop lies in front of the steering zones while the
        // content is active.
        PanelKit.Picture(content, art.Blank, Color.Black.WithAlpha(0.55f), touchable: true);
        RectTransform card = PanelKit.Box("LandingTutorialCard", content, 90f, 500f, 900f, 920f);
        PanelKit.Picture(card, art.Ui.Panel, Color.White);
        RectTransform title = PanelKit.Box("LandingTutorialTitle", card, 90f, 540f, 900f, 110f);
        PanelKit.Text(title, "How to land", 72f, PanelKit.Gold, outline: true);

        Sprite capsule = art.Capsules[kind];
        float height = 300f;
        // The width follows the sprite's proportions at a fixed height of 300. A sprite of 2 by 3
        // units becomes 200 wide and starts at 540 - 100 = 440, centred on the screen.
        float width = height * capsule.Size.X / capsule.Size.Y;
        RectTransform picture = PanelKit.Box("LandingTutorialCapsule", card, 540f - (width / 2f), 670f, width, height);
        PanelKit.Picture(picture, capsule, Color.White);
        RectTransform leftSide = PanelKit.Box("LandingTutorialLeft", card, 120f, 750f, 260f, 130f);
        PanelKit.Text(leftSide, "< tap left\nor Left key", 36f, PanelKit.Secondary);
        RectTransform rightSide = PanelKit.Box("LandingTutorialRight", card, 700f, 750f, 260f, 130f);
        PanelKit.Text(rightSide, "tap right >\nor Right key", 36f, PanelKit.Secondary);

        // The rows are spaced by hand: the capsule picture ends at 970, this text runs from 990 to
        // 1230, and the button starts at 1250. Longer text needs the rows below and the card's
        // height adjusted.
        RectTransform text = PanelKit.Box("LandingTutorialText", card, 130f, 990f, 820f, 240f);
        PanelKit.Text(text, "Hold the left or right side of the screen, or the Left or Right arrow key, to fire that thruster. Keep the capsule upright as it comes down: the straighter it lands, the bigger the landing bonus!", 40f, Color.White);
        RectTransform close = PanelKit.Box(TutorialPanelCloseName, card, 310f, 1250f, 460f, 130f);
        // The component sits on the holder, which stays active when its content is switched off.
        // It has to exist before the button, whose click handler is its method.
        TutorialPanel panel = holder.GameObject.AddComponent<TutorialPanel>(p => p._content = content.GameObject);
        PanelKit.Button(close, art.Ui.PillGold, Color.White, panel.OnCloseButton);
        PanelKit.Caption(close, "Text", "Got it!", 54f, Color.White, outline: true);
        content.GameObject.SetActive(false);
    }
}
