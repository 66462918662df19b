namespace Tessaro;

/// <summary>The publish/subscribe bus through which the game's components talk.</summary>
public interface IEventBus
{
    /// <summary>Makes every handler of <paramref name="subscriber"/> hear records posted from now on.</summary>
    void Register(object subscriber);

    /// <summary>Stops every handler of <paramref name="subscriber"/>; pairs already queued still arrive.</summary>
    void UnRegister(object subscriber);

    /// <summary>
    /// Delivers <paramref name="event"/> to every handler of exactly its type. Outside a delivery this
    /// returns only after the record and everything its handlers posted has been delivered; inside a
    /// delivery it only queues.
    /// </summary>
    void Post(object @event);
}
