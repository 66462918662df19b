using System.Collections;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.Tweening;
using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.Presentation;

/// <summary>
/// Launch-pad smoke: a few first puffs when the countdown starts, the full cloud after a short while,
/// and the cloud thinning away once the rocket lifts off.
/// </summary>
public sealed class SmokeEffect : Component
{
    // Seconds the smoke takes to fade once the rocket is off the pad.
    private const float FadeTime = 1f;

    internal GameObject[] _startsmokePrefab = [];
    internal GameObject[] _smokePrefab = [];
    internal float _delay;

    [Subscribe]
    public void OnCountDownStart(CountDownStartEvent e)
    {
        SetAllActive(_startsmokePrefab, true);
        StartCoroutine(SmokeRoutine());
    }

    [Subscribe]
    public void OnSpaceShipActivateShip(SpaceShipActivateShipEvent e)
    {
        foreach (var smoke in _smokePrefab)
        {
            if (smoke == null || smoke.IsDestroyed)
            {
                continue;
            }

            var renderer = smoke.GetComponent<SpriteRenderer>();
            if (renderer == null)
            {
                Log.Error($"SmokeEffect: smoke object '{smoke.Name}' has no sprite renderer to fade; hidden at once");
                smoke.SetActive(false);
                continue;
            }

            renderer.FadeTo(0f, FadeTime).OnComplete(() => smoke.SetActive(false));
        }
    }

    protected override void OnEnable() => OrvaneEventBus.Register(this);

    protected override void OnDisable() => OrvaneEventBus.UnRegister(this);

    private IEnumerator SmokeRoutine()
    {
        var t = 0f;
        while (t <= _delay)
        {
            yield return null;
            t += Time.DeltaTime;
        }

        SetAllActive(_startsmokePrefab, false);
        SetAllActive(_smokePrefab, true);
    }

    private static void SetAllActive(GameObject[] objects, bool active)
    {
        foreach (var item in objects)
        {
            if (item != null && !item.IsDestroyed)
            {
                item.SetActive(active);
            }
        }
    }
}
