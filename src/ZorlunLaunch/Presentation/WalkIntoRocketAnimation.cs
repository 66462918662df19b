using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Tweening;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Game.Launch;

namespace ZorlunLaunch.Presentation;

/// <summary>
/// The boarding walk before a launch: a gangway slides up to the cockpit door, the character walks up
/// it into the rocket and is gone, and the gangway slides away again. The launch waits for the
/// completion record, so it always comes, also when the walk is cut short or cannot be played.
/// </summary>
public sealed class WalkIntoRocketAnimation : Component
{
    // The gangway's end stands this far from the cockpit door, so its top meets the door sill.
    private static readonly Vector3 DoorOffset = new(-3f, -1f, 0f);

    // The gangway starts and ends this many units back along the walk direction, out of the picture.
    private const float GangwayTravel = 10f;

    private const float GangwayReturnTime = 1f;
    private const float CharacterScale = 0.5f;
    private static readonly Vector3 CharacterSeat = new(0f, 0.5f, 0f);

    internal float _animationTime = 1f;
    internal float _startDelay;
    internal float _kladakAnimationTime;
    internal float _characterStartAnimationDelay;
    internal float _waitToDisableCharacter;
    internal Transform? _kladka;
    internal Transform? _character;
    internal Transform? _startPosition;
    internal Transform? _endPosition;

    private readonly Action _onStartDelayDone;
    private readonly Action _onWalkDone;
    private readonly Action _onGangwayBack;
    private readonly Action _showGangway;
    private SpaceShip? _spaceShip;
    private PlayerController? _playerController;
    private Sequence sequence;
    private Sequence sequence2;
    private Tween _gangwayReturn;
    private Vector3 _gangwayEnd;
    private Vector3 _walkDirection;
    private bool _running;

    public WalkIntoRocketAnimation()
    {
        _onStartDelayDone = PlayWalk;
        _onWalkDone = SendGangwayBack;
        _onGangwayBack = Finish;
        _showGangway = () => _kladka?.GameObject.SetActive(true);
    }

    /// <summary>Whether a walk is under way.</summary>
    internal bool Running => _running;

    [Subscribe]
    public void OnSpaceShipInstantiated(SpaceShipInstantiatedEvent e) => _spaceShip = e.SpaceShip;

    [Subscribe]
    public void OnWalkInToCockpitAnimation(WalkInToCockpitAnimationEvent e)
    {
        if (_running)
        {
            Log.Warning("WalkIntoRocketAnimation: a boarding walk is already under way; the new request joins it");
            return;
        }

        var missing = MissingPart();
        if (missing != null)
        {
            Log.Error($"WalkIntoRocketAnimation: {missing}; the boarding walk is skipped");
            OrvaneEventBus.Post(new WalkInToCockpitAnimationCompletedEvent());
            return;
        }

        _running = true;
        var gangway = _kladka!;
        var character = _character!;
        _walkDirection = WalkDirection();
        _gangwayEnd = _spaceShip!.GetCockPitEdge().Position + DoorOffset;
        gangway.Position = _gangwayEnd - (GangwayTravel * _walkDirection);
        character.GameObject.SetActive(true);
        SeatCharacter(character);

        sequence = Sequence.Create().AppendInterval(_startDelay).OnComplete(_onStartDelayDone);
    }

    protected override void Awake()
    {
        _kladka?.GameObject.SetActive(false);
        _playerController = GameObject.FindFirstObjectByType<PlayerController>(includeInactive: true);
    }

    protected override void OnEnable() => OrvaneEventBus.Register(this);

    protected override void OnDisable()
    {
        OrvaneEventBus.UnRegister(this);

        // Cut short: put everything away and still let the launch go on.
        if (_running)
        {
            sequence.Kill();
            sequence2.Kill();
            _gangwayReturn.Kill();
            if (_character != null && !_character.GameObject.IsDestroyed)
            {
                _character.GameObject.SetActive(false);
            }

            Finish();
        }
    }

    private void PlayWalk()
    {
        var gangway = _kladka!;
        var character = _character!;
        sequence2 = Sequence.Create()
            .AppendCallback(_showGangway)
            .Append(gangway.MoveTo(_gangwayEnd, _kladakAnimationTime))
            .AppendInterval(_characterStartAnimationDelay)
            .Append(character.LocalMoveTo(_endPosition!.LocalPosition, _animationTime))
            .AppendInterval(_waitToDisableCharacter)
            .OnComplete(_onWalkDone);
    }

    private void SendGangwayBack()
    {
        if (!_running)
        {
            return;
        }

        _character!.GameObject.SetActive(false);

        // The rocket may have moved meanwhile: the gangway leaves from where the door is now.
        var door = _spaceShip != null && !_spaceShip.IsDestroyed ? _spaceShip.GetCockPitEdge().Position + DoorOffset : _gangwayEnd;
        var back = door - (GangwayTravel * WalkDirection());
        _gangwayReturn = _kladka!.MoveTo(back, GangwayReturnTime).OnComplete(_onGangwayBack);
    }

    // The completion comes first, then the gangway is put away, in the same step.
    private void Finish()
    {
        if (!_running)
        {
            return;
        }

        _running = false;
        OrvaneEventBus.Post(new WalkInToCockpitAnimationCompletedEvent());
        if (_kladka != null && !_kladka.GameObject.IsDestroyed)
        {
            _kladka.GameObject.SetActive(false);
        }
    }

    // The figure on the pad rides along inside the walking character, at half size.
    private void SeatCharacter(Transform character)
    {
        var figure = _playerController?.Zorlun;
        if (figure == null || figure.IsDestroyed)
        {
            return;
        }

        figure.Transform.SetParent(character, worldPositionStays: false);
        figure.Transform.LocalScale = new Vector3(CharacterScale);
        figure.Transform.LocalPosition = CharacterSeat;
    }

    private Vector3 WalkDirection()
    {
        var along = _endPosition!.Position - _startPosition!.Position;
        var length = along.Length();
        return length > 0f ? along / length : Vector3.UnitX;
    }

    private string? MissingPart()
    {
        if (_kladka == null || _kladka.GameObject.IsDestroyed)
        {
            return "no gangway (_kladka) set";
        }

        if (_character == null || _character.GameObject.IsDestroyed)
        {
            return "no walking character (_character) set";
        }

        if (_startPosition == null || _endPosition == null)
        {
            return "the walk markers (_startPosition, _endPosition) are not set";
        }

        if (_spaceShip == null || _spaceShip.IsDestroyed)
        {
            return "no rocket to board";
        }

        return null;
    }
}
