using Orvane.Engine.Core;

namespace Orvane.Engine.UI;

/// <summary>
/// How a child wants to be sized by the layout group it is in. A negative preferred size means "as
/// big as it is now"; flexible sizes share out the room left over when the group controls child sizes.
/// </summary>
public sealed class LayoutElement : Component
{
    /// <summary>Left out of the parent's layout altogether (placed by hand).</summary>
    public bool IgnoreLayout { get; set; }

    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    /// <summary>Share of the left-over width (0: none).</summary>
    public float FlexibleWidth { get; set; }

    /// <summary>Share of the left-over height (0: none).</summary>
    public float FlexibleHeight { get; set; }
}
