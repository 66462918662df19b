namespace ZorlunLaunch.Server;

/// <summary>A new character and its QR payload (hex of the encrypted id).</summary>
public sealed record MintedCharacter(string Id, string Name, string Code);
