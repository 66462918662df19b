/*
 * Tests tweens that report through callbacks: counters, getter and setter pairs, and text typed
 * out bit by bit. A callback gets a value when it differs from the last one reported, except that
 * a float count reports at each step. Typing builds on RichTextTyping, which counts visible
 * characters and cuts a text after a given number of them without splitting a tag. Ticks are 0.1 s
 * long, so Tick(10) plays one second.
 */
using System.Numerics;
using Orvane.Engine.Rendering;
using Orvane.Engine.Tweening;

namespace Orvane.Engine.Tests.Tweening;

public sealed class CounterAndTypingTests : TweenTest
{
    [Fact]
    public void A_whole_number_count_reports_its_first_number_and_then_each_new_one()
    {
        var seen = new List<int>();
        Tween.Count(0, 3, 1f, seen.Add).SetEase(Ease.Linear);
        Tick(10);
        // Ten steps pass over four whole numbers; steps that land on the same number again report
        // nothing.
        Assert.Equal([0, 1, 2, 3], seen);
    }

    [Fact]
    public void A_delayed_count_says_nothing_until_it_starts_and_then_starts_from_its_first_number()
    {
        var log = new List<string>();
        Tween.Count(0, 100, 1f, n => log.Add(n.ToString()))
            .SetDelay(0.5f)
            .OnStart(() => log.Add("start"));

        Tick(4);
        Assert.Empty(log);
        Tick();
        // The fifth tick reaches the 0.5 s delay, and OnStart runs before the first number is
        // reported in that same tick.
        Assert.Equal(["start", "0"], log);
        Tick(10);
        Assert.Equal("100", log[^1]);
    }

    [Fact]
    public void Counting_down_and_big_numbers_stay_exact()
    {
        var up = new List<int>();
        var down = new List<int>();
        // Floats near two billion are 128 apart, so a count worked out in float could not hit
        // these neighbouring numbers.
        Tween.Count(2_000_000_000, 2_000_000_003, 0.3f, up.Add).SetEase(Ease.Linear);
        Tween.Count(3, 0, 0.3f, down.Add).SetEase(Ease.Linear);
        Tick(3);
        // The first tick already lands on the next number, so the starting one is not reported.
        Assert.Equal([2_000_000_001, 2_000_000_002, 2_000_000_003], up);
        Assert.Equal([2, 1, 0], down);
    }

    [Fact]
    public void A_float_count_reports_every_step()
    {
        var seen = new List<float>();
        Tween.Count(0f, 1f, 0.5f, seen.Add).SetEase(Ease.Linear);
        Tick(5);
        Assert.Equal(5, seen.Count);
        Assert.Equal(0.2f, seen[0], 4);
        Assert.Equal(0.6f, seen[2], 4);
        Assert.Equal(1f, seen[^1]);
    }

