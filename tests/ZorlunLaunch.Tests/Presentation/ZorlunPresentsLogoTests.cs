/*
 * Checks when the opening title fades, when it stays hidden and how it returns for the scanner.
 * Logo() builds a title with two texts, and the tests drive it with bus events and the host's
 * clock. The outcome is kept in the static LogoDisplayed, which outlives a single title: a new one
 * reads it and hides itself, and the scanner's event clears it again.
 */
using System.Numerics;
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Tessaro;
using ZorlunLaunch.Core.Events;
using ZorlunLaunch.Presentation;

namespace ZorlunLaunch.Tests.Presentation;

public sealed class ZorlunPresentsLogoTests : IDisposable
{
    private readonly PresentationScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private static void Post(object record) => OrvaneEventBus.Post(record);

    private static (ZorlunPresentsLogo Logo, WorldText[] Texts) Logo()
    {
        var root = new GameObject("PresentsLogo");
        // ToArray runs the lambda once per name; a lazy query would create new objects each time
        // it was enumerated.
        var texts = new[] { "ZORLUN", "presents" }.Select(name =>
        {
            var go = new GameObject(name);
            go.Transform.SetParent(root.Transform, worldPositionStays: false);
            var text = go.AddComponent<WorldText>();
            text.Text = name;
            return text;
        }).ToArray();
        var logo = root.AddComponent<ZorlunPresentsLogo>(l => l._texts = [.. texts]);
        return (logo, texts);
    }

    [Fact]
    public void The_title_fades_after_the_rocket_appears_and_is_marked_shown_at_the_end()
    {
        var (_, texts) = Logo();
        _scope.Host.RunFrame();

        Post(new SpaceShipInstantiatedEvent(PresentationFixtures.Rocket(), false));

        // At 1.75 s the fade is under way, so alpha lies strictly between the ends; by 2.05 s it
        // must be exactly 0. The flag is set only at the end of the fade.
        _scope.Host.RunSeconds(1.5 + 0.25);
        Assert.All(texts, t => Assert.InRange(t.Color.A, 0.01f, 0.99f));
        Assert.False(ZorlunPresentsLogo.LogoDisplayed);

        _scope.Host.RunSeconds(0.3);
        Assert.All(texts, t => Assert.Equal(0f, t.Color.A));
        Assert.True(ZorlunPresentsLogo.LogoDisplayed);
    }

    [Fact]
    public void Once_faded_the_title_stays_away_in_later_menus_of_the_run()
    {
        Logo();
        _scope.Host.RunFrame();
        Post(new SpaceShipInstantiatedEvent(PresentationFixtures.Rocket(), false));
        _scope.Host.RunSeconds(2.1);
        Assert.True(ZorlunPresentsLogo.LogoDisplayed);

        // A later main scene builds a fresh title: it hides itself before its first frame.
        var (again, _) = Logo();
        _scope.Host.RunFrame();

        Assert.False(again.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_scanner_brings_the_title_back_under_its_logo_and_closing_it_slides_the_title_home()
    {
        // Has to be set before the first frame, which is when the title decides to hide.
        PresentationFixtures.SetLogoDisplayed(true);
        var parent = new GameObject("TitleHolder");
        parent.Transform.Position = new Vector3(0f, 8f, 0f);
        var (logo, _) = Logo();
        logo.Transform.SetParent(parent.Transform, worldPositionStays: false);
        _scope.Host.RunFrame();
        Assert.False(logo.GameObject.ActiveSelf);

        // The title is inactive here and must still receive the event. The position is a world
        // position: under a parent at (0, 8, 0) it becomes local (1, -4, 0).
        Post(new QRCodeSetLogoPositionEvent(new Vector3(1f, 4f, 0f)));
        Assert.False(ZorlunPresentsLogo.LogoDisplayed);
        Assert.True(logo.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(1f, 4f, 0f), logo.Transform.Position);

        Post(new QRCodeCloseEvent());
        // Half of a 1.25 s slide takes local Y from -4 to -2. After 1.275 s it is exactly 0, while
        // X keeps its 1 because only the height is animated.
        _scope.Host.RunSeconds(0.625);
        Assert.True(MathF.Abs(logo.Transform.LocalPosition.Y - -2f) < 0.05f, $"half-way, linearly: {logo.Transform.LocalPosition.Y}");
        _scope.Host.RunSeconds(0.65);
        Assert.Equal(0f, logo.Transform.LocalPosition.Y);
        Assert.Equal(1f, logo.Transform.LocalPosition.X);
    }
}
