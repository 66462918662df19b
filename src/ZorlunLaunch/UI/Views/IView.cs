namespace ZorlunLaunch.UI.Views;

/// <summary>A piece of interface that can be given data, shown, hidden, and kept in the view list.</summary>
public interface IView
{
    /// <summary>Takes the data to show; null is ignored.</summary>
    void Intialize(IViewData data);

    void Show();

    void Hide();

    /// <summary>The view joined <see cref="UIViewController"/>'s list.</summary>
    void Added();

    /// <summary>The view left <see cref="UIViewController"/>'s list.</summary>
    void Removed();
}
