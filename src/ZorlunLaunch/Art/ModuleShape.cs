using System.Numerics;

namespace ZorlunLaunch.Art;

/// <summary>
/// The measurements of one module width, in world units (100 pixels each) from the module's pivot,
/// which is the middle of the bottom edge of its body: the nozzles hang below the pivot, the next
/// module up stands on <see cref="BodyHeight"/>.
/// </summary>
public sealed record ModuleShape(int WidthLevel, float BodyWidth, float TopWidth, float BodyHeight, bool HasFins, IReadOnlyList<Vector2> NozzleExits)
{
    /// <summary>How many width levels there are; level 0 is the narrowest (just under the capsule).</summary>
    public const int Levels = 5;

    private const float Ppu = RocketPainter.PixelsPerUnit;

    public static ModuleShape For(int widthLevel)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(widthLevel);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(widthLevel, Levels);
        var bottom = BodyWidthPixels(widthLevel);
        var top = bottom - 18f;
        var height = 140f + (widthLevel * 6f);
        var exits = widthLevel < 2
            ? new[] { new Vector2(0f, -RocketPainter.NozzleHeight / Ppu) }
            : new[] { new Vector2(-bottom * 0.22f / Ppu, -RocketPainter.NozzleHeight / Ppu), new Vector2(bottom * 0.22f / Ppu, -RocketPainter.NozzleHeight / Ppu) };
        return new ModuleShape(widthLevel, bottom / Ppu, top / Ppu, height / Ppu, widthLevel >= 2, exits);
    }

    /// <summary>
    /// Which width a module gets in a rocket of <paramref name="moduleCount"/> modules, counting
    /// <paramref name="moduleIndex"/> from the top (index 0 sits under the capsule and goes last):
    /// lower modules are wider, and short rockets skip the narrowest sizes.
    /// </summary>
    public static int WidthLevelFor(int moduleIndex, int moduleCount)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(moduleCount);
        ArgumentOutOfRangeException.ThrowIfNegative(moduleIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(moduleIndex, moduleCount);
        return Math.Min(Levels - 1, (moduleIndex * Levels / moduleCount) + (moduleCount <= 3 ? 1 : 0));
    }

    internal static float BodyWidthPixels(int widthLevel) => 150f + (widthLevel * 30f);
}
