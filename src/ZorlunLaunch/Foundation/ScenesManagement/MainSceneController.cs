using Orvane.Engine.Core;

namespace OrvaneGames.ScenesManagement;

/// <summary>Marks the main scene; the menu, launch and flight components do the work.</summary>
public class MainSceneController : Component
{
}
