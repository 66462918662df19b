using System.Numerics;
using Orvane.Engine.Core;

namespace Orvane.Engine.Cameras;

/// <summary>
/// A prepared framing for the real camera: where to stand (its own position, or with a follow-offset
/// body the followed transform's position plus <see cref="FollowOffset"/>), how much to show
/// (<see cref="OrthographicSize"/>) and an optional shake (<see cref="Noise"/>). Switching it on or off
/// (the component or its object) at any time makes it a candidate or takes it away; the
/// <see cref="CameraBrain"/> shows the live one with the highest <see cref="Priority"/>, the most
/// recently activated among equals, and blends between them. The body moves this object's transform;
/// the shake is added to <see cref="State"/> only.
/// </summary>
public sealed class VirtualCamera : Component
{
    public const int DefaultPriority = 10;

    // ln(100): with damping d, the body closes 99 % of the gap to its target in d seconds.
    private const float DampingRate = 4.60517f;

    private static readonly List<VirtualCamera> LiveCameras = new();
    private static long _nextActivation;

    private float _orthographicSize = Rendering.Camera.DefaultOrthographicSize;
    private float _followDamping;
    private bool _snapToTarget = true;
    private int _updatedFrame = -1;

    static VirtualCamera()
    {
        GameLoop.AfterReset += ResetStatics;
    }

    /// <summary>Active and enabled virtual cameras, in the order they were activated.</summary>
    public static IReadOnlyList<VirtualCamera> AllLive => LiveCameras;

    public int Priority { get; set; } = DefaultPriority;

    /// <summary>The transform the body keeps its offset from; null (or destroyed) leaves the camera where it is.</summary>
    public Transform? Follow { get; set; }

    /// <summary>Whether the camera has a follow-offset body; without one it stays at its own position.</summary>
    public bool HasFollowOffsetBody { get; set; } = true;

    /// <summary>The body's offset from the followed transform, in world space.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 0f, -10f);

    /// <summary>Seconds the body takes to close nearly all (99 %) of a gap to its target; 0 keeps it locked on.</summary>
    public float FollowDamping
    {
        get => _followDamping;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Follow damping is zero or more seconds.");
            }

            _followDamping = value;
        }
    }

    /// <summary>The lens: half the visible height in world units.</summary>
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

    /// <summary>The camera's shake, or null for none.</summary>
    public CameraNoise? Noise { get; set; }

    /// <summary>What this camera asked of the real camera at its last update (shake included).</summary>
    public CameraState State { get; private set; }

    /// <summary>Whether it is active and enabled, so a candidate for the brain.</summary>
    public bool IsLive => IsActiveAndEnabled;

    /// <summary>When it was last activated; the larger, the more recent.</summary>
    public long ActivationSequence { get; private set; }

    /// <summary>Makes this camera the most recently activated one, so it wins among equal priorities.</summary>
    public void Prioritize() => ActivationSequence = ++_nextActivation;

    /// <summary>Jumps straight to the follow target at the next update instead of damping towards it.</summary>
    public void SnapToTarget() => _snapToTarget = true;

    /// <summary>
    /// Moves the body and the shake on by <paramref name="deltaTime"/>; once per frame however many
    /// brains or blends ask.
    /// </summary>
    internal void UpdateState(float deltaTime)
    {
        var frame = Time.FrameCount;
        if (frame == _updatedFrame)
        {
            return;
        }

        _updatedFrame = frame;
        var transform = Transform;
        var position = transform.Position;
        var follow = Follow;
        if (HasFollowOffsetBody && follow != null && follow.IsAttached && !follow.GameObject.IsDestroyed)
        {
            var target = follow.Position + FollowOffset;
            if (_snapToTarget || _followDamping <= 0f)
            {
                position = target;
            }
            else
            {
                var keep = MathF.Exp(-DampingRate * deltaTime / _followDamping);
                position = target + ((position - target) * keep);
            }

            transform.Position = position;
            _snapToTarget = false;
        }

        var shake = Noise?.Advance(deltaTime) ?? Vector2.Zero;
        State = new CameraState(position + new Vector3(shake, 0f), _orthographicSize);
    }

    protected override void OnEnable()
    {
        Prioritize();
        _snapToTarget = true;
        _updatedFrame = -1;
        LiveCameras.Add(this);
    }

    protected override void OnDisable() => LiveCameras.Remove(this);

    private static void ResetStatics()
    {
        LiveCameras.Clear();
        _nextActivation = 0;
    }
}
