namespace Orvane.Engine.Tweening;

/// <summary>
/// Counting and cutting rich text for typing effects. A tag is a '&lt;' up to the next '&gt;'
/// (<c>&lt;color=#FF0000FF&gt;</c>, <c>&lt;/color&gt;</c>, any other); tags take no room on screen, so
/// they never count as characters and are never cut in half. A '&lt;' with no '&gt;' after it is an
/// ordinary character.
/// </summary>
public static class RichTextTyping
{
    /// <summary>How many characters of <paramref name="text"/> show on screen (everything outside tags).</summary>
    public static int CountVisible(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var count = 0;
        var i = 0;
        while (i < text.Length)
        {
            var tagEnd = TagEnd(text, i);
            if (tagEnd > i)
            {
                i = tagEnd;
                continue;
            }

            count++;
            i++;
        }

        return count;
    }

    /// <summary>
    /// The length of the start of <paramref name="text"/> that shows its first <paramref name="visible"/>
    /// characters: it runs through the last of them and the tags right after it (so a closing tag shows as
    /// soon as its last character does). Zero characters give an empty start.
    /// </summary>
    public static int PrefixLength(string text, int visible)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (visible <= 0)
        {
            return 0;
        }

        var shown = 0;
        var i = 0;
        while (i < text.Length)
        {
            var tagEnd = TagEnd(text, i);
            if (tagEnd > i)
            {
                i = tagEnd;
                continue;
            }

            if (shown == visible)
            {
                return i;
            }

            shown++;
            i++;
        }

        return text.Length;
    }

    /// <summary>The start of <paramref name="text"/> that shows its first <paramref name="visible"/> characters.</summary>
    public static string VisiblePrefix(string text, int visible)
    {
        var length = PrefixLength(text, visible);
        return length == text.Length ? text : text.Substring(0, length);
    }

    // The index just past the tag that starts at i, or i when no tag starts there.
    private static int TagEnd(string text, int i)
    {
        if (text[i] != '<')
        {
            return i;
        }

        var close = text.IndexOf('>', i + 1);
        return close < 0 ? i : close + 1;
    }
}
