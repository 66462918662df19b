namespace ZorlunLaunch.Server.Storage;

/// <summary>A character to seed, with the results of the games it played this week.</summary>
public sealed record SeedCharacter(string Id, string Name, string Kind, int Number, long Balance, int UpgradeLevel, IReadOnlyList<GameResult> Games);
