/*
 * Validates operator input, then writes it to the store, taking times from the settings' clock and
 * reporting failures as exceptions. Minting checks the name and id, creates the row and only then
 * encodes the id for the returned record. Maintenance changes also run an optional callback, and
 * mission changes share one store call that sets or clears an end time.
 */
using System.Security.Cryptography;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Server.Hosting;
using ZorlunLaunch.Server.Http;
using ZorlunLaunch.Server.Storage;

namespace ZorlunLaunch.Server.Admin;

/// <summary>The operator's commands on a store; the command-line verbs and embedding programs share them.</summary>
public sealed class ServerAdmin(IGameStore store, ServerSettings settings, Action? maintenanceChanged = null) : IServerAdmin
{
    private const string IdAlphabet = "abcdefghijklmnopqrstuvwxyz0123456789";

    public async Task<MintedCharacter> MintAsync(string name, string? id = null)
    {
        if (!ZorlunName.TryParse(name, out var kind, out var number))
        {
            throw new ArgumentException($"A name is a kind ({string.Join(", ", Enum.GetNames<ZorlunType>())}), a blank, # and a number, such as \"Quibb #24\"; \"{name}\" is not.", nameof(name));
        }

        // Only a missing id is generated: "z" plus 15 random characters, 16 in all. A supplied id
        // goes through the same check below.
        id ??= "z" + RandomNumberGenerator.GetString(IdAlphabet, 15);
        if (!Ids.IsCharacterId(id))
        {
            throw new ArgumentException($"An id is 1 to {Ids.MaxCharacterId} characters of A-Z, a-z, 0-9, _ and -.", nameof(id));
        }

        // The store decides uniqueness; false covers a clash of id, name or number within the
        // kind, so the message names all three.
        if (!await store.CreateCharacterAsync(id, name, kind, number, settings.Time.GetUtcNow()))
        {
            throw new InvalidOperationException($"A zorlun with the id {id}, the name {name} or the number {number} of its kind exists already.");
        }

        return new MintedCharacter(id, name, QrCodes.Encode(id, settings.QrKey, settings.QrIv));
    }

    public async Task StartMaintenanceAsync(TimeSpan? duration)
    {
        // A null duration skips this check and makes the end time below null too, leaving the
        // window without a stated end.
        if (duration is { } d && d <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), "A maintenance window lasts longer than 0.");
        }

        await store.SetMaintenanceAsync(new MaintenanceRow(true, settings.Time.GetUtcNow() + duration));
        // Runs after the write has completed, so a failed write raises no notice.
        maintenanceChanged?.Invoke();
    }

    public async Task EndMaintenanceAsync()
    {
        await store.SetMaintenanceAsync(new MaintenanceRow(false, null));
        maintenanceChanged?.Invoke();
    }

    public async Task SendOnMissionAsync(string characterId, TimeSpan duration)
    {
        if (duration <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), "A mission lasts longer than 0.");
        }

        // A malformed id short-circuits before the store is asked and gets the same error as an
        // unknown one.
        if (!Ids.IsCharacterId(characterId) || !await store.SetMissionAsync(characterId, settings.Time.GetUtcNow() + duration))
        {
            throw new ArgumentException($"Unknown zorlun {characterId}.", nameof(characterId));
        }
    }

    public async Task ReturnFromMissionAsync(string characterId)
    {
        // A null end time clears the mission.
        if (!Ids.IsCharacterId(characterId) || !await store.SetMissionAsync(characterId, null))
        {
            throw new ArgumentException($"Unknown zorlun {characterId}.", nameof(characterId));
        }
    }
}
