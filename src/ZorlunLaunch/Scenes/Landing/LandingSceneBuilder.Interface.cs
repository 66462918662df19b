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
        Canvas canvas = UiKit.Canvas("LandingTouchCanvas", TouchCanvasOrder);
        RectTransform left = Half(LeftTouchName, canvas.Transform, 0f, 0.5f);
        RectTransform right = Half(RightTouchName, canvas.Transform, 0.5f, 1f);
        UiKit.Picture(left, art.Blank, Color.White.WithAlpha(0f), touchable: true);
        UiKit.Picture(right, art.Blank, Color.White.WithAlpha(0f), touchable: true);
        canvas.GameObject.AddComponent<UILandingInput>(i =>
        {
            i._leftTouch = left.GameObject;
            i._rightTouch = right.GameObject;
        });
    }

    private static RectTransform Half(string name, Transform canvas, float from, float to)
    {
        RectTransform rect = UiKit.Child(name, canvas);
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
        Canvas canvas = UiKit.Canvas("LandingScoreCanvas", ScoreCanvasOrder);
        RectTransform container = UiKit.Fill(ScoreContainerName, canvas.Transform);

        RectTransform plate = UiKit.Box("LandingScorePlate", container, 300f, 120f, 480f, 230f);
        UiKit.Picture(plate, art.Ui.Panel, Color.White);
        RectTransform caption = UiKit.Box("LandingScoreCaption", plate, 300f, 138f, 480f, 60f);
        UiKit.Text(caption, "Landing bonus", 40f, UiKit.Secondary);
        RectTransform value = UiKit.Box(ScoreTextName, plate, 300f, 190f, 480f, 140f);
        Label text = UiKit.Text(value, "+0", 110f, UiKit.Gold, outline: true);

        RectTransform leftHint = UiKit.Box("LeftThrusterHint", container, 60f, 1730f, 380f, 110f);
        UiKit.Picture(leftHint, art.Ui.PillBlue, Color.White.WithAlpha(0.55f));
        UiKit.Caption(leftHint, "Text", "< Left thruster", 36f, Color.White);
        RectTransform rightHint = UiKit.Box("RightThrusterHint", container, 640f, 1730f, 380f, 110f);
        UiKit.Picture(rightHint, art.Ui.PillBlue, Color.White.WithAlpha(0.55f));
        UiKit.Caption(rightHint, "Text", "Right thruster >", 36f, Color.White);

        container.GameObject.SetActive(false);
        return new Score(container.GameObject, text);
    }

    // The explanation a first-time player reads before the first landing; closing it starts the descent.
    private static void BuildTutorialPanel(LandingSceneArt art, ZorlunType kind)
    {
        Canvas canvas = UiKit.Canvas("LandingTutorialCanvas", TutorialCanvasOrder);
        RectTransform holder = UiKit.Fill("LandingTutorialPanel", canvas.Transform);
        RectTransform content = UiKit.Fill(TutorialPanelContentName, holder);
        UiKit.Picture(content, art.Blank, Color.Black.WithAlpha(0.55f), touchable: true);
        RectTransform card = UiKit.Box("LandingTutorialCard", content, 90f, 500f, 900f, 920f);
        UiKit.Picture(card, art.Ui.Panel, Color.White);
        RectTransform title = UiKit.Box("LandingTutorialTitle", card, 90f, 540f, 900f, 110f);
        UiKit.Text(title, "How to land", 72f, UiKit.Gold, outline: true);

        Sprite capsule = art.Capsules[kind];
        float height = 300f;
        float width = height * capsule.Size.X / capsule.Size.Y;
        RectTransform picture = UiKit.Box("LandingTutorialCapsule", card, 540f - (width / 2f), 670f, width, height);
        UiKit.Picture(picture, capsule, Color.White);
        RectTransform leftSide = UiKit.Box("LandingTutorialLeft", card, 120f, 750f, 260f, 130f);
        UiKit.Text(leftSide, "< tap left\nor Left key", 36f, UiKit.Secondary);
        RectTransform rightSide = UiKit.Box("LandingTutorialRight", card, 700f, 750f, 260f, 130f);
        UiKit.Text(rightSide, "tap right >\nor Right key", 36f, UiKit.Secondary);

        RectTransform text = UiKit.Box("LandingTutorialText", card, 130f, 990f, 820f, 240f);
        UiKit.Text(text, "Hold the left or right side of the screen, or the Left or Right arrow key, to fire that thruster. Keep the capsule upright as it comes down: the straighter it lands, the bigger the landing bonus!", 40f, Color.White);
        RectTransform close = UiKit.Box(TutorialPanelCloseName, card, 310f, 1250f, 460f, 130f);
        TutorialPanel panel = holder.GameObject.AddComponent<TutorialPanel>(p => p._content = content.GameObject);
        UiKit.Button(close, art.Ui.PillGold, Color.White, panel.OnCloseButton);
        UiKit.Caption(close, "Text", "Got it!", 54f, Color.White, outline: true);
        content.GameObject.SetActive(false);
    }
}
