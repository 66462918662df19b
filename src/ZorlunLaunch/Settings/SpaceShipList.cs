namespace ZorlunLaunch.Settings;

/// <summary>The per-character rocket data, one bundle per character kind.</summary>
public partial class SpaceShipList
{
    /// <summary>Everything one character kind flies with.</summary>
    public partial class ZorlunsBundle
    {
    }
}
