namespace ZorlunLaunch.Scenes.Spaceship;

/// <summary>
/// The sizes a rocket is built to, in world units: the capsule on top and the modules under it, wider
/// the lower they sit. The painted art is drawn to these sizes, and the cameras' zoom per module count
/// is worked out from them.
/// </summary>
public static class RocketShape
{
    public const float CapsuleWidth = 1.5f;

    public const float CapsuleHeight = 2.1f;

    public const float ModuleHeight = 1.3f;

    /// <summary>How many module widths the art has.</summary>
    public const int WidthLevels = 4;

    /// <summary>The narrowest module is as wide as the capsule; each level adds a little.</summary>
    public static float ModuleWidth(int level) => CapsuleWidth + (0.22f * Math.Clamp(level, 0, WidthLevels - 1));

    /// <summary>
    /// The width level of module <paramref name="index"/> (0 just under the capsule) in a rocket of
    /// <paramref name="modules"/> modules: the widths spread evenly from the top to the bottom.
    /// </summary>
    public static int WidthLevel(int index, int modules)
    {
        if (modules <= 1)
        {
            return 0;
        }

        return Math.Clamp(index * WidthLevels / modules, 0, WidthLevels - 1);
    }
}
