namespace OrvaneGames.Utilities;

/// <summary>A point or cell on a whole-number grid.</summary>
public readonly record struct Vector3Int(int X, int Y, int Z)
{
    public static implicit operator System.Numerics.Vector3(Vector3Int v) => new(v.X, v.Y, v.Z);
}
