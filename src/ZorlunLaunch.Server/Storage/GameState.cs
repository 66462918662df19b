/*
 * Names the numbers kept in games.state; SqlGameStore's SQL writes them as literals, so they must
 * stay put.
 */
namespace ZorlunLaunch.Server.Storage;

public enum GameState
{
    Open = 0,
    Abandoned = 1,
    Ended = 2,
}
