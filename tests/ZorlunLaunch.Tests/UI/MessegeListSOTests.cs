/*
 * Checks how start messages turn into rich text and how their settings file is read and rejected.
 * The text tests build messages in memory and compare the exact markup, including the blank in
 * front of each part. The loading tests go through SettingsLoader, once with the shipped file and
 * otherwise with inline JSON, where an error has to name both the field and the file.
 */
using Orvane.Engine.Rendering;
using ZorlunLaunch.Settings;
using ZorlunLaunch.UI;
using static ZorlunLaunch.UI.MessegeListSO;

namespace ZorlunLaunch.Tests.UI;

public sealed class MessegeListSOTests
{
    /// <summary>
    /// Each row holds red, green, blue and alpha, then the expected digits. The last row shows
    /// rounding to the nearest step: 0.2549 * 255 is 64.9995, which becomes 65, or 41 in hex.
    /// </summary>
    public static TheoryData<float, float, float, float, string> Colours => new()
    {
        { 1f, 1f, 1f, 1f, "FFFFFFFF" },
        { 0f, 0f, 0f, 0f, "00000000" },
        { 1f, 0.5f, 0f, 0.25f, "FF800040" },
        { 2f, -1f, 0.2f, 1f, "FF0033FF" },
        { 0.0118f, 0.2549f, 0.9608f, 1f, "0341F5FF" },
    };

    [Theory]
    [MemberData(nameof(Colours))]
    public void A_part_is_a_colour_tag_with_eight_upper_case_digits(float r, float g, float b, float a, string hex)
    {
        // 0.5 -> 127.5 rounds up to 80; 0.25 -> 63.75 to 40; out-of-range channels are clamped first.
        var messege = new Messege { Messeges = [new MessgePart { color = new Color(r, g, b, a), Text = "Go" }] };

        Assert.Equal($" <color=#{hex}>Go</color>", messege.Text);
    }

    [Fact]
    public void Parts_follow_one_another_one_blank_apart_and_no_parts_give_no_text()
    {
        // The first part sets no colour and is expected in opaque white; the second gives no alpha
        // and is expected as fully opaque red.
        var messege = new Messege
        {
            Messeges =
            [
                new MessgePart { Text = "I am" },
                new MessgePart { color = new Color(1f, 0f, 0f), Text = "Quibb" },
            ],
        };

        Assert.Equal(" <color=#FFFFFFFF>I am</color> <color=#FF0000FF>Quibb</color>", messege.Text);
        // Without parts the result is empty, with not even the leading blank.
        Assert.Equal(string.Empty, new Messege().Text);
    }

    /// <summary>
    /// With two parts the valid indexes are 0 and 1, so these are the nearest values outside on
    /// either side.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void Replacing_a_part_that_does_not_exist_is_an_error_and_changes_nothing(int index)
    {
        var messege = new Messege { Messeges = [new MessgePart { Text = "a" }, new MessgePart { Text = "b" }] };

        Assert.Throws<ArgumentOutOfRangeException>(() => messege.UpdateMessege(index, "x"));
        Assert.Equal(["a", "b"], messege.Messeges.Select(p => p.Text));
    }

    [Fact]
    public void The_shipped_start_messages_load_with_a_name_slot()
    {
        var list = SettingsLoader.Load<MessegeListSO>();

        // This reads the real settings file, so editing that file can fail the test: it needs two
        // or more messages, a name slot and a write time above zero in each message.
        Assert.True(list.StartMessege.Count >= 2);
        Assert.True(list.HasNameSlot);
        Assert.All(list.StartMessege, m => Assert.True(m.TimeToWriteMessege > 0f));
    }

    /// <summary>
    /// The rows are a list with a single message, a second message without a NAME part, a negative
    /// delay, and the key Colour where color is expected. Indexes in the reported path count from
    /// zero.
    /// </summary>
    [Theory]
    [InlineData("""{ "StartMessege": [ { "Messeges": [ { "Text": "Hi" } ] } ] }""", "StartMessege")]
    [InlineData("""{ "StartMessege": [ { }, { "Messeges": [ { "Text": "I am" } ] } ] }""", "StartMessege[1].Messeges")]
    [InlineData("""{ "StartMessege": [ { "MessegeDelay": -1 }, { } ] }""", "StartMessege[0].MessegeDelay")]
    [InlineData("""{ "StartMessege": [ { "Messeges": [ { "Colour": {} } ] } ] }""", "StartMessege[0].Messeges[0].Colour")]
    public void A_broken_file_names_its_field(string json, string field)
    {
        var error = Assert.Throws<SettingsException>(() => SettingsLoader.Parse<MessegeListSO>(json, "MessegeListSO.json"));

        Assert.Contains(field, error.Message, StringComparison.Ordinal);
        Assert.Contains("MessegeListSO.json", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Colours_are_read_by_channel()
    {
        // The second message is not checked below, but the file needs it: a list with one message
        // is refused, and so is a second message without the NAME part.
        var list = SettingsLoader.Parse<MessegeListSO>(
            """
            { "StartMessege": [
                { "Messeges": [ { "color": { "R": 1, "G": 0.5, "B": 0, "A": 1 }, "Text": "Hi" } ], "MessegeDelay": 0.5, "TimeToWriteMessege": 2 },
                { "Messeges": [ { "Text": "I am" }, { "Text": "NAME" } ] } ] }
            """,
            "MessegeListSO.json");

        Assert.Equal(" <color=#FF8000FF>Hi</color>", list.StartMessege[0].Text);
        Assert.Equal(0.5f, list.StartMessege[0].MessegeDelay);
        Assert.Equal(2f, list.StartMessege[0].TimeToWriteMessege);
    }
}
