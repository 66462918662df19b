using Orvane.Engine.Core;
using Orvane.Engine.Rendering;

namespace ZorlunLaunch.Game.Launch;

/// <summary>
/// Plays a loop of sprite frames on the object's <see cref="SpriteRenderer"/>: the character's idle
/// bob and blink on the pad. With no frames it leaves the sprite alone.
/// </summary>
public sealed class SpriteFrameAnimator : Component
{
    private static readonly Sprite[] NoFrames = [];

    internal float _framesPerSecond = 6f;

    private IReadOnlyList<Sprite> _frames = NoFrames;
    private SpriteRenderer? _renderer;
    private float _elapsed;
    private int _frame = -1;

    /// <summary>The frames being played.</summary>
    public IReadOnlyList<Sprite> Frames => _frames;

    /// <summary>Starts the loop over with <paramref name="frames"/>, showing the first at once.</summary>
    public void SetFrames(IReadOnlyList<Sprite>? frames)
    {
        _frames = frames ?? NoFrames;
        _elapsed = 0f;
        _frame = -1;
        ShowFrame(0);
    }

    protected override void Awake() => _renderer = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (_frames.Count == 0 || _framesPerSecond <= 0f)
        {
            return;
        }

        // Kept within one loop so a long stay on the pad does not wear the clock's precision down.
        var loop = _frames.Count / _framesPerSecond;
        _elapsed += Time.DeltaTime;
        if (_elapsed >= loop)
        {
            _elapsed %= loop;
        }

        var frame = (int)(_elapsed * _framesPerSecond) % _frames.Count;
        ShowFrame(frame);
    }

    private void ShowFrame(int frame)
    {
        if (_frames.Count == 0 || frame == _frame)
        {
            return;
        }

        _frame = frame;
        _renderer ??= GetComponent<SpriteRenderer>();
        if (_renderer != null)
        {
            _renderer.Sprite = _frames[frame];
        }
    }
}
