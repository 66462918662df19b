namespace ZorlunLaunch.Desktop.Tests.Display;

/// <summary>A test that needs an X display; skipped, saying why, where none can be had.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!XvfbDisplay.CanRun)
        {
            Skip = XvfbDisplay.WhyUnavailable;
        }
    }
}
