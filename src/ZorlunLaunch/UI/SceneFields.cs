using Orvane.Engine.Core;

namespace ZorlunLaunch.UI;

/// <summary>
/// Says clearly which scene reference a component was built without, so a scene that forgot one is
/// fixed at once instead of failing later inside a handler.
/// </summary>
internal static class SceneFields
{
    /// <summary>True when <paramref name="value"/> is set; otherwise logs which field of which object is missing.</summary>
    public static bool Require(Component owner, object? value, string field)
    {
        if (value is not null)
        {
            return true;
        }

        Log.Error($"{owner.GetType().Name} on '{owner.Name}' has no {field}; the scene must set it.");
        return false;
    }
}
