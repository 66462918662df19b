using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.Tweening;

namespace Orvane.Engine.Cameras;

/// <summary>
/// Sits on the real camera and, late in every frame (after late tweens), shows the best virtual
/// camera: the live one with the highest priority, the most recently activated winning among equals.
/// When the best one changes it blends from the old view to the new one over the pair's custom blend
/// or <see cref="DefaultBlend"/> (a time of 0 cuts); a change in the middle of a blend blends on from
/// where the view is at that moment. It writes the real camera's position and orthographic size.
/// With no live virtual camera the real camera stays where it was.
/// </summary>
public sealed class CameraBrain : Component
{
    /// <summary>The brain's place in the post-late-update phase, after late tweens (order 0).</summary>
    public const int UpdateOrder = 100;

    // The smallest zoom written, so an overshooting ease can never turn the view inside out.
    private const float MinimumOrthographicSize = 1e-4f;

    private readonly Action _hook;
    private readonly CameraBlend _blend = new();
    private CameraBlendDefinition _defaultBlend = new(2f, Ease.InOutSine);
    private bool _hooked;
    private bool _blending;
    private bool _hasOutput;

    public CameraBrain()
    {
        _hook = LateStep;
    }

    /// <summary>Raised when the brain switches to a new virtual camera: the new one, then the one before (or null).</summary>
    public event Action<VirtualCamera, VirtualCamera?>? CameraActivated;

    /// <summary>The blend used when no custom blend matches the pair.</summary>
    public CameraBlendDefinition DefaultBlend
    {
        get => _defaultBlend;
        set => _defaultBlend = value;
    }

    /// <summary>
    /// Blends for particular pairs, by camera object name, with <see cref="CameraBlendRule.Any"/> as a
    /// wildcard. An exact pair wins, then any-to-this, then this-to-any, then any-to-any.
    /// </summary>
    public List<CameraBlendRule> CustomBlends { get; } = new();

    /// <summary>The virtual camera shown (the one being blended to during a blend).</summary>
    public VirtualCamera? ActiveCamera { get; private set; }

    public bool IsBlending => _blending;

    /// <summary>The running blend, or null between blends.</summary>
    public CameraBlend? ActiveBlend => _blending ? _blend : null;

    /// <summary>What the brain last wrote to the real camera.</summary>
    public CameraState OutputState { get; private set; }

    /// <summary>The blend for a switch from camera <paramref name="from"/> to camera <paramref name="to"/> (by name).</summary>
    public CameraBlendDefinition LookupBlend(string from, string to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        var anyToThis = -1;
        var thisToAny = -1;
        var anyToAny = -1;
        for (var i = 0; i < CustomBlends.Count; i++)
        {
            var rule = CustomBlends[i];
            var fromMatches = rule.From == from;
            var toMatches = rule.To == to;
            var fromAny = rule.From == CameraBlendRule.Any;
            var toAny = rule.To == CameraBlendRule.Any;
            if (fromMatches && toMatches)
            {
                return rule.Blend;
            }

            if (fromAny && toMatches && anyToThis < 0)
            {
                anyToThis = i;
            }
            else if (fromMatches && toAny && thisToAny < 0)
            {
                thisToAny = i;
            }
            else if (fromAny && toAny && anyToAny < 0)
            {
                anyToAny = i;
            }
        }

        var best = anyToThis >= 0 ? anyToThis : thisToAny >= 0 ? thisToAny : anyToAny;
        return best >= 0 ? CustomBlends[best].Blend : _defaultBlend;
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

    private void LateStep()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var deltaTime = Time.DeltaTime;
        var live = VirtualCamera.AllLive;
        VirtualCamera? best = null;
        for (var i = 0; i < live.Count; i++)
        {
            var candidate = live[i];
            candidate.UpdateState(deltaTime);
            if (best == null || candidate.Priority > best.Priority
                || (candidate.Priority == best.Priority && candidate.ActivationSequence > best.ActivationSequence))
            {
                best = candidate;
            }
        }

        // Cameras switched off mid-blend still move until the blend is over.
        if (_blending)
        {
            if (_blend.From is { } outgoing && !outgoing.IsDestroyed)
            {
                outgoing.UpdateState(deltaTime);
                _blend.FromState = outgoing.State;
            }

            if (_blend.To is { } incoming && !incoming.IsDestroyed)
            {
                incoming.UpdateState(deltaTime);
            }
        }

        if (!ReferenceEquals(best, ActiveCamera))
        {
            Switch(best);
        }
        else if (_blending)
        {
            _blend.Elapsed += deltaTime;
        }

        if (ActiveCamera == null)
        {
            return;
        }

        var output = Current();
        if (_blending && _blend.IsComplete)
        {
            _blending = false;
            _blend.Clear();
        }

        Write(output);
    }

    private void Switch(VirtualCamera? next)
    {
        var previous = ActiveCamera;
        if (next == null)
        {
            // Nothing to show: hold the last view; a camera that comes later blends from it.
            ActiveCamera = null;
            _blending = false;
            _blend.Clear();
            return;
        }

        var definition = _hasOutput ? LookupBlend(previous?.Name ?? string.Empty, next.Name) : CameraBlendDefinition.Cut;
        if (definition.IsCut)
        {
            _blending = false;
            _blend.Clear();
        }
        else if (_blending || previous == null)
        {
            // Blend on from the view as it stands now.
            var from = _blending ? Current() : OutputState;
            _blend.Begin(null, from, next, definition);
            _blending = true;
        }
        else
        {
            _blend.Begin(previous, previous.State, next, definition);
            _blending = true;
        }

        ActiveCamera = next;
        CameraActivated?.Invoke(next, previous);
    }

    /// <summary>The view this frame: the blend's mix, or the active camera's state.</summary>
    private CameraState Current()
    {
        if (_blending && _blend.To is { } to)
        {
            return CameraState.Lerp(_blend.FromState, to.State, _blend.Weight);
        }

        return ActiveCamera?.State ?? OutputState;
    }

    private void Write(CameraState state)
    {
        OutputState = state;
        _hasOutput = true;
        Transform.Position = state.Position;
        if (GameObject.GetComponent<Camera>() is { } camera)
        {
            camera.OrthographicSize = MathF.Max(state.OrthographicSize, MinimumOrthographicSize);
        }
    }
}
