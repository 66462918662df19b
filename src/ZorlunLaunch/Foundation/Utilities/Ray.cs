/*
 * Fixes an origin and a normalised direction at construction, so the box test and rotation helper
 * can share rays by value.
 */
using System.Numerics;

namespace OrvaneGames.Utilities;

/// <summary>A half-line from an origin along a direction; the direction is kept at unit length (zero stays zero).</summary>
public readonly struct Ray : IEquatable<Ray>
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        // A length of 1e-5 or less becomes zero, and GetPoint then returns the origin for any
        // finite distance.
        Direction = Utilities.Normalized(direction);
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public static bool operator ==(Ray left, Ray right) => left.Equals(right);

    public static bool operator !=(Ray left, Ray right) => !left.Equals(right);

    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);

    /// <summary>
    /// Compares exactly, without tolerance, after normalising: directions (0, 0, 2) and (0, 0, 4)
    /// from one origin are equal.
    /// </summary>
    public bool Equals(Ray other) => Origin == other.Origin && Direction == other.Direction;

    public override bool Equals(object? obj) => obj is Ray other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Origin, Direction);

    public override string ToString() => $"Origin: {Origin}, Dir: {Direction}";
}
