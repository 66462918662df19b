/*
 * Runs the QR scene in a headless engine host and follows it both ways: loading the scene opens
 * the scanner, and a posted user profile leads back to the spaceship scene.
 */
using Orvane.Engine.Core;
using OrvaneGames.ScenesManagement;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Scenes;
using ZorlunLaunch.Tests.Flow;
using ZorlunLaunch.Tests.Scenes;

namespace ZorlunLaunch.Tests.Identity;

public sealed class QRCodeSceneTests : IDisposable
{
    private readonly EngineScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void The_qr_scene_opens_its_scanner_at_once_and_goes_back_to_the_menu_once_the_character_is_known()
    {
        SceneManager.Register("QRCode", s => QRCodeScene.Build(s, ZorlunLaunch.Scenes.Spaceship.MainSceneArt.Placeholder()));
        // An empty scene will do, as the way back only needs a registered target with this name.
        SceneManager.Register("spaceship", _ => { });
        // Created before the load, so that events posted while the scene starts are recorded too.
        using var posts = new PostRecorder();
        ScenesLoader.LoadScene(OrvaneGames.ScenesManagement.Scenes.QRCode);
        _scope.Host.RunUntil(() => SceneManager.ActiveScene.Name == "QRCode", 10);
        // Lets the newly active scene run two frames before the scanner is checked.
        _scope.Host.RunFrames(2);

        Assert.Single(posts.Of<ShowQRScannerEvent>());
        Assert.True(HeadlessIsOpen());

        OrvaneEventBus.Post(new UserProfileInitializedEvent(new ZorlunLaunch.Net.UserProfile()));
        _scope.Host.RunUntil(() => SceneManager.ActiveScene.Name == "spaceship", 10);
        Assert.Single(posts.Of<ReturnToMenuEvent>());
    }

    private static bool HeadlessIsOpen() => GameObject.Find(QRCodeScreenBuilder.ContentName) is { ActiveInHierarchy: true };
}
