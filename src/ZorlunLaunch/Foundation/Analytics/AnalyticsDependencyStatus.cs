namespace ZorlunLaunch.Foundation.Analytics;

/// <summary>What the analytics client's start-up check found.</summary>
public enum AnalyticsDependencyStatus
{
    /// <summary>The events file is open; events are written as they come.</summary>
    Available = 0,

    /// <summary>The data folder refused the events file.</summary>
    UnavailablePermission = 1,

    /// <summary>The events file could not be opened for another reason (disk, path, already closed).</summary>
    UnavailableOther = 2,
}
