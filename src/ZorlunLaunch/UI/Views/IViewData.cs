namespace ZorlunLaunch.UI.Views;

/// <summary>Marks the data a view is given to show.</summary>
public interface IViewData
{
}
