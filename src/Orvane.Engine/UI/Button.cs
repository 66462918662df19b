using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;

namespace Orvane.Engine.UI;

/// <summary>
/// A control that runs <see cref="OnClick"/> when a finger goes down on it and comes up on it again.
/// Nothing happens while it is not <see cref="Interactable"/>, while the component is switched off, or
/// while a canvas group above it switches controls off; a finger that leaves it and comes up elsewhere
/// does not click, nor does one that turns into a drag of a scroll view behind it.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _interactable = true;
    private Vector3 _releasedScale = Vector3.One;

    /// <summary>The handlers a click runs, in the order they were added.</summary>
    public UIEvent OnClick { get; } = new();

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value && IsPressed)
            {
                EndPress();
            }

            ApplyLook();
        }
    }

    /// <summary>The graphic that shows the pressed and disabled tints; the first graphic on the object when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ButtonTransition Transition { get; set; } = ButtonTransition.ColorTint;

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Scale while held, for the scale transition.</summary>
    public float PressedScale { get; set; } = 0.92f;

    /// <summary>Whether a finger holds the button down now.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Whether a finger would do anything now (interactable, switched on, not under a group that switches controls off).</summary>
    public bool IsUsable => IsActiveAndEnabled && _interactable && CanvasGroup.AllowsInteraction(Transform);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!IsUsable || IsPressed)
        {
            return;
        }

        IsPressed = true;
        if (Transition == ButtonTransition.Scale)
        {
            _releasedScale = Transform.LocalScale;
            Transform.LocalScale = new Vector3(_releasedScale.X * PressedScale, _releasedScale.Y * PressedScale, _releasedScale.Z);
        }

        ApplyLook();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (IsPressed)
        {
            EndPress();
            ApplyLook();
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsUsable)
        {
            OnClick.Invoke();
        }
    }

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable() => ApplyLook();

    protected override void OnDisable()
    {
        if (IsPressed)
        {
            EndPress();
        }

        if (TargetGraphic != null)
        {
            TargetGraphic.StateTint = Color.White;
        }
    }

    private void EndPress()
    {
        IsPressed = false;
        if (Transition == ButtonTransition.Scale)
        {
            Transform.LocalScale = _releasedScale;
        }
    }

    private void ApplyLook()
    {
        var graphic = TargetGraphic;
        if (graphic == null)
        {
            return;
        }

        graphic.StateTint = Transition switch
        {
            ButtonTransition.None => Color.White,
            _ when !_interactable => DisabledColor,
            ButtonTransition.ColorTint when IsPressed => PressedColor,
            _ => NormalColor,
        };
    }
}
