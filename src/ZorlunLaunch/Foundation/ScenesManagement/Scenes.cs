using System.ComponentModel;

namespace OrvaneGames.ScenesManagement;

/// <summary>
/// The scenes the game switches to. Each member's description is the scene's name in the engine's
/// list; the splash scene is not here because the game opens it by itself at start-up.
/// </summary>
public enum Scenes
{
    [Description("QRCode")]
    QRCode = 0,

    // The main scene's name has always been lower case.
    [Description("spaceship")]
    Spaceship = 1,

    [Description("Landing")]
    Landing = 2,
}
