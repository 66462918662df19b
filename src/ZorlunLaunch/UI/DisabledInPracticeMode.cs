using Orvane.Engine.Core;
using ZorlunLaunch.Net;

namespace ZorlunLaunch.UI;

/// <summary>Hides its object when it is created in practice mode: race-only parts of the menu.</summary>
public sealed class DisabledInPracticeMode : Component
{
    protected override void Awake()
    {
        if (SessionManager.IsPracticeMode)
        {
            GameObject.SetActive(false);
        }
    }
}
