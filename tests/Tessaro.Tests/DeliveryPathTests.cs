/*
 * Follows a record through two less usual delivery routes: a handler that overrides another marked
 * handler, and a handler filed under a type other than its parameter's. For the second route the
 * bus gets a custom IHandlerFindingStrategy, whose map alone decides which posted type reaches the
 * handler. The journal shows what was heard and the log shows which handlers failed.
 */
namespace Tessaro.Tests;

/// <summary>The ways a record reaches a handler: overridable handlers, and finders that file handlers under another type.</summary>
public sealed class DeliveryPathTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly Journal journal = new();

    public void Dispose() => log.Dispose();

    [Fact]
    public void An_overridden_handler_runs_the_subscribers_own_override()
    {
        var bus = new EventBus();
        bus.Register(new LoudListener(journal));

        bus.Post(new Ping(3));

        // Base and override are both marked here, so a single line also shows that the pair counts
        // as one handler.
        Assert.Equal(new[] { "loud:ping3" }, journal.Lines);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_finder_may_file_a_handler_under_a_type_other_than_its_parameter()
    {
        var bus = new EventBus(new LoudNotesToNoteHandler());
        var reader = new NoteReader(journal);
        bus.Register(reader);

        bus.Post(new LoudNote("hey"));
        bus.Post(new Note("quiet"));

        // The plain Note isn't heard although OnNote takes one: the finder filed the handler only
        // under LoudNote, and delivery goes by that key.
        Assert.Equal(new[] { "note:hey" }, journal.Lines);
        Assert.Empty(log.Lines);

        bus.UnRegister(reader);
        bus.Post(new LoudNote("gone"));
        // Still one line, so unregistering found the handler under LoudNote as well.
        Assert.Single(journal.Lines);
    }

    [Fact]
    public void A_failing_handler_of_a_finder_filed_type_is_logged_and_the_rest_still_hear()
    {
        var bus = new EventBus(new LoudNotesToNoteHandler());
        // The failing reader is registered first, so the second one is heard only if delivery goes
        // on after the exception.
        bus.Register(new NoteReader(journal, fail: true));
        bus.Register(new NoteReader(journal));

        bus.Post(new LoudNote("x"));

        Assert.Equal(new[] { "note:x" }, journal.Lines);
        Assert.Equal(new[] { "reader failed" }, log.Lines);
    }

    public class QuietListener(Journal journal)
    {
        protected Journal Journal { get; } = journal;

        [Subscribe]
        public virtual void OnPing(Ping ping) => Journal.Write("quiet:ping" + ping.Value);
    }

    public sealed class LoudListener(Journal journal) : QuietListener(journal)
    {
        [Subscribe]
        public override void OnPing(Ping ping) => Journal.Write("loud:ping" + ping.Value);
    }

    public sealed class NoteReader(Journal journal, bool fail = false)
    {
        [Subscribe]
        public void OnNote(Note note)
        {
            if (fail)
            {
                throw new InvalidOperationException("reader failed");
            }

            journal.Write("note:" + note.Text);
        }
    }

    /// <summary>Files every Note handler under LoudNote: the bus must cast, not assume the exact type.</summary>
    private sealed class LoudNotesToNoteHandler : IHandlerFindingStrategy
    {
        public IMultiMap<Type, EventHandler> FindAllHandlers(object source)
        {
            var map = HashMultiMap<Type, EventHandler>.Create();
            // OnNote is bound whatever the source is, so only a NoteReader may be registered with
            // this finder; the EventHandler constructor throws ArgumentException for a target of
            // another type.
            map.Add(typeof(LoudNote), new EventHandler(source, typeof(NoteReader).GetMethod(nameof(NoteReader.OnNote))!));
            return map;
        }
    }
}
