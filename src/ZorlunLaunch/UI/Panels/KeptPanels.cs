using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using ZorlunLaunch.Art;
using ZorlunLaunch.Foundation;

namespace ZorlunLaunch.UI.Panels;

/// <summary>
/// The panels and popups of a scene, kept from one load of that scene to the next instead of built
/// again: they are the same every time, and most of them are never opened in a flight. When the scene
/// goes down they are switched off and wait outside every scene (so they hear nothing); the next build
/// of the same scene with the same art and settings takes them back and puts them as they were built:
/// every object shown or hidden, every text, colour, place, size, fade and slider as it was, the score
/// panel's counts stopped, the leaderboard's rows gone and its requests of the last scene unanswered.
/// </summary>
internal sealed class KeptPanels
{
    private static readonly List<KeptPanels> Sets = new();

    private readonly string _kind;
    private readonly UiArt _art;
    private readonly GameSettings? _settings;
    private readonly WebPagesSettings _pages;
    private readonly GameObject[] _roots;
    private readonly Transform _panelsCanvas;
    private readonly Action<GameObject> _keeping;
    private readonly List<(GameObject Object, bool Active)> _actives = new();
    private readonly List<(Label Label, string Text, Color Colour)> _labels = new();
    private readonly List<(Graphic Graphic, Color Colour)> _graphics = new();
    private readonly List<(Image Image, Sprite? Sprite, float Fill)> _pictures = new();
    private readonly List<(Transform Transform, Vector3 Position, Quaternion Rotation, Vector3 Scale)> _places = new();
    private readonly List<(RectTransform Rect, Vector2 Position, Vector2 Size)> _rects = new();
    private readonly List<(CanvasGroup Group, float Alpha)> _fades = new();
    private readonly List<(Slider Slider, float Value)> _sliders = new();
    private readonly MenuPanels _panels;

    static KeptPanels()
    {
        // A reset engine has destroyed every kept object.
        GameLoop.AfterReset += Sets.Clear;
    }

    private KeptPanels(
        string kind,
        UiArt art,
        GameSettings? settings,
        WebPagesSettings pages,
        GameObject[] roots,
        MenuPanels panels)
    {
        _kind = kind;
        _art = art;
        _settings = settings;
        _pages = pages;
        _roots = roots;
        _panels = panels;
        _panelsCanvas = panels.ScorePanel.Transform.Parent!;
        _keeping = Keeping;
        foreach (GameObject root in roots)
        {
            Remember(root);
        }
    }

    /// <summary>
    /// The panels kept from the last scene of this kind built with the same art and settings, back in
    /// the scene being built and as they were first built; false when there are none.
    /// </summary>
    public static bool TryRestore(string kind, UiArt art, GameSettings? settings, WebPagesSettings pages, out MenuPanels panels)
    {
        foreach (KeptPanels set in Sets)
        {
            if (set._kind == kind && ReferenceEquals(set._art, art) && ReferenceEquals(set._settings, settings)
                && ReferenceEquals(set._pages, pages) && set.AllKept())
            {
                set.Restore();
                panels = set._panels;
                return true;
            }
        }

        panels = null!;
        return false;
    }

    /// <summary>Keeps <paramref name="roots"/> (top objects, as just built) for the next scene of this kind.</summary>
    public static void Keep(
        string kind,
        UiArt art,
        GameSettings? settings,
        WebPagesSettings pages,
        GameObject[] roots,
        MenuPanels panels)
    {
        // A set of the same kind and art is replaced: only the latest build is kept, and the one it
        // replaces goes (now if it waits, else with its scene).
        for (int i = Sets.Count - 1; i >= 0; i--)
        {
            KeptPanels old = Sets[i];
            if (old._kind == kind && ReferenceEquals(old._art, art) && ReferenceEquals(old._settings, settings) && ReferenceEquals(old._pages, pages))
            {
                old.Forget();
                Sets.RemoveAt(i);
            }
        }

        var set = new KeptPanels(kind, art, settings, pages, roots, panels);
        Sets.Add(set);
        set.MarkForKeeping();
    }

    private void Forget()
    {
        foreach (GameObject root in _roots)
        {
            SceneManager.CancelKeep(root);
            if (SceneManager.IsKept(root))
            {
                GameObject.Destroy(root);
            }
        }
    }

    private bool AllKept()
    {
        foreach (GameObject root in _roots)
        {
            if (!SceneManager.IsKept(root))
            {
                return false;
            }
        }

        return true;
    }

    private void MarkForKeeping()
    {
        foreach (GameObject root in _roots)
        {
            SceneManager.KeepOnUnload(root, _keeping);
        }
    }

    // As the scene goes down: no count of the score panel goes on, no row of the leaderboard stays.
    private void Keeping(GameObject root)
    {
        if (root.Transform != _panelsCanvas)
        {
            return;
        }

        _panels.ScorePanel.StopForKeeping();
        _panels.Leaderboard.StopForKeeping();
    }

    private void Restore()
    {
        foreach (GameObject root in _roots)
        {
            SceneManager.Restore(root);
        }

        // Below the tops, which stay off until everything is as built: nothing wakes to the old state.
        foreach ((GameObject go, bool active) in _actives)
        {
            if (go.Transform.Parent != null)
            {
                go.SetActive(active);
            }
        }

        foreach ((Label label, string text, Color colour) in _labels)
        {
            label.Text = text;
            label.Color = colour;
        }

        foreach ((Graphic graphic, Color colour) in _graphics)
        {
            graphic.Color = colour;
        }

        foreach ((Image image, Sprite? sprite, float fill) in _pictures)
        {
            image.Sprite = sprite;
            image.FillAmount = fill;
        }

        foreach ((Transform transform, Vector3 position, Quaternion rotation, Vector3 scale) in _places)
        {
            // A box's place is its anchored position, put back below.
            if (transform is not RectTransform)
            {
                transform.LocalPosition = position;
            }

            transform.LocalRotation = rotation;
            transform.LocalScale = scale;
        }

        foreach ((RectTransform rect, Vector2 position, Vector2 size) in _rects)
        {
            rect.SizeDelta = size;
            rect.AnchoredPosition = position;
        }

        foreach ((CanvasGroup group, float alpha) in _fades)
        {
            group.Alpha = alpha;
        }

        foreach ((Slider slider, float value) in _sliders)
        {
            slider.SetValueWithoutNotify(value);
        }

        // Switched on in the order they were built, so they register with the bus in that order.
        foreach (GameObject root in _roots)
        {
            root.SetActive(true);
        }

        MarkForKeeping();
    }

    // What the scene's build left: the state every restore puts back.
    private void Remember(GameObject go)
    {
        _actives.Add((go, go.ActiveSelf));
        if (go.Transform is RectTransform rect)
        {
            _rects.Add((rect, rect.AnchoredPosition, rect.SizeDelta));
        }

        _places.Add((go.Transform, go.Transform.LocalPosition, go.Transform.LocalRotation, go.Transform.LocalScale));
        foreach (Component component in go.Components)
        {
            switch (component)
            {
                case Label label:
                    _labels.Add((label, label.Text, label.Color));
                    break;
                case Image image:
                    _graphics.Add((image, image.Color));
                    _pictures.Add((image, image.Sprite, image.FillAmount));
                    break;
                case Graphic graphic:
                    _graphics.Add((graphic, graphic.Color));
                    break;
                case CanvasGroup group:
                    _fades.Add((group, group.Alpha));
                    break;
                case Slider slider:
                    _sliders.Add((slider, slider.Value));
                    break;
            }
        }

        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            Remember(go.Transform.GetChild(i).GameObject);
        }
    }
}
