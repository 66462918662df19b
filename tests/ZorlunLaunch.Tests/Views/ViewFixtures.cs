using Orvane.Engine.Core;
using ZorlunLaunch.UI.Views;

namespace ZorlunLaunch.Tests.Views;

public sealed record ScoreData(int Score) : IViewData;

public sealed record NameData(string Name) : IViewData;

/// <summary>A view that writes down every call it gets, in order, into a shared journal.</summary>
public class ScoreView : UIViewBase<ScoreData>
{
    public List<string> Journal { get; set; } = new();

    protected override void OnShow() => Journal.Add($"{Name}: show {ViewData?.Score}");

    protected override void OnHide() => Journal.Add($"{Name}: hide");

    protected override void OnAdded() => Journal.Add($"{Name}: added");

    protected override void OnRemoved() => Journal.Add($"{Name}: removed");

    protected override void OnViewDestroyed() => Journal.Add($"{Name}: destroyed");
}

/// <summary>Derived from <see cref="ScoreView"/>: a different type as far as finding views by type goes.</summary>
public sealed class BigScoreView : ScoreView
{
}

public sealed class NameView : UIViewBase<NameData>
{
}

internal static class Views
{
    public static T Make<T>(string name, List<string>? journal = null)
        where T : ScoreView, new() =>
        new GameObject(name).AddComponent<T>(v => v.Journal = journal ?? new List<string>());
}
