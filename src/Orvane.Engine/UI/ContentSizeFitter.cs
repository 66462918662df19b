using Orvane.Engine.Core;

namespace Orvane.Engine.UI;

/// <summary>
/// Grows or shrinks its rectangle to what the layout group on the same object needs (padding, the
/// children's sizes and the spacing), like a scroll view's content that follows its rows.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }

    internal int Depth { get; set; }

    protected override void OnEnable() => LayoutRebuilder.Add(this);

    protected override void OnDisable() => LayoutRebuilder.Remove(this);

    internal void Fit()
    {
        if (Transform is not RectTransform rect || (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained))
        {
            return;
        }

        var group = LayoutGroup.On(GameObject);
        if (group == null)
        {
            return;
        }

        var preferred = group.PreferredSize;
        if (HorizontalFit == FitMode.PreferredSize && rect.Size.X != preferred.X)
        {
            rect.SetSizeWithCurrentAnchors(Axis.Horizontal, preferred.X);
        }

        if (VerticalFit == FitMode.PreferredSize && rect.Size.Y != preferred.Y)
        {
            rect.SetSizeWithCurrentAnchors(Axis.Vertical, preferred.Y);
        }
    }
}
