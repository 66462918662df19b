using Orvane.Engine.Core;

namespace Orvane.Engine.UI;

/// <summary>
/// Fades a whole panel and switches its controls off in one place: its opacity multiplies every graphic
/// below it, and its flags apply to every control and raycast below it (nested groups combine).
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Opacity of everything below, 0..1 (values outside are clamped).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the buttons, sliders and scroll views below react to fingers.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the graphics below show up in raycasts at all.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>False when any enabled group on <paramref name="transform"/> or above it switches controls off.</summary>
    public static bool AllowsInteraction(Transform transform)
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is CanvasGroup { IsActiveAndEnabled: true, Interactable: false })
                {
                    return false;
                }
            }
        }

        return true;
    }
}
