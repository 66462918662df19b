/*
 * Builds the speech display with its icon, name plate and three message boxes, and supplies a
 * script, score texts and a ship list so that no settings file is needed. A test may pass its own
 * script or scores; otherwise small defaults are used. The objects are created from the root down
 * and handed to the component at the end, so the properties and the component share the same
 * instances.
 */
using Orvane.Engine.Core;
using Orvane.Engine.Rendering;
using Orvane.Engine.UI;
using ZorlunLaunch.Identity;
using ZorlunLaunch.Settings;
using ZorlunLaunch.UI;
using static ZorlunLaunch.UI.MessegeListSO;

namespace ZorlunLaunch.Tests.UI;

/// <summary>The speech display with its three containers and a small script of start messages.</summary>
internal sealed class SpeechFixture
{
    public SpeechFixture(MessegeListSO? messeges = null, ScoreSettings? scores = null)
    {
        // Each entry gives the delay, the writing time and the parts. The second message has NAME
        // as a part of its own between two ordinary ones, so a replaced name has text on both
        // sides.
        Messeges = messeges ?? Script((0.5f, 1f, ["Hello", "pilot"]), (0.2f, 0.5f, ["I am", "NAME", "today"]));
        // The three entries have rising thresholds and different texts, so the text on display
        // tells which entry was chosen.
        Scores = scores ?? new ScoreSettings
        {
            TapScoreSettings =
            [
                new ScoreSettings.TapScoreData(0.3f, "Bit early", ScoreSettings.TapScoreAnalytics.TryBetter),
                new ScoreSettings.TapScoreData(0.7f, "Smooth!", ScoreSettings.TapScoreAnalytics.Good),
                new ScoreSettings.TapScoreData(0.9f, "Perfect!", ScoreSettings.TapScoreAnalytics.Perfect),
            ],
        };
        List = new SpaceShipList();
        // Only the number of enum members matters here: the list gets one empty bundle for each,
        // so a lookup by type finds an entry as long as the enum's values run from zero without
        // gaps.
        foreach (var _ in Enum.GetValues<ZorlunType>())
        {
            List._zorlunsBundle.Add(new SpaceShipList.ZorlunsBundle());
        }

        Root = Widgets.Object("Speech");
        Content = Widgets.Object("Content", Root.Transform);
        Icon = Widgets.Object("Icon", Content.Transform);
        NamePlate = Widgets.Image("NamePlate", Content.Transform);
        NameText = Widgets.Label("NameText", NamePlate.Transform);
        // Container hangs each box under Content, so Content has to be assigned before these three
        // calls.
        Normal = Container(ZorlunMessege.MessageType.Normal);
        Countdown = Container(ZorlunMessege.MessageType.Countdown);
        Tap = Container(ZorlunMessege.MessageType.Tap);
        Speech = Root.AddComponent<ZorlunMessege>(c =>
        {
            c._spaceShipList = List;
            c._scoreSettings = Scores;
            c._messeges = Messeges;
            c._content = Content;
            c._zorlunIcon = Icon;
            c._zorlunName = NamePlate;
            c._zorlunNameText = NameText;
            // These are the same container objects the properties return, so Shown reflects what
            // the component switches on and off.
            c._containers = [Normal, Countdown, Tap];
        });
    }

    public MessegeListSO Messeges { get; }

    public ScoreSettings Scores { get; }

    public SpaceShipList List { get; }

    public GameObject Root { get; }

    public GameObject Content { get; }

    public GameObject Icon { get; }

    public Image NamePlate { get; }

    public Label NameText { get; }

    public ZorlunMessege.MessageContainer Normal { get; }

    public ZorlunMessege.MessageContainer Countdown { get; }

    public ZorlunMessege.MessageContainer Tap { get; }

    public ZorlunMessege Speech { get; }

    /// <summary>Which containers are shown, as their kinds.</summary>
    public IEnumerable<ZorlunMessege.MessageType> Shown =>
        new[] { Normal, Countdown, Tap }.Where(c => c.Container.ActiveSelf).Select(c => c.Type);

    /// <summary>
    /// Makes a script straight from tuples, without the checks a settings file goes through, so a
    /// test can use a single message or odd timings. Every part is white. ToList builds the
    /// messages once; a lazy query would create new ones on each read and lose any replaced text.
    /// </summary>
    public static MessegeListSO Script(params (float Delay, float Write, string[] Parts)[] messeges) => new()
    {
        StartMessege = messeges.Select(m => new Messege
        {
            MessegeDelay = m.Delay,
            TimeToWriteMessege = m.Write,
            Messeges = m.Parts.Select(t => new MessgePart { Text = t, color = Color.White }).ToList(),
        }).ToList(),
    };

    /// <summary>
    /// Names follow the kind, such as NormalBox and NormalText. The label is a child of its box, so
    /// switching the box off hides the text too.
    /// </summary>
    private ZorlunMessege.MessageContainer Container(ZorlunMessege.MessageType type)
    {
        var box = Widgets.Object(type + "Box", Content.Transform);
        return new ZorlunMessege.MessageContainer(type, box, Widgets.Label(type + "Text", box.Transform));
    }
}
