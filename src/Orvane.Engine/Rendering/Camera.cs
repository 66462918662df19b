using System.Numerics;
using Orvane.Engine.Core;

namespace Orvane.Engine.Rendering;

/// <summary>
/// An orthographic view of the world, centred on the transform's position and turned by its z
/// rotation. It shows <see cref="OrthographicSize"/> world units above and below its centre; the width
/// follows the screen's aspect. Screen points are pixels of the game area (<see cref="Screen"/>),
/// origin bottom-left, y up; viewport points run 0..1 across the view. The z of a viewport or screen
/// point is the distance in front of the camera (world z minus the camera's z).
/// </summary>
public sealed class Camera : Component
{
    public const float DefaultOrthographicSize = 5f;

    private static readonly List<Camera> Live = new();
    private static Camera? _assignedMain;

    private float _orthographicSize = DefaultOrthographicSize;

    static Camera()
    {
        GameLoop.AfterReset += ResetStatics;
    }

    /// <summary>
    /// The camera the world is drawn through: the one last assigned here while it is active and enabled,
    /// else the first active and enabled camera with <see cref="IsMain"/> (in the order they were enabled).
    /// </summary>
    public static Camera? Main
    {
        get
        {
            if (_assignedMain != null && _assignedMain.IsActiveAndEnabled)
            {
                return _assignedMain;
            }

            foreach (var camera in Live)
            {
                if (camera.IsMain)
                {
                    return camera;
                }
            }

            return null;
        }

        set => _assignedMain = value;
    }

    /// <summary>Active and enabled cameras, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => Live;

    /// <summary>Whether this camera may serve as <see cref="Main"/> (the "main camera" tag); on by default.</summary>
    public bool IsMain { get; set; } = true;

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "An orthographic size must be a positive number of world units.");
            }

            _orthographicSize = value;
        }
    }

    /// <summary>The colour the frame is cleared to before the world is drawn.</summary>
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Width over height of the view: the screen's.</summary>
    public float Aspect => (float)Screen.Width / Screen.Height;

    public int PixelWidth => Screen.Width;

    public int PixelHeight => Screen.Height;

    /// <summary>Screen pixels per world unit at the current zoom.</summary>
    public float PixelsPerUnit => Screen.Height / (2f * _orthographicSize);

    /// <summary>The world-space box the camera sees (the box around the turned view).</summary>
    public Bounds ViewBounds
    {
        get
        {
            var toWorld = ViewportToWorldMatrix();
            var a = Vector2.Transform(Vector2.Zero, toWorld);
            var b = Vector2.Transform(Vector2.UnitX, toWorld);
            var c = Vector2.Transform(Vector2.One, toWorld);
            var d = Vector2.Transform(Vector2.UnitY, toWorld);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            var z = Transform.Position.Z;
            return Bounds.FromMinMax(new Vector3(min, z), new Vector3(max, z));
        }
    }

    /// <summary>Maps world x, y to screen pixels (row vectors: <c>Vector2.Transform(p, m)</c>).</summary>
    public Matrix3x2 WorldToScreenMatrix
    {
        get
        {
            var position = Transform.Position;
            var scale = PixelsPerUnit;
            return Matrix3x2.CreateTranslation(-position.X, -position.Y)
                * Matrix3x2.CreateRotation(-TurnRadians())
                * Matrix3x2.CreateScale(scale)
                * Matrix3x2.CreateTranslation(Screen.Width * 0.5f, Screen.Height * 0.5f);
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var position = Transform.Position;
        var local = Rotate(new Vector2(world.X - position.X, world.Y - position.Y), -TurnRadians());
        var halfHeight = _orthographicSize;
        var halfWidth = halfHeight * Aspect;
        return new Vector3((local.X / (2f * halfWidth)) + 0.5f, (local.Y / (2f * halfHeight)) + 0.5f, world.Z - position.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var position = Transform.Position;
        var world = Vector2.Transform(new Vector2(viewport.X, viewport.Y), ViewportToWorldMatrix());
        return new Vector3(world, position.Z + viewport.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The world point under a screen point, on the game's plane z = 0 (for touches).</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var world = ScreenToWorldPoint(new Vector3(screen, 0f));
        return world with { Z = 0f };
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(screen.X / Screen.Width, screen.Y / Screen.Height, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) =>
        new(viewport.X * Screen.Width, viewport.Y * Screen.Height, viewport.Z);

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);

    private Matrix3x2 ViewportToWorldMatrix()
    {
        var position = Transform.Position;
        var halfHeight = _orthographicSize;
        var halfWidth = halfHeight * Aspect;
        return Matrix3x2.CreateTranslation(-0.5f, -0.5f)
            * Matrix3x2.CreateScale(2f * halfWidth, 2f * halfHeight)
            * Matrix3x2.CreateRotation(TurnRadians())
            * Matrix3x2.CreateTranslation(position.X, position.Y);
    }

    /// <summary>The camera's turn about the view axis, read from where its x axis points.</summary>
    private float TurnRadians()
    {
        var right = Transform.Right;
        return right.Y == 0f && right.X >= 0f ? 0f : MathF.Atan2(right.Y, right.X);
    }

    private static Vector2 Rotate(Vector2 v, float radians)
    {
        if (radians == 0f)
        {
            return v;
        }

        var (sin, cos) = MathF.SinCos(radians);
        return new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
    }

    private static void ResetStatics()
    {
        Live.Clear();
        _assignedMain = null;
    }
}
