using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using ZorlunLaunch.Art;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Identity;
using ZorlunLaunch.UI.Panels;

namespace ZorlunLaunch.Scenes;

/// <summary>
/// Builds the scanner screen on its own canvas, closed until <c>ShowQRScannerEvent</c>: room at the top
/// for the presents-logo, and a card with the camera picture in its frame, the how-to hint over the
/// frame, a status line, and the Scan, Paste and Practice buttons. The main scene carries it for a
/// race start without a character; the "QRCode" scene is the same screen on its own.
/// </summary>
public static class QRCodeScreenBuilder
{
    /// <summary>In front of the menu, the tap targets and the tutorial; behind the panels and popups, so a decoding error shows over it.</summary>
    public const int CanvasOrder = 25;

    public const string CanvasName = "QRCodeScannerCanvas";
    public const string ContentName = "QRCodeScannerContent";
    public const string FrameName = "QRCodeFrame";
    public const string PictureName = "QRCodePicture";
    public const string HintName = "QRCodeHint";
    public const string StatusName = "QRCodeStatus";
    public const string LogoAreaName = "QRCodeLogoArea";
    public const string ScanButtonName = "QRCodeScan";
    public const string PasteButtonName = "QRCodePaste";
    public const string PracticeButtonName = "QRCodePractice";

    /// <summary>The desktop's how-to: the desktop camera is a picture dropped on the window.</summary>
    public const string HintText = "Drop a picture of your Zorlun's QR code on this window,\nor copy the code's text and press Paste (Ctrl+V).";

    // Layout in the 1080x1920 reference space (x from the left, y from the top).
    private const float CardX = 60f;
    private const float CardY = 630f;
    private const float CardWidth = 960f;
    private const float CardHeight = 1250f;
    private const float FrameSide = 700f;
    private const float PictureSide = 660f;

    public static UIQRCodeScanner Build(UiArt art, GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(art);
        ArgumentNullException.ThrowIfNull(settings);

        var canvasObject = new GameObject(CanvasName, new RectTransform()) { Layer = Layers.UI };
        canvasObject.AddComponent<Canvas>().SortOrder = CanvasOrder;
        Transform canvas = canvasObject.Transform;

        RectTransform holder = PanelKit.Fill("QRCodeScanner", canvas);
        RectTransform content = PanelKit.Fill(ContentName, holder);

        // Nothing behind the screen reacts to a touch; the top stays clear for the logo over the sky.
        PanelKit.Picture(content, PanelKit.White, Color.Clear, touchable: true);
        RectTransform lower = PanelKit.Place("QRCodeDim", content, 0f, CardY - 25f, 1080f, 1945f - CardY);
        PanelKit.Picture(lower, PanelKit.White, new Color(0.04f, 0.07f, 0.19f, 0.55f));
        // Below the menu's top bar and rank block, which stay in view.
        RectTransform logoArea = PanelKit.Place(LogoAreaName, content, 140f, 345f, 800f, 200f);

        RectTransform card = PanelKit.Place("QRCodeCard", content, CardX, CardY, CardWidth, CardHeight);
        PanelKit.Picture(card, art.Panel, Color.White, touchable: true);
        PanelKit.Text(PanelKit.Place("QRCodeTitle", card, 40f, 30f, CardWidth - 80f, 100f), "Scan your Zorlun", PanelKit.TitleSize, PanelKit.Gold, outline: true);

        // The camera picture: a dark frame that clips it, a turning container, a scaling container.
        RectTransform frame = PanelKit.Place(FrameName, card, (CardWidth - FrameSide) / 2f, 140f, FrameSide, FrameSide);
        PanelKit.Picture(frame, art.Panel, PanelKit.Ink);
        frame.GameObject.AddComponent<RectMask2D>();
        RectTransform rotation = PanelKit.Fill("QRCodeRotation", frame);
        RectTransform scale = PanelKit.Centred("QRCodeScale", rotation, 0f, 0f, PictureSide, PictureSide);
        RectTransform pictureRect = PanelKit.Fill(PictureName, scale);
        Image picture = PanelKit.Picture(pictureRect, (Sprite?)null, Color.Clear);
        Viewfinder(frame);

        RectTransform hint = PanelKit.Fill(HintName, frame);
        PanelKit.Picture(hint, art.Panel, PanelKit.Ink.WithAlpha(0.8f));
        RectTransform hintText = PanelKit.Fill("HintText", hint);
        hintText.OffsetMin = new Vector2(50f, 40f);
        hintText.OffsetMax = new Vector2(-50f, -40f);
        PanelKit.Text(hintText, HintText, 44f, Color.White);

        RectTransform statusRect = PanelKit.Place(StatusName, card, 40f, 850f, CardWidth - 80f, 70f);
        Label status = PanelKit.Text(statusRect, "", 36f, PanelKit.Secondary);
        statusRect.GameObject.SetActive(false);

        (RectTransform scanRect, RectTransform pasteRect) = (
            PanelKit.Place(ScanButtonName, card, 60f, 920f, 405f, PanelKit.ButtonHeight),
            PanelKit.Place(PasteButtonName, card, 495f, 920f, 405f, PanelKit.ButtonHeight));
        RectTransform practiceRect = PanelKit.Place(PracticeButtonName, card, 60f, 1085f, 840f, PanelKit.ButtonHeight);

        var scannerObject = new GameObject("QRCodeScanner");
        QRCodeScanner scanner = scannerObject.AddComponent<QRCodeScanner>(s => s._gameSettings = settings);

        UIQRCodeScanner screen = holder.GameObject.AddComponent<UIQRCodeScanner>(s =>
        {
            s._qrCodeScanner = scanner;
            s._rawImage = picture;
            s._scaleContainer = scale;
            s._rotationContainer = rotation;
            s._tutorialContainer = hint.GameObject;
            s._content = content.GameObject;
            s._logoRectTransform = logoArea;
            s._statusLabel = status;
        });

        PanelKit.PillButton(scanRect, art.PillGreen, "Scan", screen.StartScanning);
        PanelKit.PillButton(pasteRect, art.PillBlue, "Paste", screen.PasteCode);
        PanelKit.PillButton(practiceRect, art.PillGrey, "Practice instead", screen.SetPracticeMode);
        return screen;
    }

    // Four gold corner marks inside the frame, the way a camera app shows where the code goes.
    private static void Viewfinder(RectTransform frame)
    {
        const float length = 110f;
        const float thickness = 14f;
        const float inset = 36f;
        float far = FrameSide - inset;
        Color colour = PanelKit.Gold;
        foreach ((float x, float y, bool right, bool bottom) in new[] { (inset, inset, false, false), (far, inset, true, false), (inset, far, false, true), (far, far, true, true) })
        {
            float cornerX = right ? x - length : x;
            float cornerY = bottom ? y - thickness : y;
            PanelKit.Picture(PanelKit.Place("ViewfinderH", frame, cornerX, cornerY, length, thickness), PanelKit.White, colour);
            float upright = bottom ? y - length : y;
            float uprightX = right ? x - thickness : x;
            PanelKit.Picture(PanelKit.Place("ViewfinderV", frame, uprightX, upright, thickness, length), PanelKit.White, colour);
        }
    }
}
