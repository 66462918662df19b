/*
 * Tests tweens that drive a colour, on sprites and on any other IColorTarget. Tick moves time on
 * by 0.1 s a step, so Tick(5) is half of a one-second tween, and linear easing makes the expected
 * channels simple fractions. ColorTo drives all four channels, while FadeTo writes only alpha and
 * leaves the rest to other code. The last test follows a fade whose object is destroyed under it.
 */
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.Tweening;

namespace Orvane.Engine.Tests.Tweening;

public sealed class ColorTweenTests : TweenTest
{
    [Fact]
    public void Colour_tweens_move_every_channel_and_land_exactly()
    {
        var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        sprite.Color = new Color(1f, 0f, 0f, 1f);
        sprite.ColorTo(new Color(0f, 0f, 1f, 0.5f), 1f).SetEase(Ease.Linear);

        Tick(5);
        Near(0.5f, sprite.Color.R);
        Near(0.5f, sprite.Color.B);
        // Alpha goes from 1 to 0.5, so half way it is 0.75.
        Near(0.75f, sprite.Color.A);
        Tick(5);
        Assert.Equal(new Color(0f, 0f, 1f, 0.5f), sprite.Color);
    }

    [Fact]
    public void A_fade_changes_only_opacity_so_the_tint_stays_free()
    {
        var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        sprite.FadeTo(0f, 1f).SetEase(Ease.Linear);
        Tick(5);
        // The new tint is written in mid-fade with the alpha reached so far; the next steps must
        // keep it and only lower alpha.
        sprite.Color = new Color(0.2f, 0.4f, 0.6f, sprite.Color.A);
        Tick(2);

        Near(0.2f, sprite.Color.R);
        Near(0.6f, sprite.Color.B);
        Near(0.3f, sprite.Color.A);
    }

    [Fact]
    public void Any_tinted_thing_can_be_faded()
    {
        var tint = new Tint();
        tint.FadeTo(0f, 0.5f);
        Tick(5);
        Assert.Equal(new Color(1f, 1f, 1f, 0f), tint.Color);
        // The final colour has to arrive through the property's setter, which is where a target
        // reacts to a change.
        Assert.Equal(new Color(1f, 1f, 1f, 0f), tint.LastSet);
    }

    [Fact]
    public void Destroying_the_sprite_stops_its_fade_quietly()
    {
        var go = new GameObject("Smoke");
        var sprite = go.AddComponent<SpriteRenderer>();
        var completed = false;
        var killed = false;
        var fade = sprite.FadeTo(0f, 1f).OnComplete(() => completed = true).OnKill(() => killed = true);
        Tick(2);
        GameObject.Destroy(go);
        Tick(); // the object goes at the end of this frame
        var alphaAtDestruction = sprite.Color.A;
        Tick(20);

        Assert.False(fade.IsActive);
        // Being stopped by destruction counts as a kill and not as a completion, so only OnKill
        // runs.
        Assert.False(completed);
        Assert.True(killed);
        Assert.Empty(Errors);
        Assert.Equal(alphaAtDestruction, sprite.Color.A);
        // Three steps of the out-quad default leave alpha at 1 - 0.51 = 0.49; a fade that had
        // jumped to its end would be at 0.
        Assert.True(alphaAtDestruction > 0.4f);
    }

    /// <summary>
    /// A plain object rather than a component, to show that a fade needs nothing but the interface.
    /// </summary>
    private sealed class Tint : IColorTarget
    {
        private Color _color = Color.White;

        public Color LastSet { get; private set; }

        public Color Color
        {
            get => _color;
            set
            {
                _color = value;
                LastSet = value;
            }
        }
    }
}
