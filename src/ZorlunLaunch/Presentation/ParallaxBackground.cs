using System.Numerics;
using Orvane.Engine.Cameras;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;

namespace ZorlunLaunch.Presentation;

/// <summary>
/// Scenery layers that follow the camera at their own rates: a rate near 1 keeps a layer almost fixed
/// on screen (far away), near 0 leaves it in the world (close by).
/// </summary>
public sealed class ParallaxBackground : Component
{
    // Right after the camera brain has placed the camera for this frame, before drawing.
    internal const int UpdateOrder = CameraBrain.UpdateOrder + 10;

    internal List<Element> _elements = new();

    private readonly Action _hook;
    private bool _hooked;

    public ParallaxBackground()
    {
        _hook = Follow;
    }

    protected override void OnEnable()
    {
        if (!_hooked)
        {
            GameLoop.AddHook(FramePhase.PostLateUpdate, _hook, UpdateOrder);
            _hooked = true;
        }
    }

    protected override void OnDisable()
    {
        if (_hooked)
        {
            GameLoop.RemoveHook(FramePhase.PostLateUpdate, _hook);
            _hooked = false;
        }
    }

    private void Follow()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var camera = Camera.Main;
        if (camera == null)
        {
            return;
        }

        var position = camera.Transform.Position;
        var elements = _elements;
        for (var i = 0; i < elements.Count; i++)
        {
            var element = elements[i];
            if (element.Transform == null)
            {
                continue;
            }

            element.Transform.LocalPosition = new Vector3(
                element.InitialOffset.X + (position.X * element.MoveSpeed.X),
                element.InitialOffset.Y + (position.Y * element.MoveSpeed.Y),
                0f);
        }
    }

    /// <summary>One layer: where it sits with the camera at the origin, and how much of the camera's move it follows.</summary>
    public sealed class Element
    {
        public Transform? Transform { get; set; }

        public Vector2 InitialOffset { get; set; }

        public Vector2 MoveSpeed { get; set; }
    }
}
