namespace Orvane.Engine.UI;

/// <summary>How a <see cref="Button"/> shows that it is pressed or switched off.</summary>
public enum ButtonTransition
{
    None,

    /// <summary>Tints the target graphic: the pressed colour while held, the disabled colour while not interactable.</summary>
    ColorTint,

    /// <summary>Shrinks the button to <see cref="Button.PressedScale"/> while held (and tints it when not interactable).</summary>
    Scale,
}
