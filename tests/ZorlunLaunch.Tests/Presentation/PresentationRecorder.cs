using Tessaro;
using ZorlunLaunch.Core.Events;

namespace ZorlunLaunch.Tests.Presentation;

/// <summary>Lists the records the presentation components post, in order; an optional look at the scene as each arrives.</summary>
internal sealed class PresentationRecorder : IDisposable
{
    public PresentationRecorder()
    {
        OrvaneEventBus.Register(this);
    }

    public List<object> Posted { get; } = new();

    /// <summary>Called as each record arrives, before the poster goes on.</summary>
    public Action<object>? OnRecord { get; set; }

    public int Count<T>() => Posted.Count(p => p is T);

    [Subscribe]
    public void OnCentered(CameraCenteredOnPlayerEvent e) => Add(e);

    [Subscribe]
    public void OnWalkCompleted(WalkInToCockpitAnimationCompletedEvent e) => Add(e);

    public void Dispose() => OrvaneEventBus.UnRegister(this);

    private void Add(object record)
    {
        Posted.Add(record);
        OnRecord?.Invoke(record);
    }
}
