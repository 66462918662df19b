namespace Orvane.Engine.UI;

/// <summary>Lays its children out in a row from left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    private protected override bool IsVertical => false;
}
