using Orvane.Engine.Core;
using ZorlunLaunch.Net;

namespace ZorlunLaunch.UI;

/// <summary>Hides its object when it is created in race mode: practice-only parts of the menu.</summary>
public sealed class DisabledInRaceMode : Component
{
    protected override void Awake()
    {
        if (!SessionManager.IsPracticeMode)
        {
            GameObject.SetActive(false);
        }
    }
}
