using ZorlunLaunch.Settings;

namespace ZorlunLaunch.Game.Launch;

/// <summary>Something that takes a character's bundle; kept as a seam, no rocket needs it today.</summary>
public interface ISapaceShip
{
    void InitilizeData(SpaceShipList.ZorlunsBundle bundle);
}
