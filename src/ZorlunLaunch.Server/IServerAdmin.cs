namespace ZorlunLaunch.Server;

/// <summary>The operator's commands, the same as the command-line verbs.</summary>
public interface IServerAdmin
{
    /// <summary>Creates a character with a well-formed name ("Quibb #24"); a random id when none is given.</summary>
    Task<MintedCharacter> MintAsync(string name, string? id = null);

    /// <summary>Opens a maintenance window, open-ended when <paramref name="duration"/> is null.</summary>
    Task StartMaintenanceAsync(TimeSpan? duration);

    Task EndMaintenanceAsync();

    /// <summary>Sends a character away; the mission service reports it on a mission until then.</summary>
    Task SendOnMissionAsync(string characterId, TimeSpan duration);

    Task ReturnFromMissionAsync(string characterId);
}
