using System.Globalization;
using Orvane.Engine.Core;

namespace ZorlunLaunch.UI.Views;

/// <summary>
/// The process-wide list of loaded views, in the order they were loaded, and showing or hiding them
/// by type. Views are held by reference; the list does not own them.
/// </summary>
public static class UIViewController
{
    private static List<IView>? _views;

    static UIViewController()
    {
        // A reset engine destroyed every view.
        GameLoop.AfterReset += ResetForTests;
    }

    private static List<IView> Views => _views ??= new List<IView>();

    /// <summary>Views loaded now, in list order.</summary>
    public static IReadOnlyList<IView> LoadedViews => Views;

    /// <summary>Adds the view to the list and tells it so; a view already there is reported and left alone.</summary>
    public static void LoadView(IView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (Views.Contains(view))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "View {0} is already loaded", view));
            return;
        }

        Views.Add(view);
        view.Added();
    }

    /// <summary>Removes the view from the list and tells it so; a view not there is reported and left alone.</summary>
    public static void UnloadView(IView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (!Views.Remove(view))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "View {0} isn't loaded", view));
            return;
        }

        view.Removed();
    }

    public static bool ViewIsLoaded(IView view) => view != null && Views.Contains(view);

    /// <summary>
    /// Gives <paramref name="viewData"/> to the first loaded view whose type is exactly
    /// <typeparamref name="V"/> and shows it. Data the view cannot take is thrown back, and the view is
    /// not shown.
    /// </summary>
    public static void ShowView<V>(IViewData viewData)
        where V : IView
    {
        IView? view = Find<V>();
        if (view == null)
        {
            return;
        }

        view.Intialize(viewData);
        view.Show();
    }

    /// <summary>Hides the first loaded view whose type is exactly <typeparamref name="V"/>.</summary>
    public static void HideView<V>()
        where V : IView => Find<V>()?.Hide();

    /// <summary>Hides every loaded view, in list order.</summary>
    public static void HideAllViews()
    {
        // A view may leave the list while it hides; walk a snapshot.
        List<IView> views = Views;
        if (views.Count == 0)
        {
            return;
        }

        IView[] snapshot = views.ToArray();
        foreach (IView view in snapshot)
        {
            view.Hide();
        }
    }

    /// <summary>Tests only: an empty list, without telling the views.</summary>
    public static void ResetForTests() => _views = null;

    // A view of a type derived from V is a different view and does not match.
    private static IView? Find<V>()
        where V : IView
    {
        List<IView> views = Views;
        for (int i = 0; i < views.Count; i++)
        {
            if (views[i].GetType() == typeof(V))
            {
                return views[i];
            }
        }

        Log.Error(string.Format(CultureInfo.InvariantCulture, "No view of type {0} found", typeof(V).Name));
        return null;
    }
}
