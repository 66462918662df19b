namespace ZorlunLaunch.Identity;

/// <summary>
/// The character's kind: the first word of its name. It picks the rocket, the animations and the
/// leaderboard picture; in lower case it is the type text of the mission check.
/// </summary>
public enum ZorlunType
{
    Quibb = 0,
    Zintra = 1,
    Mottle = 2,
    Fennow = 3,
    Pellam = 4,
    Trosk = 5,
    Ulmara = 6,
}
