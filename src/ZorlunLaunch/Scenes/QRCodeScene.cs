using OrvaneGames.ScenesManagement;
using Orvane.Engine.Core;

namespace ZorlunLaunch.Scenes;

/// <summary>The scene for scanning a character's QR code, opened from the menu.</summary>
public static class QRCodeScene
{
    public static void Build(Scene scene)
    {
        SceneBackdrop.Add("QRCode");
        new GameObject("ScenesManager").AddComponent<ScenesManager>();
    }
}
