namespace ZorlunLaunch.Desktop.Tests.Display;

/// <summary>A table of cases that needs an X display; skipped, saying why, where none can be had.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!XvfbDisplay.CanRun)
        {
            Skip = XvfbDisplay.WhyUnavailable;
        }
    }
}
