using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using ZorlunLaunch.Presentation;

namespace ZorlunLaunch.Scenes.Landing;

/// <summary>The character who steps out of the capsule: a sprite whose walking drawings the landing controller hands over.</summary>
public static class LandingFigure
{
    /// <summary>In front of the capsule and the pad.</summary>
    public const int FigureOrder = 14;

    public const string Name = "LandingZorlun";

    public static GameObject Build(Transform? parent, Sprite? firstFrame)
    {
        var figure = new GameObject(Name);
        if (parent != null)
        {
            figure.Transform.SetParent(parent, worldPositionStays: false);
        }

        SpriteRenderer renderer = figure.AddComponent<SpriteRenderer>();
        renderer.Sprite = firstFrame;
        renderer.SortingOrder = FigureOrder;
        figure.AddComponent<CustomAnimator>(a =>
        {
            a._renderer = renderer;
            a.framesPerSecond = 8;
        });
        return figure;
    }
}
