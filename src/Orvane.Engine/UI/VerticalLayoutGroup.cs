namespace Orvane.Engine.UI;

/// <summary>Lays its children out in a column from top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    private protected override bool IsVertical => true;
}
