using OrvaneGames.ScenesManagement;
using Orvane.Engine.Core;
using Orvane.Engine.UI;
using ZorlunLaunch.Boot;
using ZorlunLaunch.Foundation;
using ZorlunLaunch.Scenes.Spaceship;
using ZorlunLaunch.UI.Panels;

namespace ZorlunLaunch.Scenes;

/// <summary>
/// The scene "QRCode" (the menu's way to scan another character): the scanner screen on the night
/// sky, open from the first frame, with the popups its errors raise. Once the character is set, or
/// practice is chosen, the game goes back to the main scene.
/// </summary>
public static class QRCodeScene
{
    public static void Build(Scene scene) => Build(scene, MainSceneArt.Shared);

    public static void Build(Scene scene, MainSceneArt art)
    {
        ArgumentNullException.ThrowIfNull(art);
        SceneBackdrop.Add("");
        new GameObject("ScenesManager").AddComponent<ScenesManager>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        QRCodeScreenBuilder.Build(art.Panels, GameSettings.Instance);
        PanelsBuilder.BuildLandingScene(art.Panels, DesignerSettings.Get<WebPagesSettings>());
        new GameObject("QRCodeSceneController").AddComponent<QRCodeSceneController>();
    }
}