    [Fact]
    public void Getter_tweens_read_the_value_when_they_start()
    {
        var points = 5;
        var volume = 0f;
        var offset = Vector2.Zero;
        var tint = Color.White;
        Tween.To(() => points, v => points = v, 15, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        Tween.To(() => volume, v => volume = v, 0.5f, 1f).SetRelative().SetEase(Ease.Linear);
        Tween.To(() => offset, v => offset = v, new Vector2(10, 20), 1f).SetEase(Ease.Linear);
        Tween.To(() => tint, v => tint = v, Color.Black, 1f).SetEase(Ease.Linear);
        // Set after the tweens were made: a tween that read its getter at creation would start
        // from 0 and 5 instead of 0.25 and 10.
        volume = 0.25f;
        points = 10;

        Tick(10);
        // Half way from 10 to 15 is 12.5, which arrives as 13: whole numbers are rounded, not cut
        // off.
        Assert.Equal(13, points); // from 10, half way at 1 s
        // Relative means the end is added to the start: 0.25 + 0.5.
        Near(0.75f, volume);
        Assert.Equal(new Vector2(10, 20), offset);
        Assert.Equal(Color.Black, tint);
        Tick(5);
        Assert.Equal(15, points);
    }

    private const string Red = "<color=#FF0000FF>";
    /// <summary>
    /// Six visible characters: a space, "Hi", a space and "yo".
    /// </summary>
    private const string Message = " <color=#0341F5FF>Hi</color> <color=#FFFFFFFF>yo</color>";

    /// <summary>
    /// A tag runs from a "&lt;" to the next "&gt;". Without a closing "&gt;" the "&lt;" is ordinary
    /// text, as in "a&lt;b", and in "&lt;&lt;b&gt;x" the tag starts at the first "&lt;", which
    /// leaves only the x.
    /// </summary>
    [Theory]
    [InlineData("hello", 5)]
    [InlineData("", 0)]
    [InlineData(Message, 6)]
    [InlineData("<b></b>", 0)]
    [InlineData("a<b", 3)]
    [InlineData("x > y", 5)]
    [InlineData("<<b>x", 1)]
    public void Counting_visible_characters_skips_tags(string text, int visible) =>
        Assert.Equal(visible, RichTextTyping.CountVisible(text));

    /// <summary>
    /// Tags that directly follow the last visible character come along with it, so 3 already closes
    /// the colour after "Hi". Counts below zero give nothing, and counts past the end give the
    /// whole text.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(1, " <color=#0341F5FF>")]
    [InlineData(2, " <color=#0341F5FF>H")]
    [InlineData(3, " <color=#0341F5FF>Hi</color>")]
    [InlineData(4, " <color=#0341F5FF>Hi</color> <color=#FFFFFFFF>")]
    [InlineData(5, " <color=#0341F5FF>Hi</color> <color=#FFFFFFFF>y")]
    [InlineData(6, Message)]
    [InlineData(99, Message)]
    [InlineData(-1, "")]
    public void A_typed_start_never_cuts_a_tag(int visible, string expected) =>
        Assert.Equal(expected, RichTextTyping.VisiblePrefix(Message, visible));

    [Fact]
    public void Typing_reveals_one_visible_character_at_a_time_and_ends_on_the_very_text()
    {
        var text = " " + Red + "abcd</color>";
        var shown = new List<string>();
        Tween.Type(text, 1f, shown.Add).SetEase(Ease.Linear);
        Tick(10);

        Assert.Equal(
            ["", " " + Red, " " + Red + "a", " " + Red + "ab", " " + Red + "abc", text],
            shown);
        // The last report is the very string passed in, not an equal copy put together from
        // pieces.
        Assert.Same(text, shown[^1]);
    }

    [Fact]
    public void Completing_a_label_s_typing_shows_the_whole_text_and_runs_its_completion()
    {
        var label = new object();
        var shown = "";
        var completions = 0;
        Tween.Type("Hello there", 2f, s => shown = s).SetTarget(label).SetEase(Ease.Linear).OnComplete(() => completions++);
        Tick(5);
        // A quarter of 11 characters is 2.75 and shows two: typing rounds down, so a character
        // appears only once it is fully reached.
        Assert.Equal("He", shown);

        Assert.Equal(1, Tweens.Complete(label));
        Assert.Equal("Hello there", shown);
        Assert.Equal(1, completions);
        Tick(20);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Bad_counter_arguments_are_refused()
    {
        Assert.Throws<ArgumentNullException>(() => Tween.Count(0, 1, 1f, null!));
        Assert.Throws<ArgumentNullException>(() => Tween.Type(null!, 1f, _ => { }));
        // The null getter has no type, so the typed parameter of the setter picks the float
        // overload.
        Assert.Throws<ArgumentNullException>(() => Tween.To(null!, (float _) => { }, 1f, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Count(0f, float.NaN, 1f, _ => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.To(() => 0f, _ => { }, float.PositiveInfinity, 1f));
        // A refused call must not leave a half-made tween running.
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
