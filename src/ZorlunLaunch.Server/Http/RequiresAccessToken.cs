namespace ZorlunLaunch.Server.Http;

/// <summary>Marks the game's POST routes: they need the access token and an accepted "App-Version".</summary>
public sealed class RequiresAccessToken
{
    public static readonly RequiresAccessToken Instance = new();

    private RequiresAccessToken()
    {
    }
}
