using System.Globalization;
using Orvane.Engine.Core;

namespace ZorlunLaunch.UI.Views;

/// <summary>
/// An interface component shown with data of type <typeparamref name="T"/>. Showing, hiding, joining
/// and leaving the view list each run a hook that a panel overrides; the hooks do nothing here.
/// </summary>
public abstract class UIViewBase<T> : Component, IView
    where T : IViewData
{
    private T? _viewData;

    /// <summary>The data last given, or the default before any.</summary>
    public T? ViewData => _viewData;

    /// <summary>
    /// Takes <paramref name="data"/> as this view's data; null is ignored. Data of another type is
    /// reported in the error log and thrown back to the caller as an <see cref="InvalidCastException"/>.
    /// </summary>
    public virtual void Intialize(IViewData data)
    {
        if (data == null)
        {
            return;
        }

        if (data is T typed)
        {
            _viewData = typed;
            return;
        }

        string message = string.Format(CultureInfo.InvariantCulture, "Invalid data type, expected: '{0}', got: '{1}'", typeof(T).Name, data.GetType().Name);
        var failure = new InvalidCastException(message);
        Log.Error(message);
        Log.Info(failure.ToString());
        throw failure;
    }

    public virtual void Show() => OnShow();

    public virtual void Hide() => OnHide();

    public virtual void Added() => OnAdded();

    public virtual void Removed() => OnRemoved();

    protected virtual void OnShow()
    {
    }

    protected virtual void OnHide()
    {
    }

    protected virtual void OnAdded()
    {
    }

    protected virtual void OnRemoved()
    {
    }

    /// <summary>Runs when the view's object is destroyed, before the view leaves the list.</summary>
    protected virtual void OnViewDestroyed()
    {
    }

    protected sealed override void OnDestroy()
    {
        OnViewDestroyed();

        // A view that is gone must not be found by type any more: the scene that is loaded next brings
        // its own copy.
        if (UIViewController.ViewIsLoaded(this))
        {
            UIViewController.UnloadView(this);
        }
    }
}
